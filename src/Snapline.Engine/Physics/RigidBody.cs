using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Physics;

/// <summary>
/// Makes the colliders of its object (and of descendants without a body of their own) one simulated
/// body. Velocities are in world space: units per second, radians per second.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms; dynamic bodies only.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>How the body moves.</summary>
    public MotionType MotionType { get; set; } = MotionType.Dynamic;

    /// <summary>Linear velocity in world space, units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Keeps the body upright: contacts never turn it (stickmen stand).</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Linear damping per second, 0..1.</summary>
    public float LinearDamping { get; set; }

    /// <summary>Angular damping per second, 0..1.</summary>
    public float AngularDamping { get; set; }

    /// <summary>Adapter state owned by the physics world.</summary>
    internal object? Handle { get; set; }

    private protected override void OnBecameLive() => Platform.Physics.Add(this);

    private protected override void OnStoppedLive() => Platform.Physics.Remove(this);
}
