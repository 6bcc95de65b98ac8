namespace Snapline.Engine.Scenes;

/// <summary>
/// Anything attached to a <see cref="SceneObject"/>. Data components (renderers, colliders, widgets)
/// derive from this directly; components with lifecycle hooks derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to; set when it is added.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The platform that runs the scene this component lives in.</summary>
    public Platform Platform => SceneObject.Scene.Platform;

    /// <summary>Whether the component takes part; a disabled component is skipped by every engine system.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _sceneObject?.RefreshLive(this);
        }
    }

    /// <summary>True while the object is active in the hierarchy, not destroyed, and this component is enabled.</summary>
    public bool IsLive { get; private set; }

    /// <summary>True while the component waits for the end of the creation batch it was added in.</summary>
    internal bool InBatch { get; set; }

    internal void AttachTo(SceneObject owner) => _sceneObject = owner;

    internal void SetLive(bool live)
    {
        if (IsLive == live)
        {
            return;
        }

        IsLive = live;
        if (live)
        {
            OnBecameLive();
        }
        else
        {
            OnStoppedLive();
        }
    }

    /// <summary>Engine hook: the component started taking part (object active, component enabled).</summary>
    private protected virtual void OnBecameLive()
    {
    }

    /// <summary>Engine hook: the component stopped taking part (deactivated, disabled or destroyed).</summary>
    private protected virtual void OnStoppedLive()
    {
    }
}
