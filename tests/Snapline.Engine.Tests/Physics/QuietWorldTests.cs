/*
 * Checks that the physics world stops stepping once its bodies sleep, and that a write wakes the
 * right world. Both tests use the stand, floor and box scene, let it settle for three seconds,
 * then compare QuietStepsSkipped before and after a stretch of frames. The first test writes to
 * the sleeping world and looks at where the box comes to rest; the second writes to a neighbouring
 * world and expects the sleeping one to go on skipping.
 */
using System.Numerics;
using Snapline.Engine.Physics;

namespace Snapline.Engine.Tests.Physics;

public class QuietWorldTests
{
    // Bodies at rest are skipped while nothing was written, and whole steps once they all sleep: each
    // kind of write must still reach them.
    [Theory]
    [InlineData("lift the box", 0.5f)]
    [InlineData("grow the box", 1f)]
    [InlineData("push the box", 0.5f)]
    [InlineData("reparent the floor, then lower its new parent", -1.5f)]
    [InlineData("lower the floor's parent", -0.5f)]
    public void A_write_after_everything_fell_asleep_reaches_the_simulation(string write, float restY)
    {
        var (host, stand, floor, box) = PhysicsScenes.BoxOnAFloorOnAStand();
        host.StepSeconds(3f);
        Assert.False(host.Platform.Physics.SimulatedBodies.Any(b => b.Body is { IsActive: true }), "not asleep yet");
        var skipped = host.Platform.Physics.QuietStepsSkipped;
        host.StepSeconds(1f);
        // One second holds about 100 physics steps, and all of them must be skipped; the spare
        // step either way allows for how frames divide into steps.
        Assert.InRange(host.Platform.Physics.QuietStepsSkipped - skipped, 99, 101);

        switch (write)
        {
            case "lift the box":
                box.Transform.Position += new Vector3(0, 2f, 0);
                break;
            case "grow the box":
                box.Find<BoxCollider>()!.Size = new Vector3(2f);
                break;
            case "push the box":
                box.Find<RigidBody>()!.Velocity = new Vector3(3f, 0, 0);
                break;
            case "reparent the floor, then lower its new parent":
                var other = host.Scene.Create("Other");
                host.Step();
                floor.Transform.SetParent(other.Transform);
                // This step takes in the new parent by itself, so the move below has to reach the
                // floor through that parent.
                host.Step();
                other.Transform.Position += new Vector3(0, -2f, 0);
                break;
            default:
                stand.Transform.Position += new Vector3(0, -1f, 0);
                break;
        }

        host.Step();
        // A pushed box also rests at 0.5, so height alone cannot show the push. At 3 units a
        // second, one step of about 0.01 s already moves it 0.03, past the 0.02 asked for below.
        var moved = box.Transform.Position;
        host.StepSeconds(3f);

        Assert.InRange(box.Transform.Position.Y, restY - 0.05f, restY + 0.05f);
        if (write == "push the box")
        {
            Assert.True(moved.X > 0.02f, $"the push did not reach the box: {moved}");
        }
    }

    // Each world keeps its own log of changes: a crowd pushed about in one game must not make a sleeping
    // world elsewhere in the process walk its bodies or step again.
    [Theory]
    [InlineData("push")]
    [InlineData("move")]
    [InlineData("reshape")]
    public void Writes_in_another_world_leave_a_sleeping_world_asleep(string write)
    {
        var (host, _, _, _) = PhysicsScenes.BoxOnAFloorOnAStand();
        var (other, otherStand, _, otherBox) = PhysicsScenes.BoxOnAFloorOnAStand();
        host.StepSeconds(3f);
        other.StepSeconds(3f);
        var skipped = host.Platform.Physics.QuietStepsSkipped;

        for (var frame = 0; frame < 60; frame++)
        {
            switch (write)
            {
                case "push":
                    otherBox.Find<RigidBody>()!.Velocity = new Vector3(0.5f, 0, 0);
                    break;
                case "move":
                    otherStand.Transform.Position += new Vector3(0, 0.001f, 0);
                    break;
                default:
                    // The size differs from the last frame's each time (1, 1.001, up to 1.059), so
                    // the writes go on being real changes.
                    otherBox.Find<BoxCollider>()!.Size = new Vector3(1f + (frame * 0.001f));
                    break;
            }

            // The busy world steps first, so its writes are already taken in when the sleeping
            // world steps.
            other.Step();
            host.Step();
        }

        Assert.InRange(host.Platform.Physics.QuietStepsSkipped - skipped, 99, 101);
    }
}
