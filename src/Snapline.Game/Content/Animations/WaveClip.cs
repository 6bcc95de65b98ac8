using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>A celebration: both arms up high, waving from side to side together while the body sways.</summary>
public sealed class WaveClip() : SwingClip(0.6f)
{
    /// <inheritdoc />
    protected override StickmanPose PoseAt(float time, float swing)
        => StickmanPose.Rest with
        {
            Body = new Vector3(0f, 0f, 7f * swing),
            Head = new Vector3(0.03f * swing, 0f, 0f),
            LeftArmRaise = 145f + (28f * swing),
            RightArmRaise = 145f - (28f * swing),
            LegSpread = 10f,
        };
}
