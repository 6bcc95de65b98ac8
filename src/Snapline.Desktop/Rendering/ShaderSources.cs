namespace Snapline.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the 3D pass: the lit surface shader and the shadow-depth shader, for meshes and for bone impostors.</summary>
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

    /// <summary>
    /// Sun with soft wrap-around diffuse, filtered shadow map, sky/ground ambient, a soft highlight,
    /// a faint rim, emission and distance fog towards the horizon colour, for a surface point and its normal. Lighting is done in linear space (gamma 2: colours arrive squared, the result leaves as its square root).
    /// </summary>
    private const string Shading = """
        #ifdef CROWD
        flat in vec4 baseColor;
        flat in vec3 emission;
        flat in float gloss;
        #else
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float gloss;
        #endif
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef DEPTH_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform mat4 lightVP;
        uniform float shadowTexel;
        uniform int shadowOn;
        out vec4 finalColor;

        #ifdef DEPTH_COMPARE
        // Each tap is already the bilinear blend of four comparisons.
        float shadowTap(vec3 uv, vec2 offset, float bias)
        {
            return texture(shadowMap, vec3(uv.xy + offset * shadowTexel, uv.z - bias));
        }
        #else
        float shadowTap(vec3 uv, vec2 offset, float bias)
        {
            return uv.z - bias > texture(shadowMap, uv.xy + offset * shadowTexel).r ? 0.0 : 1.0;
        }
        #endif

        // A 4 x 4 texel filter: four bilinear comparisons where the GPU compares, else four corner taps
        // decide most pixels and only the penumbra pays for all sixteen.
        float sunVisibility(vec3 p, float ndl)
        {
        #ifdef NO_SHADOW
            return 1.0;
        #else
            if (shadowOn == 0) return 1.0;
            if (ndl <= 0.0) return 0.0;
            vec4 lp = lightVP * vec4(p, 1.0);
            vec3 uv = lp.xyz / lp.w * 0.5 + 0.5;
            if (uv.x <= 0.0 || uv.x >= 1.0 || uv.y <= 0.0 || uv.y >= 1.0 || uv.z >= 1.0) return 1.0;
            float bias = mix(0.003, 0.0008, clamp(ndl, 0.0, 1.0));
        #ifdef DEPTH_COMPARE
            return 0.25 * (shadowTap(uv, vec2(-1.0, -1.0), bias) + shadowTap(uv, vec2(1.0, -1.0), bias)
                + shadowTap(uv, vec2(-1.0, 1.0), bias) + shadowTap(uv, vec2(1.0, 1.0), bias));
        #else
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
        #endif
        #endif
        }

        vec4 shade(vec3 p, vec3 n)
        {
            vec3 l = -lightDir;
            vec3 v = normalize(viewPos - p);
            vec3 base = baseColor.rgb;
            float ndl = dot(n, l);
            float sun = sunVisibility(p, ndl);
            float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0) * mix(0.25, 1.0, sun);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), mix(12.0, 90.0, gloss)) * gloss * 0.55 * sun * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.18;
            vec3 color = base * (ambient + lightColor * diffuse) + lightColor * spec + ambientSky * rim * base + emission;
            color = sqrt(max(color, vec3(0.0)));
            float fog = smoothstep(fogRange.x, fogRange.y, length(viewPos - p));
            return vec4(mix(color, fogColor, fog), baseColor.a);
        }
        """;

    /// <summary>The lit surface of a mesh.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;

        """ + Shading + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            finalColor = shade(fragPosition, n);
        }
        """;

    /// <summary>
    /// Vertex stage of a figure's bone drawn as an impostor: the corners of a quad (or of a triangle) carry the bone's two
    /// ends and its radius, and are spread into a quad or triangle facing the eye (or along <c>viewDir</c> when
    /// <c>ortho</c> is set) that covers the capsule around the bone.
    /// </summary>
    public const string ImpostorVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform int ortho;
        out vec3 fragPosition;
        flat out vec3 boneStart;
        flat out vec3 boneEnd;
        flat out float boneRadius;
        #ifdef CROWD
        in vec2 vertexTexCoord2;
        uniform vec4 surfaceColor[16];
        uniform vec4 surfaceShine[16];
        flat out vec4 baseColor;
        flat out vec3 emission;
        flat out float gloss;
        #endif
        void main()
        {
        #ifdef CROWD
            // The bone's look, one of the draw's: colour and alpha, then emission and gloss.
            int look = int(vertexTexCoord2.x + 0.5);
            baseColor = surfaceColor[look];
            emission = surfaceShine[look].rgb;
            gloss = surfaceShine[look].a;
        #endif
            vec3 a = vertexPosition;
            vec3 b = vertexNormal;
            // The corner comes times the radius; every corner is at least one half-extent out on both axes.
            float r = min(abs(vertexTexCoord.x), abs(vertexTexCoord.y));
            vec2 corner = vertexTexCoord / r;
            vec3 centre = (a + b) * 0.5;
            vec3 toEye = ortho == 1 ? -viewDir : normalize(viewPos - centre);
            vec3 along = (b - a) - toEye * dot(b - a, toEye);
            float seen = length(along);
            vec3 up = seen > 1e-5 ? along / seen : normalize(cross(toEye, abs(toEye.y) < 0.9 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0)));
            vec3 side = cross(up, toEye);
            // Seen in perspective, the parts nearer the eye than the centre look bigger than the quad through it.
            float reach = length(b - a) * 0.5 + r;
            float eye = length(viewPos - centre);
            float grow = ortho == 1 ? 1.0 : min(eye / max(eye - reach, 1e-4), 4.0) * 1.02;
            fragPosition = centre + up * (corner.y * (seen * 0.5 + r) * grow) + side * (corner.x * r * grow);
            boneStart = a;
            boneEnd = b;
            boneRadius = r;
            gl_Position = mvp * vec4(fragPosition, 1.0);
        }
        """;

    // Where a ray (unit direction) first meets the capsule around a bone, or -1 when it misses.
    private const string CapsuleHit = """
        in vec3 fragPosition;
        flat in vec3 boneStart;
        flat in vec3 boneEnd;
        flat in float boneRadius;
        uniform mat4 mvp;
        uniform vec3 viewDir;
        uniform int ortho;

        float sphereHit(vec3 ro, vec3 rd, vec3 c, float r)
        {
            vec3 oc = ro - c;
            float b = dot(oc, rd);
            float h = b * b - dot(oc, oc) + r * r;
            return h < 0.0 ? -1.0 : -b - sqrt(h);
        }

        float capsuleHit(vec3 ro, vec3 rd, vec3 a, vec3 b, float r)
        {
            float t = 1e20;
            vec3 axis = b - a;
            float len = length(axis);
            if (len > 1e-5)
            {
                // The side: distance to the axis equals r, between the two ends.
                vec3 u = axis / len;
                vec3 w = ro - a;
                vec3 wp = w - u * dot(w, u);
                vec3 dp = rd - u * dot(rd, u);
                float qa = dot(dp, dp);
                float qb = dot(wp, dp);
                float h = qb * qb - qa * (dot(wp, wp) - r * r);
                if (qa > 1e-8 && h >= 0.0)
                {
                    float side = (-qb - sqrt(h)) / qa;
                    float s = dot(w + rd * side, u);
                    if (s >= 0.0 && s <= len) t = side;
                }
            }
            float ta = sphereHit(ro, rd, a, r);
            if (ta > 0.0) t = min(t, ta);
            float tb = sphereHit(ro, rd, b, r);
            if (tb > 0.0) t = min(t, tb);
            return t < 1e19 ? t : -1.0;
        }

        // Depth of a world point as the rasteriser would have written it.
        void writeDepth(vec3 p)
        {
            vec4 clip = mvp * vec4(p, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
        }
        """;

    /// <summary>The lit surface of a bone impostor: the capsule's point under the pixel is shaded like any mesh, and its depth written.</summary>
    public const string ImpostorLitFragment = """
        #version 330

        """ + CapsuleHit + "\n" + Shading + """

        void main()
        {
            vec3 rd = ortho == 1 ? viewDir : normalize(fragPosition - viewPos);
            vec3 ro = ortho == 1 ? fragPosition - viewDir * 100.0 : viewPos;
            float t = capsuleHit(ro, rd, boneStart, boneEnd, boneRadius);
            if (t < 0.0) discard;
            vec3 p = ro + rd * t;
            vec3 axis = boneEnd - boneStart;
            float k = clamp(dot(p - boneStart, axis) / max(dot(axis, axis), 1e-10), 0.0, 1.0);
            vec3 n = (p - (boneStart + axis * k)) / boneRadius;
        #ifndef FLAT_DEPTH
            writeDepth(p);
        #endif
            finalColor = shade(p, n);
        }
        """;

    /// <summary>
    /// Bone impostors in the shadow pass: the ray comes from behind, so the far side's depth is written, as the
    /// meshes' front faces are culled there.
    /// </summary>
    public const string ImpostorDepthFragment = """
        #version 330

        """ + CapsuleHit + """

        out vec4 finalColor;
        void main()
        {
            float t = capsuleHit(fragPosition + viewDir * 100.0, -viewDir, boneStart, boneEnd, boneRadius);
            if (t < 0.0) discard;
        #ifndef FLAT_DEPTH
            writeDepth(fragPosition + viewDir * 100.0 - viewDir * t);
        #endif
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// An impostor stage (vertex or lit fragment) for a draw of figures of several looks: each bone picks its colour,
    /// emission and gloss from the draw's uniform arrays (<see cref="FigureGroups.MaxSurfaces"/> long) by its second texture coordinate.
    /// </summary>
    public static string ForCrowd(string stage) => WithDefine(stage, "CROWD");

    /// <summary>A lit fragment stage set to sample a shadow map that compares depths itself.</summary>
    public static string WithDepthCompare(string fragment) => WithDefine(fragment, "DEPTH_COMPARE");

    /// <summary>
    /// An impostor fragment stage that keeps the quad's own depth instead of writing the capsule's: the depth test
    /// can then reject hidden pixels before they are shaded, which a software rasteriser needs in a packed crowd.
    /// </summary>
    public static string WithFlatDepth(string fragment) => WithDefine(fragment, "FLAT_DEPTH");

    /// <summary>
    /// A lit fragment stage with the sun's shadow left out at compile time: a software rasteriser shades both
    /// sides of a branch, so a uniform that turns the taps off does not save them.
    /// </summary>
    public static string WithoutShadows(string fragment) => WithDefine(fragment, "NO_SHADOW");

    private static string WithDefine(string fragment, string name)
    {
        // Defines go after the #version line, which must come first.
        var firstLine = fragment.IndexOf('\n', StringComparison.Ordinal) + 1;
        return fragment[..firstLine] + "#define " + name + "\n" + fragment[firstLine..];
    }

    /// <summary>The shadow pass only writes depth.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
