using System.Numerics;
using System.Text;
using Raylib_cs;
using Snapline.Engine.Logging;
using RlColor = Raylib_cs.Color;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// Text in one TrueType font (DejaVu Sans Bold where the system has it, see <see cref="FontLocator"/>; raylib's own font otherwise),
/// loaded large and filtered so it stays crisp when scaled down. Each text's UTF-8 bytes are kept, so
/// drawing allocates no native memory per frame.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    private const int BaseSize = 96;
    private const int CacheLimit = 2048;

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly bool _owned;
    private Font _font;

    private TextRenderer(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
    }

    /// <summary>Finds and rasterises the font off the main thread; <see cref="Load"/> waits for it and uploads it.</summary>
    public static Task<FontAtlas?> Prepare()
        => Task.Run(() => FontAtlas.FromFirstReadable(FontLocator.Candidates(), BaseSize, Codepoints()));

    /// <summary>Uploads the prepared font, the first one <see cref="FontLocator"/> finds that raylib can read, else takes raylib's own font.</summary>
    public static TextRenderer Load(ILogSink log, Task<FontAtlas?> prepared)
    {
        using var atlas = prepared.GetAwaiter().GetResult();
        if (atlas is not null)
        {
            return new TextRenderer(atlas.Upload(), owned: true);
        }

        log.Write($"No TrueType font found (fc-match \"{FontLocator.Pattern}\", the usual font folders, ${FontLocator.EnvironmentVariable}); drawing text in raylib's built-in font. Install fonts-dejavu-core (or any DejaVu Sans) for the game's own.");
        return new TextRenderer(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size)
    {
        fixed (byte* bytes = Utf8(text))
        {
            return Raylib.MeasureTextEx(_font, (sbyte*)bytes, size, Spacing(size));
        }
    }

    /// <summary>Draws a line at <paramref name="size"/> pixels, vertically centred on <paramref name="point"/> (window pixels, y down).</summary>
    public void Draw(string text, Vector2 point, float size, RlColor color, TextAnchor anchor)
    {
        if (text.Length == 0 || size < 1f || color.A == 0)
        {
            return;
        }

        fixed (byte* bytes = Utf8(text))
        {
            var spacing = Spacing(size);
            var measured = Raylib.MeasureTextEx(_font, (sbyte*)bytes, size, spacing);
            var x = anchor switch
            {
                TextAnchor.Left => point.X,
                TextAnchor.Right => point.X - measured.X,
                _ => point.X - (measured.X * 0.5f),
            };
            Raylib.DrawTextEx(_font, (sbyte*)bytes, new Vector2(MathF.Round(x), MathF.Round(point.Y - (measured.Y * 0.5f))), size, spacing, color);
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(_font);
        }
    }

    // The built-in font is a small bitmap font whose glyphs touch: it needs a pixel of its own between letters.
    private float Spacing(float size) => _owned ? size * 0.01f : size / _font.BaseSize;

    // ASCII, Latin-1 and the punctuation game texts use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2713, 0x2715]);
        return [.. list];
    }

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (_utf8.Count >= CacheLimit)
        {
            _utf8.Clear();
        }

        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8.Add(text, bytes);
        return bytes;
    }
}
