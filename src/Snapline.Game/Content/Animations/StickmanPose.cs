using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>
/// One full pose of the stick figure, in degrees and figure units. Arms and legs are mirrored: a raise or
/// spread is outward on both sides, a swing is forward (toward the figure's front, +z). The body turns
/// about the feet: pitch leans forward, yaw spins, roll tips sideways.
/// </summary>
public readonly record struct StickmanPose
{
    /// <summary>The figure's offset from its resting place (a jump lifts it, a kneel lowers it).</summary>
    public Vector3 Lift { get; init; }

    /// <summary>Pitch (forward lean), yaw (spin) and roll (sideways tip) of the whole figure about its feet.</summary>
    public Vector3 Body { get; init; }

    /// <summary>The head's offset from its resting place.</summary>
    public Vector3 Head { get; init; }

    /// <summary>Left arm raised sideways, outward positive.</summary>
    public float LeftArmRaise { get; init; }

    /// <summary>Left arm swung forward.</summary>
    public float LeftArmSwing { get; init; }

    /// <summary>Right arm raised sideways, outward positive.</summary>
    public float RightArmRaise { get; init; }

    /// <summary>Right arm swung forward.</summary>
    public float RightArmSwing { get; init; }

    /// <summary>Left leg swung forward (negative: backward).</summary>
    public float LeftLegSwing { get; init; }

    /// <summary>Right leg swung forward.</summary>
    public float RightLegSwing { get; init; }

    /// <summary>Both legs spread outward.</summary>
    public float LegSpread { get; init; }

    /// <summary>Standing still, arms a little away from the body.</summary>
    public static StickmanPose Rest => new() { LeftArmRaise = 8f, RightArmRaise = 8f };

    /// <summary>The pose a share <paramref name="t"/> (0..1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static StickmanPose Blend(StickmanPose a, StickmanPose b, float t) => new()
    {
        Lift = Vector3.Lerp(a.Lift, b.Lift, t),
        Body = Vector3.Lerp(a.Body, b.Body, t),
        Head = Vector3.Lerp(a.Head, b.Head, t),
        LeftArmRaise = float.Lerp(a.LeftArmRaise, b.LeftArmRaise, t),
        LeftArmSwing = float.Lerp(a.LeftArmSwing, b.LeftArmSwing, t),
        RightArmRaise = float.Lerp(a.RightArmRaise, b.RightArmRaise, t),
        RightArmSwing = float.Lerp(a.RightArmSwing, b.RightArmSwing, t),
        LeftLegSwing = float.Lerp(a.LeftLegSwing, b.LeftLegSwing, t),
        RightLegSwing = float.Lerp(a.RightLegSwing, b.RightLegSwing, t),
        LegSpread = float.Lerp(a.LegSpread, b.LegSpread, t),
    };
}
