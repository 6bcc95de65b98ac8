using System.Numerics;
using Snapline.Engine.Physics;

namespace Snapline.Game.Levels.Format;

/// <summary>
/// One scene object of a level model, with every shortcut already expanded. <see cref="Path"/> is where the
/// node was written in its file, so later checks can name it.
/// </summary>
internal sealed class LevelNode(string name, string path)
{
    private readonly List<LevelCollider> _colliders = [];
    private readonly List<LevelNode> _children = [];

    public string Name { get; set; } = name;

    public string Path { get; } = path;

    public string Tag { get; set; } = "";

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public LevelMesh? Mesh { get; set; }

    public IReadOnlyList<LevelCollider> Colliders => _colliders;

    public MotionType? Body { get; set; }

    public LevelMoveable? Moveable { get; set; }

    public LevelRotateable? Rotateable { get; set; }

    public LevelSpawn? Spawn { get; set; }

    public bool DeathWall { get; set; }

    public IReadOnlyList<LevelNode> Children => _children;

    /// <summary>Adds a child and returns it, for the shortcut builders.</summary>
    public LevelNode Add(LevelNode child)
    {
        _children.Add(child);
        return child;
    }

    /// <summary>Adds a collider to this node.</summary>
    public void AddCollider(LevelCollider collider) => _colliders.Add(collider);

    /// <summary>The descendant at a "/"-separated path of child names, or null; a name two siblings share is ambiguous.</summary>
    public LevelNode? Find(string childPath, out string? ambiguous)
    {
        ambiguous = null;
        var node = this;
        foreach (var part in childPath.Split('/'))
        {
            var matches = node.Children.Where(c => c.Name == part).Take(2).ToList();
            if (matches.Count == 0)
            {
                return null;
            }

            if (matches.Count > 1)
            {
                ambiguous = part;
                return null;
            }

            node = matches[0];
        }

        return node;
    }

    /// <summary>This node and every descendant, depth first.</summary>
    public IEnumerable<LevelNode> DepthFirst()
    {
        yield return this;
        foreach (var descendant in Children.SelectMany(c => c.DepthFirst()))
        {
            yield return descendant;
        }
    }
}
