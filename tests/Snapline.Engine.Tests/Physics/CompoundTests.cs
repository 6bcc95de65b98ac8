/*
 * Checks how colliders, rigid bodies and transforms combine into simulated bodies, and that later
 * changes to them take hold. Each test builds a scene in one batch, steps the host until a falling
 * box or crate has come to rest, and reads its height. Resting heights follow from the shapes: the
 * top of the support plus half the height of what lies on it. The later tests then change a
 * component between runs of steps and expect the height to follow.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Physics;

public class CompoundTests
{
    [Fact]
    public void Colliders_on_children_move_with_the_rigid_body_above_them()
    {
        var host = new HeadlessHost();
        SceneObject crate = null!;
        SceneObject bottom = null!;
        host.Scene.Batch(() =>
        {
            var floor = PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            floor.Attach<CollisionRecorder>();
            crate = host.Scene.Create("Crate");
            crate.Transform.Position = new Vector3(0, 3, 0);
            crate.Attach<RigidBody>().FreezeRotation = true;
            bottom = host.Scene.Create("Bottom", crate.Transform);
            bottom.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
            // Two slabs 0.5 high, centred 0.25 below and above the crate's origin, together form a
            // unit cube; the crate itself has no collider.
            bottom.Attach<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
            var top = host.Scene.Create("Top", crate.Transform);
            top.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
            top.Attach<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        });

        host.StepSeconds(3f);

        // One body for the floor and one for the crate: the slabs add none of their own.
        Assert.Equal(2, host.Platform.Physics.SimulatedBodyCount);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(bottom.Transform.Position.Y, 0.2f, 0.3f);
        // The floor hears the name of the child whose collider touched it, not that of the crate
        // carrying the rigid body.
        Assert.Equal(["Bottom"], host.Scene.FindRoot("Floor")!.Find<CollisionRecorder>()!.Names);
    }

    [Fact]
    public void A_rigid_body_added_later_takes_over_the_static_collider_of_its_object()
    {
        var host = new HeadlessHost();
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 3, 0), Vector3.One);
        });
        host.StepSeconds(0.5f);
        // Exact equality is meant: without a rigid body nothing may move the box, not even by
        // rounding.
        Assert.Equal(3f, box.Transform.Position.Y);

        box.Attach<RigidBody>();
        host.StepSeconds(2f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        // Without its body the collider is static again, where the body left it.
        box.Find<RigidBody>()!.Enabled = false;
        box.Transform.Position = new Vector3(0, 3, 0);
        host.StepSeconds(1f);
        Assert.Equal(3f, box.Transform.Position.Y);
        // The box still counts as a body beside the floor, now as a static one.
        Assert.Equal(2, host.Platform.Physics.SimulatedBodyCount);
    }

    [Fact]
    public void A_collider_resized_by_game_code_is_rebuilt()
    {
        var host = new HeadlessHost();
        SceneObject plinth = null!;
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            plinth = PhysicsScenes.Box(host.Scene, "Plinth", new Vector3(0, 0, 0), new Vector3(2, 1, 2));
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 1.5f, 0), Vector3.One, MotionType.Dynamic);
        });
        host.StepSeconds(1f);
        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.05f);

        plinth.Find<BoxCollider>()!.Size = new Vector3(2, 3, 2);
        host.StepSeconds(2f);
        // The plinth is centred at y 0, so height 3 puts its top at 1.5 and the box's centre at 2;
        // the box has to be lifted from 1.
        Assert.InRange(box.Transform.Position.Y, 1.95f, 2.05f);

        plinth.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        host.StepSeconds(2f);
        // Scale multiplies size: 3 × 0.5 puts the top at 0.75 and the box at 1.25. The resting box
        // must notice that its support sank and fall after it.
        Assert.InRange(box.Transform.Position.Y, 1.2f, 1.3f);
    }
}
