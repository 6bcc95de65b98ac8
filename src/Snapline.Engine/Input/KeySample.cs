using System.Numerics;

namespace Snapline.Engine.Input;

/// <summary>What the host read of the keyboard and the first gamepad for one frame.</summary>
/// <param name="Keys">The keys held.</param>
/// <param name="Pad">The gamepad buttons held (none without a pad).</param>
/// <param name="Stick">The left stick, each axis −1 … 1, x right, y up.</param>
public readonly record struct KeySample(Keys Keys, PadButtons Pad, Vector2 Stick)
{
    /// <summary>
    /// Keys that went down since the last frame, whether or not they are still held: a key tapped and let
    /// go between two frames is here and not in <see cref="Keys"/>. A host that reads only the state leaves it empty.
    /// </summary>
    public Keys Pressed { get; init; }

    /// <summary>Gamepad buttons that went down since the last frame, held or not; empty where the host cannot see them.</summary>
    public PadButtons PadPressed { get; init; }

    /// <summary>What the host's own menu asked for this frame; each ask lasts the one frame it is fed for.</summary>
    public HostAsks Asks { get; init; }

    /// <summary>
    /// The highlight's step for one frame: +1 for Tab, −1 for Shift-Tab, 0 without Tab, from the keys that
    /// <paramref name="wentDown"/> and those <paramref name="held"/>. A Shift that went down in the same frame
    /// counts as held: a quick Shift-Tab can come and go entirely between two frames.
    /// </summary>
    public static int TabStep(Keys wentDown, Keys held)
        => (wentDown & Keys.Tab) == 0 ? 0 : ((wentDown | held) & Keys.Shift) != 0 ? -1 : 1;
}
