using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Pieces;

/// <summary>A border piece slid out of place along one axis; held, it glides home and snaps.</summary>
public sealed class MoveablePart : Behaviour
{
    internal bool _up;
    internal bool _down;
    internal bool _right;
    internal bool _left;
    internal float _autoClosestDistance = 1f;
    private Vector3 _targerPos;

    internal Vector3 HomePosition => _targerPos;

    protected override void OnCreate() => _targerPos = Transform.LocalPosition;
}
