namespace Snapline.Engine.Scenes;

/// <summary>A template built by a method of the game's content.</summary>
public sealed class DelegateTemplate(string name, Func<Scene, Transform?, SceneObject> build) : Template
{
    /// <inheritdoc />
    public override string Name { get; } = name;

    /// <inheritdoc />
    protected internal override SceneObject Build(Scene scene, Transform? parent) => build(scene, parent);
}
