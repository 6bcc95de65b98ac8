using System.Numerics;
using Snapline.Engine.Physics;

namespace Snapline.Engine.Tests.Physics;

public class LyingCapsuleTests
{
    private const float Radius = 0.25f;
    private const float Length = 0.5f;

    // A capsule (upright, then turned about z by `tilt` degrees) at height y over a 4 × 1 × 2 box at the
    // origin turned about y by `turn` degrees; `points` contacts expected.
    [Theory]
    // Lying level on the top face, 5 cm in: a point under each end.
    [InlineData(0.3f, 0.7f, 90f, 0f, 2)]
    // The same on a turned box.
    [InlineData(-0.4f, 0.72f, 90f, 35f, 2)]
    // Tilted 2°: both ends still within reach of the face.
    [InlineData(0f, 0.71f, 88f, 0f, 2)]
    // Tilted 30°: the raised end is off the face, one point.
    [InlineData(0f, 0.85f, 60f, 0f, 1)]
    // Standing on the face.
    [InlineData(0f, 0.95f, 0f, 0f, 1)]
    // Lying level, but one end out past the +x edge.
    [InlineData(2f, 0.7f, 90f, 0f, 1)]
    public void A_core_level_over_a_face_gets_a_point_under_each_end(float x, float y, float tilt, float turn, int points)
    {
        var position = new Vector3(x, y, 0.2f);
        var capsuleRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
        var boxRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var half = new Vector3(2f, 0.5f, 1f);
        var axis = Vector3.Transform(new Vector3(0f, Length * 0.5f, 0f), capsuleRotation);
        var a0 = Vector3.Transform(position - axis, boxRotation);
        var a1 = Vector3.Transform(position + axis, boxRotation);

        var found = CapsuleBoxContact.FindPoints(a0, a1, Radius, Vector3.Zero, boxRotation, half, out var first, out var second, out var normal);

        Assert.Equal(points, found);
        Assert.Equal(0f, Vector3.Distance(-Vector3.UnitY, normal), 3);
        foreach (var contact in found == 2 ? new[] { first, second } : [first])
        {
            // The box's point on its top face, the capsule's a radius below its core.
            var onBox = Vector3.Transform(contact.OnSecond, Quaternion.Conjugate(boxRotation));
            Assert.Equal(0.5f, onBox.Y, 3);
            Assert.True(Vector3.Dot(contact.OnFirst - contact.OnSecond, normal) > 0f, "the capsule's point lies inside the box");
        }

        if (found == 2)
        {
            // One under each end of the core, not two near one place.
            Assert.Equal(Length, Vector3.Distance(first.OnSecond, second.OnSecond), 2);
        }
    }
}
