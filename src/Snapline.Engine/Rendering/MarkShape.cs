namespace Snapline.Engine.Rendering;

/// <summary>The shape a <see cref="ShapeMark"/> draws.</summary>
public enum MarkShape
{
    /// <summary>A disc.</summary>
    Circle,

    /// <summary>A triangle pointing up.</summary>
    Triangle,

    /// <summary>A square standing on a side.</summary>
    Square,

    /// <summary>A square standing on a corner.</summary>
    Diamond,

    /// <summary>A plus sign.</summary>
    Cross,
}
