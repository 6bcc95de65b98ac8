using System.Numerics;
using Snapline.Desktop.Rendering;

namespace Snapline.Desktop.Tests.Rendering;

/// <summary>The corners a bone's impostor is spread from, as the vertex stage reads them back.</summary>
public sealed class ImpostorCornersTests
{
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 3)]
    public void Every_corner_gives_back_the_radius_and_the_shape_covers_the_capsule_s_rectangle(bool triangles, int count)
    {
        var corners = ImpostorMesh.CornersOf(triangles).ToArray();
        Assert.Equal(count, corners.Length);
        foreach (var radius in new[] { 0.04f, 0.11f, 1f })
        {
            foreach (var corner in corners)
            {
                // The vertex stage: the radius is the smaller half of the written corner, the corner what remains.
                var written = corner * radius;
                var r = MathF.Min(MathF.Abs(written.X), MathF.Abs(written.Y));
                Assert.Equal(radius, r);
                Assert.True(Vector2.Distance(corner, written / r) < 1e-5f, $"{corner} came back as {written / r}");
            }
        }

        // The rectangle's corners (and so all of it) lie inside the shape, a convex fan.
        foreach (var point in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) })
        {
            for (var k = 0; k < corners.Length; k++)
            {
                var a = corners[k];
                var b = corners[(k + 1) % corners.Length];
                var side = ((b.X - a.X) * (point.Y - a.Y)) - ((b.Y - a.Y) * (point.X - a.X));
                Assert.True(side >= 0f, $"{point} is outside the edge {a} -> {b}");
            }
        }
    }
}
