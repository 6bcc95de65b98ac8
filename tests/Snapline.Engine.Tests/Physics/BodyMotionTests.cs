/*
 * Runs small scenes through the physics step and checks how rigid bodies and transforms drive each
 * other. Dynamic bodies write their motion to the transform, kinematic ones follow a transform
 * that the test moves, and a transform written by game code takes its collider or body along. Most
 * tests first step long enough for the scene to settle, then make one change, step again and
 * compare the final pose or velocity with a value worked out by hand. Others limit how many fixed
 * steps of 0.01 s a single frame may run.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Physics;

public class BodyMotionTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(MotionType.Static)]
    [InlineData(MotionType.Kinematic)]
    public void A_dynamic_box_falls_and_rests_on_the_floor(MotionType? floorMotion)
    {
        var host = new HeadlessHost();
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), floorMotion);
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 3, 0), Vector3.One, MotionType.Dynamic);
        });

        // Free fall covers about 1.2 m in 0.5 s, so the box should be near y 1.8 and still above
        // the floor.
        host.StepSeconds(0.5f);
        Assert.True(box.Transform.Position.Y < 2f, $"after 0.5 s the box should be falling, y = {box.Transform.Position.Y}");

        host.StepSeconds(3f);
        var p = box.Transform.Position;
        // The floor's top is at y 0 (centre -0.5, height 1), so a unit box rests with its centre
        // at 0.5.
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.05f);
        Assert.True(box.Find<RigidBody>()!.Velocity.Length() < 0.05f, $"resting box still moves at {box.Find<RigidBody>()!.Velocity}");
    }

    // A 10 m floor on a child of an empty stand, and a dynamic box resting on it.
    // The floor lies on a child of a stand: moving either must move the collider, though the box above sleeps.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_floor_moved_by_its_transform_takes_its_collider_along(bool moveTheParent)
    {
        var (host, stand, floor, box) = PhysicsScenes.BoxOnAFloorOnAStand();
        host.StepSeconds(2f);

        var mover = moveTheParent ? stand.Transform : floor.Transform;
        mover.Position += new Vector3(0, -2f, 0);
        host.StepSeconds(2f);

        // The box has to follow the floor down by 2 m, from 0.5 to -1.5; one left asleep in the
        // air would still read 0.5.
        Assert.InRange(box.Transform.Position.Y, -1.55f, -1.45f);
    }

    // Jitter's gravity reaches a new body from its second step on, so n steps fall at (n − 1) × g × step.
    public static TheoryData<float, double?, int?, long, float> Budgets => new()
    {
        // frame seconds, step budget (ms), cut a replay asks for, steps dropped, fall speed after the frame
        { 0.055f, null, null, 0, 4 * 0.0981f },
        { 0.055f, 0, null, 4, 0f },
        { 0.1075f, null, null, 2, 7 * 0.0981f },

        // A replay drops what the recorded run dropped, whatever this machine's budget says.
        { 0.055f, null, 2, 2, 2 * 0.0981f },
        { 0.055f, 0, 0, 0, 4 * 0.0981f },
    };

    /// <summary>
    /// The 0.055 s frame holds five steps of 0.01 s, and five steps give four steps' worth of
    /// speed. A zero budget still runs one step and drops four, which leaves speed 0. The 0.1075 s
    /// frame holds ten, of which the cap lets eight run. With a replay cut of 2, three of five
    /// steps run; a cut of 0 runs all five despite the zero budget.
    /// </summary>
    [Theory]
    [MemberData(nameof(Budgets))]
    public void A_frame_runs_no_more_steps_than_its_step_cap_and_time_budget_allow(float frameSeconds, double? budgetMs, int? replayCut, long dropped, float speed)
    {
        var host = new HeadlessHost(frameSeconds);
        SceneObject box = null!;
        host.Scene.Batch(() => box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 10, 0), Vector3.One, MotionType.Dynamic));
        // Null means no time limit, which leaves only the step cap.
        host.Platform.Physics.StepBudget = budgetMs is { } ms ? TimeSpan.FromMilliseconds(ms) : null;
        host.Platform.Physics.ReplayStepsCut = replayCut;

        host.Step();

        var stats = host.Platform.Stats;
        Assert.Equal(dropped, stats.StepsDropped);
        // Counts frames that dropped steps, not the steps themselves, so one frame adds one
        // however many it dropped.
        Assert.Equal(dropped > 0 ? 1 : 0, stats.FramesBehind);
        Assert.Equal(-speed, box.Find<RigidBody>()!.Velocity.Y, 3);
    }

    [Fact]
    public void A_kinematic_box_moved_by_its_transform_pushes_a_resting_box()
    {
        var host = new HeadlessHost();
        SceneObject pusher = null!;
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One, MotionType.Dynamic);
            pusher = PhysicsScenes.Box(host.Scene, "Pusher", new Vector3(-3, 0.5f, 0), Vector3.One, MotionType.Kinematic);
        });

        // Long enough for the box to fall asleep: the pusher must wake it.
        host.StepSeconds(2f);
        for (var frame = 0; frame < 180; frame++)
        {
            // At 2 m/s over 180 frames of 1/60 s the pusher travels 6 m, from x -3 to 3. Its
            // leading face meets the box after the first 2 m. Each write is only about 3 cm, small
            // enough to be taken as motion and not as a jump.
            pusher.Transform.Position += new Vector3(2f * host.FrameSeconds, 0, 0);
            host.Step();
        }

        var pusherX = pusher.Transform.Position.X;
        Assert.InRange(pusherX, 2.99f, 3.01f);
        // Two unit boxes in contact have centres 1 m apart; 0.9 allows for some overlap.
        Assert.True(box.Transform.Position.X > pusherX + 0.9f, $"box at {box.Transform.Position.X}, pusher at {pusherX}");
        // No code sets this velocity: the body derives it from the transform's movement, and that
        // is what lets it push.
        Assert.InRange(pusher.Find<RigidBody>()!.Velocity.X, 1.5f, 2.5f);
    }

    [Fact]
    public void A_body_made_kinematic_stops_where_its_transform_stops()
    {
        var host = new HeadlessHost();
        SceneObject lift = null!;
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            lift = PhysicsScenes.Box(host.Scene, "Lift", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), MotionType.Dynamic);
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 1.5f, 0), Vector3.One, MotionType.Dynamic);
        });
        host.StepSeconds(1f);

        // The type changes on a body that has already been simulated and has a box resting on it.
        lift.Find<RigidBody>()!.MotionType = MotionType.Kinematic;
        for (var frame = 0; frame < 30; frame++)
        {
            lift.Transform.Position += new Vector3(0, 1f / 30f, 0);
            host.Step();
        }

        // Frames in which nothing is written still bring the lift to rest where its transform is.
        host.StepSeconds(1f);

        // The lift rises 1 m in 30 frames, taking the box from 1.5 to 2.5. Had the lift kept its 2
        // m/s through the last second, the box would be about 2 m higher.
        Assert.InRange(box.Transform.Position.Y, 2.45f, 2.55f);
    }

    [Fact]
    public void A_turning_kinematic_table_carries_a_box_around()
    {
        var host = new HeadlessHost();
        SceneObject table = null!;
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            // The table's top is at y 0, and friction alone carries the box: staying on a 2 m
            // radius at this turning rate takes about 1.2 m/s² towards the centre.
            table = PhysicsScenes.Box(host.Scene, "Table", new Vector3(0, -0.1f, 0), new Vector3(6, 0.2f, 6), MotionType.Kinematic, friction: 1f);
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(2, 0.5f, 0), Vector3.One, MotionType.Dynamic, friction: 1f);
        });
        host.StepSeconds(1f);

        // A quarter turn about y over 2 s, written to the transform frame by frame.
        var frames = (int)(2f / host.FrameSeconds);
        for (var frame = 1; frame <= frames; frame++)
        {
            // Each angle is worked out from the start and not added to the last, so the final
            // frame lands on exactly a quarter turn even if the frame count was rounded down.
            table.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * frame / frames);
            host.Step();
        }

        host.Step(3);
        var p = box.Transform.Position;
        // A quarter turn about +y takes the x axis to -z, so the box goes from (2, 0.5, 0) to (0,
        // 0.5, -2). The 0.3 m margin leaves room for slip.
        Assert.True(Vector3.Distance(p, new Vector3(0, 0.5f, -2)) < 0.3f, $"box at {p}, expected near (0, 0.5, -2)");
    }

    [Fact]
    public void A_kinematic_transform_that_jumps_is_placed_without_sweeping_through_what_lay_between()
    {
        var host = new HeadlessHost();
        SceneObject piece = null!;
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            piece = PhysicsScenes.Box(host.Scene, "Piece", new Vector3(0, 0.5f, 0), Vector3.One, MotionType.Kinematic);
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 0.5f, 3), Vector3.One, MotionType.Dynamic);
        });
        host.StepSeconds(1f);

        // One write of 6 m passes right over the box at z 3. Treated as motion, it would give the
        // piece a huge velocity and strike the box; as a placement it leaves the velocity at
        // exactly zero.
        piece.Transform.Position = new Vector3(0, 0.5f, 6);
        host.StepSeconds(1f);

        Assert.Equal(Vector3.Zero, piece.Find<RigidBody>()!.Velocity);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(0, 0.5f, 3)) < 0.05f, $"box knocked to {box.Transform.Position}");
    }

    [Fact]
    public void Velocity_reads_back_the_simulation_and_a_written_velocity_takes_effect()
    {
        var host = new HeadlessHost();
        SceneObject box = null!;
        host.Scene.Batch(() => box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 10, 0), Vector3.One, MotionType.Dynamic));
        var body = box.Find<RigidBody>()!;

        host.StepSeconds(0.5f);
        Assert.InRange(body.Velocity.Y, -5.5f, -4.3f);

        body.UseGravity = false;
        // Replaces the whole vector, including the fall speed of about 4.9 m/s, so with gravity
        // off the box should move 3 m along x and stay level.
        body.Velocity = new Vector3(3, 0, 0);
        var start = box.Transform.Position;
        host.StepSeconds(1f);

        var moved = box.Transform.Position - start;
        Assert.InRange(moved.X, 2.8f, 3.2f);
        Assert.InRange(moved.Y, -0.05f, 0.05f);
        Assert.InRange(body.Velocity.X, 2.9f, 3.1f);
    }

    [Fact]
    public void A_transform_moved_by_game_code_moves_its_dynamic_body()
    {
        var host = new HeadlessHost();
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One, MotionType.Dynamic);
        });
        host.StepSeconds(2f);

        // Moves a box that has come to rest. It must wake, since it has 2.5 m to fall, which takes
        // about 0.7 s of the 2 s given.
        box.Transform.Position = new Vector3(10, 3, 0);
        host.StepSeconds(2f);

        var p = box.Transform.Position;
        Assert.InRange(p.X, 9.95f, 10.05f);
        Assert.InRange(p.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Freeze_rotation_keeps_a_body_upright(bool freeze)
    {
        var host = new HeadlessHost();
        SceneObject stickman = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            stickman = PhysicsScenes.Stickman(host.Scene, new Vector3(0, 0.5f, 0));
        });
        var body = stickman.Find<RigidBody>()!;
        body.FreezeRotation = freeze;
        // Written after the freeze, so the flag has to hold against a spin set later and not just
        // clear the present one.
        body.AngularVelocity = new Vector3(0, 0, 4);
        body.Velocity = new Vector3(3, 0, 0);

        host.StepSeconds(1.5f);

        // Angle between the body's up axis and the world's; turning about y does not count. The
        // clamp matters because rounding can push the dot product past 1, where Acos returns NaN.
        var tilt = MathF.Acos(Math.Clamp(Vector3.Dot(stickman.Transform.Up, Vector3.UnitY), -1f, 1f));
        if (freeze)
        {
            Assert.True(tilt < 1e-3f, $"tilted by {tilt} rad");
            Assert.InRange(stickman.Transform.Position.Y, 0.45f, 0.55f);
        }
        else
        {
            Assert.True(tilt > 0.3f, $"a free capsule given a spin should tip over, tilt {tilt} rad");
        }
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_cap()
    {
        var host = new HeadlessHost();
        SceneObject box = null!;
        host.Scene.Batch(() => box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 100, 0), Vector3.One, MotionType.Dynamic));
        var body = box.Find<RigidBody>()!;
        // Gets the body past its first step, in which gravity does not act yet, so that every step
        // of the long frame adds its full share of speed.
        host.Step(3);
        var before = body.Velocity.Y;

        host.FrameSeconds = 1f;
        host.Step();

        // Gravity acted for eight steps of 1/100 s, not for the whole second.
        const float simulated = 8 * 0.01f;
        Assert.InRange(before - body.Velocity.Y, 9.81f * simulated * 0.95f, 9.81f * simulated * 1.05f);
    }
}
