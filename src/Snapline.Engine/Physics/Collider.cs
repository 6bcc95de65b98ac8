using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Physics;

/// <summary>
/// A collision shape on its object, offset by <see cref="Center"/> in local space and scaled by the
/// transform. A disabled collider neither blocks bodies nor receives pointer presses.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    private bool _isPressTarget;

    /// <summary>
    /// A press target only: it receives pointer presses and reports the bodies that start overlapping it
    /// but never blocks them, nor weighs anything (the pieces' sphere colliders).
    /// </summary>
    public bool IsPressTarget
    {
        get => _isPressTarget;
        set
        {
            if (_isPressTarget == value)
            {
                return;
            }

            _isPressTarget = value;
            if (Handle is not null)
            {
                Platform.Physics.OnPressTargetChanged(this);
            }
        }
    }

    /// <summary>Surface friction, 0 or more (1 is rubber on concrete); a contact uses the larger of its two colliders'.</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>Bounciness, 0..1; a contact uses the larger of its two colliders'.</summary>
    public float Restitution { get; set; }

    /// <summary>Adapter state owned by the physics world.</summary>
    internal object? Handle { get; set; }

    /// <summary>The world's change stamp of the last size, radius, height or centre change, so unchanged shapes are not described again.</summary>
    internal ulong ShapeStamp { get; private set; }

    /// <summary>Writes a value the shape is built from, counting the change.</summary>
    private protected void Reshape<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            ShapeStamp = Platform.Physics.Changes.Note();
        }
    }

    /// <summary>Distance along the ray to the shape's surface, or null; the ray is in world space with a unit direction.</summary>
    public abstract float? Raycast(Ray ray);

    private protected override void OnBecameLive() => Platform.Physics.Add(this);

    private protected override void OnStoppedLive() => Platform.Physics.Remove(this);
}
