using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.UI;

/// <summary>A sized rectangle centred on its object's position, in canvas units before the transform's scale.</summary>
public sealed class UIRect : Component
{
    /// <summary>Width in canvas units.</summary>
    public float Width { get; set; } = 100f;

    /// <summary>Height in canvas units.</summary>
    public float Height { get; set; } = 100f;

    /// <summary>Width and height as a vector.</summary>
    public Vector2 Size
    {
        get => new(Width, Height);
        set => (Width, Height) = (value.X, value.Y);
    }

    /// <summary>Width and height after the scale of the transform chain.</summary>
    public Vector2 ScaledSize
    {
        get
        {
            var m = Transform.WorldMatrix;
            return new Vector2(Width * new Vector3(m.M11, m.M12, m.M13).Length(), Height * new Vector3(m.M21, m.M22, m.M23).Length());
        }
    }
}
