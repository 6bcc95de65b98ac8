using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Game.Flow;
using Snapline.Game.UI;

namespace Snapline.Game.Pieces;

/// <summary>A border piece turned away about its vertical axis; held, it turns home along the shorter arc and snaps.</summary>
public sealed class RotateablePart : Behaviour
{
    private const int MinTurn = 60;
    private const int MaxTurnExclusive = 300;
    internal const float ApproachRate = 3f;
    internal const float HeldSnapShare = 0.7f;
    private const float TurnHomeSeconds = 0.2f;

    private float _targetAngle;
    internal float _autoCloseAngle = 12f;
    private bool _trackRotation;
    private bool _done;

    /// <summary>The local Euler y angle the piece had in the model, in [0, 360).</summary>
    internal float HomeAngle => _targetAngle;

    /// <summary>Whether the piece is being turned home.</summary>
    internal bool IsHeld => _trackRotation;

    /// <summary>Whether the piece is placed.</summary>
    internal bool IsDone => _done;

    protected override void OnCreate()
    {
        var angles = Transform.LocalEulerAngles;
        _targetAngle = angles.Y;
        var n = Random.Range(MinTurn, MaxTurnExclusive);
        Transform.LocalEulerAngles = new Vector3(angles.X, angles.Y + n, angles.Z);
    }

    protected override void OnPointerPress()
    {
        if (!_done && PieceCompletion.MayMove)
        {
            _trackRotation = true;
        }
    }

    protected override void OnUpdate()
    {
        if (_done || !_trackRotation || !PieceCompletion.MayMove)
        {
            return;
        }

        var angles = Transform.LocalEulerAngles;
        var y = TweenMath.AngleLerp(angles.Y, _targetAngle, TweenMath.Clamp01(Time.DeltaTime * ApproachRate));
        Transform.LocalEulerAngles = new Vector3(angles.X, y, angles.Z);

        if (PieceCompletion.LetsGo(this))
        {
            _trackRotation = false;
            if (WithinAngle(_autoCloseAngle))
            {
                CompleteRotate();
            }
        }
        else if (WithinAngle(HeldSnapShare * _autoCloseAngle))
        {
            CompleteRotate();
            _trackRotation = false;
        }
    }

    // D catches the plain case and W an angle just below 360 with home just above 0; the opposite wrap
    // is caught only once the piece has turned past 0.
    private bool WithinAngle(float limit)
    {
        var y = Transform.LocalEulerAngles.Y;
        var d = MathF.Abs(y - _targetAngle);
        var w = MathF.Abs(_targetAngle - y + 360f);
        return d <= limit || w <= limit;
    }

    private void CompleteRotate()
    {
        var manager = GameManager.Instance!;
        if (manager.Level == 1 && Tutorial.Instance is { SceneObject.ActiveInScene: true } tutorial)
        {
            tutorial.HideEducationPanel(EducationType.Swipe1);
            tutorial.HideEducationPanel(EducationType.Swipe2);
        }

        _done = true;
        manager.PartIsReady();
        PieceCompletion.HideMarker(this);

        var angles = Transform.LocalEulerAngles;
        StartTask(LerpFunctions.RotateLocalEuler(Transform, new Vector3(angles.X, _targetAngle, angles.Z), TurnHomeSeconds));
        PieceCompletion.ImpactAndDisablePressTarget(this, manager);
    }
}
