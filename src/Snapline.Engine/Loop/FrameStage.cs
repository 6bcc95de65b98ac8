namespace Snapline.Engine.Loop;

/// <summary>The stages of one frame, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>Frame time and game clock advance.</summary>
    Clock,

    /// <summary>The pointer is sampled; presses go to the overlay or to the collider under the pointer.</summary>
    Input,

    /// <summary>Fixed physics steps with their collision callbacks.</summary>
    Physics,

    /// <summary>First-frame calls of new behaviours.</summary>
    FirstFrame,

    /// <summary>Every-frame calls, then the value tweens.</summary>
    EveryFrame,

    /// <summary>Delayed calls that are due.</summary>
    DelayedCalls,

    /// <summary>Frame tasks that are due.</summary>
    Tasks,

    /// <summary>A scene load asked for during the frame, then the preference store's flush.</summary>
    SceneLoad,
}
