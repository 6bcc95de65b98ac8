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
}
