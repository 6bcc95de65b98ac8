using System.Globalization;
using System.Text;

namespace Snapline.Desktop.Window.Icon;

/// <summary>
/// The game's icon as one drawing: a grass platform in the sea with its white fence, one yellow piece
/// slid out of its gap, and two stickmen waiting to cross. The window's icon, the SVG and every PNG,
/// ICO and ICNS size are made from these shapes, so they cannot drift apart.
/// </summary>
public static class IconArt
{
    /// <summary>Width and height of the drawing's grid.</summary>
    public const int Grid = 64;

    // Sub-samples per pixel side: enough for smooth edges at 16 px and exact ones at 64.
    private const int Samples = 4;

    private const uint Sea = 0x3FA7E0FF;
    private const uint Grass = 0x7BC950FF;
    private const uint GrassEdge = 0x56A038FF;
    private const uint Fence = 0xF2F4F7FF;
    private const uint Piece = 0xFFB938FF;
    private const uint PieceEdge = 0xC66F00FF;
    private const uint Red = 0xFF5A5FFF;
    private const uint Blue = 0x3D7BF2FF;
    private const float Corner = 13f;

    /// <summary>The shapes, painted in this order.</summary>
    public static IReadOnlyList<IconShape> Shapes { get; } =
    [
        // A sea-blue square with round corners.
        IconShape.Rect(Corner, 0, Grid - (2 * Corner), Grid, Sea),
        IconShape.Rect(0, Corner, Grid, Grid - (2 * Corner), Sea),
        IconShape.Circle(Corner, Corner, Corner, Sea),
        IconShape.Circle(Grid - Corner, Corner, Corner, Sea),
        IconShape.Circle(Corner, Grid - Corner, Corner, Sea),
        IconShape.Circle(Grid - Corner, Grid - Corner, Corner, Sea),

        // The platform and its fence, open at the bottom where the piece belongs.
        IconShape.Rect(10, 13, 44, 36, Fence),
        IconShape.Rect(14, 17, 36, 28, Grass),
        IconShape.Rect(14, 43, 11, 2, GrassEdge),
        IconShape.Rect(39, 43, 11, 2, GrassEdge),
        IconShape.Rect(25, 45, 14, 4, Sea),

        // The piece, slid down and aside out of its gap.
        IconShape.Rect(31, 51, 18, 7, PieceEdge),
        IconShape.Rect(31, 51, 18, 5, Piece),

        // At icon size a stickman is a coloured pawn: a head and a body.
        IconShape.Circle(26.5f, 26.5f, 3.5f, Red),
        IconShape.Rect(24, 29, 5, 7, Red),
        IconShape.Circle(37.5f, 28.5f, 3.5f, Blue),
        IconShape.Rect(35, 31, 5, 7, Blue),
    ];

    /// <summary>The drawing at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA rows top first, edges anti-aliased.</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        var step = Grid / (float)(size * Samples);
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                // Premultiplied sums, so a half-covered edge pixel keeps its colour and halves its alpha.
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var x = ((px * Samples) + sx + 0.5f) * step;
                        var y = ((py * Samples) + sy + 0.5f) * step;
                        var colour = ColourAt(x, y);
                        var alpha = (colour & 0xFF) / 255f;
                        r += (colour >> 24) * alpha;
                        g += ((colour >> 16) & 0xFF) * alpha;
                        b += ((colour >> 8) & 0xFF) * alpha;
                        a += alpha;
                    }
                }

                var at = ((py * size) + px) * 4;
                pixels[at] = a > 0 ? ToByte(r / a) : (byte)0;
                pixels[at + 1] = a > 0 ? ToByte(g / a) : (byte)0;
                pixels[at + 2] = a > 0 ? ToByte(b / a) : (byte)0;
                pixels[at + 3] = ToByte(a * 255f / (Samples * Samples));
            }
        }

        return pixels;
    }

    /// <summary>The drawing as an SVG document on a 64 × 64 view box.</summary>
    public static string Svg()
    {
        var svg = new StringBuilder();
        svg.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\" viewBox=\"0 0 64 64\">\n");
        svg.Append("  <title>Snapline</title>\n");
        foreach (var shape in Shapes)
        {
            var fill = string.Create(CultureInfo.InvariantCulture, $"#{shape.Rgba >> 8:x6}");
            svg.Append(shape.IsCircle
                ? string.Create(CultureInfo.InvariantCulture, $"  <circle cx=\"{shape.X}\" cy=\"{shape.Y}\" r=\"{shape.Width}\" fill=\"{fill}\"/>\n")
                : string.Create(CultureInfo.InvariantCulture, $"  <rect x=\"{shape.X}\" y=\"{shape.Y}\" width=\"{shape.Width}\" height=\"{shape.Height}\" fill=\"{fill}\"/>\n"));
        }

        svg.Append("</svg>\n");
        return svg.ToString();
    }

    // The last shape over a point is the one seen; outside every shape is clear.
    private static uint ColourAt(float x, float y)
    {
        var shapes = Shapes;
        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            if (shapes[i].Contains(x, y))
            {
                return shapes[i].Rgba;
            }
        }

        return 0;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value), 0, 255);
}
