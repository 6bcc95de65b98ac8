using System.Numerics;

namespace Snapline.Engine.Input;

/// <summary>
/// The primary pointer as the game sees it during one frame. The host feeds a <see cref="PointerSample"/>
/// before each frame; the loop turns it into held / pressed / released states and the frame's ordered
/// presses and releases at the frame's input stage.
/// </summary>
public sealed class Pointer
{
    private readonly List<PointerChange> _changes = new(PointerSample.MaxChanges + 1);
    private PointerSample _next;

    /// <summary>The sample the host fed for the coming frame.</summary>
    public PointerSample Fed => _next;

    /// <summary>Position in screen pixels of the play area, origin bottom-left, y up.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The position as a three-component vector with z = 0.</summary>
    public Vector3 Position3 => new(Position, 0f);

    /// <summary>Whether the primary button is held at the end of this frame.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Whether the primary button went down during this frame, even if it went up again inside it.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>
    /// Whether the primary button went up during this frame and stayed up: a press and its release inside
    /// the frame count; a release followed by a new press does not, since the button is held again.
    /// </summary>
    public bool ReleasedThisFrame => !IsHeld && _changes.Count > 0;

    /// <summary>This frame's presses and releases in the order they happened, each where it happened.</summary>
    public IReadOnlyList<PointerChange> Changes => _changes;

    /// <summary>Width of the play area in pixels.</summary>
    public float ScreenWidth { get; set; } = 1080;

    /// <summary>Height of the play area in pixels.</summary>
    public float ScreenHeight { get; set; } = 1920;

    /// <summary>Hands the pointer state for the next frame to the loop.</summary>
    public void Feed(PointerSample sample) => _next = sample;

    internal void Sample()
    {
        _changes.Clear();
        var held = IsHeld;
        var fed = _next.Changes.Span;
        for (var i = 0; i < fed.Length && i < PointerSample.MaxChanges; i++)
        {
            if (fed[i].IsDown != held)
            {
                held = fed[i].IsDown;
                _changes.Add(fed[i]);
            }
        }

        // A host that reads only the state, or missed the last change, still ends where it says.
        if (held != _next.IsDown)
        {
            _changes.Add(new PointerChange(_next.Position, _next.IsDown));
        }

        Position = _next.Position;
        IsHeld = _next.IsDown;
        PressedThisFrame = false;
        foreach (var change in _changes)
        {
            PressedThisFrame |= change.IsDown;
        }
    }
}
