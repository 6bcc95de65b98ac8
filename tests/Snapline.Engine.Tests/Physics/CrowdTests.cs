/*
 * Tests that stickmen respect walls, alone at speed and as a crowd released from overlapping
 * starts. The crowd tests build a fenced floor, let PhysicsScenes.Release drop eight stickmen at
 * each of the five lift points, and judge with IsInside who has left. The pushes come from the
 * platform's random source, so the host's seed fixes a run; the last test relies on that and
 * expects two runs to agree.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Physics;

public class CrowdTests
{
    // Five lifts of eight, released half a unit above the floor.
    private static readonly Vector3[] _liftPoints =
    [
        new(0, 1f, 0), new(-1.5f, 1f, -1.5f), new(1.5f, 1f, -1.5f), new(-1.5f, 1f, 1.5f), new(1.5f, 1f, 1.5f),
    ];

    [Theory]
    [InlineData(5f, false)]
    [InlineData(5f, true)]
    [InlineData(150f, true)]
    public void A_stickman_does_not_pass_through_a_thin_wall(float speed, bool continuous)
    {
        var host = new HeadlessHost();
        SceneObject stickman = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.25f, 0), new Vector3(20, 0.5f, 20), friction: 0f);
            // Spans x 2.8 to 3.2. At 150 units per second that thickness is crossed in under 3 ms,
            // so that speed is tried with continuous collision on. Zero friction keeps the floor
            // from slowing the stickman before it arrives.
            PhysicsScenes.Box(host.Scene, "Wall", new Vector3(3, 0.5f, 0), new Vector3(PhysicsScenes.WallThickness, 1, 6), MotionType.Static, friction: 0f);
            stickman = PhysicsScenes.Stickman(host.Scene, new Vector3(0.3f, 0.5f, 0), friction: 0f);
        });
        var body = stickman.Find<RigidBody>()!;
        body.ContinuousCollision = continuous;
        body.Velocity = new Vector3(speed, 0, 0);

        host.StepSeconds(3f);

        var wallFace = 3f - (PhysicsScenes.WallThickness / 2f);
        // The centre is compared, not the surface: a stickman of radius 0.25 resting against the
        // wall stands near 2.55, so some sinking in is allowed but not reaching the face at 2.8.
        Assert.True(stickman.Transform.Position.X < wallFace, $"stickman at x {stickman.Transform.Position.X}, wall face at {wallFace}");
    }

    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(4, 0.1f)]
    [InlineData(6, 0.1f)]
    [InlineData(1, 0.5f)]
    public void Released_stickmen_stay_inside_a_closed_fence(int seed, float friction)
    {
        var host = new HeadlessHost(seed: seed);
        host.Scene.Batch(() => PhysicsScenes.FencedFloor(host.Scene, friction: friction));
        var crowd = PhysicsScenes.Release(host, _liftPoints, 8, friction);

        // Checked after each second rather than once at the end, so a failure tells when the first
        // stickmen got out.
        for (var second = 1; second <= 5; second++)
        {
            host.StepSeconds(1f);
            var outside = crowd.Where(s => !PhysicsScenes.IsInside(s)).Select(s => s.Transform.Position).ToList();
            Assert.True(outside.Count == 0, $"after {second} s, {outside.Count} stickmen left: {string.Join(", ", outside)}");
        }

        // A dot product of 0.999 allows a tilt of about 2.5 degrees.
        Assert.All(crowd, s => Assert.True(Vector3.Dot(s.Transform.Up, Vector3.UnitY) > 0.999f, $"{s} tipped over"));
    }

    // Seeded pushes on a slippery floor, so that some stickmen reach the fence at all.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void Released_stickmen_leave_through_a_gap_in_the_fence(int seed)
    {
        var host = new HeadlessHost(seed: seed);
        // The gap leaves out the wall segment at +x that would span z -4.4 to 0.
        host.Scene.Batch(() => PhysicsScenes.FencedFloor(host.Scene, gap: true, friction: 0.1f));
        var crowd = PhysicsScenes.Release(host, _liftPoints, 8, friction: 0.1f);

        host.StepSeconds(5f);

        var left = crowd.Where(s => !PhysicsScenes.IsInside(s)).ToList();
        Assert.NotEmpty(left);
        // Whoever is outside must be on the +x side and at z below 0.5, which is the gap's edge at
        // 0 plus some slack; leaving anywhere else means a wall was passed.
        Assert.All(left, s => Assert.True(s.Transform.Position.X > 3.5f && s.Transform.Position.Z < 0.5f, $"{s} left at {s.Transform.Position}, not through the gap"));
    }

    [Fact]
    public void A_seeded_run_repeats_exactly()
    {
        // Each call builds its own host from the same seed, so nothing carries over from the first
        // run to the second.
        Assert.Equal(Run(), Run());

        static string Run()
        {
            var host = new HeadlessHost(seed: 3);
            host.Scene.Batch(() => PhysicsScenes.FencedFloor(host.Scene, gap: true, friction: 0.1f));
            var crowd = PhysicsScenes.Release(host, _liftPoints, 8, friction: 0.1f);
            host.StepSeconds(3f);
            // The round-trip format keeps the full precision of each coordinate, so even a tiny
            // drift between the runs changes the text.
            return string.Join(";", crowd.Select(s => s.Transform.Position.ToString("R", null)));
        }
    }
}
