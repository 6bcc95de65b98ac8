using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Snapline.Engine.Physics;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Snapline.Engine.Tests.Physics;

public class SphereQueryTests
{
    // A press target's candidates come from a walk that leaves out boxes wholly outside its sphere. What
    // then overlaps the sphere must be exactly what overlaps it among the box query's candidates: a crowd
    // of capsules and a few boxes, turned every way, many of them set to touch the sphere or to miss it by
    // a hair, against spheres big and small.
    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(2, 0.6f)]
    [InlineData(3, 3f)]
    public void The_sphere_walk_loses_no_overlap_the_box_query_finds(int seed, float radius)
    {
        var random = new Random(seed);
        var world = new World { Gravity = JVector.Zero };
        var shapes = Scatter(world, random, 600);
        world.Step(0.01f, multiThread: false);

        var stack = new int[4];
        var walked = new List<IDynamicTreeProxy>();
        var queried = new List<IDynamicTreeProxy>();
        var candidatesWalked = 0;
        var candidatesQueried = 0;
        var overlapsSeen = 0;
        var touching = 0;
        for (var probe = 0; probe < 200; probe++)
        {
            var centre = probe % 2 == 0 ? RandomPoint(random, 6f) : NextTo(shapes[random.Next(shapes.Count)], radius, random);
            walked.Clear();
            queried.Clear();
            SphereQuery.Collect(world.DynamicTree, centre, radius, walked, ref stack);
            var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
            world.DynamicTree.Query(queried, box);

            var fromWalk = walked.Where(p => Overlaps(centre, radius, p)).ToHashSet();
            var fromQuery = queried.Where(p => Overlaps(centre, radius, p)).ToHashSet();
            Assert.True(fromQuery.SetEquals(fromWalk), $"probe {probe} at {centre}: query {fromQuery.Count}, walk {fromWalk.Count}");
            candidatesWalked += walked.Count;
            candidatesQueried += queried.Count;
            overlapsSeen += fromQuery.Count;
            touching += queried.Count(p => Touches(centre, radius, p));
        }

        // The cases were there, and the walk did leave candidates out.
        Assert.True(overlapsSeen > 200, $"{overlapsSeen} overlaps");
        Assert.True(touching > 20, $"{touching} touching");
        Assert.True(candidatesWalked < candidatesQueried, $"{candidatesWalked} of {candidatesQueried}");
    }

    // Shapes placed one by one: most are upright or leaning capsules a stickman's size, one in ten a box.
    private static List<RigidBodyShape> Scatter(World world, Random random, int count)
    {
        var shapes = new List<RigidBodyShape>();
        for (var i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            body.Position = RandomPoint(random, 6f);
            // Every fourth stands square to the axes: its bounding box then touches the shape itself,
            // and a sphere that touches the shape touches the box there too.
            body.Orientation = i % 4 == 0 ? Quaternion.Identity : RandomTurn(random);
            RigidBodyShape shape = i % 10 == 0
                ? new BoxShape(0.2f + random.NextSingle(), 0.2f + random.NextSingle(), 0.2f + random.NextSingle())
                : new CapsuleShape(0.1f + (0.2f * random.NextSingle()), 0.2f + random.NextSingle());
            body.AddShape(shape);
            body.MotionType = i % 3 == 0 ? JMotion.Static : JMotion.Dynamic;
            shapes.Add(shape);
        }

        return shapes;
    }

    // A centre at the sphere's radius from the shape's surface, give or take a hair.
    private static Vector3 NextTo(RigidBodyShape shape, float radius, Random random)
    {
        var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) + new Vector3(1e-3f));
        var gap = (random.Next(3) - 1) * 1e-5f;
        if (shape is CapsuleShape capsule)
        {
            CapsuleContacts.Segment(capsule, shape.RigidBody, out var bottom, out var top);
            // Square to the core, so the point of the core nearest the centre is the one chosen.
            var onCore = Vector3.Lerp(bottom, top, random.NextSingle());
            var across = shape.RigidBody.Orientation == JQuaternion.Identity
                ? (random.Next(2) == 0 ? Vector3.UnitX : Vector3.UnitZ) * (random.Next(2) == 0 ? 1f : -1f)
                : Vector3.Normalize(Vector3.Cross(top - bottom, direction));
            return onCore + (across * (capsule.Radius + radius + gap));
        }

        // Beyond a face of the box, along its normal.
        Assert.True(CapsuleContacts.BoxPose(shape, out _, out var box, out _, out var centre, out var rotation));
        var half = 0.5f * (Vector3)box.Size;
        var axis = random.Next(3);
        var normal = (axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ) * (random.Next(2) == 0 ? 1f : -1f);
        var local = (normal * (half[axis] + radius + gap)) + (half * new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * (Vector3.One - Vector3.Abs(normal)));
        return centre + Vector3.Transform(local, rotation);
    }

    private static bool Overlaps(Vector3 centre, float radius, IDynamicTreeProxy proxy)
    {
        var shape = (RigidBodyShape)proxy;
        if (shape is CapsuleShape capsule)
        {
            CapsuleContacts.Segment(capsule, shape.RigidBody, out var bottom, out var top);
            return CapsuleContact.SphereOverlaps(centre, radius, bottom, top, capsule.Radius);
        }

        Assert.True(CapsuleContacts.BoxPose(shape, out _, out var box, out _, out var boxCentre, out var rotation));
        return CapsuleBoxContact.SphereOverlaps(centre, radius, boxCentre, rotation, 0.5f * (Vector3)box.Size);
    }

    // Within a millimetre of the sphere's surface, either side.
    private static bool Touches(Vector3 centre, float radius, IDynamicTreeProxy proxy)
        => Overlaps(centre, radius + 1e-3f, proxy) && !Overlaps(centre, radius - 1e-3f, proxy);

    private static Vector3 RandomPoint(Random random, float extent)
        => new((random.NextSingle() - 0.5f) * 2f * extent, (random.NextSingle() - 0.5f) * extent, (random.NextSingle() - 0.5f) * 2f * extent);

    private static Quaternion RandomTurn(Random random)
        => Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f + 1e-3f));
}
