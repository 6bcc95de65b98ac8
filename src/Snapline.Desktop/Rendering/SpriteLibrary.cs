using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// The game's pictures as textures by name; an unknown name is a plain white square. They are painted
/// and mipmapped on the CPU, in parallel and off the main thread (<see cref="Paint"/>), while the window
/// opens; only the upload is left for the main thread.
/// </summary>
public sealed unsafe class SpriteLibrary : IDisposable
{
    private const int Size = 256;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Texture2D _white;

    /// <summary>Uploads the pictures <see cref="Paint"/> made, waiting for it if it is still painting.</summary>
    public SpriteLibrary(Task<IReadOnlyDictionary<string, Image>> painted)
    {
        var pictures = painted.GetAwaiter().GetResult();
        foreach (var (name, image) in pictures)
        {
            if (name.Length > 0)
            {
                _textures[name] = Upload(image);
            }
        }

        _white = Upload(pictures[""]);
    }

    /// <summary>The button face is drawn nine-sliced; this share of its edge is the corner.</summary>
    public const float ButtonCorner = 0.3f;

    public Texture2D White => _white;

    /// <summary>Paints every named picture and the white square with their mipmaps, each on its own pool thread.</summary>
    public static Task<IReadOnlyDictionary<string, Image>> Paint(IEnumerable<string> names)
    {
        var jobs = names.Append("").Distinct(StringComparer.Ordinal)
            .Select(name => Task.Run(() => (Name: name, Image: PaintOne(name))))
            .ToArray();
        return Task.WhenAll(jobs).ContinueWith(
            done => (IReadOnlyDictionary<string, Image>)done.Result.ToDictionary(j => j.Name, j => j.Image, StringComparer.Ordinal),
            TaskScheduler.Default);
    }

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

    private static Image PaintOne(string name)
    {
        var (canvas, bleed) = SpriteArt.Draw(name, Size);
        var bytes = canvas.ToRgba(bleed);

        // raylib's memory, so that its CPU mipmapper may grow the buffer for the smaller levels.
        var data = Raylib.MemAlloc((uint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ImageMipmaps(&image);
        return image;
    }

    // Every level at once: asking the GL to make the mipmaps is slow on software renderers.
    private static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
