using System.Numerics;

namespace Snapline.Engine.Input;

/// <summary>
/// What the host read of the primary pointer for one frame: the state at the frame's end and, when the
/// host can see them, the presses and releases that happened since the last frame.
/// </summary>
/// <param name="Position">Pixels in the play area, origin bottom-left, y up.</param>
/// <param name="IsDown">Whether the primary button (the first touch) is held at the end of the frame.</param>
public readonly record struct PointerSample(Vector2 Position, bool IsDown)
{
    /// <summary>The most changes one frame carries; later ones are dropped (no hand clicks that fast).</summary>
    public const int MaxChanges = 32;

    /// <summary>
    /// The button's presses and releases since the last frame, oldest first; empty when the host only
    /// reads the state. A change that does not change the button (a press while held) is ignored, and a
    /// state that the changes do not reach counts as one more change at <see cref="Position"/>.
    /// </summary>
    public ReadOnlyMemory<PointerChange> Changes { get; init; }
}
