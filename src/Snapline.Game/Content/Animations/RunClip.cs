using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>The default state: running on the spot, legs and arms swinging in opposition, leaning forward.</summary>
public sealed class RunClip() : SwingClip(0.5f)
{
    /// <inheritdoc />
    protected override StickmanPose PoseAt(float time, float swing)
        => StickmanPose.Rest with
        {
            Lift = new Vector3(0f, 0.04f * MathF.Abs(swing), 0f),
            Body = new Vector3(8f, 0f, 0f),
            LeftLegSwing = 32f * swing,
            RightLegSwing = -32f * swing,
            LeftArmSwing = -28f * swing,
            RightArmSwing = 28f * swing,
            LeftArmRaise = 12f,
            RightArmRaise = 12f,
        };
}
