using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Snapline.Engine.Physics;

// Collision-begin events. Jitter raises BeginCollide on both bodies of a new contact pair during the
// step; press targets are not in Jitter's world, and their overlaps come from PhysicsWorld.PressTargets.
// Both are queued and dispatched after the step, when behaviours may deactivate objects safely.
public sealed partial class PhysicsWorld
{
    private readonly List<(Collider A, Collider B)> _collisions = [];
    private readonly HashSet<ArbiterKey> _begun = [];

    /// <summary>
    /// Broad phase: two bare capsules, or a bare capsule and a box, with a moving capsule's body get their
    /// contact here, and Jitter's narrow phase skips the pair. Returns false for every other pair.
    /// </summary>
    internal bool SettlePair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is CapsuleShape a)
        {
            return proxyB is CapsuleShape b ? SettleCapsules(a, b) : SettleCapsuleAndBox(a, proxyB);
        }

        return proxyB is CapsuleShape capsule && SettleCapsuleAndBox(capsule, proxyA);
    }

    private bool SettleCapsules(CapsuleShape a, CapsuleShape b)
    {
        if (a.RigidBody is not { } bodyA || b.RigidBody is not { } bodyB || bodyA == bodyB
            || bodyA.MotionType != JMotion.Dynamic || bodyB.MotionType != JMotion.Dynamic
            || bodyA.EnableCcd || bodyB.EnableCcd || (!bodyA.IsActive && !bodyB.IsActive))
        {
            return false;
        }

        // A capsule not yet grown in (scale about 0) pushes nobody: a lift's whole release would
        // otherwise start as one pile of pairs made and dropped again a step later.
        if (a.Radius <= 2f * MinExtent || b.Radius <= 2f * MinExtent)
        {
            return true;
        }

        // A fixed order per pair, as Jitter wants for the arbiter's key.
        if (a.ShapeId > b.ShapeId)
        {
            (a, b, bodyA, bodyB) = (b, a, bodyB, bodyA);
        }

        Segment(a, bodyA, out var a0, out var a1);
        Segment(b, bodyB, out var b0, out var b1);
        if (CapsuleContact.Find(a0, a1, a.Radius, b0, b1, b.Radius, out var pointA, out var pointB, out var normal))
        {
            JVector pa = pointA;
            JVector pb = pointB;
            JVector n = normal;
            _world!.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, pa, pb, n, ContactData.SolveMode.None);
        }

        return true;
    }

    /// <summary>A capsule on a moving body against a box (a floor, a fence) on any other body.</summary>
    private bool SettleCapsuleAndBox(CapsuleShape capsule, IDynamicTreeProxy other)
    {
        if (capsule.RigidBody is not { } capsuleBody || !BoxPose(other, out var boxShape, out var box, out var boxBody, out var centre, out var rotation)
            || capsuleBody == boxBody || capsuleBody.MotionType != JMotion.Dynamic
            || capsuleBody.EnableCcd || boxBody.EnableCcd || (!capsuleBody.IsActive && !boxBody.IsActive))
        {
            return false;
        }

        if (capsule.Radius <= 2f * MinExtent)
        {
            return true;
        }

        Segment(capsule, capsuleBody, out var a0, out var a1);
        if (!CapsuleBoxContact.Find(a0, a1, capsule.Radius, centre, rotation, 0.5f * (Vector3)box.Size, out var onCapsule, out var onBox, out var normal))
        {
            return true;
        }

        // A fixed order per pair, as Jitter wants for the arbiter's key: the normal runs from the first to the second.
        if (capsule.ShapeId < boxShape.ShapeId)
        {
            JVector pa = onCapsule;
            JVector pb = onBox;
            JVector n = normal;
            _world!.RegisterContact(capsule.ShapeId, boxShape.ShapeId, capsuleBody, boxBody, pa, pb, n, ContactData.SolveMode.None);
        }
        else
        {
            JVector pa = onBox;
            JVector pb = onCapsule;
            JVector n = -normal;
            _world!.RegisterContact(boxShape.ShapeId, capsule.ShapeId, boxBody, capsuleBody, pa, pb, n, ContactData.SolveMode.None);
        }

        return true;
    }

    /// <summary>A box shape, bare or moved on its body, with its world centre and rotation.</summary>
    private static bool BoxPose(
        IDynamicTreeProxy proxy, [NotNullWhen(true)] out RigidBodyShape? shape, [NotNullWhen(true)] out BoxShape? box,
        [NotNullWhen(true)] out Jitter2.Dynamics.RigidBody? body, out Vector3 centre, out Quaternion rotation)
    {
        centre = Vector3.Zero;
        rotation = Quaternion.Identity;
        box = null;
        body = null;
        shape = proxy as RigidBodyShape;
        if (shape?.RigidBody is not { } owner)
        {
            return false;
        }

        var bodyRotation = (Quaternion)owner.Orientation;
        if (shape is BoxShape bare)
        {
            centre = owner.Position;
            rotation = bodyRotation;
        }
        else if (shape is TransformedShape { OriginalShape: BoxShape moved } transformed)
        {
            bare = moved;
            centre = (Vector3)owner.Position + Vector3.Transform((Vector3)transformed.Translation, bodyRotation);
            var turn = transformed.Transformation;
            rotation = turn == JMatrix.Identity ? bodyRotation : Quaternion.Normalize(bodyRotation * (Quaternion)JQuaternion.CreateFromMatrix(turn));
        }
        else
        {
            return false;
        }

        box = bare;
        body = owner;
        return true;
    }

    private static void Segment(CapsuleShape capsule, Jitter2.Dynamics.RigidBody body, out Vector3 bottom, out Vector3 top)
    {
        var centre = (Vector3)body.Position;
        var half = Vector3.Transform(new Vector3(0f, capsule.Length * 0.5f, 0f), (Quaternion)body.Orientation);
        bottom = centre - half;
        top = centre + half;
    }

    private static ArbiterKey KeyOf(ulong a, ulong b) => a < b ? new ArbiterKey(a, b) : new ArbiterKey(b, a);

    /// <summary>Jitter's BeginCollide, raised once for each body of a new pair: queue the pair once.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var contact = ref arbiter.Handle.Data;
        var key = KeyOf(contact.Key.Key1, contact.Key.Key2);
        if (!_begun.Add(key)
            || !_shapesById.TryGetValue(key.Key1, out var a)
            || !_shapesById.TryGetValue(key.Key2, out var b))
        {
            return;
        }

        // The pair's surface from its two colliders rather than from the whole bodies.
        contact.Friction = MathF.Max(0f, MathF.Max(a.Collider.Friction, b.Collider.Friction));
        contact.Restitution = Math.Clamp(MathF.Max(a.Collider.Restitution, b.Collider.Restitution), 0f, 1f);
        _collisions.Add((a.Collider, b.Collider));
    }

    /// <summary>Calls the collision hooks for the pairs of this step whose colliders are both still live.</summary>
    private void DispatchCollisions()
    {
        _begun.Clear();
        for (var i = 0; i < _collisions.Count; i++)
        {
            var (a, b) = _collisions[i];
            if (a.IsLive && b.IsLive)
            {
                _platform.DispatchCollision(a.SceneObject, b.SceneObject);
            }
        }

        _collisions.Clear();
    }
}
