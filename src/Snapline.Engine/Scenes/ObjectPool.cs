namespace Snapline.Engine.Scenes;

/// <summary>
/// Hands out copies of templates. Copies made in advance by <see cref="Prewarm"/> wait inactive under
/// a hidden holder, so handing them out later creates nothing. The pool belongs to the active scene and
/// is emptied when it unloads.
/// </summary>
public sealed class ObjectPool
{
    private readonly Dictionary<Template, Stack<SceneObject>> _free = [];
    private readonly Platform _platform;
    private SceneObject? _holder;

    internal ObjectPool(Platform platform) => _platform = platform;

    /// <summary>Number of copies made by the pool since the scene loaded (prewarmed ones included).</summary>
    public int CopiesMade { get; private set; }

    /// <summary>Makes copies of <paramref name="template"/> until <paramref name="count"/> are waiting.</summary>
    public void Prewarm(Template template, int count)
    {
        var free = FreeList(template);
        while (free.Count < count)
        {
            free.Push(MakeCopy(template));
        }
    }

    /// <summary>Number of copies of <paramref name="template"/> waiting to be handed out.</summary>
    public int Available(Template template) => _free.TryGetValue(template, out var free) ? free.Count : 0;

    /// <summary>An active copy of <paramref name="template"/> at the scene root: a waiting one, or a new one when none waits.</summary>
    public SceneObject Get(Template template)
    {
        var free = FreeList(template);
        var copy = free.Count > 0 ? free.Pop() : MakeCopy(template);
        copy.Transform.SetParent(null);
        copy.Active = true;
        return copy;
    }

    internal void Clear()
    {
        _free.Clear();
        _holder = null;
    }

    private Stack<SceneObject> FreeList(Template template)
    {
        if (!_free.TryGetValue(template, out var free))
        {
            free = new Stack<SceneObject>();
            _free[template] = free;
        }

        return free;
    }

    private SceneObject MakeCopy(Template template)
    {
        var scene = _platform.Scenes.Active;
        if (_holder is null || _holder.IsDestroyed)
        {
            _holder = scene.Create("[Pool]");
            _holder.Active = false;
        }

        CopiesMade++;
        var copy = scene.Copy(template, _holder.Transform);
        copy.Active = false;
        return copy;
    }
}
