/*
 * Derives the whole pose from the share of a 0.9-second turn that has passed.
 */
using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>A celebration: spinning round with arms stretched out, hopping twice a turn.</summary>
public sealed class SpinClip() : StickmanClip(Period, loop: true)
{
    private const float Period = 0.9f;

    /// <inheritdoc />
    public override StickmanPose PoseAt(float time)
    {
        var turn = time / Period;
        // The absolute sine peaks at a quarter and three quarters of the turn, and 360 degrees
        // matches 0, so the loop closes smoothly.
        return StickmanPose.Rest with
        {
            Lift = new Vector3(0f, 0.1f * MathF.Abs(MathF.Sin(2f * MathF.PI * turn)), 0f),
            Body = new Vector3(0f, 360f * turn, 0f),
            LeftArmRaise = 90f,
            RightArmRaise = 90f,
            LeftArmSwing = -10f,
            RightArmSwing = -10f,
            LegSpread = 8f,
        };
    }
}
