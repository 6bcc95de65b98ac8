namespace Snapline.Engine.Input;

/// <summary>The gamepad buttons the game listens to, as flags; the left stick is folded into the D-pad.</summary>
[Flags]
public enum PadButtons : uint
{
    /// <summary>No button.</summary>
    None = 0,

    /// <summary>D-pad left.</summary>
    Left = 1 << 0,

    /// <summary>D-pad right.</summary>
    Right = 1 << 1,

    /// <summary>D-pad up.</summary>
    Up = 1 << 2,

    /// <summary>D-pad down.</summary>
    Down = 1 << 3,

    /// <summary>The lower face button (A on most pads): hold a piece, press a button.</summary>
    A = 1 << 4,

    /// <summary>Start: pause.</summary>
    Start = 1 << 5,

    /// <summary>The right face button (B on most pads): back out of a screen.</summary>
    B = 1 << 6,
}
