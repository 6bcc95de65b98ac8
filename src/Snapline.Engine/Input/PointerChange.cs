using System.Numerics;

namespace Snapline.Engine.Input;

/// <summary>The primary button going down (a press) or up (a release) at some moment inside a frame.</summary>
/// <param name="Position">Where the pointer was: pixels in the play area, origin bottom-left, y up.</param>
/// <param name="IsDown">True for a press, false for a release.</param>
public readonly record struct PointerChange(Vector2 Position, bool IsDown);
