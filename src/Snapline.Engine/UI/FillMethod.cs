namespace Snapline.Engine.UI;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>From the left edge, over the fill amount of the width.</summary>
    Horizontal,
}
