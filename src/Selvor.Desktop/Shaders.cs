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
        out vec3 fragLocal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragUv = vertexTexCoord;
            fragLocal = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec3 fragLocal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;      // direction the light travels
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;      // start, end
        uniform vec3 surface;       // x: unlit amount, y: wood grain amount, z: double-sided
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPos);
            // Double-sided things (planes, sprites) light their back the same way.
            if (surface.z > 0.5 && dot(n, toEye) < 0.0) n = -n;
            vec3 base = colDiffuse.rgb;
            if (surface.y > 0.0)
            {
                // Grain: wavy stripes along the piece's long side, rings on its end faces.
                vec3 q = fragLocal;
                float along = abs(n.y) > 0.7 ? length(q.xz) * 18.0 : (q.y + q.x * 0.35) * 14.0;
                float wobble = sin(q.z * 7.0 + q.x * 3.0) * 0.9 + sin(q.z * 23.0) * 0.2;
                float stripes = 0.5 + 0.5 * sin(along * 3.14159 + wobble);
                float fleck = hash(floor(fragUv * 24.0)) * 0.06;
                float shade = mix(1.06, 0.74, smoothstep(0.25, 0.95, stripes)) - fleck;
                base = mix(base, base * shade, surface.y);
            }
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky light from above, bounce light from the ground below.
            float hemi = 0.5 + 0.5 * n.y;
            vec3 amb = ambient * mix(0.62, 1.08, hemi);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;
            vec3 lit = base * (amb + lightColor * diffuse) + vec3(rim) * (0.4 + 0.6 * diffuse);
            vec3 color = mix(lit, base, surface.x);
            float dist = length(viewPos - fragPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * 0.85);
            finalColor = vec4(color, colDiffuse.a);
        }
        """;
}
