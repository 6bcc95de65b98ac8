using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Pieces;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// One walk over the scene per frame: meshes go into instance batches, figures' bones into figure batches, the rest into lists
/// for the unlit passes. Everything under a <see cref="Canvas"/> is the overlay's and is left out.
/// </summary>
public sealed class SceneDrawList
{
    private readonly Dictionary<BatchKey, DrawBatch<Matrix4x4>> _batches = [];
    private readonly List<DrawBatch<Matrix4x4>> _active = [];
    private readonly Dictionary<BatchKey, DrawBatch<BoneCapsule>> _figures = [];
    private readonly List<DrawBatch<BoneCapsule>> _activeFigures = [];
    private readonly List<BatchKey> _dropped = [];
    private readonly List<(SpriteRenderer Renderer, Matrix4x4 World)> _sprites = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly List<(TextLabel3D Label, Vector3 Position)> _labels = [];
    private readonly List<(ShapeMark Mark, Vector3 Position)> _marks = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<OpenGap> _openGaps = [];

    /// <summary>Batches with at least one instance this frame.</summary>
    public IReadOnlyList<DrawBatch<Matrix4x4>> Batches => _active;

    /// <summary>Figure batches with at least one bone this frame.</summary>
    public IReadOnlyList<DrawBatch<BoneCapsule>> FigureBatches => _activeFigures;

    /// <summary>Sprites with their world matrix this frame.</summary>
    public IReadOnlyList<(SpriteRenderer Renderer, Matrix4x4 World)> Sprites => _sprites;

    /// <summary>Live particle effects this frame.</summary>
    public IReadOnlyList<ParticleEffect> Particles => _particles;

    /// <summary>3D labels with their world position this frame.</summary>
    public IReadOnlyList<(TextLabel3D Label, Vector3 Position)> Labels => _labels;

    /// <summary>Shape marks with their world position this frame.</summary>
    public IReadOnlyList<(ShapeMark Mark, Vector3 Position)> Marks => _marks;

    /// <summary>Live marks of pieces a lost level left open, found on the same walk (a crowd makes a second walk costly).</summary>
    public IReadOnlyList<OpenGap> OpenGaps => _openGaps;

    /// <summary>Live canvases in scene order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The first live sun of the scene, or null.</summary>
    public Light? Light { get; private set; }

    /// <summary>Figures drawn this frame.</summary>
    public int Figures { get; private set; }

    public void Collect(Scene scene)
    {
        StartFrame(_batches, _active);
        StartFrame(_figures, _activeFigures);
        _sprites.Clear();
        _particles.Clear();
        _labels.Clear();
        _marks.Clear();
        _canvases.Clear();
        _openGaps.Clear();
        Figures = 0;
        Light = null;
        DropIdleBatches();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], Matrix4x4.Identity);
        }

        CollectActive(_batches, _active);
        CollectActive(_figures, _activeFigures);
    }

    private void Visit(SceneObject node, in Matrix4x4 parentWorld)
    {
        if (!node.Active || node.IsDestroyed)
        {
            return;
        }

        var world = node.Transform.LocalMatrix * parentWorld;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsLive: true } canvas:
                    _canvases.Add(canvas);
                    return;
                case MeshRenderer { IsLive: true } mesh:
                    BatchOf(_batches, BatchKey.Of(KindOf(mesh.Shape), mesh.Material), 16).Add(world);
                    break;
                case SkinnedMeshRenderer { IsLive: true } figure:
                    AddFigure(figure, node.Transform, world);
                    break;
                case SpriteRenderer { IsLive: true, Sprite: not null } sprite:
                    _sprites.Add((sprite, world));
                    break;
                case ParticleEffect { IsLive: true, IsPlaying: true } effect:
                    _particles.Add(effect);
                    break;
                case Light { IsLive: true } light:
                    Light ??= light;
                    break;
                case TextLabel3D { IsLive: true } label when label.Text.Length > 0:
                    _labels.Add((label, world.Translation));
                    break;
                case ShapeMark { IsLive: true } mark:
                    _marks.Add((mark, world.Translation));
                    break;
                case OpenGap { IsLive: true } gap:
                    _openGaps.Add(gap);
                    break;
            }
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject, world);
        }
    }

    // Each bone is a capsule along its local −y; a bone of no length (the head) is a ball.
    // The walk has the figure's own world matrix already: bones under it are posed from it, and the joint
    // they share is worked out once, not once a bone from the scene's root.
    private void AddFigure(SkinnedMeshRenderer figure, Transform owner, in Matrix4x4 ownerWorld)
    {
        Figures++;
        var key = BatchKey.Of(MeshKind.Bone, figure.Material);
        var batch = BatchOf(_figures, key, 64);
        var bones = figure.Bones;
        Transform? joint = null;
        var jointWorld = Matrix4x4.Identity;
        var jointShown = false;
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            var transform = bone.Transform;
            var parent = transform.Parent;
            if (parent is not null && parent != joint)
            {
                joint = parent;
                jointShown = WorldUnder(parent, owner, ownerWorld, out jointWorld);
            }

            Matrix4x4 m;
            if (parent is null || !jointShown)
            {
                // Not under the figure's object (or under a hidden part of it): the long way.
                if (!transform.SceneObject.ActiveInScene)
                {
                    continue;
                }

                m = transform.WorldMatrix;
            }
            else if (transform.SceneObject.Active && !transform.SceneObject.IsDestroyed)
            {
                m = transform.LocalMatrix * jointWorld;
            }
            else
            {
                continue;
            }

            var x = new Vector3(m.M11, m.M12, m.M13);
            var y = new Vector3(m.M21, m.M22, m.M23);
            var radius = bone.Radius * x.Length();
            if (radius <= 0f)
            {
                continue;
            }

            var start = m.Translation;
            var length = bone.Length * y.Length();
            var end = length <= 0f ? start : start - (Vector3.Normalize(y) * length);
            batch.Add(new BoneCapsule(start, end, radius));
        }
    }

    // The world matrix of `transform` found by walking up to `owner`, whose world matrix is known; false when it is
    // not under `owner` or a part of the way is hidden (the caller then asks the scene).
    private static bool WorldUnder(Transform transform, Transform owner, in Matrix4x4 ownerWorld, out Matrix4x4 world)
    {
        world = Matrix4x4.Identity;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t == owner)
            {
                world *= ownerWorld;
                return true;
            }

            if (!t.SceneObject.Active || t.SceneObject.IsDestroyed)
            {
                return false;
            }

            world *= t.LocalMatrix;
        }

        return false;
    }

    private static MeshKind KindOf(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => MeshKind.Sphere,
        MeshShape.Cylinder => MeshKind.Cylinder,
        MeshShape.Capsule => MeshKind.Capsule,
        MeshShape.Cone => MeshKind.Cone,
        MeshShape.Plane => MeshKind.Plane,
        MeshShape.RoundedCube => MeshKind.RoundedCube,
        _ => MeshKind.Cube,
    };

    private static DrawBatch<T> BatchOf<T>(Dictionary<BatchKey, DrawBatch<T>> batches, BatchKey key, int capacity)
        where T : struct
    {
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch<T>(key, capacity);
            batches.Add(key, batch);
        }

        return batch;
    }

    private static void StartFrame<T>(Dictionary<BatchKey, DrawBatch<T>> batches, List<DrawBatch<T>> active)
        where T : struct
    {
        foreach (var batch in batches.Values)
        {
            batch.StartFrame();
        }

        active.Clear();
    }

    private static void CollectActive<T>(Dictionary<BatchKey, DrawBatch<T>> batches, List<DrawBatch<T>> active)
        where T : struct
    {
        foreach (var batch in batches.Values)
        {
            if (batch.Count > 0)
            {
                active.Add(batch);
            }
        }
    }

    // Colours that tweens ran through leave batches behind; forget those unused for a while.
    private void DropIdleBatches()
    {
        DropIdle(_batches);
        DropIdle(_figures);
    }

    private void DropIdle<T>(Dictionary<BatchKey, DrawBatch<T>> batches)
        where T : struct
    {
        if (batches.Count < 64)
        {
            return;
        }

        foreach (var (key, batch) in batches)
        {
            if (batch.IdleFrames > 120)
            {
                _dropped.Add(key);
            }
        }

        foreach (var key in _dropped)
        {
            batches.Remove(key);
        }

        _dropped.Clear();
    }
}
