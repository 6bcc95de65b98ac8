using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Game.Flow;

namespace Snapline.Game.Pieces;

/// <summary>A border piece slid out of place along one axis; held, it glides home and snaps.</summary>
public sealed class MoveablePart : Behaviour
{
    private const float MinDisplacement = 4f;
    internal const float MaxDisplacement = 8f;
    internal const float ApproachRate = 3f;
    internal const float HeldSnapShare = 0.5f;
    private const float GlideHomeSeconds = 0.3f;

    internal bool _up;
    internal bool _down;
    internal bool _right;
    internal bool _left;
    private Vector3 _targerPos;
    internal float _autoClosestDistance = 1f;
    private bool _trackMovement;
    private bool _done;

    /// <summary>The local position the piece had in the model.</summary>
    internal Vector3 HomePosition => _targerPos;

    /// <summary>Whether the piece is being pulled home.</summary>
    internal bool IsHeld => _trackMovement;

    /// <summary>Whether the piece is placed.</summary>
    internal bool IsDone => _done;

    /// <summary>Distance from home in the parent's local units.</summary>
    internal float DistanceFromHome => Vector3.Distance(Transform.LocalPosition, _targerPos);

    protected override void OnCreate()
    {
        _targerPos = Transform.LocalPosition;
        var r = Random.Range(MinDisplacement, MaxDisplacement);
        Transform.LocalPosition = _targerPos + DisplacementDirection() * r;
    }

    protected override void OnPointerPress()
    {
        if (!_done && PieceCompletion.MayMove)
        {
            _trackMovement = true;
        }
    }

    protected override void OnUpdate()
    {
        if (_done || !_trackMovement || !PieceCompletion.MayMove)
        {
            return;
        }

        var k = TweenMath.Clamp01(Time.DeltaTime * ApproachRate);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p + ((_targerPos - p) * k);

        if (PieceCompletion.LetsGo(this))
        {
            _trackMovement = false;
            if (DistanceFromHome <= _autoClosestDistance)
            {
                CompleteMovement();
            }
        }

        if (!_done && DistanceFromHome <= HeldSnapShare * _autoClosestDistance)
        {
            CompleteMovement();
            _trackMovement = false;
        }
    }

    // The first flag that is on decides; _right is never tested because −x is also the fallback.
    private Vector3 DisplacementDirection()
    {
        if (_up)
        {
            return -Vector3.UnitZ;
        }

        if (_down)
        {
            return Vector3.UnitZ;
        }

        return _left ? Vector3.UnitX : -Vector3.UnitX;
    }

    private void CompleteMovement()
    {
        _done = true;
        var manager = GameManager.Instance!;
        manager.PartIsReady();
        PieceCompletion.HideMarker(this);

        StartTask(LerpFunctions.LocalSmoothMovement(Transform, _targerPos, GlideHomeSeconds));
        PieceCompletion.ImpactAndDisablePressTarget(this, manager);
    }
}
