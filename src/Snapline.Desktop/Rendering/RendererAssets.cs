using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// The renderer's CPU-side start-up work (the sprite pictures, the font's glyph atlas), started before
/// the window is opened so it runs on pool threads while the window and its GL context are made.
/// </summary>
public sealed class RendererAssets
{
    private RendererAssets(Task<IReadOnlyDictionary<string, Image>> sprites, Task<FontAtlas?> font)
    {
        Sprites = sprites;
        Font = font;
    }

    public Task<IReadOnlyDictionary<string, Image>> Sprites { get; }

    public Task<FontAtlas?> Font { get; }

    /// <summary>Starts painting <paramref name="spriteNames"/> and rasterising the font.</summary>
    public static RendererAssets Start(IEnumerable<string> spriteNames)
        => new(SpriteLibrary.Paint(spriteNames), TextRenderer.Prepare());
}
