using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Snapline.Engine.Physics;

/// <summary>The world's narrow-phase filter, handed to Jitter; the decisions are the physics world's.</summary>
internal sealed class ContactFilter(PhysicsWorld world) : INarrowPhaseFilter
{
    /// <inheritdoc />
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        => world.KeepContact(shapeA, shapeB, penetration);
}
