/*
 * Records the parts of a level as deferred actions and creates them only when Build runs. Each
 * fluent method appends one closure to a shared list and returns the builder, so calls chain
 * without touching a scene. GameTestHost passes Build to a DelegateTemplate, which makes it the
 * factory of the level model; it creates the root and replays the list in call order. The list is
 * not cleared, so a second Build creates new objects from the same recipe and runs the setup
 * callbacks again.
 */
using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Art;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Crowd;
using Snapline.Game.Levels;
using Snapline.Game.Pieces;

namespace Snapline.Game.Tests.Support;

/// <summary>
/// A small level model for one test, built like a shipped one: a root with a disabled animator and the
/// parts the test adds. Pieces carry a marker as first child, a press sphere and a solid box.
/// </summary>
internal sealed class LevelBuilder
{
    private readonly List<Action<Scene, SceneObject>> _parts = [];

    public LevelBuilder Piece(string name, Vector3 position, Action<MoveablePart>? setup = null)
    {
        _parts.Add((scene, root) =>
        {
            var piece = PieceBody(scene, root, name, position);
            var part = piece.Attach<MoveablePart>();
            // Runs during Build, not when Piece is called, and after the component is attached, so
            // the callback can set fields such as _up on it.
            setup?.Invoke(part);
        });
        return this;
    }

    public LevelBuilder TurnPiece(string name, Vector3 position, float homeAngle, Action<RotateablePart>? setup = null)
    {
        _parts.Add((scene, root) =>
        {
            var piece = PieceBody(scene, root, name, position);
            // Turned before RotateablePart is attached, so the component meets the piece already
            // at its home angle.
            piece.Transform.LocalEulerAngles = new Vector3(0f, homeAngle, 0f);
            var part = piece.Attach<RotateablePart>();
            setup?.Invoke(part);
        });
        return this;
    }

    public LevelBuilder Lift(string name, Vector3 position, int count, string color = "red")
    {
        _parts.Add((scene, root) =>
        {
            var lift = scene.Create(name, root.Transform);
            lift.Tag = "SpawnPoint";
            lift.Transform.LocalPosition = position;
            lift.Attach<RigidBody>().MotionType = MotionType.Kinematic;
            lift.Attach<BoxCollider>().Size = new Vector3(1.6f, 0.1f, 1.6f);
            var point = scene.Create("Point", lift.Transform);
            // The offset is local to the lift: a lift at (0, 0, -2) has its point at (0, 1, -2) in
            // the root's space.
            point.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var spawn = lift.Attach<SpawnPoint>();
            spawn._count = count;
            spawn._colorMaterial = Palette.Create(color);
            // Loaded while the model is being built, so the stickman template has to be registered
            // by then; GameTestHost installs the game content before it loads a scene.
            spawn._stickmanPrefab = scene.Platform.Templates.Load(StickmanTemplate.Name);
            spawn._spawnPoint = point.Transform;
            var ring = scene.Create("Ring", lift.Transform);
            ring.Transform.LocalScale = new Vector3(1.9f, 0.06f, 1.9f);
            ring.Attach<MeshRenderer>().Shape = MeshShape.Cylinder;
            var blend = lift.Attach<Animator>();
            blend.Controller = new AnimationController().Add(LevelLiftClip.State, new LevelLiftClip("pulse"));
            blend.Enabled = false;
            spawn._liftBlend = blend;
        });
        return this;
    }

    public LevelBuilder DeathWall(string name, Vector3 position)
    {
        _parts.Add((scene, root) =>
        {
            var wall = scene.Create(name, root.Transform);
            wall.Transform.LocalPosition = position;
            wall.Attach<RigidBody>().MotionType = MotionType.Static;
            wall.Attach<BoxCollider>().Size = new Vector3(2f, 2f, 0.4f);
            wall.Attach<DeathWall>();
        });
        return this;
    }

    public LevelBuilder Block(string name, Vector3 position)
    {
        _parts.Add((scene, root) =>
        {
            var block = scene.Create(name, root.Transform);
            block.Transform.LocalPosition = position;
            block.Attach<RigidBody>().MotionType = MotionType.Static;
            block.Attach<BoxCollider>();
        });
        return this;
    }

    /// <summary>
    /// Part names become the paths tests look up under this root, as in
    /// Get&lt;MoveablePart&gt;("Piece"), so parts that a test must tell apart need different names.
    /// </summary>
    public SceneObject Build(Scene scene, Transform? parent)
    {
        var root = scene.Create("Level", parent);
        root.Attach<Animator>().Enabled = false;
        foreach (var part in _parts)
        {
            part(scene, root);
        }

        return root;
    }

    private static SceneObject PieceBody(Scene scene, SceneObject root, string name, Vector3 position)
    {
        var piece = scene.Create(name, root.Transform);
        piece.Tag = "Door";
        piece.Transform.LocalPosition = position;
        // Created before anything else is parented to the piece, which is what makes it the first
        // child; children added by a setup callback come after it.
        var marker = scene.Create("Marker", piece.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        marker.Attach<MeshRenderer>().Shape = MeshShape.Sphere;
        piece.Attach<RigidBody>().MotionType = MotionType.Kinematic;
        piece.Attach<BoxCollider>().Size = new Vector3(1.6f, 1f, 0.4f);
        // The radius of 1 exceeds the box's half diagonal, √(0.8² + 0.5² + 0.2²) ≈ 0.96, so around
        // a shared centre the sphere encloses the whole box. GameTestHost.PressOn aims at this
        // sphere's centre and fails if its ray meets another object first.
        var press = piece.Attach<SphereCollider>();
        press.Radius = 1f;
        press.IsPressTarget = true;
        return piece;
    }
}
