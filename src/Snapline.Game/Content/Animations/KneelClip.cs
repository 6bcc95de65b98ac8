using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>A failure: sinking to the knees with the shins flat behind, slumped forward, arms hanging, breathing heavily.</summary>
public sealed class KneelClip() : SettleClip(_kneeling, SinkSeconds, BreathPeriod)
{
    private const float SinkSeconds = 0.5f;
    private const float BreathPeriod = 1.2f;

    private static readonly StickmanPose _kneeling = StickmanPose.Rest with
    {
        Lift = new Vector3(0f, -0.4f, 0f),
        Body = new Vector3(22f, 0f, 0f),
        Head = new Vector3(0f, -0.05f, 0.06f),
        LeftArmSwing = 25f,
        RightArmSwing = 25f,
        LeftArmRaise = 4f,
        RightArmRaise = 4f,
        LeftLegSwing = -90f,
        RightLegSwing = -90f,
        LegSpread = 6f,
    };

    /// <inheritdoc />
    protected override StickmanPose Shake(StickmanPose pose, float shake)
        => pose with { Body = pose.Body + new Vector3(3f * shake, 0f, 0f) };
}
