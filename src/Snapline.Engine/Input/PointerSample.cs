using System.Numerics;

namespace Snapline.Engine.Input;

/// <summary>What the host read of the primary pointer for one frame.</summary>
/// <param name="Position">Pixels in the play area, origin bottom-left, y up.</param>
/// <param name="IsDown">Whether the primary button (the first touch) is held.</param>
public readonly record struct PointerSample(Vector2 Position, bool IsDown);
