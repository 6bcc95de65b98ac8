using System.Numerics;
using Snapline.Engine.Input;

namespace Snapline.Desktop.Window;

/// <summary>
/// The input the player used last, in words for a crash report: the mouse (moved or pressed), the
/// keyboard (a key went down) or the gamepad (a button held or the stick leant).
/// </summary>
public sealed class InputInUse
{
    public const string Mouse = "mouse";
    public const string Keyboard = "keyboard";
    public const string NoneYet = "none yet";

    // A hand resting on the mouse jitters a pixel or two; that is not a change of device.
    private const float MouseMoveThreshold = 4f;
    private const float StickThreshold = 0.5f;

    private Vector2? _lastMouse;
    private string? _padName;
    private string _padLabel = "gamepad";

    /// <summary>What was used last, or <see cref="NoneYet"/>.</summary>
    public string Current { get; private set; } = NoneYet;

    /// <summary>Takes one frame's reading; <paramref name="padName"/> names the pad read this frame. Returns <see cref="Current"/>.</summary>
    public string Update(PointerSample pointer, bool mousePressed, KeySample keys, string? padName = null)
    {
        var moved = _lastMouse is { } last && Vector2.Distance(last, pointer.Position) >= MouseMoveThreshold;
        if (_lastMouse is null || moved)
        {
            _lastMouse = pointer.Position;
        }

        if (keys.Pad != PadButtons.None || keys.PadPressed != PadButtons.None || keys.Stick.Length() >= StickThreshold)
        {
            // Worded once per pad, not once a frame.
            if (!string.Equals(padName, _padName, StringComparison.Ordinal))
            {
                _padName = padName;
                _padLabel = padName is null ? "gamepad" : $"gamepad ({padName})";
            }

            Current = _padLabel;
        }
        else if (keys.Pressed != Engine.Input.Keys.None)
        {
            Current = Keyboard;
        }
        else if (mousePressed || pointer.IsDown || moved)
        {
            Current = Mouse;
        }

        return Current;
    }
}
