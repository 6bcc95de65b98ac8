using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>A celebration: pumping the fists in turn, bouncing on the spot with the head bobbing.</summary>
public sealed class CheerClip() : SwingClip(Period)
{
    private const float Period = 0.5f;

    /// <inheritdoc />
    protected override StickmanPose PoseAt(float time, float swing)
    {
        var bounce = 0.5f * (1f - MathF.Cos(2f * Cycle(time, Period)));
        return StickmanPose.Rest with
        {
            Lift = new Vector3(0f, -0.06f * bounce, 0f),
            Head = new Vector3(0f, -0.03f * bounce, 0.02f * bounce),
            LeftArmRaise = 115f + (60f * swing),
            RightArmRaise = 115f - (60f * swing),
            LeftArmSwing = 25f,
            RightArmSwing = 25f,
            LeftLegSwing = 10f * bounce,
            RightLegSwing = 10f * bounce,
        };
    }
}
