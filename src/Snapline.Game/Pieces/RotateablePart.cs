using Snapline.Engine.Scenes;

namespace Snapline.Game.Pieces;

/// <summary>A border piece turned away about its vertical axis; held, it turns home and snaps.</summary>
public sealed class RotateablePart : Behaviour
{
    internal float _autoCloseAngle = 12f;
    private float _targetAngle;

    internal float HomeAngle => _targetAngle;

    protected override void OnCreate() => _targetAngle = Transform.LocalEulerAngles.Y;
}
