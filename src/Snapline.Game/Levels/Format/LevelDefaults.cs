namespace Snapline.Game.Levels.Format;

/// <summary>A file's defaults for its borders and pieces, so each one needs only its ends.</summary>
internal sealed record LevelDefaults(float BorderHeight, float BorderThickness, string BorderMaterial, string PieceMaterial)
{
    public static LevelDefaults Standard { get; } = new(1f, 0.3f, "border", "piece");
}
