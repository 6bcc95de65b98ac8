using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Snapline.Engine.Physics;

// Every use of Jitter below its object API sits in this file: the awake-body span, a body's prepared
// velocity, an arbiter's contact data and the broad-phase hook that writes contacts itself. A Jitter
// upgrade is checked against this file alone.
internal static class JitterBridge
{
    /// <summary>Bodies awake in <paramref name="world"/>.</summary>
    public static int AwakeBodies(World world) => world.RawData.ActiveRigidBodies.Length;

    /// <summary>Jitter prepares each step's gravity at the end of the step before; this drops what it prepared.</summary>
    public static void DropPreparedGravity(JBody body) => body.Data.DeltaVelocity = JVector.Zero;

    /// <summary>The shape ids of an arbiter's pair, lower first.</summary>
    public static (ulong Low, ulong High) PairOf(Arbiter arbiter)
    {
        ref var key = ref arbiter.Handle.Data.Key;
        return key.Key1 < key.Key2 ? (key.Key1, key.Key2) : (key.Key2, key.Key1);
    }

    /// <summary>The pair's surface, from its two colliders rather than from the whole bodies.</summary>
    public static void SetSurface(Arbiter arbiter, float friction, float restitution)
    {
        ref var contact = ref arbiter.Handle.Data;
        contact.Friction = friction;
        contact.Restitution = restitution;
    }
}

/// <summary>
/// Jitter's broad-phase hook for capsules: two bare capsules, or a bare capsule and a box, with a moving
/// capsule's body get their contact here from the core segments, and Jitter's narrow phase skips the
/// pair. The game's world and the benchmarks' bare world install the same hook.
/// </summary>
internal sealed class CapsuleContacts(World world) : IBroadPhaseFilter
{
    // Shapes thinner than this are clamped: Jitter refuses empty shapes, and stickmen grow in from scale 0.
    internal const float MinExtent = 1e-3f;

    /// <summary>
    /// Whether the coming step runs on Jitter's workers. Then contacts go through Jitter's locked
    /// registration, since another worker may move the contact buffer while it makes a new arbiter; on
    /// one thread they are written straight into the arbiter.
    /// </summary>
    public bool OnWorkers { get; set; }

    /// <inheritdoc />
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !Settle(proxyA, proxyB);

    /// <summary>Returns true for a pair settled here (a contact registered or none needed).</summary>
    public bool Settle(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is CapsuleShape a)
        {
            return proxyB is CapsuleShape b ? SettleCapsules(a, b) : SettleCapsuleAndBox(a, proxyB);
        }

        return proxyB is CapsuleShape capsule && SettleCapsuleAndBox(capsule, proxyA);
    }

    /// <summary>The core segment of a capsule on its body, bottom and top.</summary>
    public static void Segment(CapsuleShape capsule, JBody body, out Vector3 bottom, out Vector3 top)
    {
        var centre = (Vector3)body.Position;
        var half = Vector3.Transform(new Vector3(0f, capsule.Length * 0.5f, 0f), (Quaternion)body.Orientation);
        bottom = centre - half;
        top = centre + half;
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
            var contact = new ContactPoints(pointA, pointB);
            Register(a.ShapeId, b.ShapeId, bodyA, bodyB, normal, contact, default, 1);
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
        var found = CapsuleBoxContact.FindPoints(a0, a1, capsule.Radius, centre, rotation, 0.5f * (Vector3)box.Size, out var first, out var second, out var normal);
        if (found == 0)
        {
            return true;
        }

        // A fixed order per pair, as Jitter wants for the arbiter's key: the normal runs from the first to the second.
        if (capsule.ShapeId < boxShape.ShapeId)
        {
            Register(capsule.ShapeId, boxShape.ShapeId, capsuleBody, boxBody, normal, first, second, found);
        }
        else
        {
            Register(boxShape.ShapeId, capsule.ShapeId, boxBody, capsuleBody, -normal, first.Swapped, second.Swapped, found);
        }

        return true;
    }

    private void Register(ulong idA, ulong idB, JBody bodyA, JBody bodyB, Vector3 normal, ContactPoints first, ContactPoints second, int count)
    {
        JVector n = normal;
        if (OnWorkers)
        {
            world.RegisterContact(idA, idB, bodyA, bodyB, first.OnFirst, first.OnSecond, n, ContactData.SolveMode.None);
            if (count > 1)
            {
                world.RegisterContact(idA, idB, bodyA, bodyB, second.OnFirst, second.OnSecond, n, ContactData.SolveMode.None);
            }

            return;
        }

        // What Jitter's registration does, less its lock: the arbiter's header holds its hash code (bodies
        // keep arbiters in hash sets), so every lock of it took the monitor's slow path.
        world.GetOrCreateArbiter(idA, idB, bodyA, bodyB, out var arbiter);
        ref var data = ref arbiter.Handle.Data;
        if (!world.PersistentContactManifold)
        {
            data.UsageMask = 0;
        }

        data.ResetMode(ContactData.SolveMode.None);
        JVector pa = first.OnFirst;
        JVector pb = first.OnSecond;
        data.AddContact(pa, pb, n);
        if (count > 1)
        {
            pa = second.OnFirst;
            pb = second.OnSecond;
            data.AddContact(pa, pb, n);
        }
    }

    /// <summary>A box shape, bare or moved on its body, with its world centre and rotation.</summary>
    public static bool BoxPose(
        IDynamicTreeProxy proxy, [NotNullWhen(true)] out RigidBodyShape? shape, [NotNullWhen(true)] out BoxShape? box,
        [NotNullWhen(true)] out JBody? body, out Vector3 centre, out Quaternion rotation)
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
}
