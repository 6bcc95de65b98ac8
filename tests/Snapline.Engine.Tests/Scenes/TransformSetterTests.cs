using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Scenes;

public class TransformSetterTests
{
    // A pose cache hands over rotations it normalised once; the bones must then hold exactly what the
    // normalising setter would have stored, or the state hash (and every old replay) parts.
    [Theory]
    [InlineData(0f, 0.7071068f, 0f, 0.7071068f)]
    [InlineData(-0f, 0f, -0f, 1f)]
    [InlineData(0.3f, -0.2f, 0.1f, 0.9f)]
    [InlineData(1f, 2f, 3f, 4f)]
    [InlineData(-0.0001f, 0.5f, -0f, -0.7f)]
    public void A_unit_rotation_is_stored_with_the_bits_the_normalising_setter_stores(float x, float y, float z, float w)
    {
        var rotation = new Quaternion(x, y, z, w);
        var (normalising, unit) = (Made("A"), Made("B"));

        normalising.LocalRotation = rotation;
        unit.SetUnitLocalRotation(Quaternion.Normalize(rotation));

        Assert.Equal(Bits(normalising.LocalRotation), Bits(unit.LocalRotation));
    }

    // Equal as numbers is equal: a rotation that differs from the held one only in a zero's sign leaves
    // the held bits, as it always did.
    [Fact]
    public void A_rotation_equal_to_the_held_one_keeps_the_held_bits()
    {
        var held = new Quaternion(0f, 0f, 0f, 1f);
        var transform = Made("Bone");
        transform.LocalRotation = held;

        transform.SetUnitLocalRotation(new Quaternion(-0f, 0f, -0f, 1f));
        transform.LocalRotation = new Quaternion(-0f, -0f, 0f, 1f);

        Assert.Equal(Bits(held), Bits(transform.LocalRotation));
    }

    // A collider's transform takes a change stamp from every setter that changes it, and none from one that
    // does not; a bone nobody simulates never takes one.
    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("unit rotation")]
    [InlineData("scale")]
    public void A_watched_transform_is_stamped_by_each_change_and_an_unwatched_one_never(string write)
    {
        var host = new HeadlessHost();
        host.Platform.Scenes.Register("Empty", _ => { });
        host.Platform.Scenes.LoadNow("Empty");
        var box = host.Scene.Create("Box");
        box.Attach<BoxCollider>();
        var bone = host.Scene.Create("Bone");
        host.Step();
        var watched = box.Transform.ChainStamp;
        Assert.NotEqual(0UL, watched);

        Write(box.Transform, write, 1f);
        Write(bone.Transform, write, 1f);
        var changed = box.Transform.ChainStamp;
        Write(box.Transform, write, 1f);

        Assert.True(changed > watched, $"the {write} did not stamp the collider's transform");
        Assert.Equal(changed, box.Transform.ChainStamp);
        Assert.Equal(0UL, bone.Transform.ChainStamp);
    }

    private static void Write(Transform transform, string write, float amount)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, amount);
        switch (write)
        {
            case "position":
                transform.LocalPosition = new Vector3(amount, 0f, 0f);
                break;
            case "rotation":
                transform.LocalRotation = turn * 2f;
                break;
            case "unit rotation":
                transform.SetUnitLocalRotation(Quaternion.Normalize(turn));
                break;
            default:
                transform.LocalScale = new Vector3(1f + amount);
                break;
        }
    }

    private static Transform Made(string name)
    {
        var host = new HeadlessHost();
        host.Platform.Scenes.Register("Empty", _ => { });
        host.Platform.Scenes.LoadNow("Empty");
        return host.Scene.Create(name).Transform;
    }

    private static (int, int, int, int) Bits(Quaternion q)
        => (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
