namespace Snapline.Engine.Tweens;

/// <summary>Easing curves for the value tweens: each maps progress 0..1 to 0..1 (overshooting for the back ease).</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Fast start, gentle stop.</summary>
    OutQuad,

    /// <summary>Gentle start and stop.</summary>
    InOutQuad,

    /// <summary>Overshoots a little, then settles: a pop.</summary>
    OutBack,
}
