/*
 * Turns a checked level file into a scene object tree. Build starts at the file's root node, and
 * BuildNode calls itself for each child, attaching meshes, colliders, bodies, pieces and lifts as
 * the node data asks. One material table travels through the whole recursion, so nodes of the same
 * copy share materials while separate copies do not. The root then gets a disabled animator
 * holding the win clip. Within a node, children must exist before the lift is added, because the
 * lift looks up its spawn point among them.
 */
using Snapline.Engine.Animation;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Art;
using Snapline.Game.Crowd;
using Snapline.Game.Levels.Format;
using Snapline.Game.Pieces;

namespace Snapline.Game.Levels;

/// <summary>A level model built from its checked file; every copy is made afresh with its own materials and clips.</summary>
internal sealed class LevelTemplate(LevelFile level, Template stickman) : Template
{
    /// <inheritdoc />
    public override string Name => level.Name;

    /// <summary>The file the model was read from.</summary>
    public LevelFile Level => level;

    /// <inheritdoc />
    protected override SceneObject Build(Scene scene, Transform? parent)
    {
        var materials = new Dictionary<(string, Color?), Material>();
        var root = BuildNode(scene, parent, level.Root, materials);

        // Disabled until a won verdict enables it.
        var celebration = root.Attach<Animator>();
        // The clip keeps the transforms and materials it finds on its first Begin, so each copy
        // needs a new one; a shared clip would go on moving the first copy's flags.
        celebration.Controller = new AnimationController().Add(LevelWinClip.State, new LevelWinClip(level.WinEffects));
        celebration.Enabled = false;
        return root;
    }

    private static void AddColliders(SceneObject target, LevelNode node)
    {
        foreach (var spec in node.Colliders)
        {
            // Any kind other than Box or Sphere becomes a capsule, so a new kind needs its own arm
            // here.
            Collider collider = spec.Kind switch
            {
                LevelColliderKind.Box => Box(target, spec),
                LevelColliderKind.Sphere => Sphere(target, spec),
                _ => Capsule(target, spec),
            };
            collider.Center = spec.Center;
            collider.IsPressTarget = spec.PressTarget;
            collider.Friction = spec.Friction;
        }
    }

    private static BoxCollider Box(SceneObject target, LevelCollider spec)
    {
        var box = target.Attach<BoxCollider>();
        box.Size = spec.Size;
        return box;
    }

    private static SphereCollider Sphere(SceneObject target, LevelCollider spec)
    {
        var sphere = target.Attach<SphereCollider>();
        sphere.Radius = spec.Radius;
        return sphere;
    }

    private static CapsuleCollider Capsule(SceneObject target, LevelCollider spec)
    {
        var capsule = target.Attach<CapsuleCollider>();
        capsule.Radius = spec.Radius;
        capsule.Height = spec.Height;
        return capsule;
    }

    private static void AddPieces(SceneObject target, LevelNode node)
    {
        // MoveablePart tests up, then down, then left, and slides toward −x when none is set;
        // right alone therefore acts the same as no flag.
        if (node.Moveable is { } move)
        {
            var part = target.Attach<MoveablePart>();
            part._up = move.Up;
            part._down = move.Down;
            part._left = move.Left;
            part._right = move.Right;
            part._autoClosestDistance = move.AutoClosestDistance;
        }

        // The angle applies in full on release and at 0.7 of itself while held: 10 snaps within 10
        // degrees on release, within 7 while held.
        if (node.Rotateable is { } turn)
        {
            target.Attach<RotateablePart>()._autoCloseAngle = turn.AutoCloseAngle;
        }
    }

    /// <summary>
    /// The key pairs name with emission, so the same name with and without a glow gives two
    /// materials, and setting one's emission leaves the other dark.
    /// </summary>
    private static Material MaterialOf(Dictionary<(string, Color?), Material> materials, string name, Color? emission)
    {
        if (!materials.TryGetValue((name, emission), out var material))
        {
            material = Palette.Create(name);
            if (emission is { } glow)
            {
                material.Emission = glow;
            }

            materials[(name, emission)] = material;
        }

        return material;
    }

    /// <summary>
    /// Walks down one child name per step, taking the first match; a missing name throws, unlike
    /// the lookup in LevelWinClip, which returns null.
    /// </summary>
    private static Transform ChildAt(Transform root, string path)
    {
        var node = root;
        foreach (var part in path.Split('/'))
        {
            node = node.Children.First(c => c.SceneObject.Name == part);
        }

        return node;
    }

    private SceneObject BuildNode(Scene scene, Transform? parent, LevelNode node, Dictionary<(string, Color?), Material> materials)
    {
        var made = scene.Create(node.Name, parent);
        made.Tag = node.Tag;
        var transform = made.Transform;
        transform.LocalPosition = node.Position;
        if (node.Rotation != default)
        {
            transform.LocalEulerAngles = node.Rotation;
        }

        transform.LocalScale = node.Scale;
        if (node.Mesh is { } mesh)
        {
            var renderer = made.Attach<MeshRenderer>();
            renderer.Shape = mesh.Shape;
            renderer.Material = MaterialOf(materials, mesh.Material, mesh.Emission);
        }

        // Child order matters too: a placed piece hides its child 0 as its marker.
        foreach (var child in node.Children)
        {
            BuildNode(scene, transform, child, materials);
        }

        AddColliders(made, node);
        if (node.Body is { } motion)
        {
            made.Attach<RigidBody>().MotionType = motion;
        }

        AddPieces(made, node);
        AddLift(made, node, materials);
        if (node.DeathWall)
        {
            made.Attach<DeathWall>();
        }

        if (!node.Active)
        {
            made.Active = false;
        }

        return made;
    }

    private void AddLift(SceneObject target, LevelNode node, Dictionary<(string, Color?), Material> materials)
    {
        if (node.Spawn is not { } spec)
        {
            return;
        }

        var lift = target.Attach<SpawnPoint>();
        lift._count = spec.Count;
        // With no emission this is the same instance as any non-glowing mesh of that name in this
        // copy, so changing it changes both.
        lift._colorMaterial = MaterialOf(materials, spec.Color, null);
        lift._stickmanPrefab = stickman;
        // The path is relative to the lift's own node, not the level root.
        lift._spawnPoint = ChildAt(target.Transform, spec.Point);
        var blend = target.Attach<Animator>();
        blend.Controller = new AnimationController().Add(LevelLiftClip.State, new LevelLiftClip(spec.LiftAnimation));
        blend.Enabled = false;
        lift._liftBlend = blend;
    }
}
