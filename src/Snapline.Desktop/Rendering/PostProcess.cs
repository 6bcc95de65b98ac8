using System.Numerics;
using Raylib_cs;
using Snapline.Desktop.Window;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// The 3D scene is drawn into a texture the size of the play area, then copied into the window through an
/// edge-smoothing filter (FXAA) with a faint vignette. It smooths edges the same way on every GPU, also
/// where the window got no multisampling (virtual screens, some drivers).
/// </summary>
public sealed unsafe class PostProcess : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 uv) { return texture(texture0, uv).rgb; }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = at(uv);
            float lm = luma(m);
            float nw = luma(at(uv + vec2(-1.0, -1.0) * texel));
            float ne = luma(at(uv + vec2(1.0, -1.0) * texel));
            float sw = luma(at(uv + vec2(-1.0, 1.0) * texel));
            float se = luma(at(uv + vec2(1.0, 1.0) * texel));
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            vec3 color = m;
            if (hi - lo > max(0.04, hi * 0.1))
            {
                // Blur along the edge, not across it, as far as the local contrast allows.
                vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
                float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
                dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texel;
                vec3 near = 0.5 * (at(uv - dir / 6.0) + at(uv + dir / 6.0));
                vec3 far = 0.5 * near + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
                float lf = luma(far);
                color = (lf < lo || lf > hi) ? near : far;
            }

            vec2 c = (uv - 0.5) * vec2(1.0, 0.75);
            color *= 1.0 - 0.22 * smoothstep(0.2, 0.62, length(c));
            finalColor = vec4(color, 1.0);
        }
        """;

    // Scaled up only, with the same vignette: for the lowest detail, where the filter's taps cost more than it smooths.
    private const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            vec3 color = texture(texture0, fragTexCoord).rgb;
            vec2 c = (fragTexCoord - 0.5) * vec2(1.0, 0.75);
            color *= 1.0 - 0.22 * smoothstep(0.2, 0.62, length(c));
            finalColor = vec4(color, 1.0);
        }
        """;

    private readonly Shader _shader;
    private Shader? _plain;
    private readonly int _texel;
    private RenderTexture2D _target;

    public PostProcess()
    {
        _shader = Raylib.LoadShaderFromMemory(null!, Fragment);
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>Starts drawing into the scene texture (made or remade for this size) and clears it.</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
    }

    /// <summary>Ends the scene texture and copies it into the play area, through the edge filter when <paramref name="smooth"/>.</summary>
    public void Present(PlayArea area, bool smooth = true)
    {
        Raylib.EndTextureMode();
        var texture = _target.Texture;
        if (smooth)
        {
            Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / texture.Width, 1f / texture.Height), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_shader);
        }
        else
        {
            _plain ??= Raylib.LoadShaderFromMemory(null!, PlainFragment);
            Raylib.BeginShaderMode(_plain.Value);
        }


        // Render textures are stored bottom-up: a negative source height turns them over.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        Raylib.UnloadShader(_shader);
        if (_plain is { } plain)
        {
            Raylib.UnloadShader(plain);
        }
    }
}
