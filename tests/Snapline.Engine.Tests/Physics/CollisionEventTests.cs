/*
 * Runs small scenes in a headless host and checks which collision-begin calls reach the objects,
 * how often and in what order. A CollisionRecorder on an object collects the calls with their
 * frame, and the tests read its list after stepping. The scenes cover solid contacts, press
 * targets that report without blocking, bodies removed and put back, and a scene load that must
 * empty the simulation. Objects are built inside Scene.Batch and handed out through captured
 * locals, which are set by the time Batch returns.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Physics;

public class CollisionEventTests
{
    [Fact]
    public void Collision_begin_fires_once_per_contact_start_on_both_objects()
    {
        var (host, floor, box) = BoxAboveFloor();
        var floorHits = floor.Find<CollisionRecorder>()!;
        var boxHits = box.Find<CollisionRecorder>()!;

        host.StepSeconds(2f);
        // The box stays in contact over many steps after landing, yet a single entry is expected:
        // resting contact is not a new start.
        Assert.Equal(["Box"], floorHits.Names);
        Assert.Equal(["Floor"], boxHits.Names);
        Assert.Same(floor, boxHits.Hits[0].Other);

        // Lifted clear and dropped again: a second start.
        box.Transform.Position = new Vector3(0, 2, 0);
        host.StepSeconds(2f);
        Assert.Equal(["Box", "Box"], floorHits.Names);
        Assert.Equal(["Floor", "Floor"], boxHits.Names);
    }

    [Fact]
    public void A_disabled_collider_neither_blocks_nor_reports()
    {
        var (host, floor, box) = BoxAboveFloor();
        floor.Find<BoxCollider>()!.Enabled = false;

        host.StepSeconds(1.5f);

        // The floor's underside is at y -1, so a box below -2 has passed right through it instead
        // of resting at 0.5.
        Assert.True(box.Transform.Position.Y < -2f, $"box should fall through, y = {box.Transform.Position.Y}");
        Assert.Empty(floor.Find<CollisionRecorder>()!.Hits);
        Assert.Empty(box.Find<CollisionRecorder>()!.Hits);
    }

    // At y 2 the box falls through the sphere; at y 0.5 it comes to rest, and sleeps, inside it.
    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_press_target_lets_a_falling_body_through_but_reports_it(float targetHeight)
    {
        var host = new HeadlessHost();
        SceneObject target = null!;
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            // No motion is given, so the target has no rigid body. At height 0.5 its sphere
            // reaches down to y -0.1, into the floor, yet the list checked below holds the box
            // alone: the floor is not reported to it.
            target = RecordingPressTarget(host.Scene, "Target", new Vector3(0, targetHeight, 0), 0.6f);
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 4, 0), Vector3.One, MotionType.Dynamic);
            box.Attach<CollisionRecorder>();
        });

        host.StepSeconds(6f);

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["Box"], target.Find<CollisionRecorder>()!.Names);
        // The order matters: the top of the target, at y 2.6 or 1.1, is met before the floor's top
        // at 0.
        Assert.Equal(["Target", "Floor"], box.Find<CollisionRecorder>()!.Names);
    }

    // While another box falls the world is awake, yet the sleeper inside the target is no new overlap,
    // neither then nor when it is nudged awake within the target.
    [Fact]
    public void A_body_asleep_in_a_press_target_stays_reported_once_while_others_move()
    {
        var host = new HeadlessHost();
        SceneObject target = null!;
        SceneObject sleeper = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            target = RecordingPressTarget(host.Scene, "Target", new Vector3(0, 0.5f, 0), 0.8f);
            sleeper = PhysicsScenes.Box(host.Scene, "Sleeper", new Vector3(0, 2, 0), Vector3.One, MotionType.Dynamic);
        });
        host.StepSeconds(6f);
        // Makes sure the sleeper really sleeps before the rest runs; with an active body left, the
        // case under test would not arise.
        Assert.DoesNotContain(host.Platform.Physics.SimulatedBodies, b => b.Body is { IsActive: true });

        // Five units to the side, well out of reach of the target's 0.8 radius, so it can wake the
        // world without adding a hit of its own.
        PhysicsScenes.Box(host.Scene, "Faller", new Vector3(5, 3, 0), Vector3.One, MotionType.Dynamic);
        host.StepSeconds(0.4f);
        // A velocity of 0.3 for one second carries the sleeper at most about 0.3 units, so it
        // wakes and slides but never leaves the sphere. A second entry would mean that waking was
        // taken for a new overlap.
        sleeper.Find<RigidBody>()!.Velocity = new Vector3(0.3f, 0, 0);
        host.StepSeconds(1f);

        Assert.Equal(["Sleeper"], target.Find<CollisionRecorder>()!.Names);
    }

    [Fact]
    public void A_press_target_on_a_moving_body_reports_what_it_sweeps_over_without_pushing()
    {
        var host = new HeadlessHost();
        SceneObject piece = null!;
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            // The sphere's lowest point is y 0.3: clear of the floor, but below the box's top at
            // 1. It starts with its edge at x -2.8, short of the box's face at -0.5.
            piece = RecordingPressTarget(host.Scene, "Piece", new Vector3(-4, 1.5f, 0), 1.2f, MotionType.Kinematic);
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One, MotionType.Dynamic);
        });
        host.StepSeconds(2f);

        for (var frame = 0; frame < 240; frame++)
        {
            // Moved through its transform at 2 units per second, with one step after each move so
            // the sweep is tested along the way and not just at its end.
            piece.Transform.Position += new Vector3(2f * host.FrameSeconds, 0, 0);
            host.Step();
        }

        Assert.Equal(["Box"], piece.Find<CollisionRecorder>()!.Names);
        // A solid sphere on this path would shove the box aside; 0.05 allows for settling on the
        // floor.
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(0, 0.5f, 0)) < 0.05f, $"box pushed to {box.Transform.Position}");
    }

    // A press-target sphere that records what it reports; on a body of its own when motion is given.
    private static SceneObject RecordingPressTarget(Scene scene, string name, Vector3 position, float radius, MotionType? motion = null)
    {
        // Without a motion no RigidBody is attached and the sphere stays where it is placed. The
        // recorder sits on the same object as the collider, so tests can find it through the
        // returned target.
        var target = scene.Create(name);
        target.Transform.Position = position;
        if (motion is { } m)
        {
            target.Attach<RigidBody>().MotionType = m;
        }

        var sphere = target.Attach<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsPressTarget = true;
        target.Attach<CollisionRecorder>();
        return target;
    }

    /// <summary>
    /// Takes the box out of the simulation when removed is true and puts it back when false, by the
    /// chosen means. Destroy ignores the flag and cannot be undone, so a caller must not ask for
    /// the way back after it.
    /// </summary>
    private static void Remove(SceneObject box, Removal removal, bool removed)
    {
        switch (removal)
        {
            case Removal.Deactivate:
                box.Active = !removed;
                break;
            case Removal.Destroy:
                box.Destroy();
                break;
            default:
                box.Find<BoxCollider>()!.Enabled = !removed;
                break;
        }
    }

    /// <summary>
    /// The ways of taking a body out that the test below runs through; Remove handles
    /// DisableCollider in its default branch.
    /// </summary>
    public enum Removal
    {
        Deactivate,
        Destroy,
        DisableCollider,
    }

    [Theory]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DisableCollider)]
    public void A_removed_body_leaves_the_simulation_at_once_and_one_put_back_carries_on_from_where_it_stood(Removal removal)
    {
        var host = new HeadlessHost();
        SceneObject floor = null!;
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            floor = PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            floor.Attach<CollisionRecorder>();
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 3, 0), Vector3.One, MotionType.Dynamic);
        });
        // Short enough that the box is still in the air, so the floor's empty list further down
        // shows that no contact came before or after the removal.
        host.StepSeconds(0.3f);
        Assert.Equal(2, host.Platform.Physics.SimulatedBodyCount);

        Remove(box, removal, removed: true);

        // Read before any further step: the count must drop with the removal itself, not at the
        // next step.
        Assert.Equal(1, host.Platform.Physics.SimulatedBodyCount);
        var frozenAt = box.Transform.Position;
        host.StepSeconds(2f);
        Assert.Equal(frozenAt, box.Transform.Position);
        Assert.Empty(floor.Find<CollisionRecorder>()!.Hits);
        if (removal == Removal.Destroy)
        {
            return;
        }

        Remove(box, removal, removed: false);
        host.Step();
        // One step must lower the box a little. Had it gone back to its starting height of 3 it
        // would be above frozenAt, and had it caught up on the two seconds missed it would be more
        // than 0.5 below.
        Assert.True(box.Transform.Position.Y < frozenAt.Y && box.Transform.Position.Y > frozenAt.Y - 0.5f, $"put back at {frozenAt}, a frame later at {box.Transform.Position}");
        host.StepSeconds(2f);

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["Box"], floor.Find<CollisionRecorder>()!.Names);
    }

    [Fact]
    public void A_callback_may_deactivate_every_body_that_touches_it_in_the_same_step()
    {
        var host = new HeadlessHost();
        SceneObject water = null!;
        var boxes = new List<SceneObject>();
        host.Scene.Batch(() =>
        {
            water = PhysicsScenes.Box(host.Scene, "Water", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            water.Attach<CollisionRecorder>().DeactivatesOther = true;
            for (var i = 0; i < 5; i++)
            {
                // The boxes stand at x -4, -2, 0, 2 and 4, one unit clear of one another and at
                // one height, so they land in the same step without touching each other.
                boxes.Add(PhysicsScenes.Box(host.Scene, $"Box{i}", new Vector3((i * 2) - 4, 2, 0), Vector3.One, MotionType.Dynamic));
            }
        });

        host.StepSeconds(2f);

        var hits = water.Find<CollisionRecorder>()!.Hits;
        Assert.Equal(5, hits.Count);
        Assert.All(boxes, b => Assert.False(b.Active));
        // One distinct frame proves that the five calls came in a single step, so deactivating one
        // box did not drop or delay the calls for the others. The body left in the count is the
        // water.
        Assert.Single(hits.Select(h => h.Frame).Distinct());
        Assert.Equal(1, host.Platform.Physics.SimulatedBodyCount);
    }

    // Jitter finds a step's new pairs in the order of a hash seeded anew in every process; a hook that
    // removes bodies in that order leaves Jitter's body list, and so the next steps, differing between a
    // run and its replay. Eight boxes landing in one step come out in the order they were made.
    [Fact]
    public void Collisions_begun_in_one_step_are_told_in_the_order_the_bodies_were_made()
    {
        var host = new HeadlessHost();
        SceneObject water = null!;
        var names = new List<string>();
        host.Scene.Batch(() =>
        {
            water = PhysicsScenes.Box(host.Scene, "Water", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            water.Attach<CollisionRecorder>().DeactivatesOther = true;

            // Made in an order unlike their places, so neither the tree nor the pair ids follow it.
            foreach (var i in new[] { 5, 2, 7, 0, 3, 6, 1, 4 })
            {
                var name = $"Box{i}";
                names.Add(name);
                // Places follow the number in the name, while names keeps the order of making:
                // Box5, made first, stands at x 2, z 4, and Box0, made fourth, at x -8, z 0.
                PhysicsScenes.Box(host.Scene, name, new Vector3((i * 2) - 8, 2, (i % 3) * 2), Vector3.One, MotionType.Dynamic);
            }
        });

        host.StepSeconds(2f);

        var hits = water.Find<CollisionRecorder>()!.Hits;
        Assert.Single(hits.Select(h => h.Frame).Distinct());
        // Compared as a sequence, so the same eight hits in another order fail.
        Assert.Equal(names, hits.Select(h => h.Other.Name));
    }

    [Fact]
    public void A_scene_load_leaves_the_simulation_empty()
    {
        var host = new HeadlessHost();
        host.Platform.Scenes.Register("Boxes", scene =>
        {
            PhysicsScenes.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            for (var i = 0; i < 10; i++)
            {
                // Spaced 1.1 apart, the unit boxes start with gaps of 0.1 and fall into a stack.
                // Ten of them and the floor make the 11 bodies counted below.
                PhysicsScenes.Box(scene, "Box", new Vector3(0, 1 + (i * 1.1f), 0), Vector3.One, MotionType.Dynamic);
            }
        });
        host.Platform.Scenes.Register("Empty", _ => { });
        host.Platform.Scenes.LoadNow("Boxes");
        host.StepSeconds(0.5f);
        Assert.Equal(11, host.Platform.Physics.SimulatedBodyCount);

        host.Platform.Scenes.Load("Empty");
        // The load is given a step to take effect before the simulation is checked.
        host.Step();

        Assert.Equal(0, host.Platform.Physics.SimulatedBodyCount);
        // The lists of colliders and bodies must be empty as well as the count, or objects of the
        // old scene would stay registered.
        Assert.Empty(host.Platform.Physics.Colliders);
        Assert.Empty(host.Platform.Physics.Bodies);
    }

    // A 10 × 10 floor and a dynamic box 2 units above it, both recording their collisions.
    private static (HeadlessHost Host, SceneObject Floor, SceneObject Box) BoxAboveFloor()
    {
        // The floor's top is at y 0 and the box's underside starts at 1.5, so nothing touches yet.
        // Both recorders are attached within the batch, before the first step, so the first
        // contact cannot be missed.
        var host = new HeadlessHost();
        SceneObject floor = null!;
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            floor = PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 2, 0), Vector3.One, MotionType.Dynamic);
            floor.Attach<CollisionRecorder>();
            box.Attach<CollisionRecorder>();
        });
        return (host, floor, box);
    }
}
