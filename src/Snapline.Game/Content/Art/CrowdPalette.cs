using Snapline.Engine.Rendering;

namespace Snapline.Game.Content.Art;

/// <summary>
/// The crowds' colours for colour-blind players: the Okabe–Ito palette (black left out, it vanishes on dark
/// floors), whose colours stay apart under protanopia, deuteranopia and tritanopia, and a shape per group,
/// so two groups differ in shape even where their colours come close.
/// </summary>
public static class CrowdPalette
{
    /// <summary>The colours in the order groups take them.</summary>
    public static readonly IReadOnlyList<Color> Colors =
    [
        Color.FromHex("#E69F00"),
        Color.FromHex("#56B4E9"),
        Color.FromHex("#009E73"),
        Color.FromHex("#F0E442"),
        Color.FromHex("#0072B2"),
        Color.FromHex("#D55E00"),
        Color.FromHex("#CC79A7"),
    ];

    /// <summary>The shapes in the order groups take them.</summary>
    public static readonly IReadOnlyList<MarkShape> Shapes = [MarkShape.Circle, MarkShape.Triangle, MarkShape.Square, MarkShape.Diamond, MarkShape.Cross];

    private static readonly Material[] _materials = [.. Colors.Select((c, i) => new Material("crowd-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), c))];

    /// <summary>The shared material of group <paramref name="group"/> (0 first); the 35 first groups differ in colour or shape.</summary>
    public static Material MaterialOf(int group) => _materials[group % _materials.Length];

    /// <summary>The mark of group <paramref name="group"/>.</summary>
    public static MarkShape ShapeOf(int group) => Shapes[group % Shapes.Count];
}
