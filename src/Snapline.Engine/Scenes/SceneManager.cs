namespace Snapline.Engine.Scenes;

/// <summary>
/// Scenes by name, each made by a builder of the game. A load asked for during a frame replaces the
/// active scene at the end of that frame; objects marked to survive move into the new scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _survivors = [];
    private readonly Platform _platform;
    private string? _pendingLoad;

    internal SceneManager(Platform platform)
    {
        _platform = platform;
        Active = new Scene(platform, "");
    }

    /// <summary>The active scene.</summary>
    public Scene Active { get; private set; }

    /// <summary>Name of the scene waiting to be loaded at the end of this frame, or null.</summary>
    public string? PendingLoad => _pendingLoad;

    /// <summary>Registers the builder of a scene.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>Asks for the scene to be loaded at the end of the frame, replacing the active one.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new InvalidOperationException($"No scene named \"{name}\" is registered (known: {string.Join(", ", _builders.Keys)}).");
        }

        _pendingLoad = name;
    }

    /// <summary>Marks a root object (with its descendants) to survive scene loads.</summary>
    public void MarkSurvivesLoad(SceneObject sceneObject)
    {
        var root = sceneObject;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.SceneObject;
        }

        if (!_survivors.Contains(root))
        {
            _survivors.Add(root);
        }
    }

    /// <summary>Whether the object's root survives scene loads.</summary>
    public bool SurvivesLoad(SceneObject sceneObject)
    {
        var root = sceneObject;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.SceneObject;
        }

        return _survivors.Contains(root);
    }

    /// <summary>Loads a scene now; for hosts starting the first scene, outside a frame.</summary>
    public void LoadNow(string name)
    {
        using var current = _platform.Enter();
        _pendingLoad = name;
        CommitPendingLoad();
    }

    /// <summary>Destroys every object, survivors included: the end of the process or of a test.</summary>
    internal void DestroyEverything()
    {
        _pendingLoad = null;
        _survivors.Clear();
        Active.DestroyAll();
        _platform.OnSceneUnloaded(Active);
    }

    internal void CommitPendingLoad()
    {
        if (_pendingLoad is not { } name)
        {
            return;
        }

        _pendingLoad = null;
        Replace(name);
    }

    // Apart from the check above: the lambdas below capture locals, and their closure is made on entry.
    private void Replace(string name)
    {
        var old = Active;
        _survivors.RemoveAll(s => s.IsDestroyed);
        old.CommitBehaviours();
        var kept = old.Behaviours.Where(b => _survivors.Contains(Root(b.SceneObject))).ToList();
        foreach (var survivor in _survivors)
        {
            old.RemoveRoot(survivor);
        }

        old.DestroyAll();
        _platform.OnSceneUnloaded(old);

        var scene = new Scene(_platform, name);
        for (var i = _survivors.Count - 1; i >= 0; i--)
        {
            scene.Adopt(_survivors[i], kept.Where(b => Root(b.SceneObject) == _survivors[i]));
        }

        Active = scene;
        scene.Batch(() => _builders[name](scene));
    }

    private static SceneObject Root(SceneObject sceneObject)
    {
        var root = sceneObject;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.SceneObject;
        }

        return root;
    }
}
