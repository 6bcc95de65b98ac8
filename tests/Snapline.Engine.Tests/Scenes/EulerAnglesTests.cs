/*
 * Pins the Euler angle conversion from two sides: degrees turned into a quaternion and back must
 * return the same angles wrapped into 0 to 360, and the order in which the axes apply is checked
 * against a product of single-axis turns.
 */
using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Scenes;

public class EulerAnglesTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(30, 200, 10)]
    [InlineData(-40, 75, 0)]
    [InlineData(10, -30, 350)]
    public void Angles_read_back_as_written_in_0_to_360(float x, float y, float z)
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(x, y, z)));

        // Inputs may be negative, so the expected angle is the wrapped one: -40 is read back as
        // 320.
        var expected = new Vector3(EulerAngles.Wrap360(x), EulerAngles.Wrap360(y), EulerAngles.Wrap360(z));
        for (var axis = 0; axis < 3; axis++)
        {
            // Distance is measured round the circle. Reading 359.9995 for 0 differs by 359.9995
            // one way but 0.0005 the other, which passes.
            var difference = MathF.Abs(back[axis] - expected[axis]);
            Assert.True(MathF.Min(difference, 360f - difference) < 1e-3f, $"axis {axis}: wrote {expected}, read {back}");
            // Keeps 360 itself out: a tiny negative angle plus 360 can round to exactly 360 in
            // single precision.
            Assert.InRange(back[axis], 0f, 359.9999f);
        }
    }

    [Fact]
    public void Rotation_applies_z_then_x_then_y()
    {
        var combined = EulerAngles.ToQuaternion(new Vector3(30, 60, 20));
        // In a `Quaternion` product the right-hand factor turns the vector first, so this reads z,
        // then x, then y.
        var stepwise = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60 * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20 * MathF.PI / 180);

        // Rotated vectors are compared, not quaternions, because q and -q are the same rotation.
        var v = new Vector3(0.3f, -0.2f, 1f);
        Assert.True(Vector3.Distance(Vector3.Transform(v, combined), Vector3.Transform(v, stepwise)) < 1e-5f);
    }
}
