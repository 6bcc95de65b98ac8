/*
 * Builds a small playable level entirely from code, wrapped in a template so that each
 * instantiation runs Build again with the same stickman template. Build assembles the floor,
 * fence, lift and water from Block, which gives static boxes, and the movable doors from Piece,
 * which gives kinematic ones with a direction flag. The sizes depend on each other: floor top,
 * fence gaps and door lengths are chosen to meet exactly, so changing one means recomputing its
 * neighbours.
 */
using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Animations;
using Snapline.Game.Core;
using Snapline.Game.Pieces;

namespace Snapline.Game.Content;

/// <summary>A stand-in level model until the level files land: a fenced floor, four slid-out pieces, one lift.</summary>
public static class PlaceholderLevel
{
    /// <summary>The model as template "1".</summary>
    public static Template Create(Template stickman) => new DelegateTemplate("1", (scene, parent) => Build(scene, parent, stickman));

    private static SceneObject Build(Scene scene, Transform? parent, Template stickman)
    {
        // The parts are children of this root and use local positions, so the level can be placed
        // under any parent.
        var root = scene.Create("1", parent);
        root.AddComponent<Animator>().Enabled = false;
        // Centred at −0.25 and 0.5 thick, so its top is at y = 0; the fence boxes, 1 high and
        // centred at 0.5, stand right on it.
        var floor = Block(scene, root, "Floor", new Vector3(0, -0.25f, 0), new Vector3(8, 0.5f, 8), "grass");
        floor.GetComponent<BoxCollider>()!.Friction = 0.8f;

        // Fixed border: the corners; each side's middle is a piece that must be brought home.
        foreach (var (x, z) in new[] { (-3f, -4f), (3f, -4f), (-3f, 4f), (3f, 4f) })
        {
            Block(scene, root, "Border", new Vector3(x, 0.5f, z), new Vector3(2.2f, 1, 0.4f), "border");
        }

        // Each side box is 3.4 long around z = ±2.5, so it ends at ±0.8 and leaves a gap of 1.6,
        // the length of a side door. Likewise the corner boxes end at x = ±1.9 and leave 3.8 for
        // the end doors.
        foreach (var (x, z) in new[] { (-4f, -2.5f), (-4f, 2.5f), (4f, -2.5f), (4f, 2.5f) })
        {
            Block(scene, root, "Border", new Vector3(x, 0.5f, z), new Vector3(0.4f, 1, 3.4f), "border");
        }

        Piece(scene, root, new Vector3(0, 0.5f, -4), new Vector3(3.8f, 1, 0.4f), p => p._up = true);
        Piece(scene, root, new Vector3(0, 0.5f, 4), new Vector3(3.8f, 1, 0.4f), p => p._down = true);
        // The side doors slide along the fence, just outside it: slid along x they would leave the portrait view.
        Piece(scene, root, new Vector3(-4.4f, 0.5f, 0), new Vector3(0.4f, 1, 1.6f), p => p._up = true);
        // The fence's outer face is at x = 4.2, and this 0.4 thick door spans 4.2 to 4.6, so the
        // two touch without overlapping.
        Piece(scene, root, new Vector3(4.4f, 0.5f, 0), new Vector3(0.4f, 1, 1.6f), p => p._down = true);

        var lift = Block(scene, root, "Lift", new Vector3(0, 0.05f, 0), new Vector3(1.6f, 0.1f, 1.6f), "lift");
        lift.Tag = "SpawnPoint";
        // Block made the body static; this overrides it, so it has to come after the Block call.
        lift.GetComponent<RigidBody>()!.MotionType = MotionType.Kinematic;
        var point = scene.Create("Point", lift.Transform);
        // Relative to the lift, so the point moves along with it.
        point.Transform.LocalPosition = new Vector3(0, 6f, 0);
        var spawn = lift.AddComponent<SpawnPoint>();
        spawn._count = 8;
        spawn._colorMaterial = Palette.Create("red");
        spawn._stickmanPrefab = stickman;
        spawn._spawnPoint = point.Transform;
        spawn._liftBlend = LiftAnimation.Attach(scene, lift);

        // Its top is at −2.75, well below the floor's underside at −0.5, and it spreads 30 units
        // each way, so it lies under whatever drops off the 8-unit floor.
        var water = Block(scene, root, "Water", new Vector3(0, -3f, 0), new Vector3(60, 0.5f, 60), "water");
        water.AddComponent<DeathWall>();
        return root;
    }

    /// <summary>
    /// The size goes on a child mesh and on the collider, never on the block's own scale. Otherwise
    /// children would be scaled too: the lift's point, 6 up, would end at 0.6 under a 0.1 scale.
    /// </summary>
    private static SceneObject Block(Scene scene, SceneObject parent, string name, Vector3 position, Vector3 size, string material)
    {
        var block = scene.Create(name, parent.Transform);
        block.Transform.LocalPosition = position;
        var mesh = scene.Create("Mesh", block.Transform);
        mesh.Transform.LocalScale = size;
        mesh.AddComponent<MeshRenderer>().Material = Palette.Create(material);
        block.AddComponent<RigidBody>().MotionType = MotionType.Static;
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }

    /// <summary>
    /// The callback runs last, once the part exists, and sets its direction flag.
    /// </summary>
    private static void Piece(Scene scene, SceneObject parent, Vector3 position, Vector3 size, Action<MoveablePart> direction)
    {
        var piece = scene.Create("Piece", parent.Transform);
        piece.Tag = "Door";
        piece.Transform.LocalPosition = position;
        var marker = scene.Create("Marker", piece.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        marker.Transform.LocalScale = new Vector3(0.4f);
        marker.AddComponent<MeshRenderer>().Material = Palette.Create("marker");
        marker.GetComponent<MeshRenderer>()!.Shape = MeshShape.Sphere;
        var mesh = scene.Create("Mesh", piece.Transform);
        mesh.Transform.LocalScale = size;
        mesh.AddComponent<MeshRenderer>().Material = Palette.Create("piece");
        piece.AddComponent<RigidBody>().MotionType = MotionType.Kinematic;
        piece.AddComponent<BoxCollider>().Size = size;
        // A second collider for presses alone: the box reaches only 0.2 to either side of a thin
        // door, the sphere 1.2, which makes it easier to hit.
        var press = piece.AddComponent<SphereCollider>();
        press.Radius = 1.2f;
        press.IsPressTarget = true;
        direction(piece.AddComponent<MoveablePart>());
    }
}
