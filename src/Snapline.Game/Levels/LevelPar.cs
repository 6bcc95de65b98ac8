using Snapline.Game.Pieces;

namespace Snapline.Game.Levels;

/// <summary>
/// The par of a level without one in its file, and the least time its pieces need to glide home, both
/// from the pieces' count and kinds.
/// </summary>
public static class LevelPar
{
    /// <summary>Seconds a player is given per sliding piece: find it, hold it home.</summary>
    public const float PerSlide = 2.5f;

    /// <summary>Seconds per turning piece: the arc is longer than a slide.</summary>
    public const float PerTurn = 3f;

    /// <summary>Seconds to read the level before the first press.</summary>
    public const float Lead = 1.5f;

    // A turned piece lies at most half a turn from home along the shorter arc.
    private const float TurnFarthest = 180f;

    /// <summary>The par of a level of <paramref name="slides"/> sliding and <paramref name="turns"/> turning pieces, in seconds.</summary>
    public static float Derive(int slides, int turns) => Lead + (slides * PerSlide) + (turns * PerTurn);

    /// <summary>Seconds a sliding piece held from its farthest needs to snap home (it closes in at a fixed rate).</summary>
    public static float SlideHome(float snapDistance) => MathF.Log(MoveablePart.MaxDisplacement / (MoveablePart.HeldSnapShare * snapDistance)) / MoveablePart.ApproachRate;

    /// <summary>Seconds a turning piece held from its farthest needs to snap home.</summary>
    public static float TurnHome(float snapAngle) => MathF.Log(TurnFarthest / (RotateablePart.HeldSnapShare * snapAngle)) / RotateablePart.ApproachRate;
}
