using System.Numerics;
using Snapline.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snapline.Engine.Physics;

/// <summary>
/// One body of the simulation: the colliders of one rigid body, or one collider with no rigid body above
/// it (static). The Jitter body's pose is the owner transform's world position and rotation; scale lives
/// in the shapes.
/// </summary>
internal sealed class SimulatedBody(Transform owner, RigidBody? component)
{
    /// <summary>The transform the body follows (kinematic, static) or writes (dynamic).</summary>
    public Transform Owner { get; } = owner;

    /// <summary>The rigid body component, or null for a lone static collider.</summary>
    public RigidBody? Component { get; } = component;

    /// <summary>The live colliders built into <see cref="Body"/>.</summary>
    public List<SimulatedShape> Shapes { get; } = [];

    /// <summary>The Jitter body while at least one collider is built into it.</summary>
    public JBody? Body { get; set; }

    /// <summary>Place in the world's list of simulated bodies, or −1.</summary>
    public int Index { get; set; } = -1;

    /// <summary>The motion type the Jitter body was last given.</summary>
    public MotionType Motion { get; set; }

    /// <summary>The owner's world position when the body and the transform last agreed.</summary>
    public Vector3 Position { get; set; }

    /// <summary>The owner's world rotation when the body and the transform last agreed.</summary>
    public Quaternion Rotation { get; set; }

    /// <summary>Kinematic: where the body should be at the end of this frame's steps.</summary>
    public Vector3 TargetPosition { get; set; }

    /// <summary>Kinematic: the rotation the body should have at the end of this frame's steps.</summary>
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    /// <summary>The shapes changed: mass, inertia and surface values need computing again.</summary>
    public bool MassDirty { get; set; }

    /// <summary>The mass the Jitter body was last given.</summary>
    public float AppliedMass { get; set; }

    /// <summary>The per-second damping the Jitter body was last given (linear, angular).</summary>
    public Vector2 AppliedDamping { get; set; } = new(-1f);

    /// <summary>The owner's <see cref="Transform.ChainStamp"/> when <see cref="Position"/> and <see cref="Rotation"/> were taken from it.</summary>
    public ulong SeenStamp { get; set; }

    /// <summary>The component's settings stamp last handed to Jitter (MaxValue: never).</summary>
    public ulong SeenSettings { get; set; } = ulong.MaxValue;

    /// <summary>What a write-back on workers worked out for the owner, until it is handed over.</summary>
    public WriteBackPose WriteBack { get; set; }

    /// <summary>The motion type the owner asks for now.</summary>
    public MotionType WantedMotion => Component?.MotionType ?? MotionType.Static;
}

/// <summary>
/// A dynamic body's pose for its transform after a step: the local values to set (the rotation as the
/// setter is given it) and the world pose the transform then holds.
/// </summary>
internal readonly record struct WriteBackPose(Vector3 LocalPosition, Quaternion LocalRotation, Vector3 Position, Quaternion Rotation);
