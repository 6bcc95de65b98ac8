namespace Snapline.Engine.Scenes;

/// <summary>
/// A recipe for an object tree (a level model, the stickman): every copy is built afresh by
/// <see cref="Build"/> inside a creation batch, so its behaviours are created once all fields are set.
/// </summary>
public abstract class Template
{
    /// <summary>The name the template is loaded by.</summary>
    public abstract string Name { get; }

    /// <summary>Builds one copy under <paramref name="parent"/> (the scene root when null) and returns its root.</summary>
    protected internal abstract SceneObject Build(Scene scene, Transform? parent);
}
