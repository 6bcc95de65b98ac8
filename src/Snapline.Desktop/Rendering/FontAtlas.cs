using System.Buffers.Binary;
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// A font's glyphs rasterised and packed into one atlas image in memory with its mipmaps, without a GPU texture yet:
/// this part is plain CPU work, so it runs off the main thread while the window opens.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    // raylib's own padding for TrueType atlases, so filtering does not bleed neighbours into a glyph.
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontAtlas(string path, int size, GlyphInfo* glyphs, int count, Rectangle* recs, Image atlas)
    {
        Path = path;
        Size = size;
        GlyphCount = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The font file the glyphs came from.</summary>
    public string Path { get; }

    /// <summary>Pixel height the glyphs were rasterised at.</summary>
    public int Size { get; }

    public int GlyphCount { get; }

    /// <summary>The first of <paramref name="paths"/> that raylib can read, rasterised; null when none can be.</summary>
    public static FontAtlas? FromFirstReadable(IEnumerable<string> paths, int size, int[] codepoints)
    {
        foreach (var path in paths)
        {
            if (Rasterise(path, size, codepoints) is { } atlas)
            {
                return atlas;
            }
        }

        return null;
    }

    /// <summary>Uploads the atlas as a trilinear-filtered texture and hands the glyph tables to the font, which then owns them.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        var texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = GlyphCount,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is null)
        {
            return;
        }

        Raylib.UnloadFontData(_glyphs, GlyphCount);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
    }

    private static FontAtlas? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (!HasWholeTables(file))
        {
            return null;
        }

        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            // Null when stb_truetype cannot make glyphs of it after all.
            var glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);

            // Mipmaps on this thread: asking the GL to make them is slow on software renderers.
            Raylib.ImageMipmaps(&atlas);
            return new FontAtlas(path, size, glyphs, codepoints.Length, recs, atlas);
        }
    }

    // stb_truetype trusts the table directory and reads wherever it points: a file that is no font,
    // or a cut-off one, must not get that far. A single font (no collection) whose tables all lie
    // inside the file, with the tables the rasteriser reads.
    private static bool HasWholeTables(ReadOnlySpan<byte> file)
    {
        const int header = 12;
        const int record = 16;
        if (file.Length < header || BinaryPrimitives.ReadUInt32BigEndian(file) is not (0x00010000 or 0x74727565 or 0x4F54544F))
        {
            return false;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (header + ((long)tables * record) > file.Length)
        {
            return false;
        }

        var found = 0;
        for (var i = 0; i < tables; i++)
        {
            var entry = file.Slice(header + (i * record), record);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((long)offset + length > file.Length)
            {
                return false;
            }

            found |= BinaryPrimitives.ReadUInt32BigEndian(entry) switch
            {
                0x636D6170 => 1, // cmap
                0x68656164 => 2, // head
                0x68686561 => 4, // hhea
                0x686D7478 => 8, // hmtx
                _ => 0,
            };
        }

        return found == 15;
    }
}
