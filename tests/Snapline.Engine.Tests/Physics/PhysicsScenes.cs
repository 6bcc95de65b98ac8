using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Physics;

/// <summary>Small physics scenes built from plain components; shared by the tests and the benchmarks.</summary>
internal static class PhysicsScenes
{
    /// <summary>Wall height and thickness of <see cref="FencedFloor"/>.</summary>
    public const float WallHeight = 1f;

    public const float WallThickness = 0.4f;

    /// <summary>A box collider on a new object; with a rigid body when <paramref name="motion"/> is given.</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, MotionType? motion = null, float friction = 0.5f)
    {
        var box = scene.Create(name);
        box.Transform.Position = position;
        if (motion is { } m)
        {
            box.Attach<RigidBody>().MotionType = m;
        }

        var collider = box.Attach<BoxCollider>();
        collider.Size = size;
        collider.Friction = friction;
        return box;
    }

    /// <summary>A box on a static floor that hangs from an empty stand object.</summary>
    public static (HeadlessHost Host, SceneObject Stand, SceneObject Floor, SceneObject Box) BoxOnAFloorOnAStand()
    {
        var host = new HeadlessHost();
        SceneObject stand = null!;
        SceneObject floor = null!;
        SceneObject box = null!;
        host.Scene.Batch(() =>
        {
            stand = host.Scene.Create("Stand");
            floor = PhysicsScenes.Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            floor.Transform.SetParent(stand.Transform);
            box = PhysicsScenes.Box(host.Scene, "Box", new Vector3(0, 0.5f, 0), Vector3.One, MotionType.Dynamic);
        });
        return (host, stand, floor, box);
    }

    /// <summary>A stickman's body: an upright dynamic capsule, radius 0.25, height 1.</summary>
    public static SceneObject Stickman(Scene scene, Vector3 position, float friction = 0.5f)
    {
        var stickman = scene.Create("Stickman");
        stickman.Tag = "Stickman";
        stickman.Transform.Position = position;
        stickman.Attach<RigidBody>().FreezeRotation = true;
        var capsule = stickman.Attach<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1f;
        capsule.Friction = friction;
        return stickman;
    }

    /// <summary>
    /// A square floor of <paramref name="size"/> units, top at y 0, fenced by walls 1 high and 0.4 thick
    /// whose inner faces stand at ±size/2. Each side is two segments; <paramref name="gap"/> leaves out
    /// the first segment of the +x side. Returns the floor.
    /// </summary>
    public static SceneObject FencedFloor(Scene scene, float size = 8f, bool gap = false, float friction = 0.5f)
    {
        var floor = Box(scene, "Floor", new Vector3(0, -0.25f, 0), new Vector3(size + 2, 0.5f, size + 2), friction: friction);
        var half = size / 2f;
        var middle = half + (WallThickness / 2f);
        var length = (size / 2f) + WallThickness;
        var along = length / 2f;
        var y = WallHeight / 2f;
        Wall(!gap, new Vector3(middle, y, -along), new Vector3(WallThickness, WallHeight, length));
        Wall(true, new Vector3(middle, y, along), new Vector3(WallThickness, WallHeight, length));
        Wall(true, new Vector3(-middle, y, -along), new Vector3(WallThickness, WallHeight, length));
        Wall(true, new Vector3(-middle, y, along), new Vector3(WallThickness, WallHeight, length));
        Wall(true, new Vector3(-along, y, middle), new Vector3(length, WallHeight, WallThickness));
        Wall(true, new Vector3(along, y, middle), new Vector3(length, WallHeight, WallThickness));
        Wall(true, new Vector3(-along, y, -middle), new Vector3(length, WallHeight, WallThickness));
        Wall(true, new Vector3(along, y, -middle), new Vector3(length, WallHeight, WallThickness));
        return floor;

        void Wall(bool build, Vector3 position, Vector3 wallSize)
        {
            if (build)
            {
                Box(scene, "Wall", position, wallSize, MotionType.Static, friction);
            }
        }
    }

    /// <summary>
    /// Releases stickmen the way the lifts do: <paramref name="perPoint"/> at each point, all at the same
    /// spot, growing in from scale 0 over 0.2 s, each pushed sideways by up to 5 units per second from
    /// the platform's seeded random source.
    /// </summary>
    public static List<SceneObject> Release(HeadlessHost host, IReadOnlyList<Vector3> points, int perPoint, float friction = 0.5f)
    {
        var released = new List<SceneObject>();
        var platform = host.Platform;
        foreach (var point in points)
        {
            for (var i = 0; i < perPoint; i++)
            {
                SceneObject? stickman = null;
                host.Scene.Batch(() => stickman = Stickman(host.Scene, point, friction));
                stickman!.Find<RigidBody>()!.Velocity = new Vector3(5f * platform.Random.Range(-1f, 1f), 0f, 5f * platform.Random.Range(-1f, 1f));
                stickman.Transform.LocalScale = Vector3.Zero;
                platform.Tweens.ScaleTo(stickman.Transform, Vector3.One, 0.2f);
                released.Add(stickman);
            }
        }

        return released;
    }

    /// <summary>Whether the object stands inside the fence of a floor of <paramref name="size"/> and above it.</summary>
    public static bool IsInside(SceneObject sceneObject, float size = 8f)
    {
        var p = sceneObject.Transform.Position;
        var half = size / 2f;
        return MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half && p.Y > -0.5f;
    }
}
