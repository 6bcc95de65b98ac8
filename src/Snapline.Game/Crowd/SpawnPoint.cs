using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Game.Flow;
using Snapline.Game.Services;

namespace Snapline.Game.Crowd;

/// <summary>A lift that brings up a group of coloured stickmen when the run starts.</summary>
public sealed class SpawnPoint : Behaviour
{
    private const float LiftTravel = 4f;
    private const float RiseWaitShare = 0.2f;
    private const float RiseTravelShare = 0.8f;
    private const float SidewaysPush = 5f;
    private const float GrowInSeconds = 0.2f;
    private const float HideDelay = 0.5f;
    private const float HideTravelSeconds = 0.5f;

    internal int _count;
    internal Material? _colorMaterial;
    internal Template? _stickmanPrefab;
    internal Transform? _spawnPoint;
    internal Animator? _liftBlend;
    private Vector3? _riseTarget;

    /// <summary>Raises the lift over <paramref name="delay"/> seconds and releases the stickmen when it ends.</summary>
    public void StartSpawnDelay(float delay)
    {
        var target = Transform.Position + new Vector3(0, LiftTravel, 0);
        _riseTarget = target;
        StartTask(LerpFunctions.LinearMovementWithDelay(Transform, target, RiseTravelShare * delay, RiseWaitShare * delay));
        if (_liftBlend is not null)
        {
            _liftBlend.Enabled = true;
            _liftBlend.Speed = 1f / delay * _liftBlend.Speed;
        }

        CallLater(StartSpawn, delay);
    }

    /// <summary>Releases the stickmen with a random sideways push and registers their animators for the verdict.</summary>
    public void StartSpawn()
    {
        // The rise ends as the delay does, and its last step may fall in this frame after the call:
        // the stickmen appear at the top either way.
        if (_riseTarget is { } top)
        {
            Transform.Position = top;
            _riseTarget = null;
        }

        var manager = GameManager.Instance!;
        if (manager.Sound)
        {
            SoundController.Instance?.Plop();
        }

        if (manager.Vibrate)
        {
            Haptic.LightImpact(this);
        }

        for (var i = 0; i < _count; i++)
        {
            Release(manager);
        }

        CallLater(HideLift, HideDelay);
    }

    protected override void OnCreate()
    {
        if (_count <= 0)
        {
            return;
        }

        if (_stickmanPrefab is null || _spawnPoint is null)
        {
            throw new InvalidOperationException($"The lift \"{SceneObject.Name}\" releases {_count} stickmen but has no {(_stickmanPrefab is null ? "stickman template" : "spawn point")}.");
        }

        // Made at level load so the release itself creates nothing; lifts sharing a template add up.
        var pool = Platform.Pool;
        pool.Prewarm(_stickmanPrefab, pool.Available(_stickmanPrefab) + _count);
    }

    protected override void OnStart() => Transform.Position += new Vector3(0, -LiftTravel, 0);

    private void Release(GameManager manager)
    {
        var stickman = Platform.Pool.Get(_stickmanPrefab!);
        var transform = stickman.Transform;
        transform.Position = _spawnPoint!.Position;
        var a = Random.Range(-1f, 1f);
        var b = Random.Range(-1f, 1f);
        if (stickman.FindInChildren<RigidBody>() is { } body)
        {
            body.Velocity = new Vector3(SidewaysPush * a, 0f, SidewaysPush * b);
        }

        if (stickman.FindInChildren<SkinnedMeshRenderer>() is { } figure && _colorMaterial is not null)
        {
            figure.Material = _colorMaterial;
        }

        CrowdColours.Join(stickman, this);

        transform.LocalScale = Vector3.Zero;
        Platform.Tweens.ScaleTo(transform, Vector3.One, GrowInSeconds, Ease.OutBack);
        if (stickman.FindInChildren<Animator>() is { } animator)
        {
            manager._stickmanAnimatorsList.Add(animator);
        }
    }

    private void HideLift()
    {
        var target = Transform.Position + new Vector3(0, -LiftTravel, 0);
        StartTask(LerpFunctions.LinearMovementWithDelay(Transform, target, HideTravelSeconds, 0f));
    }
}
