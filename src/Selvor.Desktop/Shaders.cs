namespace Selvor.Desktop;

/// <summary>
/// The surface shaders: Lambert from the scene's directional light, a sky/ground ambient, a touch of
/// rim light and distance fog, with wood grain and rippling water as programs of their own. GLSL 3.30
/// so it runs on Mesa's software OpenGL, where every pixel pays for every instruction of its program
/// (both sides of a branch included). So ordinary surfaces are lit and fogged per vertex; flat faces
/// that fill much of the view (the track) take their light per face and only the rim and fog per
/// pixel, the sea's ripples and glint included; wood is lit per vertex under grain worked out per
/// pixel; anything else big is lit per pixel; and the patterns use a cheap wave in place of sines
/// and noise lattices.
/// Vertices arrive in world space with their surface in the attributes (see <see cref="SceneBatch"/>).
/// </summary>
internal static class Shaders
{
    // One program for each way a draw item is lit.
    public static string Vertex(Lighting kind) => "#version 330\n" + Define(kind) + Common + VertexBody;

    public static string Fragment(Lighting kind) => "#version 330\n" + Define(kind) + Common + FragmentBody;

    private static string Define(Lighting kind) => kind switch
    {
        Lighting.PerVertex => "#define VERTEX_LIT\n",
        Lighting.PerFace => "#define FACE_LIT\n",
        Lighting.Wood => "#define WOOD\n",
        Lighting.Water => "#define WATER\n",
        Lighting.WaterPerFace => "#define FACE_LIT\n#define WATER\n",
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
        #if defined(VERTEX_LIT)
        out vec4 fragColor;
        #elif defined(FACE_LIT)
        flat out vec4 fragColor;
        flat out vec4 fragLit;      // colour times light, and the rim's full strength
        flat out vec3 fragSurface;  // unlit amount, how much water, normal . light direction
        out vec3 fragToEye;
        out vec2 fragFacing;        // normal . toEye and light direction . toEye: even across a flat face
        #elif defined(WOOD)
        flat out vec4 fragColor;
        flat out vec2 fragSurface;
        out vec4 fragLit;           // light on a surface of colour 1, and the rim
        out float fragDistance;
        out vec4 fragGrain;
        #else
        out vec4 fragColor;
        out vec3 fragToEye;
        out vec3 fragNormal;
        out vec2 fragSurface;
        #endif
        void main()
        {
            vec3 toEye = viewPos - vertexPosition;
        #if defined(VERTEX_LIT)
            float dist = length(toEye);
            vec3 n = normalize(vertexNormal);
            vec3 gain; float rim;
            light(n, dot(n, toEye) / max(dist, 1e-4), gain, rim);
            vec3 lit = shoulder(vertexColor.rgb * gain + vec3(rim));
            fragColor = vec4(fogged(mix(lit, vertexColor.rgb, vertexTexCoord.x), dist), vertexColor.a);
        #elif defined(FACE_LIT)
            vec3 n = normalize(vertexNormal);
            vec3 gain; float rim;
            light(n, 0.0, gain, rim);   // facing 0: the full rim, scaled per pixel
            fragLit = vec4(vertexColor.rgb * gain, rim);
            fragColor = vertexColor;
            fragSurface = vec3(vertexTexCoord, dot(n, lightDir));
            fragToEye = toEye;
            fragFacing = vec2(dot(n, toEye), dot(lightDir, toEye));
        #elif defined(WOOD)
            float dist = length(toEye);
            vec3 n = normalize(vertexNormal);
            vec3 gain; float rim;
            light(n, dot(n, toEye) / max(dist, 1e-4), gain, rim);
            fragLit = vec4(gain, rim);
            fragDistance = dist;
            fragColor = vertexColor;
            fragSurface = vertexTexCoord;
            fragGrain = vertexTangent;
        #else
            fragToEye = toEye;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            fragSurface = vertexTexCoord;
        #endif
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        #if defined(VERTEX_LIT)
        in vec4 fragColor;
        #elif defined(FACE_LIT)
        flat in vec4 fragColor;
        flat in vec4 fragLit;
        flat in vec3 fragSurface;
        in vec3 fragToEye;
        in vec2 fragFacing;
        #elif defined(WOOD)
        flat in vec4 fragColor;
        flat in vec2 fragSurface;
        in vec4 fragLit;
        in float fragDistance;
        in vec4 fragGrain;
        #else
        in vec4 fragColor;
        in vec3 fragToEye;
        in vec3 fragNormal;
        in vec2 fragSurface;
        #endif
        out vec4 finalColor;

        // sin(2 pi x) to within 0.06 from a few multiplies: a parabola per half period.
        float wave(float x)
        {
            float t = 1.0 - 2.0 * fract(x);
            return 4.0 * t * (1.0 - abs(t));
        }

        // Slow ripples on water at world x-z, 0 to 1.
        float ripple(vec2 w)
        {
            return 0.5 + 0.25 * (wave(w.x * 0.27 + time * 0.207 + wave(w.y * 0.143) * 0.159)
                               + wave(w.y * 0.366 - time * 0.143 + wave(w.x * 0.175) * 0.159));
        }

        // The sun's highlight on water from the cosine between the normal and the half vector.
        float glint(float cosine)
        {
            float s = max(cosine, 0.0);
            float s2 = s * s; float s4 = s2 * s2; float s8 = s4 * s4; float s10 = s8 * s2; float s20 = s10 * s10;
            return s20 * s20;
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
        #if defined(VERTEX_LIT)
            finalColor = fragColor;
        #elif defined(FACE_LIT)
            float d2 = dot(fragToEye, fragToEye);
            float inv = inversesqrt(d2);
            float facing = fragFacing.x * inv;
            float r = 1.0 - max(facing, 0.0);
            vec3 base = fragColor.rgb;
            vec3 lit = fragLit.rgb;
        #ifdef WATER
            float rip = ripple(viewPos.xz - fragToEye.xz);
            float tint = mix(1.0, 0.88 + 0.24 * rip, fragSurface.y);
            base *= tint;
            lit *= tint;
            // normal . half vector, with the half vector normalize(toEye - lightDir) taken apart.
            float half2 = max(2.0 - 2.0 * fragFacing.y * inv, 1e-4);
            lit += lightColor * (glint((facing - fragSurface.z) * inversesqrt(half2)) * (0.4 + 0.6 * rip) * fragSurface.y);
        #endif
            lit += vec3(fragLit.a * r * r * r);
            finalColor = vec4(fogged(mix(shoulder(lit), base, fragSurface.x), d2 * inv), fragColor.a);
        #elif defined(WOOD)
            vec3 base = fragColor.rgb * mix(1.0, woodShade(), fragSurface.y);
            vec3 lit = base * fragLit.rgb + vec3(fragLit.a);
            finalColor = vec4(fogged(mix(shoulder(lit), base, fragSurface.x), fragDistance), fragColor.a);
        #else
            float inv = inversesqrt(dot(fragToEye, fragToEye));
            vec3 n = normalize(fragNormal);
            vec3 toEye = fragToEye * inv;
            vec3 base = fragColor.rgb;
        #ifdef WATER
            float rip = ripple(viewPos.xz - fragToEye.xz);
            base *= mix(1.0, 0.88 + 0.24 * rip, fragSurface.y);
        #endif
            vec3 gain; float rim;
            light(n, dot(n, toEye), gain, rim);
            vec3 lit = base * gain + vec3(rim);
        #ifdef WATER
            lit += lightColor * (glint(dot(n, normalize(toEye - lightDir))) * (0.4 + 0.6 * rip) * fragSurface.y);
        #endif
            finalColor = vec4(fogged(mix(shoulder(lit), base, fragSurface.x), dot(fragToEye, fragToEye) * inv), fragColor.a);
        #endif
        }
        """;
}
