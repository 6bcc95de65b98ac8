namespace Snapline.Game.Content.Animations;

/// <summary>
/// A motion that sinks from the rest pose into a held pose over <paramref name="settleSeconds"/>, then
/// keeps it with a small shake once per <paramref name="shakePeriod"/> seconds (sobs, heavy breaths).
/// </summary>
public abstract class SettleClip(StickmanPose held, float settleSeconds, float shakePeriod) : StickmanClip(HeldSeconds, loop: false)
{
    /// <inheritdoc />
    public sealed override StickmanPose PoseAt(float time)
    {
        var pose = StickmanPose.Blend(StickmanPose.Rest, held, Smooth(time / settleSeconds));
        var shake = time > settleSeconds ? MathF.Sin(Cycle(time - settleSeconds, shakePeriod)) : 0f;
        return Shake(pose, shake);
    }

    /// <summary>The settled pose moved by <paramref name="shake"/>, which runs −1..1 (0 while settling).</summary>
    protected abstract StickmanPose Shake(StickmanPose pose, float shake);
}
