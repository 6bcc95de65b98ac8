namespace Snapline.Engine.Input;

/// <summary>The keyboard keys a host reads, as flags so one frame's held keys fit in one value; what each does is the game's.</summary>
[Flags]
public enum Keys : uint
{
    /// <summary>No key.</summary>
    None = 0,

    /// <summary>Tab; with Shift, the usual step back through a screen's controls.</summary>
    Tab = 1 << 0,

    /// <summary>Either Shift key.</summary>
    Shift = 1 << 1,

    /// <summary>Arrow left.</summary>
    Left = 1 << 2,

    /// <summary>Arrow right.</summary>
    Right = 1 << 3,

    /// <summary>Arrow up.</summary>
    Up = 1 << 4,

    /// <summary>Arrow down.</summary>
    Down = 1 << 5,

    /// <summary>The space bar.</summary>
    Space = 1 << 6,

    /// <summary>Enter (either one).</summary>
    Enter = 1 << 7,

    /// <summary>The M key.</summary>
    M = 1 << 8,

    /// <summary>Escape.</summary>
    Escape = 1 << 9,

    // Bits 10 and 11 held the host menu's asks in replays of format 4; those now ride in HostAsks.

    /// <summary>No key of the keyboard: the mouse wheel turned up (away from the player) this frame; fed as a press.</summary>
    WheelUp = 1 << 12,

    /// <summary>No key of the keyboard: the mouse wheel turned down (toward the player) this frame; fed as a press.</summary>
    WheelDown = 1 << 13,
}
