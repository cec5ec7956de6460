namespace Selvor.Desktop;

/// <summary>
/// The one surface shader: Lambert from the scene's directional light, a sky/ground ambient, a touch of
/// rim light and distance fog. GLSL 3.30 so it runs on Mesa's software OpenGL.
/// </summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec3 fragLocal;       // object space in world units (scale applied, no rotation)
        out vec3 fragLocalNormal;
        flat out vec3 fragScale;
        void main()
        {
            vec3 s = vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragUv = vertexTexCoord;
            fragLocal = vertexPosition * s;
            fragLocalNormal = vertexNormal;
            fragScale = s;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        flat in vec3 fragScale;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;      // direction the light travels
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;      // start, end
        uniform vec4 surface;       // x: unlit amount, y: wood grain, z: double-sided, w: water
        uniform float time;
        uniform float exposure;     // keeps the brightest lit faces from burning out
        out vec4 finalColor;

        // A hash without sine: much cheaper on a software rasteriser.
        float hash(vec3 p)
        {
            p = fract(p * 0.1031);
            p += dot(p, p.zyx + 31.32);
            return fract((p.x + p.y) * p.z);
        }
        float noise(vec3 p)
        {
            vec3 i = floor(p); vec3 f = fract(p); f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1,0,0)), f.x), mix(hash(i + vec3(0,1,0)), hash(i + vec3(1,1,0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0,0,1)), hash(i + vec3(1,0,1)), f.x), mix(hash(i + vec3(0,1,1)), hash(i + vec3(1,1,1)), f.x), f.y), f.z);
        }

        // Wood: grain lines run along the piece's longest side; its end faces show rings.
        float woodShade()
        {
            vec3 q = fragLocal; vec3 s = fragScale; vec3 ln = abs(fragLocalNormal);
            float along, acrossA, acrossB, endFace;
            if (s.x >= s.y && s.x >= s.z) { along = q.x; acrossA = q.y; acrossB = q.z; endFace = ln.x; }
            else if (s.y >= s.z)          { along = q.y; acrossA = q.x; acrossB = q.z; endFace = ln.y; }
            else                          { along = q.z; acrossA = q.x; acrossB = q.y; endFace = ln.z; }
            float warp = noise(vec3(along * 0.9, acrossA * 2.0, acrossB * 2.0)) * 1.4;
            float lines = 0.5 + 0.5 * sin((acrossA + acrossB) * 38.0 + warp * 3.0 + sin(along * 1.3) * 0.8);
            float side = mix(1.05, 0.80, smoothstep(0.55, 1.0, lines));
            float rings = 0.5 + 0.5 * sin(length(vec2(acrossA, acrossB)) * 60.0 + warp * 2.0);
            float end = mix(1.12, 0.86, smoothstep(0.6, 1.0, rings));
            float blotch = 0.92 + 0.16 * noise(q * 1.7);
            return mix(side, end, step(0.7, endFace)) * blotch;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPos);
            // Double-sided things (planes, sprites) light their back the same way.
            if (surface.z > 0.5 && dot(n, toEye) < 0.0) n = -n;
            vec3 base = colDiffuse.rgb;
            if (surface.y > 0.0) base = mix(base, base * woodShade(), surface.y);
            float spec = 0.0;
            if (surface.w > 0.0)
            {
                // Water: slow ripples that catch the light.
                vec2 w = fragPos.xz;
                float r = 0.5 + 0.25 * (sin(w.x * 1.7 + time * 1.3 + sin(w.y * 0.9)) + sin(w.y * 2.3 - time * 0.9 + sin(w.x * 1.1)));
                base = mix(base, base * (0.88 + 0.24 * r), surface.w);
                vec3 h = normalize(-lightDir + toEye);
                spec = pow(max(dot(n, h), 0.0), 40.0) * (0.4 + 0.6 * r) * surface.w;
            }
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky light from above, bounce light from the ground below.
            float hemi = 0.5 + 0.5 * n.y;
            vec3 amb = ambient * mix(0.62, 1.08, hemi);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.2;
            vec3 lit = base * (amb + lightColor * diffuse) * exposure + vec3(rim) * (0.4 + 0.6 * diffuse) + lightColor * spec;
            // Soft shoulder above 0.8 instead of a hard clip, so bright colours keep their hue.
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            vec3 color = mix(lit, base, surface.x);
            float dist = length(viewPos - fragPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * 0.85);
            finalColor = vec4(color, colDiffuse.a);
        }
        """;
}
