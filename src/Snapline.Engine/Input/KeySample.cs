using System.Numerics;

namespace Snapline.Engine.Input;

/// <summary>What the host read of the keyboard and the first gamepad for one frame.</summary>
/// <param name="Keys">The keys held.</param>
/// <param name="Pad">The gamepad buttons held (none without a pad).</param>
/// <param name="Stick">The left stick, each axis −1 … 1, x right, y up.</param>
public readonly record struct KeySample(Keys Keys, PadButtons Pad, Vector2 Stick);
