namespace Selvor.Desktop;

/// <summary>
/// The surface shaders: Lambert from the scene's directional light, a sky/ground ambient, a touch of
/// rim light and distance fog, with wood grain and rippling water as programs of their own. GLSL 3.30
/// so it runs on Mesa's software OpenGL, where every pixel pays for every instruction of its program
/// (both sides of a branch included). So ordinary surfaces are lit per vertex and only fogged per
/// pixel; big flat ones (the land under the level), wood and water are lit per pixel; and the
/// patterns use a cheap wave in place of sines and noise lattices.
/// Vertices arrive in world space with their surface in the attributes (see <see cref="SceneBatch"/>).
/// </summary>
internal static class Shaders
{
    public enum Kind { Plain, Fine, Wood, Water, Count }

    public static string Vertex(Kind kind) => "#version 330\n" + Define(kind) + Common + VertexBody;

    public static string Fragment(Kind kind) => "#version 330\n" + Define(kind) + Common + FragmentBody;

    private static string Define(Kind kind) => kind switch
    {
        Kind.Plain => "#define VERTEX_LIT\n",
        Kind.Wood => "#define WOOD\n",
        Kind.Water => "#define WATER\n",
        _ => "",
    };

    private const string Common = """
        uniform vec3 lightDir;      // direction the light travels
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;      // start, 1 / (end - start)
        uniform float time;
        uniform float exposure;     // keeps the brightest lit faces from burning out

        // Soft shoulder above 0.8 instead of a hard clip, so bright colours keep their hue.
        vec3 shoulder(vec3 lit)
        {
            vec3 t = max(lit - 0.8, 0.0) * 5.0;
            return min(lit, 0.8) + 0.2 * t * (1.0 + 0.5 * t) / (1.0 + t * (1.0 + 0.5 * t));
        }

        vec3 fogged(vec3 color, float dist)
        {
            float fog = clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0);
            return mix(color, fogColor, fog * fog * 0.85);
        }

        // Light falling on a surface of colour 1 (ambient plus sun) and the rim added on top.
        void light(vec3 n, float facing, out vec3 gain, out float rim)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky light from above, bounce light from the ground below.
            gain = (ambient * (0.85 + 0.23 * n.y) + lightColor * diffuse) * exposure;
            float r = 1.0 - max(facing, 0.0);
            rim = r * r * r * 0.2 * (0.4 + 0.6 * diffuse);
        }

        """;

    private const string VertexBody = """
        in vec3 vertexPosition;     // world space
        in vec3 vertexNormal;       // world space, any length
        in vec4 vertexColor;
        in vec2 vertexTexCoord;     // x: unlit amount, y: how much wood or water
        in vec4 vertexTangent;      // wood: grain coordinates (along, across, across) and end-face amount
        uniform mat4 viewProj;
        out vec4 fragColor;
        #ifndef VERTEX_LIT
        out vec3 fragToEye;
        out vec3 fragNormal;
        out vec2 fragSurface;
        #endif
        #ifdef WOOD
        out vec4 fragGrain;
        #endif
        void main()
        {
        #ifdef VERTEX_LIT
            vec3 toEye = viewPos - vertexPosition;
            float dist = length(toEye);
            vec3 n = normalize(vertexNormal);
            vec3 gain; float rim;
            light(n, dot(n, toEye) / max(dist, 1e-4), gain, rim);
            vec3 lit = shoulder(vertexColor.rgb * gain + vec3(rim));
            fragColor = vec4(fogged(mix(lit, vertexColor.rgb, vertexTexCoord.x), dist), vertexColor.a);
        #else
            fragToEye = viewPos - vertexPosition;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            fragSurface = vertexTexCoord;
        #endif
        #ifdef WOOD
            fragGrain = vertexTangent;
        #endif
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec4 fragColor;
        #ifndef VERTEX_LIT
        in vec3 fragToEye;
        in vec3 fragNormal;
        in vec2 fragSurface;
        #endif
        #ifdef WOOD
        in vec4 fragGrain;
        #endif
        out vec4 finalColor;

        // A sine-like wave of period 1 from a few multiplies: a parabola per half period.
        float wave(float x)
        {
            float t = fract(x) * 2.0 - 1.0;
            return 4.0 * t * (1.0 - abs(t));
        }

        #ifdef WOOD
        // Grain lines run along the piece's longest side and wander a little; end faces show rings.
        float woodShade()
        {
            vec3 q = fragGrain.xyz;
            float warp = wave(q.x * 0.2 + wave(q.y * 0.9 + q.z * 0.8) * 0.25) + 0.5 * wave(q.x * 0.11 + q.y * 1.1 - q.z * 0.7);
            float lines = 0.5 + 0.5 * wave((q.y + q.z) * 6.05 + warp * 0.25 + wave(q.x * 0.2) * 0.13);
            float side = mix(1.05, 0.80, smoothstep(0.55, 1.0, lines));
            float rings = 0.5 + 0.5 * wave(length(q.yz) * 9.55 + warp * 0.2);
            float end = mix(1.12, 0.86, smoothstep(0.6, 1.0, rings));
            float blotch = 1.0 + 0.04 * (wave(q.x * 0.9 + q.y * 0.7) + wave(q.z * 1.1 - q.x * 0.4 + 0.3));
            return mix(side, end, step(0.7, fragGrain.w)) * blotch;
        }
        #endif

        void main()
        {
        #ifdef VERTEX_LIT
            finalColor = fragColor;
        #else
            float inv = inversesqrt(dot(fragToEye, fragToEye));
            vec3 n = normalize(fragNormal);
            vec3 toEye = fragToEye * inv;
            vec3 base = fragColor.rgb;
        #ifdef WOOD
            base *= mix(1.0, woodShade(), fragSurface.y);
        #endif
        #ifdef WATER
            // Slow ripples that catch the light.
            vec2 w = viewPos.xz - fragToEye.xz;
            float rip = 0.5 + 0.25 * (wave(w.x * 0.27 + time * 0.207 + wave(w.y * 0.143) * 0.159)
                                    + wave(w.y * 0.366 - time * 0.143 + wave(w.x * 0.175) * 0.159));
            base *= mix(1.0, 0.88 + 0.24 * rip, fragSurface.y);
        #endif
            vec3 gain; float rim;
            light(n, dot(n, toEye), gain, rim);
            vec3 lit = base * gain + vec3(rim);
        #ifdef WATER
            float sp = max(dot(n, normalize(toEye - lightDir)), 0.0);
            float s2 = sp * sp; float s4 = s2 * s2; float s8 = s4 * s4; float s10 = s8 * s2; float s20 = s10 * s10;
            lit += lightColor * (s20 * s20 * (0.4 + 0.6 * rip) * fragSurface.y);
        #endif
            finalColor = vec4(fogged(mix(shoulder(lit), base, fragSurface.x), 1.0 / inv), fragColor.a);
        #endif
        }
        """;
}
