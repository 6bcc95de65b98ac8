using Snapline.Engine.Rendering;

namespace Snapline.Game.Levels.Format;

/// <summary>What the level does once won: objects that rise, objects that light up, and confetti.</summary>
internal sealed record LevelCelebration(bool Confetti, IReadOnlyList<string> Rise, float RiseHeight, IReadOnlyList<string> Glow, Color GlowColor)
{
    /// <summary>Confetti alone.</summary>
    public static LevelCelebration Default { get; } = new(true, [], 0f, [], Color.White);
}
