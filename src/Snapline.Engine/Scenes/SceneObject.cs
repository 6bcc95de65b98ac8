namespace Snapline.Engine.Scenes;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a <see cref="Transform"/> and components.
/// Objects are made by <see cref="Scene.Create(string, Transform?)"/> or by instantiating a template.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The object's name; templates and tests find children by it.</summary>
    public string Name { get; set; }

    /// <summary>The tag searched by <see cref="Scene.FindAllWithTag"/>; empty when untagged.</summary>
    public string Tag { get; set; } = "";

    /// <summary>The scene the object lives in (survivors move to each newly loaded scene).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Position, rotation, scale and place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag; children follow through <see cref="ActiveInScene"/>.</summary>
    public bool Active
    {
        get => _activeSelf;
        set
        {
            if (_activeSelf == value || IsDestroyed)
            {
                return;
            }

            _activeSelf = value;
            Scene.OnActivityChanged(this);
        }
    }

    /// <summary>Active and every ancestor active, and not destroyed.</summary>
    public bool ActiveInScene => !IsDestroyed && _activeSelf && (Transform.Parent?.SceneObject.ActiveInScene ?? true);

    /// <summary>The existence test: false once the object (or an ancestor) was destroyed or its scene unloaded.</summary>
    public bool Exists => !IsDestroyed;

    /// <summary>True once destroyed; a destroyed object never comes back.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a new component of type <typeparamref name="T"/> and returns it.</summary>
    public T Attach<T>()
        where T : Component, new()
    {
        var component = new T();
        component.AttachTo(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? Find<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants (depth first, inactive ones included), or null.</summary>
    public T? FindInChildren<T>()
        where T : class
    {
        var own = Find<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.FindInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object and its descendants to <paramref name="results"/>.</summary>
    public void FindAllInChildren<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
            {
                results.Add(match);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.FindAllInChildren(results);
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Lift/Point"), or null.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current.Transform.Children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child.SceneObject;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Destroys the object and its descendants at once: they stop taking part and <see cref="Exists"/> turns false.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        Transform.DetachFromParent();
        Scene.RemoveRoot(this);
        MarkDestroyed();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Scene.NoteDestroyed();
        foreach (var component in _components)
        {
            component.SetLive(false);
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.MarkDestroyed();
        }
    }

    internal void RefreshLive(Component component)
        => component.SetLive(ActiveInScene && component.Enabled && !component.InBatch && (component is not Behaviour behaviour || behaviour.Created));

    internal void RefreshLiveRecursive()
    {
        foreach (var component in _components)
        {
            RefreshLive(component);
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.RefreshLiveRecursive();
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
