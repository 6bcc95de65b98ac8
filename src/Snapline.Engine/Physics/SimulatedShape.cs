using Jitter2.Collision.Shapes;

namespace Snapline.Engine.Physics;

/// <summary>A collider's shape in the simulation and the body it is built into.</summary>
internal sealed class SimulatedShape(Collider collider)
{
    /// <summary>The collider this shape stands for.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The body the shape is built into, or null while it waits or is not live.</summary>
    public SimulatedBody? Body { get; set; }

    /// <summary>The Jitter shape while built.</summary>
    public RigidBodyShape? Shape { get; set; }

    /// <summary>What the shape was built from.</summary>
    public ShapeSpec Spec { get; set; }

    /// <summary>The collider transform's chain stamp when <see cref="Spec"/> was described.</summary>
    public ulong SeenStamp { get; set; }

    /// <summary>The collider's shape stamp when <see cref="Spec"/> was described.</summary>
    public ulong SeenShape { get; set; }

    /// <summary>Whether the shape waits to be built at the next step.</summary>
    public bool Pending { get; set; }

    /// <summary>The static body this collider gets when no rigid body is above it; kept for reuse.</summary>
    public SimulatedBody? LoneBody { get; set; }
}
