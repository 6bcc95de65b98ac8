namespace Snapline.Game.Content.Animations;

/// <summary>A looping motion that swings to and fro once per <paramref name="period"/> seconds.</summary>
/// <param name="period">Seconds of one swing cycle.</param>
public abstract class SwingClip(float period) : StickmanClip(period, loop: true)
{
    /// <inheritdoc />
    public sealed override StickmanPose PoseAt(float time) => PoseAt(time, MathF.Sin(Cycle(time, Length)));

    /// <summary>The pose at <paramref name="time"/> seconds, where <paramref name="swing"/> runs −1..1 through the cycle.</summary>
    protected abstract StickmanPose PoseAt(float time, float swing);
}
