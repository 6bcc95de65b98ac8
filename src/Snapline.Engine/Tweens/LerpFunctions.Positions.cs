using System.Collections;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;
using Snapline.Engine.UI;

namespace Snapline.Engine.Tweens;

/// <summary>Position tweens: timed, distance-ended and clock-timed moves, and the rectangle width tween.</summary>
public static partial class LerpFunctions
{
    /// <summary>
    /// Moves a local position to <paramref name="targetPos"/> in <paramref name="time"/> s at constant speed,
    /// then puts it exactly on <paramref name="targetPos"/> one frame after reaching it and ends.
    /// <paramref name="accuracy"/> is accepted and has no effect.
    /// </summary>
    public static IEnumerator LocalLinearMovement(Transform objectToMove, Vector3 targetPos, float time, float accuracy)
        => LocalLinearMovementSteps(objectToMove, targetPos, time);

    /// <summary>Moves a world position to <paramref name="targetPos"/> in <paramref name="time"/> s at constant speed; ends after reaching it, or quietly once the transform is gone.</summary>
    public static IEnumerator Throw(Transform objectToMove, Vector3 targetPos, float time)
    {
        var t = 0f;
        var mn = 1f / time;
        var from = objectToMove.Position;
        while (objectToMove.SceneObject.Exists && t < 1f)
        {
            t += DeltaTime(objectToMove) * mn;
            objectToMove.Position = TweenMath.Lerp(from, targetPos, t);
            yield return null;
        }
    }

    /// <summary>
    /// Moves a world position toward <paramref name="targetPos"/> over <paramref name="time"/> s; ends as soon
    /// as the live position is within <paramref name="accuracy"/> of it.
    /// </summary>
    public static IEnumerator lerpByTimeNotLocal(Transform objectToMove, Vector3 targetPos, float time, float accuracy)
    {
        var ratio = 0f;
        var multiplier = 1f / time;
        var startPos = objectToMove.Position;
        while (Vector3.Distance(objectToMove.Position, targetPos) > accuracy)
        {
            ratio += DeltaTime(objectToMove) * multiplier;
            objectToMove.Position = TweenMath.Lerp(startPos, targetPos, ratio);
            yield return null;
        }
    }

    /// <summary>
    /// Moves a local position toward <paramref name="end_pos"/> by the game clock over <paramref name="time"/> s;
    /// ends when it stands on <paramref name="end_pos"/> or the time is up, without a closing write.
    /// </summary>
    public static IEnumerator smoothMoveByTime(Transform objectToMove, Vector3 end_pos, float time)
    {
        var clock = objectToMove.SceneObject.Scene.Platform.Clock;
        var startime = clock.Time;
        var speed = 1f / time;
        var start_pos = objectToMove.LocalPosition;
        var direction = end_pos - start_pos;
        while (Vector3.DistanceSquared(objectToMove.LocalPosition, end_pos) >= 1e-10f)
        {
            // The difference is taken at the clock's own precision before it shrinks to a float.
            var progress = (float)(clock.Time - startime) * speed;
            if (!(progress < 1f))
            {
                yield break;
            }

            objectToMove.LocalPosition = start_pos + (direction * TweenMath.Clamp01(progress));
            yield return null;
        }
    }

    /// <summary>Moves a world position to <paramref name="to"/> in <paramref name="time"/> s, easing in and out; ends after reaching it, or quietly once the transform is gone.</summary>
    public static IEnumerator SmoothMovement(Transform transform, Vector3 to, float time)
    {
        var t = 0f;
        var mn = 1f / time;
        var from = transform.Position;
        while (t < 1f && transform.SceneObject.Exists)
        {
            t += DeltaTime(transform) * mn;
            transform.Position = from + ((to - from) * DoubleSmoothStep(t));
            yield return null;
        }
    }

    /// <summary>Waits <paramref name="delayTime"/> s, then moves the local position to <paramref name="to"/> in <paramref name="time"/> s, easing in and out; ends after reaching it, or quietly once the transform is gone.</summary>
    public static IEnumerator LocalSmoothMovementWithDelay(float delayTime, Transform transform, Vector3 to, float time)
        => After(delayTime, LocalSmoothMovement(transform, to, time));

    /// <summary>Waits <paramref name="delayTime"/> s, then moves the local position to <paramref name="to"/> in <paramref name="time"/> s at constant speed; ends after reaching it, or quietly once the transform is gone.</summary>
    public static IEnumerator LocalLinearMovementWithDelay(Transform transform, Vector3 to, float time, float delayTime)
        => After(delayTime, LocalLinearMovement(transform, to, time));

    /// <summary>
    /// Closes the share <paramref name="speed"/> of the gap between the local position and <paramref name="targetPos"/>
    /// every frame, whatever the frame time; ends once the gap is within <paramref name="accuracy"/>.
    /// </summary>
    public static IEnumerator smoothMove(Transform objectToMove, Vector3 targetPos, float speed, float accuracy)
    {
        var share = TweenMath.Clamp01(speed);
        while (true)
        {
            var position = objectToMove.LocalPosition;
            if (!(Vector3.Distance(position, targetPos) > accuracy))
            {
                yield break;
            }

            objectToMove.LocalPosition = position + ((targetPos - position) * share);
            yield return null;
        }
    }

    /// <summary>
    /// Closes the share <paramref name="speed"/> of the gap between a rectangle's width and <paramref name="to"/>
    /// every frame, leaving its height alone; ends once the width is within <paramref name="accuracy"/>.
    /// </summary>
    public static IEnumerator smoothChangeSizeDelta(UIRect obj, float to, float speed, float accuracy)
    {
        var share = TweenMath.Clamp01(speed);
        while (true)
        {
            var size = obj.Size;
            if (!(Vector2.Distance(size, new Vector2(to, size.Y)) > accuracy))
            {
                yield break;
            }

            obj.Size = new Vector2(size.X + ((to - size.X) * share), size.Y);
            yield return null;
        }
    }

    private static IEnumerator LocalLinearMovementSteps(Transform objectToMove, Vector3 targetPos, float time)
    {
        var ratio = 0f;
        var multiplier = 1f / time;
        var startPos = objectToMove.LocalPosition;
        while (ratio < 1f)
        {
            ratio += DeltaTime(objectToMove) * multiplier;
            objectToMove.LocalPosition = TweenMath.Lerp(startPos, targetPos, ratio);
            yield return null;
        }

        objectToMove.LocalPosition = targetPos;
    }

    // The move's iterator reads its start only at its first step, so it starts where the wait left the object.
    private static IEnumerator After(float delay, IEnumerator move)
    {
        yield return new Wait(delay);
        while (move.MoveNext())
        {
            yield return move.Current;
        }
    }

    private static float DoubleSmoothStep(float t) => TweenMath.Clamp01(TweenMath.SmoothStep(TweenMath.SmoothStep(t)));
}
