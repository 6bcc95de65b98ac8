using Snapline.Engine.Animation;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Content.Animations;

/// <summary>
/// A motion of the stick figure: a pose as a function of time alone, so one clip serves every stickman
/// and a state started from any other pose sets every joint at once.
/// </summary>
public abstract class StickmanClip : AnimationClip
{
    /// <summary>The pose at <paramref name="time"/> seconds into the state.</summary>
    public abstract StickmanPose PoseAt(float time);

    /// <inheritdoc />
    public sealed override void Sample(SceneObject target, float time)
        => target.GetComponent<StickmanSkeleton>()?.Apply(PoseAt(time));

    /// <summary>A full turn in <paramref name="period"/> seconds, as radians at <paramref name="time"/>.</summary>
    protected static float Cycle(float time, float period) => 2f * MathF.PI * time / period;

    /// <summary>Eases 0..1 in and out; values outside are clamped.</summary>
    protected static float Smooth(float x)
    {
        var c = Math.Clamp(x, 0f, 1f);
        return c * c * (3f - (2f * c));
    }
}
