using System.Numerics;

namespace Snapline.Engine.Input;

/// <summary>
/// The keyboard and the first gamepad as the game sees them during one frame. The host feeds a
/// <see cref="KeySample"/> before each frame; the loop samples it at the frame's input stage, next to the pointer.
/// </summary>
public sealed class KeyInput
{
    /// <summary>How far the stick must lean before it counts as a D-pad direction.</summary>
    public const float StickThreshold = 0.5f;

    private KeySample _next;
    private Keys _wentDown;
    private PadButtons _padWentDown;
    private HostAsks _asked;

    /// <summary>The sample the host fed for the coming frame.</summary>
    public KeySample Fed => _next;

    /// <summary>Keys held this frame.</summary>
    public Keys Held { get; private set; }

    /// <summary>Gamepad buttons held this frame, the stick's direction included.</summary>
    public PadButtons PadHeld { get; private set; }

    /// <summary>Whether any of <paramref name="keys"/> is held this frame.</summary>
    public bool IsHeld(Keys keys) => (Held & keys) != 0;

    /// <summary>Whether any of <paramref name="buttons"/> is held this frame.</summary>
    public bool IsHeld(PadButtons buttons) => (PadHeld & buttons) != 0;

    /// <summary>Whether one of <paramref name="keys"/> went down during this frame, even if it is up again.</summary>
    public bool WentDown(Keys keys) => (_wentDown & keys) != 0;

    /// <summary>Whether one of <paramref name="buttons"/> went down during this frame, even if it is up again.</summary>
    public bool WentDown(PadButtons buttons) => (_padWentDown & buttons) != 0;

    /// <summary>Whether the host's menu made one of <paramref name="asks"/> this frame.</summary>
    public bool Asked(HostAsks asks) => _asked.HasAny(asks);

    /// <summary>This frame's Tab: +1, Shift-Tab: −1 (Shift held or tapped with it), no Tab: 0.</summary>
    public int TabStep => KeySample.TabStep(_wentDown, Held);

    /// <summary>Whether anything at all is held or went down this frame.</summary>
    public bool AnyHeld => Held != Keys.None || PadHeld != PadButtons.None || _wentDown != Keys.None || _padWentDown != PadButtons.None;

    /// <summary>Hands the state for the next frame to the loop.</summary>
    public void Feed(KeySample sample) => _next = sample;

    internal void Sample()
    {
        var keys = _next.Keys;
        var pad = _next.Pad | StickDirections(_next.Stick);

        // A tap between two frames is only in the host's list of presses; a press it did not list, in the state.
        _wentDown = (keys & ~Held) | _next.Pressed;
        _padWentDown = (pad & ~PadHeld) | _next.PadPressed;
        Held = keys;
        PadHeld = pad;
        _asked = _next.Asks;
    }

    private static PadButtons StickDirections(Vector2 stick)
    {
        var held = PadButtons.None;
        if (stick.X <= -StickThreshold)
        {
            held |= PadButtons.Left;
        }
        else if (stick.X >= StickThreshold)
        {
            held |= PadButtons.Right;
        }

        if (stick.Y <= -StickThreshold)
        {
            held |= PadButtons.Down;
        }
        else if (stick.Y >= StickThreshold)
        {
            held |= PadButtons.Up;
        }

        return held;
    }
}
