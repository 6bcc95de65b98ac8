using System.Diagnostics;
using System.Numerics;
using Snapline.Engine.Physics;

namespace Snapline.Engine.Scenes;

/// <summary>
/// Place of a scene object: parent and children, local position, rotation (kept as a quaternion) and
/// scale. World values are derived from the parent chain. Space is right-handed with y up; Euler angles
/// are degrees applied z first, then x, then y, and are read back in [0, 360).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Set once the physics watches this transform: every change then takes a stamp from its world's log.
    // An animated bone, never watched, costs nothing.
    private ChangeLog? _log;
    private ulong _stamp;

    // Whether _log is set, laid out beside the local pose: a crowd's bones are posed every frame, and
    // reaching the log's reference to learn that a bone is not watched costs a cache line per bone.
    private bool _watched;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children in order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// The newest change stamp of this transform and its ancestors: it grows whenever the world pose
    /// could have changed, so the physics skips bodies whose transforms nobody touched. Only watched
    /// transforms take stamps.
    /// </summary>
    internal ulong ChainStamp
    {
        get
        {
            var stamp = _stamp;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                stamp = Math.Max(stamp, t._stamp);
            }

            return stamp;
        }
    }

    /// <summary>
    /// Stamps this transform's changes, and its ancestors' (now and after a reparenting), from
    /// <paramref name="log"/>: a body or collider on it is simulated by that log's world.
    /// </summary>
    internal void Watch(ChangeLog log)
    {
        for (var t = this; t is not null && t._log != log; t = t.Parent)
        {
            t._log = log;
            t._watched = true;
            t._stamp = log.Note();
        }
    }

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Position relative to the parent, in the parent's units.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPosition(value);
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetRotation(Quaternion.Normalize(value));
    }

    /// <summary>
    /// Sets the local rotation from one already of unit length, as <see cref="Quaternion.Normalize"/>
    /// answered it; stored as given, so it keeps the bits <see cref="LocalRotation"/> stores for the
    /// rotation before normalising. For poses set every frame from a cache of normalised rotations.
    /// </summary>
    public void SetUnitLocalRotation(in Quaternion rotation)
    {
        Debug.Assert(MathF.Abs(rotation.LengthSquared() - 1f) < 1e-3f, "the rotation is not of unit length");
        SetRotation(rotation);
    }

    // Compared as numbers, not bits: a rotation equal to the one held (-0 against 0) keeps the held bits.
    private void SetRotation(in Quaternion rotation)
    {
        if (rotation != _localRotation)
        {
            _localRotation = rotation;
            Touch();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value != _localScale)
            {
                _localScale = value;
                Touch();
            }
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>World rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 WorldEulerAngles
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The local-to-parent matrix (row vectors: scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix
        => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>The local-to-world matrix.</summary>
    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set => SetLocalPosition(Parent is null ? value : Parent.InverseTransformPoint(value));
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The world direction of local −z: where a camera on this transform looks.</summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    /// <summary>The world direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The world direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The child at <paramref name="index"/> (0-based).</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root), keeping its local values.</summary>
    public void SetParent(Transform? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        DetachFromParent();
        if (parent is null)
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }
        else
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
            Parent = parent;
            parent._children.Add(this);
            if (_log is { } log)
            {
                parent.Watch(log);
            }
        }

        Touch();
        SceneObject.Scene.OnActivityChanged(SceneObject);
    }

    private void SetLocalPosition(Vector3 value)
    {
        if (value != _localPosition)
        {
            _localPosition = value;
            Touch();
        }
    }

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
        => Matrix4x4.Invert(WorldMatrix, out var inverse) ? Vector3.Transform(world, inverse) : world;

    /// <summary>Turns the transform so that <see cref="Forward"/> points at <paramref name="target"/>, with world up as up.</summary>
    public void LookAt(Vector3 target)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }

    /// <summary>Turns the transform so that it faces another transform; nothing happens once that one no longer exists.</summary>
    public void LookAt(Transform target)
    {
        if (target.SceneObject.Exists)
        {
            LookAt(target.Position);
        }
    }

    /// <summary>Turns the transform by <paramref name="degrees"/> about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>A rotation whose local −z points along <paramref name="forward"/> and whose up is near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var back = -Vector3.Normalize(forward);
        var right = Vector3.Cross(up, back);
        if (right.LengthSquared() < 1e-10f)
        {
            right = Vector3.Cross(Vector3.UnitZ, back);
        }

        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(back, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            back.X, back.Y, back.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    internal void DetachFromParent()
    {
        if (Parent is null)
        {
            return;
        }

        Parent._children.Remove(this);
        Parent = null;
        Touch();
    }

    private void Touch()
    {
        if (_watched)
        {
            _stamp = _log!.Note();
        }
    }
}
