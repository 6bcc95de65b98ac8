using Snapline.Engine.Scenes;

namespace Snapline.Engine.Rendering;

/// <summary>A renderer drawn with one material, shared with other renderers until it asks for its own copy.</summary>
public abstract class MaterialRenderer : Component
{
    private Material _material = new("Default", Color.White);
    private bool _ownsMaterial;

    /// <summary>
    /// The surface; shared materials change every renderer that uses them. Setting it makes the renderer
    /// use the given material itself (and forget any copy of its own).
    /// </summary>
    public Material Material
    {
        get => _material;
        set => (_material, _ownsMaterial) = (value, false);
    }

    /// <summary>
    /// This renderer's own instance of its material: on first use a copy of <see cref="Material"/> replaces
    /// it, so colour changes made here show on this renderer only. Later reads give the same instance.
    /// </summary>
    public Material OwnMaterial
    {
        get
        {
            if (!_ownsMaterial)
            {
                (_material, _ownsMaterial) = (_material.Copy(), true);
            }

            return _material;
        }
    }
}
