using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Snapline.Engine.Physics;

// Press targets (the pieces' big spheres) never take part in Jitter's broad or narrow phase: each would
// drag every capsule inside it through the deep-overlap search, only for the contact to be thrown away.
// Overlap begins are found here instead, by a tree query and a boolean overlap test after each step.
public sealed partial class PhysicsWorld
{
    private readonly List<PressTarget> _pressTargets = [];
    private readonly List<PressTarget> _testing = [];

    private void AddPressTarget(Collider collider)
    {
        var target = collider.Handle as PressTarget ?? new PressTarget(collider);
        collider.Handle = target;
        target.Owner = OwnerOf(collider);
        target.Tested = false;
        target.Overlaps.Clear();
        _pressTargets.Add(target);
    }

    private void RemovePressTarget(PressTarget target)
    {
        _pressTargets.Remove(target);
        target.Overlaps.Clear();
    }

    /// <summary>A live collider became a press target or stopped being one.</summary>
    internal void OnPressTargetChanged(Collider collider)
    {
        if (collider.IsLive && _colliders.Contains(collider))
        {
            OnRemoved(collider);
            OnAdded(collider);
        }
    }

    // A rigid body came or went above a press target: its own shapes are the ones it skips.
    private void RefreshPressOwners()
    {
        foreach (var target in _pressTargets)
        {
            target.Owner = OwnerOf(target.Collider);
        }
    }

    /// <summary>
    /// Overlaps of the press targets with built shapes that began this step. Each target is tested on its
    /// own (a tree query and its overlaps), so on Jitter's workers they share the threads; what began is
    /// queued afterwards in the targets' order, and the callbacks are sorted anyway, so the result is the
    /// same to the bit either way.
    /// </summary>
    private void CollectOverlapBegins(bool onWorkers)
    {
        if (_pressTargets.Count == 0 || _world is null)
        {
            return;
        }

        var anyAwake = JitterBridge.AwakeBodies(_world) > 0;
        _testing.Clear();
        foreach (var target in _pressTargets)
        {
            var collider = target.Collider;
            var transform = collider.Transform;
            var position = transform.TransformPoint(collider.Center);
            var rotation = transform.Rotation;
            var moved = !target.Tested || position != target.Position || rotation != target.Rotation;

            // Nothing moved near a target that stood still: what overlapped it still does.
            if (!moved && !anyAwake)
            {
                continue;
            }

            target.Position = position;
            target.Rotation = rotation;
            target.Tested = true;
            target.Moved = moved;

            // Shapes take their ids from one counter: built here, in order, never on a worker.
            var spec = Describe(collider, transform);
            if (target.Shape is null || !spec.Matches(target.Spec))
            {
                target.Shape = BuildShape(collider, spec with { Offset = Vector3.Zero, Turn = Quaternion.Identity });
                target.Spec = spec;
            }

            _testing.Add(target);
        }

        if (onWorkers && _testing.Count > 1)
        {
            var pool = Jitter2.Parallelization.ThreadPool.Instance;
            foreach (var target in _testing)
            {
                pool.AddTask(_testPressTarget, target);
            }

            pool.Execute();
        }
        else
        {
            foreach (var target in _testing)
            {
                TestPressTarget(target);
            }
        }

        foreach (var target in _testing)
        {
            foreach (var hit in target.Begun)
            {
                QueueOverlap(target, hit);
            }
        }

        _testing.Clear();
    }

    // Touches only the target's own state and reads the tree and the bodies, which no one writes meanwhile.
    private void TestPressTarget(PressTarget target)
    {
        var shape = target.Shape!;
        var moved = target.Moved;
        JVector position = target.Position;
        JQuaternion rotation = target.Rotation;
        var hits = target.Hits;
        hits.Clear();

        // A sphere that moved tests every candidate afresh, so one whose box misses the sphere can be left
        // out; one that stood still keeps what sleeping bodies had, and asks for all the box reaches.
        if (moved && shape is SphereShape sphere)
        {
            SphereQuery.Collect(_world!.DynamicTree, target.Position, sphere.Radius, hits, ref target.QueryStack);
        }
        else
        {
            shape.CalculateBoundingBox(rotation, position, out var box);
            _world!.DynamicTree.Query(hits, box);
        }

        var dynamicTarget = target.Owner?.WantedMotion == MotionType.Dynamic;
        var found = target.Found;
        found.Clear();
        target.Begun.Clear();
        foreach (var proxy in hits)
        {
            if (proxy is not RigidBodyShape { RigidBody: { } body } other)
            {
                continue;
            }

            // A sleeping body by a target that stood still keeps what it had. A capsule or box outside
            // the sphere is told apart before the body's own records are fetched, which in a crowd are
            // rarely in the cache.
            var keeps = !moved && !body.IsActive;
            var quick = keeps ? null : QuickOverlap(shape, other, position, body);
            if (quick == false
                || body.Tag is not SimulatedBody simulated || simulated == target.Owner
                || (!dynamicTarget && simulated.Motion != MotionType.Dynamic)
                || ShapeOf(simulated, other) is not { } hit)
            {
                continue;
            }

            var had = target.Overlaps.Contains(hit);
            var overlaps = keeps ? had : quick ?? NarrowPhase.Overlap(shape, other, rotation, body.Orientation, position, body.Position);
            if (overlaps)
            {
                found.Add(hit);
                if (!had)
                {
                    target.Begun.Add(hit);
                }
            }
        }

        hits.Clear();
        target.SwapFound();
    }

    // A body has a shape or two: looking through them beats a lookup by id.
    private static SimulatedShape? ShapeOf(SimulatedBody simulated, RigidBodyShape built)
    {
        foreach (var shape in simulated.Shapes)
        {
            if (shape.Shape == built)
            {
                return shape;
            }
        }

        return null;
    }

    // A stickman's capsule inside a piece's sphere is a distance from the sphere's centre to the core,
    // and a box (the level's floors, under every piece) one from the centre to the box; null for the other
    // shapes, which ask Jitter's general test (for a box it took most of the targets' time while a crowd
    // pushed the pieces).
    private static bool? QuickOverlap(RigidBodyShape shape, RigidBodyShape other, JVector position, Jitter2.Dynamics.RigidBody body)
    {
        if (shape is not SphereShape sphere)
        {
            return null;
        }

        if (other is CapsuleShape capsule)
        {
            CapsuleContacts.Segment(capsule, body, out var bottom, out var top);
            return CapsuleContact.SphereOverlaps(position, sphere.Radius, bottom, top, capsule.Radius);
        }

        if (CapsuleContacts.BoxPose(other, out _, out var box, out _, out var centre, out var boxRotation))
        {
            return CapsuleBoxContact.SphereOverlaps(position, sphere.Radius, centre, boxRotation, 0.5f * (Vector3)box.Size);
        }

        return null;
    }
}
