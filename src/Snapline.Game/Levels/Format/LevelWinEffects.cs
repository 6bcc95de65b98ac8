using Snapline.Engine.Rendering;

namespace Snapline.Game.Levels.Format;

/// <summary>A level's won effects, read from its file's "celebration": objects that rise, objects that light up, and confetti.</summary>
internal sealed record LevelWinEffects(bool Confetti, IReadOnlyList<string> Rise, float RiseHeight, IReadOnlyList<string> Glow, Color GlowColor)
{
    /// <summary>Confetti alone.</summary>
    public static LevelWinEffects Default { get; } = new(true, [], 0f, [], Color.White);
}
