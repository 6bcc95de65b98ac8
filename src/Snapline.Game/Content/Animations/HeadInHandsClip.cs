/*
 * Gives SettleClip a hunched pose and two timings; the base blends from rest into that pose over
 * 0.4 seconds, then passes Shake a value in −1..1 that rocks the body by up to 2.5 and the lift by
 * 0.01.
 */
using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>A failure: hunching over with both hands brought up to the head, shoulders shaking with sobs.</summary>
public sealed class HeadInHandsClip() : SettleClip(_hunched, SettleSeconds, SobPeriod)
{
    private const float SettleSeconds = 0.4f;
    private const float SobPeriod = 0.35f;

    /// <summary>
    /// Shake adds to Body but replaces Lift, so a Lift set here would not show.
    /// </summary>
    private static readonly StickmanPose _hunched = StickmanPose.Rest with
    {
        Body = new Vector3(16f, 0f, 0f),
        Head = new Vector3(0f, -0.06f, 0.05f),
        LeftArmSwing = 140f,
        RightArmSwing = 140f,
        LeftArmRaise = -12f,
        RightArmRaise = -12f,
        LeftLegSwing = 6f,
        RightLegSwing = -4f,
    };

    /// <inheritdoc />
    protected override StickmanPose Shake(StickmanPose pose, float shake)
        => pose with
        {
            Body = pose.Body + new Vector3(2.5f * shake, 0f, 0f),
            Lift = new Vector3(0f, 0.01f * shake, 0f),
        };
}
