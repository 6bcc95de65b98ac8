using System.Collections;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tasks;

namespace Snapline.Engine.Tweens;

/// <summary>Rotation tweens: shorter-arc and straight Euler turns, the full turn, the orbit and the look-at.</summary>
public static partial class LerpFunctions
{
    private static readonly Vector3 _orbitAxis = new(0f, -1f, 0f);

    /// <summary>
    /// Keeps <paramref name="obj"/> facing <paramref name="target"/> every frame for about <paramref name="time"/> s
    /// (skipping frames in which the target is gone), then ends.
    /// </summary>
    public static IEnumerator LookAtCamera(Transform obj, Transform target, float time)
    {
        var ratio = 0f;
        var multiplier = 1f / time;
        obj.LookAt(target);
        yield return null;
        while (ratio <= 1f)
        {
            // The ratio runs over time so the task ends by itself; the turn itself ignores it.
            ratio += DeltaTime(obj) * multiplier;
            obj.LookAt(target);
            yield return null;
        }
    }

    /// <summary>Turns the world Euler x angle one full turn in <paramref name="duration"/> s, keeping the live y and z angles; ends one frame after the turn.</summary>
    public static IEnumerator Rotate(Transform obj, float duration)
    {
        var startRotation = obj.WorldEulerAngles.X;
        var endRotation = startRotation + 360f;
        var t = 0f;
        while (t < duration)
        {
            t += DeltaTime(obj);
            var a = TweenMath.Lerp(startRotation, endRotation, t / duration) % 360f;
            var live = obj.WorldEulerAngles;
            obj.WorldEulerAngles = new Vector3(a, live.Y, live.Z);
            yield return null;
        }
    }

    /// <summary>
    /// Swings <paramref name="cameraTransform"/> about the vertical through <paramref name="centerTransform"/>,
    /// half a turn per <paramref name="time"/> s, and ends once its ratio has passed 1 (a little over half a turn).
    /// </summary>
    public static IEnumerator RotateAroundObject(Transform cameraTransform, Transform centerTransform, float time)
    {
        var ratio = 0f;
        var multiplier = 1f / time;
        do
        {
            var dt = DeltaTime(cameraTransform);
            ratio += dt * multiplier;
            cameraTransform.RotateAround(centerTransform.Position, _orbitAxis, -180f * dt / time);
            yield return null;
        }
        while (ratio <= 1f);
    }

    /// <summary>
    /// Turns world Euler angles straight (not along the shorter arc) toward <paramref name="targetRotate"/> over
    /// <paramref name="time"/> s; ends once the live angles are within <paramref name="accuracy"/>, the ratio
    /// has reached 0.999, or the transform is gone.
    /// </summary>
    public static IEnumerator rotateByTime(Transform objectToRotate, Vector3 targetRotate, float time, float accuracy)
        => StraightTurn(objectToRotate, targetRotate, time, accuracy, local: false, delay: null);

    /// <summary>Turns world Euler angles to <paramref name="targetRotate"/> in <paramref name="time"/> s, each along its shorter arc; ends a step after the ratio passes 1, or quietly once the transform is gone.</summary>
    public static IEnumerator RotateEuler(Transform objectToRotate, Vector3 targetRotate, float time)
        => ShortTurn(objectToRotate, targetRotate, time, local: false, delay: null);

    /// <summary>Waits <paramref name="delay"/> s, then turns world Euler angles as <see cref="RotateEuler"/> does, from the angles at the end of the wait.</summary>
    public static IEnumerator RotateEulerDelay(Transform objectToRotate, Vector3 targetRotate, float time, float delay)
        => ShortTurn(objectToRotate, targetRotate, time, local: false, delay);

    /// <summary>
    /// Turns local Euler angles straight toward <paramref name="targetRotate"/> over <paramref name="time"/> s; ends
    /// once the live angles are within <paramref name="accuracy"/>, the ratio has reached 0.999, or the transform is gone.
    /// </summary>
    public static IEnumerator rotateLocalEulerByTime(Transform objectToRotate, Vector3 targetRotate, float time, float accuracy)
        => StraightTurn(objectToRotate, targetRotate, time, accuracy, local: true, delay: null);

    /// <summary>Waits <paramref name="delayTime"/> s, then turns local Euler angles as <see cref="rotateLocalEulerByTime"/> does, from the angles at the end of the wait.</summary>
    public static IEnumerator RotateLocalEulerWithDelay(Transform objectToRotate, Vector3 targetRotate, float time, float delayTime, float accuracy)
        => StraightTurn(objectToRotate, targetRotate, time, accuracy, local: true, delayTime);

    // A delayed turn hands the runner its wait first and reads its start angles after it.
    private static IEnumerator ShortTurn(Transform objectToRotate, Vector3 targetRotate, float time, bool local, float? delay)
    {
        if (delay is { } seconds)
        {
            yield return new Wait(seconds);
        }

        var ratio = 0f;
        var multiplier = 1f / time;
        var startRotate = local ? objectToRotate.LocalEulerAngles : objectToRotate.WorldEulerAngles;
        while (objectToRotate.SceneObject.Exists && ratio <= 1f)
        {
            ratio += DeltaTime(objectToRotate) * multiplier;
            var angles = new Vector3(
                TweenMath.AngleLerp(startRotate.X, targetRotate.X, ratio),
                TweenMath.AngleLerp(startRotate.Y, targetRotate.Y, ratio),
                TweenMath.AngleLerp(startRotate.Z, targetRotate.Z, ratio));
            if (local)
            {
                objectToRotate.LocalEulerAngles = angles;
            }
            else
            {
                objectToRotate.WorldEulerAngles = angles;
            }

            yield return null;
        }
    }

    private static IEnumerator StraightTurn(Transform objectToRotate, Vector3 targetRotate, float time, float accuracy, bool local, float? delay)
    {
        if (delay is { } seconds)
        {
            yield return new Wait(seconds);
        }

        var ratio = 0f;
        var multiplier = 1f / time;
        var startRotate = local ? objectToRotate.LocalEulerAngles : objectToRotate.WorldEulerAngles;
        while (objectToRotate.SceneObject.Exists
            && Vector3.Distance(local ? objectToRotate.LocalEulerAngles : objectToRotate.WorldEulerAngles, targetRotate) > accuracy
            && ratio < 0.999f)
        {
            ratio += DeltaTime(objectToRotate) * multiplier;
            var angles = TweenMath.Lerp(startRotate, targetRotate, ratio);
            if (local)
            {
                objectToRotate.LocalEulerAngles = angles;
            }
            else
            {
                objectToRotate.WorldEulerAngles = angles;
            }

            yield return null;
        }
    }
}
