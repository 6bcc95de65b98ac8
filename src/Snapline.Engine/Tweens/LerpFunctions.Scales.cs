using System.Collections;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;

namespace Snapline.Engine.Tweens;

/// <summary>Scale tweens: linear changes of a transform's local scale.</summary>
public static partial class LerpFunctions
{
    /// <summary>Scales a transform linearly to <paramref name="to"/> in <paramref name="time"/> s; ends after reaching it, or quietly once the transform is gone (even when it is missing or gone at the start).</summary>
    public static IEnumerator LocalScale(Transform? transform, Vector3 to, float time)
        => ScaleFromPresent(transform, to, time, delay: null);

    /// <summary>
    /// Resumes a linear scale change from <paramref name="from"/> to <paramref name="to"/> that takes <paramref name="time"/> s
    /// in all, the share <paramref name="done"/> of it already done; ends after reaching <paramref name="to"/>, or quietly once the transform is gone.
    /// </summary>
    public static IEnumerator LocalScaleContinueFrom(Transform transform, Vector3 from, Vector3 to, float time, float done)
    {
        var t = done;
        var mn = 1f / time;
        while (t < 1f && transform.SceneObject.Exists)
        {
            t += DeltaTime(transform) * mn;
            transform.LocalScale = TweenMath.Lerp(from, to, t);
            yield return null;
        }
    }

    /// <summary>Waits <paramref name="delayTime"/> s, then scales as <see cref="LocalScale"/> does, from the scale at the end of the wait.</summary>
    public static IEnumerator LocalScaleWithDelay(float delayTime, Transform? transform, Vector3 to, float time)
        => ScaleFromPresent(transform, to, time, delayTime);

    /// <summary>
    /// Scales a transform linearly toward <paramref name="targetScale"/> over <paramref name="time"/> s; ends as soon as
    /// the live scale is within <paramref name="accuracy"/> of it, or quietly once the transform is gone.
    /// </summary>
    public static IEnumerator scaleByTime(Transform objectToScale, Vector3 targetScale, float time, float accuracy)
    {
        var ratio = 0f;
        var multiplier = 1f / time;
        var startScale = objectToScale.LocalScale;
        while (objectToScale.SceneObject.Exists && Vector3.Distance(objectToScale.LocalScale, targetScale) > accuracy)
        {
            ratio += DeltaTime(objectToScale) * multiplier;
            objectToScale.LocalScale = TweenMath.Lerp(startScale, targetScale, ratio);
            yield return null;
        }
    }

    /// <summary>Scales a transform linearly from <paramref name="fromScale"/> to <paramref name="targetScale"/> in <paramref name="time"/> s, whatever its present scale; ends a step after the ratio passes 1.</summary>
    public static IEnumerator ScaleFromToByTime(Transform objectToScale, Vector3 fromScale, Vector3 targetScale, float time)
    {
        var ratio = 0f;
        var multiplier = 1f / time;
        do
        {
            ratio += DeltaTime(objectToScale) * multiplier;
            objectToScale.LocalScale = TweenMath.Lerp(fromScale, targetScale, ratio);
            yield return null;
        }
        while (ratio <= 1f);
    }

    private static IEnumerator ScaleFromPresent(Transform? transform, Vector3 to, float time, float? delay)
    {
        if (delay is { } seconds)
        {
            yield return new Wait(seconds);
        }

        var t = 0f;
        var mn = 1f / time;
        var from = Vector3.Zero;
        if (transform is { SceneObject.Exists: true })
        {
            from = transform.LocalScale;
        }

        // A transform that is missing or gone ends the task quietly, at set-up too.
        while (t < 1f && transform is { SceneObject.Exists: true })
        {
            t += DeltaTime(transform) * mn;
            transform.LocalScale = TweenMath.Lerp(from, to, t);
            yield return null;
        }
    }
}
