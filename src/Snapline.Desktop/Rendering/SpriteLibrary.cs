using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>The game's pictures as textures by name, drawn at start-up; an unknown name is a plain white square.</summary>
public sealed unsafe class SpriteLibrary : IDisposable
{
    private const int Size = 256;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Texture2D _white;

    public SpriteLibrary(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            _textures[name] = Upload(name);
        }

        _white = Upload("");
    }

    /// <summary>The button face is drawn nine-sliced; this share of its edge is the corner.</summary>
    public const float ButtonCorner = 0.3f;

    public Texture2D White => _white;

    public Texture2D Get(string name) => _textures.TryGetValue(name, out var texture) ? texture : _white;

    public bool Contains(string name) => _textures.ContainsKey(name);

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        Raylib.UnloadTexture(_white);
    }

    private static Texture2D Upload(string name)
    {
        var (canvas, bleed) = SpriteArt.Draw(name, Size);
        var bytes = canvas.ToRgba(bleed);
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(&texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }
}
