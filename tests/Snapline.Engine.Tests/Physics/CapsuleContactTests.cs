/*
 * Feeds core segments and radii straight into CapsuleContact and compares the points and normal it
 * returns with values worked out by hand. The last test instead steps a headless host with two
 * overlapping stickmen, capsules of the same measures, and looks at where they end up. Vectors are
 * compared through AssertNear, which allows a distance of 1e-4 for rounding.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;

namespace Snapline.Engine.Tests.Physics;

public class CapsuleContactTests
{
    /// <summary>
    /// Half of the core segment: with radius 0.25 it makes an upright capsule 1 high, the size of a
    /// stickman.
    /// </summary>
    private static readonly Vector3 _half = new(0, 0.25f, 0);

    [Theory]
    // Side by side, parallel: pushed apart along x, 0.1 deep.
    [InlineData(0.4f, 0f, 0f, 1f, 0f, 0f, 0.1f)]
    // One on top of the other: pushed along y.
    [InlineData(0f, 0.9f, 0f, 0f, 1f, 0f, 0.1f)]
    // Diagonal in the ground plane.
    [InlineData(0.3f, 0f, 0.3f, 0.70710678f, 0f, 0.70710678f, 0.0757359f)]
    public void Overlapping_capsules_get_the_normal_from_A_to_B_and_their_depth(
        float x, float y, float z, float nx, float ny, float nz, float depth)
    {
        var offset = new Vector3(x, y, z);
        var found = CapsuleContact.Find(-_half, _half, 0.25f, offset - _half, offset + _half, 0.25f, out var pointA, out var pointB, out var normal);

        Assert.True(found);
        AssertNear(new Vector3(nx, ny, nz), normal);
        // Depth is the radii's sum less the distance of the cores: the diagonal case gives 0.5 -
        // 0.424264 = 0.0757359. It comes out positive because A's surface point lies further along
        // the normal than B's.
        Assert.Equal(depth, Vector3.Dot(pointA - pointB, normal), 4);
    }

    [Fact]
    public void Capsules_apart_do_not_touch()
    {
        var offset = new Vector3(0.51f, 0f, 0f);
        Assert.False(CapsuleContact.Find(-_half, _half, 0.25f, offset - _half, offset + _half, 0.25f, out _, out _, out _));
    }

    [Fact]
    public void Capsules_at_one_spot_are_pushed_apart_sideways_across_their_axis()
    {
        Assert.True(CapsuleContact.Find(-_half, _half, 0.25f, -_half, _half, 0.25f, out var pointA, out var pointB, out var normal));

        // The cores coincide, so their distance gives no direction; the normal must still have
        // unit length and lie across the y axis, with the full 0.5 of both radii as depth.
        Assert.Equal(1f, normal.Length(), 5);
        Assert.Equal(0f, normal.Y, 5);
        Assert.Equal(0.5f, Vector3.Dot(pointA - pointB, normal), 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0.5f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f, 2f, 0f, 0f, 0.75f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 0.25f, 0f, 0f, 0.125f, 0f, 0f)]
    public void Parallel_segments_meet_in_the_middle_of_their_overlap(float b0x, float b0y, float b0z, float b1x, float b1y, float b1z, float ax, float ay, float az)
    {
        // A spans x 0 to 1 and B runs parallel one unit higher. With B from 0.5 to 2 the overlap
        // is 0.5 to 1, so both points belong at x 0.75.
        CapsuleContact.ClosestPoints(Vector3.Zero, Vector3.UnitX, new Vector3(b0x, b0y + 1f, b0z), new Vector3(b1x, b1y + 1f, b1z), out var onA, out var onB);

        AssertNear(new Vector3(ax, ay, az), onA);
        AssertNear(new Vector3(ax, ay + 1f, az), onB);
    }

    [Fact]
    public void Two_stickmen_in_one_spot_separate_and_keep_standing()
    {
        var host = new HeadlessHost();
        host.Scene.Batch(() => PhysicsScenes.FencedFloor(host.Scene));
        var a = PhysicsScenes.Stickman(host.Scene, new Vector3(0, 0.5f, 0));
        var b = PhysicsScenes.Stickman(host.Scene, new Vector3(0.05f, 0.5f, 0.02f));

        host.StepSeconds(2f);

        var apart = b.Transform.Position - a.Transform.Position;
        // Fully separated centres are 0.5 apart; 0.45 leaves room for slight overlap. B began at
        // the greater x and must still be there.
        Assert.True(new Vector2(apart.X, apart.Z).Length() > 0.45f, $"still {apart} apart");
        Assert.True(apart.X > 0f, "pulled through each other");
        Assert.InRange(a.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(b.Transform.Position.Y, 0.4f, 0.6f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
