using Snapline.Engine.Animation;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Content.Animations;

/// <summary>
/// A motion of the stick figure: a pose as a function of time alone, so one clip serves every stickman
/// and a state started from any other pose sets every joint at once.
/// </summary>
/// <param name="length">Seconds of one cycle of a looping motion, or how long a held one lasts.</param>
/// <param name="loop">Whether the motion repeats after <paramref name="length"/>.</param>
public abstract class StickmanClip(float length, bool loop) : AnimationClip
{
    /// <summary>Length of a motion that ends in a pose it then holds until the state changes.</summary>
    protected const float HeldSeconds = 600f;

    /// <inheritdoc />
    public sealed override float Length => length;

    /// <inheritdoc />
    public sealed override bool Loop => loop;

    /// <summary>The pose at <paramref name="time"/> seconds into the state.</summary>
    public abstract StickmanPose PoseAt(float time);

    // Stickmen released together sample one clip at one time, one after the other: the joints of the
    // last sample serve them all (per thread, as platforms run on their own).
    [ThreadStatic]
    private static LastSample? _last;

    /// <inheritdoc />
    public sealed override object? Begin(SceneObject target) => target.Find<StickmanSkeleton>();

    /// <inheritdoc />
    public sealed override void Sample(SceneObject target, object? bound, float time)
    {
        if (bound is not StickmanSkeleton skeleton)
        {
            return;
        }

        var last = _last ??= new LastSample();
        if (last.Clip != this || BitConverter.SingleToInt32Bits(last.Time) != BitConverter.SingleToInt32Bits(time))
        {
            last.Joints = StickmanSkeleton.JointsOf(PoseAt(time));
            last.Clip = this;
            last.Time = time;
        }

        skeleton.Apply(last.Joints);
    }

    /// <summary>A full turn in <paramref name="period"/> seconds, as radians at <paramref name="time"/>.</summary>
    protected static float Cycle(float time, float period) => 2f * MathF.PI * time / period;

    private sealed class LastSample
    {
        public StickmanClip? Clip;
        public float Time;
        public StickmanJoints Joints;
    }

    /// <summary>Eases 0..1 in and out; values outside are clamped.</summary>
    protected static float Smooth(float x)
    {
        var c = Math.Clamp(x, 0f, 1f);
        return c * c * (3f - (2f * c));
    }
}
