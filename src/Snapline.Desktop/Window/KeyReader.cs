using System.Numerics;
using Raylib_cs;
using Snapline.Engine.Input;

namespace Snapline.Desktop.Window;

/// <summary>Reads the keyboard and the first gamepad into the engine's key sample.</summary>
public static class KeyReader
{
    private const int Pad = 0;

    private static readonly (KeyboardKey Key, Keys Flag)[] _keys =
    [
        (KeyboardKey.Tab, Keys.Tab),
        (KeyboardKey.LeftShift, Keys.Shift),
        (KeyboardKey.RightShift, Keys.Shift),
        (KeyboardKey.Left, Keys.Left),
        (KeyboardKey.Right, Keys.Right),
        (KeyboardKey.Up, Keys.Up),
        (KeyboardKey.Down, Keys.Down),
        (KeyboardKey.Space, Keys.Space),
        (KeyboardKey.Enter, Keys.Enter),
        (KeyboardKey.KpEnter, Keys.Enter),
        (KeyboardKey.M, Keys.M),
        (KeyboardKey.Escape, Keys.Escape),
    ];

    private static readonly (GamepadButton Button, PadButtons Flag)[] _buttons =
    [
        (GamepadButton.LeftFaceLeft, PadButtons.Left),
        (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.LeftFaceUp, PadButtons.Up),
        (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.RightFaceDown, PadButtons.A),
        (GamepadButton.MiddleRight, PadButtons.Start),
    ];

    /// <summary>Whether a gamepad is connected.</summary>
    public static bool HasPad => Raylib.IsGamepadAvailable(Pad);

    /// <summary>What is held now.</summary>
    public static KeySample Read()
    {
        var keys = Keys.None;
        foreach (var (key, flag) in _keys)
        {
            if (Raylib.IsKeyDown(key))
            {
                keys |= flag;
            }
        }

        if (!HasPad)
        {
            return new KeySample(keys, PadButtons.None, Vector2.Zero);
        }

        var pad = PadButtons.None;
        foreach (var (button, flag) in _buttons)
        {
            if (Raylib.IsGamepadButtonDown(Pad, button))
            {
                pad |= flag;
            }
        }

        // Raylib's stick y grows downwards; the game's grows up.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        return new KeySample(keys, pad, stick);
    }

    /// <summary>Whether the pad's Start button went down this frame.</summary>
    public static bool StartPressed => HasPad && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight);

    /// <summary>Whether Enter or the pad's A went down this frame (the pause overlay's Resume).</summary>
    public static bool ConfirmPressed => Raylib.IsKeyPressed(KeyboardKey.Enter) || (HasPad && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceDown));
}
