namespace Snapline.Engine.Scenes;

/// <summary>
/// The loaded objects of one scene, in scene order, and the behaviours the frame loop calls.
/// Components added inside a creation batch (a scene build, a template copy) are created together at
/// the end of the batch, sorted by <see cref="Behaviour.CreationOrder"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _addedBehaviours = [];
    private readonly List<Behaviour> _unstarted = [];
    private readonly Stack<List<Component>> _batches = new();
    private bool _objectDestroyed;

    internal Scene(Platform platform, string name)
    {
        Platform = platform;
        Name = name;
    }

    /// <summary>The platform that runs this scene.</summary>
    public Platform Platform { get; }

    /// <summary>The name the scene was loaded by.</summary>
    public string Name { get; }

    /// <summary>The root objects in scene order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The behaviours called by the frame loop, in the order they were created.</summary>
    internal List<Behaviour> Behaviours => _behaviours;

    /// <summary>The behaviours not started yet (inactive ones wait here), in the same order.</summary>
    internal List<Behaviour> Unstarted => _unstarted;

    /// <summary>Makes a new active object under <paramref name="parent"/>, or at the root when it is null.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var created = new SceneObject(this, name);
        if (parent is null)
        {
            _roots.Add(created);
        }
        else
        {
            created.Transform.SetParent(parent);
        }

        return created;
    }

    /// <summary>
    /// Runs <paramref name="build"/> as one creation batch: behaviours added in it are created at its end,
    /// after every field was set, in creation order.
    /// </summary>
    public void Batch(Action build)
    {
        _batches.Push([]);
        try
        {
            build();
        }
        finally
        {
            CommitBatch(_batches.Pop());
        }
    }

    /// <summary>Makes a copy of <paramref name="template"/> under <paramref name="parent"/> and creates its behaviours.</summary>
    public SceneObject Copy(Template template, Transform? parent)
    {
        SceneObject? made = null;
        Batch(() => made = template.Build(this, parent));
        return made!;
    }

    /// <summary>Every active object with the tag, depth first in scene order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (var root in _roots)
        {
            CollectTagged(root, tag, results);
        }

        return [.. results];
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var all = FindAllWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The first root object with this name, or null.</summary>
    public SceneObject? FindRoot(string name) => _roots.Find(r => r.Name == name);

    /// <summary>The first live component of type <typeparamref name="T"/> anywhere in the scene, or null.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var root in _roots)
        {
            var found = FindLive<T>(root);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, in scene order (inactive ones included).</summary>
    public void FindComponents<T>(List<T> results)
        where T : class
    {
        foreach (var root in _roots)
        {
            root.FindAllInChildren(results);
        }
    }

    internal void AddRoot(SceneObject sceneObject)
    {
        if (!_roots.Contains(sceneObject))
        {
            _roots.Add(sceneObject);
        }
    }

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    internal void OnComponentAdded(Component component)
    {
        if (_batches.Count > 0)
        {
            component.InBatch = true;
            _batches.Peek().Add(component);
            return;
        }

        Activate(component);
    }

    internal void OnActivityChanged(SceneObject changed)
    {
        if (changed.ActiveInScene)
        {
            CreatePendingIn(changed);
        }

        changed.RefreshLiveRecursive();
    }

    /// <summary>Moves the pending behaviours into the called list; drops destroyed ones.</summary>
    internal void CommitBehaviours()
    {
        if (_addedBehaviours.Count > 0)
        {
            _behaviours.AddRange(_addedBehaviours);
            _unstarted.AddRange(_addedBehaviours);
            _addedBehaviours.Clear();
        }

        // Only after a destruction: walking a crowd's behaviours twice a frame for nothing costs a cache miss apiece.
        if (_objectDestroyed)
        {
            _objectDestroyed = false;
            _behaviours.RemoveAll(b => b.SceneObject.IsDestroyed);
            _unstarted.RemoveAll(b => b.SceneObject.IsDestroyed);
        }
    }

    /// <summary>Notes that an object of this scene was destroyed, so the next commit drops its behaviours.</summary>
    internal void NoteDestroyed() => _objectDestroyed = true;

    /// <summary>Takes over an object that survives a scene load, with its descendants and behaviours.</summary>
    internal void Adopt(SceneObject survivor, IEnumerable<Behaviour> behaviours)
    {
        SetSceneRecursive(survivor);
        _roots.Insert(0, survivor);
        foreach (var behaviour in behaviours)
        {
            _behaviours.Add(behaviour);
            if (!behaviour.Started)
            {
                _unstarted.Add(behaviour);
            }
        }
    }

    internal void DestroyAll()
    {
        foreach (var root in _roots)
        {
            root.MarkDestroyed();
        }

        _roots.Clear();
        _behaviours.Clear();
        _addedBehaviours.Clear();
        _unstarted.Clear();
    }

    private void SetSceneRecursive(SceneObject sceneObject)
    {
        sceneObject.Scene = this;
        foreach (var child in sceneObject.Transform.Children)
        {
            SetSceneRecursive(child.SceneObject);
        }
    }

    private void CommitBatch(List<Component> batch)
    {
        foreach (var component in batch)
        {
            component.InBatch = false;
        }

        // A stable sort: equal creation orders keep the order in which they were added.
        var ordered = batch.Select((c, i) => (c, i))
            .OrderBy(p => p.c is Behaviour b ? b.CreationOrder : 0)
            .ThenBy(p => p.i)
            .Select(p => p.c)
            .ToList();
        foreach (var component in ordered)
        {
            Activate(component);
        }
    }

    private void Activate(Component component)
    {
        var owner = component.SceneObject;
        if (component is Behaviour behaviour)
        {
            if (owner.ActiveInScene)
            {
                Create(behaviour);
            }

            return;
        }

        owner.RefreshLive(component);
    }

    private void Create(Behaviour behaviour)
    {
        if (behaviour.Created || behaviour.InBatch)
        {
            return;
        }

        behaviour.Created = true;
        _addedBehaviours.Add(behaviour);
        behaviour.SceneObject.RefreshLive(behaviour);
        behaviour.OnCreate();
    }

    private void CreatePendingIn(SceneObject sceneObject)
    {
        var pending = new List<Behaviour>();
        sceneObject.FindAllInChildren(pending);
        foreach (var behaviour in pending.Where(b => !b.Created && b.SceneObject.ActiveInScene)
                     .OrderBy(b => b.CreationOrder))
        {
            Create(behaviour);
        }
    }

    private static void CollectTagged(SceneObject sceneObject, string tag, List<SceneObject> results)
    {
        if (!sceneObject.ActiveInScene)
        {
            return;
        }

        if (sceneObject.Tag == tag)
        {
            results.Add(sceneObject);
        }

        foreach (var child in sceneObject.Transform.Children)
        {
            CollectTagged(child.SceneObject, tag, results);
        }
    }

    private static T? FindLive<T>(SceneObject sceneObject)
        where T : class
    {
        if (!sceneObject.ActiveInScene)
        {
            return null;
        }

        var own = sceneObject.Find<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in sceneObject.Transform.Children)
        {
            var found = FindLive<T>(child.SceneObject);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
