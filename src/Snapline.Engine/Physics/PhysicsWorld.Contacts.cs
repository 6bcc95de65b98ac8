using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Snapline.Engine.Physics;

// Collision-begin events. Jitter raises BeginCollide on both bodies of a new contact pair during the
// step; press targets are not in Jitter's world, and their overlaps come from PhysicsWorld.PressTargets.
// Both are queued and dispatched after the step, when behaviours may deactivate objects safely, in the
// order of the pairs' shape ids: Jitter finds new pairs in the order of a hash whose seed changes with
// every process, and a hook that removes bodies in that order would leave the next steps differing
// between a run and its replay.
public sealed partial class PhysicsWorld
{
    // Sized for a crowd's busiest step up front: grown to a new high in the middle of play, each would
    // allocate in a frame that is otherwise free of it.
    private readonly List<BegunPair> _collisions = new(1024);
    private readonly HashSet<ArbiterKey> _begun = new(1024);

    /// <summary>Jitter's BeginCollide, raised once for each body of a new pair: queue the pair once.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        var (low, high) = JitterBridge.PairOf(arbiter);
        var key = new ArbiterKey(low, high);
        if (!_begun.Add(key)
            || !_shapesById.TryGetValue(key.Key1, out var a)
            || !_shapesById.TryGetValue(key.Key2, out var b))
        {
            return;
        }

        // The pair's surface from its two colliders rather than from the whole bodies.
        JitterBridge.SetSurface(
            arbiter,
            MathF.Max(0f, MathF.Max(a.Collider.Friction, b.Collider.Friction)),
            Math.Clamp(MathF.Max(a.Collider.Restitution, b.Collider.Restitution), 0f, 1f));
        _collisions.Add(new BegunPair(key.Key1, key.Key2, a.Collider, b.Collider));
    }

    /// <summary>Queues the start of an overlap of a press target with a built shape.</summary>
    private void QueueOverlap(PressTarget target, SimulatedShape hit)
    {
        var (low, high) = Ordered(target.Shape!.ShapeId, hit.Shape!.ShapeId);
        _collisions.Add(new BegunPair(low, high, target.Collider, hit.Collider));
    }

    private static (ulong Low, ulong High) Ordered(ulong a, ulong b) => a < b ? (a, b) : (b, a);

    /// <summary>Calls the collision hooks for the pairs of this step whose colliders are both still live.</summary>
    private void DispatchCollisions()
    {
        _begun.Clear();
        CollectionsMarshal.AsSpan(_collisions).Sort(_byShapeIds);
        for (var i = 0; i < _collisions.Count; i++)
        {
            var (_, _, a, b) = _collisions[i];
            if (a.IsLive && b.IsLive)
            {
                _platform.DispatchCollision(a.SceneObject, b.SceneObject);
            }
        }

        _collisions.Clear();
    }

    // A pair that began touching this step, under the shape ids of its two sides (lower first).
    private readonly record struct BegunPair(ulong Low, ulong High, Collider A, Collider B);

    // Shape ids are handed out in the order shapes are built, so this is the order the colliders came in.
    // A cached delegate: a struct comparer goes to the sort as an interface, which boxes it and makes a
    // delegate of its Compare on every step unless the JIT happens to keep both on the stack.
    private static readonly Comparison<BegunPair> _byShapeIds = static (x, y)
        => x.Low != y.Low ? x.Low.CompareTo(y.Low) : x.High.CompareTo(y.High);
}
