using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Scenes;
using Snapline.Game.Progress;

namespace Snapline.Game.Content.Animations;

/// <summary>
/// A camera view: eases the camera from wherever it is when the state starts to a pose looking at a point,
/// optionally rolled, and then, for a celebrating view, swings it gently to and fro about that point.
/// With reduced motion it neither travels nor swings: the camera is at the pose from the view's first frame.
/// </summary>
public sealed class CameraViewClip : AnimationClip
{
    private readonly float _moveSeconds;
    private readonly float _swayDegrees;
    private readonly float _swayPeriod;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;

    /// <summary>Makes a view at <paramref name="position"/> looking at <paramref name="lookAt"/>, rolled by <paramref name="roll"/> degrees.</summary>
    public CameraViewClip(Vector3 position, Vector3 lookAt, float roll, float moveSeconds, float swayDegrees = 0f, float swayPeriod = 1f)
    {
        Position = position;
        LookAt = lookAt;
        Rotation = Transform.LookRotation(lookAt - position, Vector3.UnitY)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * (MathF.PI / 180f));
        _moveSeconds = MathF.Max(moveSeconds, 1e-3f);
        _swayDegrees = swayDegrees;
        _swayPeriod = MathF.Max(swayPeriod, 1e-3f);
    }

    /// <summary>Where the camera comes to rest, world space.</summary>
    public Vector3 Position { get; }

    /// <summary>The point the camera looks at, world space.</summary>
    public Vector3 LookAt { get; }

    /// <summary>The camera's world rotation at rest.</summary>
    public Quaternion Rotation { get; }

    /// <inheritdoc />
    // A swaying view goes on for as long as the level shows it; a still one holds its last pose.
    public override float Length => _swayDegrees != 0f ? 3600f : _moveSeconds;

    /// <inheritdoc />
    public override object? Begin(SceneObject target)
    {
        _fromPosition = target.Transform.Position;
        _fromRotation = target.Transform.Rotation;
        return null;
    }

    /// <inheritdoc />
    public override void Sample(SceneObject target, object? bound, float time)
    {
        // Reduced motion: the view cuts to its pose and holds still; read every frame, so the switch holds at once.
        var calm = PlayerSettings.IsOn(target.Scene.Platform.Prefs, PlayerSettings.ReducedMotion);
        var u = calm ? 1f : Math.Clamp(time / _moveSeconds, 0f, 1f);
        var s = u * u * (3f - (2f * u));
        var position = Vector3.Lerp(_fromPosition, Position, s);
        var rotation = Quaternion.Slerp(_fromRotation, Rotation, s);
        if (!calm && _swayDegrees != 0f && time > _moveSeconds)
        {
            var since = time - _moveSeconds;
            var fadeIn = MathF.Min(since, 1f);
            var angle = _swayDegrees * fadeIn * MathF.Sin(2f * MathF.PI * since / _swayPeriod) * (MathF.PI / 180f);
            var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            position = LookAt + Vector3.Transform(position - LookAt, swing);
            rotation = swing * rotation;
        }

        target.Transform.Position = position;
        target.Transform.Rotation = rotation;
    }
}
