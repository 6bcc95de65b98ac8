using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;

namespace Snapline.Engine.Tests.Physics;

public class CapsuleBoxContactTests
{
    private const float Radius = 0.25f;
    private const float Length = 0.5f;

    // A capsule (upright, then turned about z by `tilt` degrees) at (x, y, z) against a 4 × 1 × 2 box at
    // the origin turned about y by `turn` degrees; `pointsUnique` where a single deepest point exists.
    [Theory]
    // Standing on the top face, 5 cm in.
    [InlineData(0.3f, 0.95f, 0.2f, 0f, 0f, true)]
    // Standing 40 cm into the top face: deep, Jitter refines with its polytope search.
    [InlineData(-1f, 0.6f, 0f, 0f, 0f, true)]
    // Leaning 30° on the top face.
    [InlineData(0.5f, 0.9f, 0f, 30f, 0f, true)]
    // Upright against the +x side, 10 cm in: the core runs along the face.
    [InlineData(2.15f, 0f, 0f, 0f, 0f, false)]
    // Across the top edge at +x, the core's middle nearest the edge.
    [InlineData(2.106f, 0.606f, 0.3f, 45f, 0f, true)]
    // Across the top edge at +x off centre: the edge is nearer than either end of the core.
    [InlineData(2.05f, 0.65f, 0.3f, 45f, 0f, true)]
    // Leaning out past the top edge at +x: the core's lower end against the edge.
    [InlineData(2.3f, 0.7f, 0.3f, -45f, 0f, true)]
    // On a turned box, just past a top edge.
    [InlineData(1.5f, 0.95f, 0.5f, 10f, 25f, true)]
    // Lying flat across the top (tilted 90°): the core level with the face.
    [InlineData(0f, 0.7f, 0f, 90f, 40f, false)]
    // The whole core inside the box.
    [InlineData(1.8f, 0.1f, 0.2f, 20f, 0f, true)]
    // Upright beside the vertical edge at +x +z, outside both faces: the core runs along the edge.
    [InlineData(2.2f, 0f, 1.1f, 0f, 0f, false)]
    // The lower end over the top corner at +x +z.
    [InlineData(2.1f, 0.85f, 1.1f, 0f, 0f, true)]
    public void Contacts_match_Jitters_own(float x, float y, float z, float tilt, float turn, bool pointsUnique)
    {
        var position = new Vector3(x, y, z);
        var capsuleRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        var boxRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var half = new Vector3(2f, 0.5f, 1f);
        var axis = Vector3.Transform(new Vector3(0f, Length * 0.5f, 0f), capsuleRotation);

        var found = CapsuleBoxContact.Find(position - axis, position + axis, Radius, Vector3.Zero, boxRotation, half, out var pointA, out var pointB, out var normal);
        var jitterFound = Jitter(position, capsuleRotation, boxRotation, half, out var jitterA, out var jitterB, out var jitterNormal, out var jitterDepth);

        // Jitter's polytope search meets the round ends to within a few millimetres.
        Assert.True(jitterFound);
        Assert.True(found);
        AssertNear(jitterNormal, normal, 5e-3f);
        Assert.Equal(jitterDepth, Vector3.Dot(pointA - pointB, normal), 3);
        if (pointsUnique)
        {
            AssertNear(jitterA, pointA, 5e-3f);
            AssertNear(jitterB, pointB, 5e-3f);
        }
        else
        {
            // Jitter picks some point of the flat contact; ours is its middle, on the same planes.
            Assert.Equal(Vector3.Dot(jitterA, normal), Vector3.Dot(pointA, normal), 3);
            Assert.Equal(Vector3.Dot(jitterB, normal), Vector3.Dot(pointB, normal), 3);
        }
    }

    [Theory]
    // Above the top face, 1 cm clear.
    [InlineData(0f, 1.01f, 0f, 0f)]
    // Beside the +x face, clear.
    [InlineData(2.3f, 0f, 0f, 0f)]
    // Past the corner diagonally: the ends clamp to the corner, clear of it.
    [InlineData(2.2f, 0.9f, 1.2f, 0f)]
    // Lying over the top edge, clear of it.
    [InlineData(2.2f, 0.8f, 0f, 45f)]
    public void Capsules_clear_of_the_box_do_not_touch(float x, float y, float z, float tilt)
    {
        var position = new Vector3(x, y, z);
        var capsuleRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        var half = new Vector3(2f, 0.5f, 1f);
        var axis = Vector3.Transform(new Vector3(0f, Length * 0.5f, 0f), capsuleRotation);

        Assert.False(Jitter(position, capsuleRotation, Quaternion.Identity, half, out _, out _, out _, out _));
        Assert.False(CapsuleBoxContact.Find(position - axis, position + axis, Radius, Vector3.Zero, Quaternion.Identity, half, out _, out _, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, true, 0f, 1f)]
    [InlineData(-2f, 0f, 0f, 2f, 0f, 0f, true, 0.25f, 0.75f)]
    [InlineData(-2f, 2f, 0f, 2f, 2f, 0f, false, 0f, 0f)]
    [InlineData(0.5f, 0f, -3f, 0.5f, 0f, 3f, true, 0.5f - (1f / 6f), 0.5f + (1f / 6f))]
    public void The_part_of_a_segment_inside_the_box(float ax, float ay, float az, float bx, float by, float bz, bool inside, float enter, float exit)
    {
        var found = CapsuleBoxContact.Clip(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.One, out var t0, out var t1);

        Assert.Equal(inside, found);
        if (inside)
        {
            Assert.Equal(enter, t0, 4);
            Assert.Equal(exit, t1, 4);
        }
    }

    // A press target's sphere (radius 1.2 at the origin) against a capsule at (x, y, z) tilted about z.
    [Theory]
    [InlineData(1.4f, 0f, 0f, 0f)]
    [InlineData(1.46f, 0f, 0f, 0f)]
    [InlineData(0f, 1.68f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, 0f)]
    [InlineData(1.2f, 1.2f, 0f, 45f)]
    [InlineData(1.1f, 0.9f, 0.3f, -60f)]
    [InlineData(0f, 0f, 0f, 30f)]
    public void A_sphere_overlaps_a_capsule_as_Jitter_finds(float x, float y, float z, float tilt)
    {
        var position = new Vector3(x, y, z);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        var axis = Vector3.Transform(new Vector3(0f, Length * 0.5f, 0f), rotation);
        var sphere = new SphereShape(1.2f);
        var capsule = new CapsuleShape(Radius, Length);
        JQuaternion orientation = rotation;
        JVector at = position;

        var jitter = NarrowPhase.Overlap(sphere, capsule, JQuaternion.Identity, orientation, JVector.Zero, at);

        Assert.Equal(jitter, CapsuleContact.SphereOverlaps(Vector3.Zero, 1.2f, position - axis, position + axis, Radius));
    }

    // A press target's sphere (radius 1.2) at (x, y, z) against the 4 × 1 × 2 box at the origin turned
    // about y by `turn` degrees: over a face, past an edge, past a corner, clear of each.
    [Theory]
    [InlineData(0f, 1.6f, 0f, 0f)]
    [InlineData(0f, 1.75f, 0f, 0f)]
    [InlineData(2.9f, 1.2f, 0f, 0f)]
    [InlineData(3.1f, 1.2f, 0f, 0f)]
    [InlineData(2.6f, 1.1f, 1.6f, 0f)]
    [InlineData(2.8f, 1.2f, 1.7f, 0f)]
    [InlineData(1.5f, 0.3f, 1.9f, 30f)]
    [InlineData(0.5f, 0f, 0f, 70f)]
    public void A_sphere_overlaps_a_box_as_Jitter_finds(float x, float y, float z, float turn)
    {
        var position = new Vector3(x, y, z);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var half = new Vector3(2f, 0.5f, 1f);
        JQuaternion orientation = rotation;
        JVector at = position;

        var jitter = NarrowPhase.Overlap(new SphereShape(1.2f), new BoxShape(2f * half), JQuaternion.Identity, orientation, at, JVector.Zero);

        Assert.Equal(jitter, CapsuleBoxContact.SphereOverlaps(position, 1.2f, Vector3.Zero, rotation, half));
    }

    [Fact]
    public void A_stickman_dropped_beside_a_fence_lands_standing_inside_it()
    {
        var host = new HeadlessHost();
        host.Scene.Batch(() => PhysicsScenes.FencedFloor(host.Scene));
        // Dropped half into the +x wall, whose inner face stands at x 4.
        var stickman = PhysicsScenes.Stickman(host.Scene, new Vector3(3.9f, 0.5f, 0.2f));

        host.StepSeconds(2f);

        Assert.InRange(stickman.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(stickman.Transform.Position.X, 3.5f, 3.77f);
    }

    private static bool Jitter(Vector3 position, Quaternion capsuleRotation, Quaternion boxRotation, Vector3 half, out Vector3 pointA, out Vector3 pointB, out Vector3 normal, out float depth)
    {
        var capsule = new CapsuleShape(Radius, Length);
        var box = new BoxShape(2f * (JVector)half);
        JQuaternion orientationA = capsuleRotation;
        JQuaternion orientationB = boxRotation;
        JVector positionA = position;
        var positionB = JVector.Zero;
        var found = NarrowPhase.MprEpa(capsule, box, orientationA, orientationB, positionA, positionB, out var a, out var b, out var n, out depth, 0f);
        pointA = a;
        pointB = b;
        normal = n;
        return found;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
