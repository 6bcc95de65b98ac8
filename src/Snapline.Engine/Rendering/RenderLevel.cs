namespace Snapline.Engine.Rendering;

/// <summary>
/// How much of the 3D scene's detail a frame draws: its share of the window's resolution, and below half
/// resolution the cheaper ways of drawing a crowd a software renderer needs.
/// </summary>
/// <param name="Name">The level's name on the command line and in <c>--stats</c>.</param>
/// <param name="Scale">The share of the play area's resolution the scene is drawn at.</param>
/// <param name="Cost">The drawing's cost beside full detail, to guess whether the level above would fit.</param>
/// <param name="FlatFigures">Figures' bones keep their quads' depth and are drawn nearest first, so hidden parts of a crowd are not shaded.</param>
/// <param name="ShadowEvery">The sun's shadow map is drawn every this many frames and kept between.</param>
/// <param name="SmoothEdges">Whether the scene goes through the edge-smoothing filter, or is only scaled up.</param>
/// <param name="ShadowSize">Edge of the sun's shadow map in texels; 0 for no shadow map at all.</param>
public readonly record struct RenderLevel(string Name, float Scale, double Cost, bool FlatFigures = false, int ShadowEvery = 1, bool SmoothEdges = true, int ShadowSize = RenderLevel.FullShadowSize)
{
    /// <summary>The shadow map's edge at full detail.</summary>
    public const int FullShadowSize = 1024;

    /// <summary>Whether the sun casts shadows from a map at this level.</summary>
    public bool SunShadows => ShadowSize > 0;

    /// <summary>What the level draws less of, for <c>--stats</c>.</summary>
    public string Describe()
    {
        var parts = new List<string> { FormattableString.Invariant($"scale {Scale:0.00}") };
        if (FlatFigures)
        {
            parts.Add("flat figures");
        }

        if (!SunShadows)
        {
            parts.Add("no shadow map");
        }
        else if (ShadowSize != FullShadowSize || ShadowEvery > 1)
        {
            parts.Add(ShadowEvery > 1
                ? FormattableString.Invariant($"shadow map {ShadowSize} drawn every {ShadowEvery} frames")
                : FormattableString.Invariant($"shadow map {ShadowSize}"));
        }

        if (!SmoothEdges)
        {
            parts.Add("no edge smoothing");
        }

        return string.Join(", ", parts);
    }
}
