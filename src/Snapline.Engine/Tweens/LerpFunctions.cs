using System.Collections;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;

namespace Snapline.Engine.Tweens;

/// <summary>
/// The game's tween library. Every operation returns a new tween task (a frame task) that has not run yet;
/// the caller starts it on one of its own behaviours. Steps read the frame time of the target's platform
/// and allocate nothing. The families live in their own files: positions, rotations, scales, fades and
/// colours, objects (materials, animators, bodies) and values (cameras, fills, counters, number texts).
/// </summary>
public static partial class LerpFunctions
{
    /// <summary>Moves a local position to <paramref name="to"/> in <paramref name="time"/> s, easing in and out (smooth-step twice).</summary>
    public static IEnumerator LocalSmoothMovement(Transform transform, Vector3 to, float time)
    {
        var t = 0f;
        var mn = 1f / time;
        var from = transform.LocalPosition;
        while (t < 1f && transform.SceneObject.Exists)
        {
            t += DeltaTime(transform) * mn;
            var s = TweenMath.Clamp01(TweenMath.SmoothStep(TweenMath.SmoothStep(t)));
            transform.LocalPosition = from + ((to - from) * s);
            yield return null;
        }
    }

    /// <summary>Moves a local position to <paramref name="to"/> in <paramref name="time"/> s at constant speed.</summary>
    public static IEnumerator LocalLinearMovement(Transform transform, Vector3 to, float time)
    {
        var t = 0f;
        var mn = 1f / time;
        var from = transform.LocalPosition;
        while (t < 1f && transform.SceneObject.Exists)
        {
            t += DeltaTime(transform) * mn;
            transform.LocalPosition = from + ((to - from) * TweenMath.Clamp01(t));
            yield return null;
        }
    }

    /// <summary>Waits <paramref name="delayTime"/> s, then moves the world position to <paramref name="targetPos"/> in <paramref name="time"/> s, ending exactly on it.</summary>
    public static IEnumerator LinearMovementWithDelay(Transform objectToMove, Vector3 targetPos, float time, float delayTime)
    {
        yield return new Wait(delayTime);
        var ratio = 0f;
        var multiplier = 1f / time;
        var startPos = objectToMove.Position;
        while (ratio < 1f)
        {
            ratio += DeltaTime(objectToMove) * multiplier;
            objectToMove.Position = TweenMath.Lerp(startPos, targetPos, ratio);
            yield return null;
        }

        objectToMove.Position = targetPos;
    }

    /// <summary>Turns local Euler angles to <paramref name="targetRotate"/> in <paramref name="time"/> s, each angle along its shorter arc.</summary>
    public static IEnumerator RotateLocalEuler(Transform objectToRotate, Vector3 targetRotate, float time)
        => ShortTurn(objectToRotate, targetRotate, time, local: true, delay: null);

    private static float DeltaTime(Transform target) => target.SceneObject.Scene.Platform.Clock.DeltaTime;

    private static float DeltaTime(Component target) => target.Platform.Clock.DeltaTime;
}
