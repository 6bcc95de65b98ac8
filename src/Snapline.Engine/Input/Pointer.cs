using System.Numerics;

namespace Snapline.Engine.Input;

/// <summary>
/// The primary pointer as the game sees it during one frame. The host feeds a <see cref="PointerSample"/>
/// before each frame; the loop turns it into held / pressed / released states at the frame's input stage.
/// </summary>
public sealed class Pointer
{
    private PointerSample _next;

    /// <summary>The sample the host fed for the coming frame.</summary>
    public PointerSample Fed => _next;

    /// <summary>Position in screen pixels of the play area, origin bottom-left, y up.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The position as a three-component vector with z = 0.</summary>
    public Vector3 Position3 => new(Position, 0f);

    /// <summary>Whether the primary button is held this frame.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Whether the primary button went down during this frame.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>Whether the primary button was released during this frame.</summary>
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>Width of the play area in pixels.</summary>
    public float ScreenWidth { get; set; } = 1080;

    /// <summary>Height of the play area in pixels.</summary>
    public float ScreenHeight { get; set; } = 1920;

    /// <summary>Hands the pointer state for the next frame to the loop.</summary>
    public void Feed(PointerSample sample) => _next = sample;

    internal void Sample()
    {
        var wasHeld = IsHeld;
        Position = _next.Position;
        IsHeld = _next.IsDown;
        PressedThisFrame = IsHeld && !wasHeld;
        ReleasedThisFrame = !IsHeld && wasHeld;
    }
}
