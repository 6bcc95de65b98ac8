/*
 * Works out each pose from the time within one 0.7-second cycle: the first quarter crouches on the
 * ground and the rest is the flight.
 */
using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>A celebration: jumping for joy with both arms thrown up, crouching between jumps.</summary>
public sealed class JumpClip() : StickmanClip(Period, loop: true)
{
    private const float Period = 0.7f;
    private const float Height = 0.45f;
    private const float GroundShare = 0.25f;

    /// <inheritdoc />
    public override StickmanPose PoseAt(float time)
    {
        var u = time / Period;
        if (u < GroundShare)
        {
            // Crouch and push off.
            var crouch = MathF.Sin(MathF.PI * u / GroundShare);
            // The crouch is 0 at both ends of this phase, so Lift meets the flight's zero height
            // at take-off and landing.
            return StickmanPose.Rest with
            {
                Lift = new Vector3(0f, -0.08f * crouch, 0f),
                Body = new Vector3(10f * crouch, 0f, 0f),
                LeftArmRaise = 100f - (40f * crouch),
                RightArmRaise = 100f - (40f * crouch),
                LegSpread = 6f,
            };
        }

        // Stretches the remaining three quarters to 0..1: at u = 0.625 air is 0.5, where 4 * air *
        // (1 - air) peaks at 1 and Lift reaches the full Height.
        var air = (u - GroundShare) / (1f - GroundShare);
        return StickmanPose.Rest with
        {
            Lift = new Vector3(0f, 4f * Height * air * (1f - air), 0f),
            LeftArmRaise = 165f,
            RightArmRaise = 165f,
            LeftLegSwing = 25f * MathF.Sin(MathF.PI * air),
            RightLegSwing = 25f * MathF.Sin(MathF.PI * air),
            LegSpread = 14f,
        };
    }
}
