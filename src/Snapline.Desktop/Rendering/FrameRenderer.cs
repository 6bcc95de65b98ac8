using Raylib_cs;
using Snapline.Desktop.Window;
using Snapline.Engine;
using Snapline.Engine.Logging;
using Snapline.Game.Levels;
using RenderScale = Snapline.Engine.Rendering.RenderScale;

namespace Snapline.Desktop.Rendering;

/// <summary>Draws one frame of the game: the letterbox, the 3D scene, the overlay canvases, then the key highlight and any level file error.</summary>
public sealed unsafe class FrameRenderer : IDisposable
{
    /// <summary>The colour around the play area.</summary>
    public static readonly Color Letterbox = new(16, 18, 24, 255);

    private readonly SceneDrawList _list = new();
    private readonly SpriteLibrary _sprites;
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private readonly LevelErrorRenderer _levelErrors;

    /// <summary>Builds the renderer on the main thread (GL calls) from the pictures and the font <see cref="RendererAssets"/> prepared.</summary>
    public FrameRenderer(ILogSink log, RendererAssets assets)
    {
        Text = TextRenderer.Load(log, assets.Font);
        _sprites = new SpriteLibrary(assets.Sprites);
        _scene = new SceneRenderer(_sprites, Text);
        _ui = new UIRenderer(_sprites, Text);
        _levelErrors = new LevelErrorRenderer(Text);
        if (!_scene.HasShadows)
        {
            log.Write("This GPU cannot render the shadow map; the scene is drawn without shadows.");
        }
    }

    public TextRenderer Text { get; }

    /// <summary>The levels in play, whose load errors are shown over the scene.</summary>
    public LevelShelf? Levels { get; set; }

    /// <summary>The share of the play area's resolution the 3D scene is drawn at.</summary>
    public RenderScale Scale { get; set; } = new(1000.0 / 60.0);

    /// <summary>The last frame's draw list (for counts in statistics).</summary>
    public SceneDrawList DrawList => _list;

    public void Draw(Platform platform, PlayArea area)
    {
        Raylib.ClearBackground(Letterbox);
        _list.Collect(platform.Scenes.Active);
        _scene.Draw(_list, platform.MainCamera, _list.Light, area, Scale.Level);
        OpenGapRenderer.Draw(platform, area, _list.OpenGaps);
        _ui.Draw(_list.Canvases, area);
        HighlightRenderer.Draw(platform, area);
        _levelErrors.Draw(Levels, area);
    }

    /// <summary>Writes the play area as drawn so far this frame to a PNG; returns what went wrong, or null.</summary>
    public string? Capture(PlayArea area, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"its folder cannot be made: {e.Message.TrimEnd('.')}";
        }

        Rlgl.DrawRenderBatchActive();
        // Raylib's LoadImageFromScreen multiplies by the screen's DPI scale even when the framebuffer is not scaled.
        var image = ScreenImage();
        Raylib.ImageCrop(ref image, new Rectangle(area.X, area.Y, area.Width, area.Height));
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok ? null : "the file cannot be written there";
    }

    private static unsafe Image ScreenImage()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        return new Image { Data = Rlgl.ReadScreenPixels(width, height), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Dispose()
    {
        _scene.Dispose();
        _sprites.Dispose();
        Text.Dispose();
    }
}
