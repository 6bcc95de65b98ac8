namespace Snapline.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the 3D pass: the lit surface shader and the shadow-depth shader.</summary>
public static class ShaderSources
{
    /// <summary>Instanced vertex stage shared by both programs; normals go through the cofactor matrix so non-uniform scales stay right.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            fragNormal = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal;
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Vertex stage for merged meshes whose vertices are already in world space.</summary>
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Sun with soft wrap-around diffuse, filtered shadow map, sky/ground ambient, a soft highlight,
    /// a faint rim, emission and distance fog towards the horizon colour. Lighting is done in linear space (gamma 2: colours arrive squared, the result leaves as its square root).
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float gloss;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform float shadowTexel;
        uniform int shadowOn;
        out vec4 finalColor;

        float shadowTap(vec3 uv, vec2 offset, float bias)
        {
            return uv.z - bias > texture(shadowMap, uv.xy + offset * shadowTexel).r ? 0.0 : 1.0;
        }

        // Four corner taps decide most pixels; only the penumbra pays for the full 4 x 4 filter.
        float sunVisibility(vec3 p, float ndl)
        {
            if (shadowOn == 0) return 1.0;
            if (ndl <= 0.0) return 0.0;
            vec4 lp = lightVP * vec4(p, 1.0);
            vec3 uv = lp.xyz / lp.w * 0.5 + 0.5;
            if (uv.x <= 0.0 || uv.x >= 1.0 || uv.y <= 0.0 || uv.y >= 1.0 || uv.z >= 1.0) return 1.0;
            float bias = mix(0.003, 0.0008, clamp(ndl, 0.0, 1.0));
            float corners = shadowTap(uv, vec2(-1.5, -1.5), bias) + shadowTap(uv, vec2(1.5, -1.5), bias)
                + shadowTap(uv, vec2(-1.5, 1.5), bias) + shadowTap(uv, vec2(1.5, 1.5), bias);
            if (corners == 0.0 || corners == 4.0) return corners * 0.25;
            float lit = corners;
            for (int x = 0; x < 4; x++)
            {
                for (int y = 0; y < 4; y++)
                {
                    if ((x == 0 || x == 3) && (y == 0 || y == 3)) continue;
                    lit += shadowTap(uv, vec2(float(x) - 1.5, float(y) - 1.5), bias);
                }
            }
            return lit / 16.0;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDir;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 base = baseColor.rgb;
            float ndl = dot(n, l);
            float sun = sunVisibility(fragPosition, ndl);
            float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0) * mix(0.25, 1.0, sun);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), mix(12.0, 90.0, gloss)) * gloss * 0.55 * sun * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.18;
            vec3 color = base * (ambient + lightColor * diffuse) + lightColor * spec + ambientSky * rim * base + emission;
            color = sqrt(max(color, vec3(0.0)));
            float fog = smoothstep(fogRange.x, fogRange.y, length(viewPos - fragPosition));
            finalColor = vec4(mix(color, fogColor, fog), baseColor.a);
        }
        """;

    /// <summary>The shadow pass only writes depth.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
