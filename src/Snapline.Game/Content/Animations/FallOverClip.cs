using System.Numerics;

namespace Snapline.Game.Content.Animations;

/// <summary>A failure: toppling backward like a plank, a small bounce, then lying flat with limbs splayed.</summary>
public sealed class FallOverClip() : StickmanClip(HeldSeconds, loop: false)
{
    private const float FallSeconds = 0.45f;
    private const float BounceSeconds = 0.25f;

    /// <inheritdoc />
    public override StickmanPose PoseAt(float time)
    {
        float pitch;
        if (time < FallSeconds)
        {
            // Falls like a plank: slow to tip, fast to land.
            var u = time / FallSeconds;
            pitch = -88f * u * u;
        }
        else
        {
            var u = Math.Clamp((time - FallSeconds) / BounceSeconds, 0f, 1f);
            pitch = -88f + (9f * MathF.Sin(MathF.PI * u));
        }

        var splay = Smooth(time / FallSeconds);
        return StickmanPose.Rest with
        {
            Body = new Vector3(pitch, 0f, 0f),
            LeftArmRaise = 8f + (60f * splay),
            RightArmRaise = 8f + (60f * splay),
            LegSpread = 18f * splay,
        };
    }
}
