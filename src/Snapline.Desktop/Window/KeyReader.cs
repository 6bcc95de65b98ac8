using System.Numerics;
using Raylib_cs;
using Snapline.Engine.Input;

namespace Snapline.Desktop.Window;

/// <summary>
/// Reads the keyboard and the gamepad used last (see <see cref="PadPicker"/>) into the engine's key sample. Raylib's key states are read
/// once a frame, so a key tapped between two frames is only in its queue of pressed keys: that queue is
/// drained here every frame (it is emptied at the next poll of the window's events). A gamepad is polled
/// once a frame and has no such queue: a button down and up between two polls is not seen.
/// </summary>
public static class KeyReader
{
    private static readonly PadPicker _pads = new();
    private static readonly bool[] _connected = new bool[PadPicker.Slots];
    private static readonly bool[] _used = new bool[PadPicker.Slots];
    private static int _pad = -1;
    private static int _namedPad = -1;
    private static Keys _lastHeld;

    // Keys and pad buttons in one table: a key is read always, a pad button only while a pad is connected.
    private static readonly Binding[] _bindings =
    [
        Binding.Key(KeyboardKey.Tab, Keys.Tab),
        Binding.Key(KeyboardKey.LeftShift, Keys.Shift),
        Binding.Key(KeyboardKey.RightShift, Keys.Shift),
        Binding.Key(KeyboardKey.Left, Keys.Left),
        Binding.Key(KeyboardKey.Right, Keys.Right),
        Binding.Key(KeyboardKey.Up, Keys.Up),
        Binding.Key(KeyboardKey.Down, Keys.Down),
        Binding.Key(KeyboardKey.Space, Keys.Space),
        Binding.Key(KeyboardKey.Enter, Keys.Enter),
        Binding.Key(KeyboardKey.KpEnter, Keys.Enter),
        Binding.Key(KeyboardKey.M, Keys.M),
        Binding.Key(KeyboardKey.Escape, Keys.Escape),
        Binding.Button(GamepadButton.LeftFaceLeft, PadButtons.Left),
        Binding.Button(GamepadButton.LeftFaceRight, PadButtons.Right),
        Binding.Button(GamepadButton.LeftFaceUp, PadButtons.Up),
        Binding.Button(GamepadButton.LeftFaceDown, PadButtons.Down),
        Binding.Button(GamepadButton.RightFaceDown, PadButtons.A),
        Binding.Button(GamepadButton.RightFaceRight, PadButtons.B),
        Binding.Button(GamepadButton.MiddleRight, PadButtons.Start),
    ];

    /// <summary>Whether the gamepad read is still connected.</summary>
    public static bool HasPad => _pad >= 0 && Raylib.IsGamepadAvailable(_pad);

    /// <summary>The name the system gives the gamepad read, or null without one.</summary>
    public static string? PadName { get; private set; }

    /// <summary>What is held now and what was pressed since the last frame; <paramref name="fullscreen"/> tells whether F11 was.</summary>
    public static KeySample Read(out bool fullscreen)
    {
        fullscreen = false;
        var pressed = Keys.None;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            fullscreen |= key == KeyboardKey.F11;
            foreach (var binding in _bindings)
            {
                pressed |= binding.Keyboard == key ? binding.KeyFlag : Keys.None;
            }
        }

        PickPad();
        var hasPad = HasPad;
        var keys = Keys.None;
        var pad = PadButtons.None;
        foreach (var binding in _bindings)
        {
            if (binding.IsDown(hasPad))
            {
                keys |= binding.KeyFlag;
                pad |= binding.PadFlag;
            }
        }

        var stick = hasPad ? Stick(_pad) : Vector2.Zero;
        // A quick Shift-Tab may let Shift go before the frame that sees its Tab: a Shift held at the last
        // read still goes with that Tab (the game counts a Shift that went down with a Tab as held).
        if ((pressed & Keys.Tab) != 0 && (_lastHeld & Keys.Shift) != 0)
        {
            pressed |= Keys.Shift;
        }

        // The wheel has no key: each frame it turned counts as a press of its direction.
        var wheel = Raylib.GetMouseWheelMove();
        pressed |= wheel > 0f ? Keys.WheelUp : wheel < 0f ? Keys.WheelDown : Keys.None;
        _lastHeld = keys;
        return new KeySample(keys, pad, stick) { Pressed = pressed };
    }

    /// <summary>Whether the pad's Start button went down this frame.</summary>
    public static bool StartPressed => HasPad && Raylib.IsGamepadButtonPressed(_pad, GamepadButton.MiddleRight);

    /// <summary>Whether Enter or the pad's A went down this frame (the pause overlay's Resume), from this frame's <paramref name="keys"/>.</summary>
    public static bool ConfirmPressed(KeySample keys) => (keys.Pressed & Keys.Enter) != 0 || (HasPad && Raylib.IsGamepadButtonPressed(_pad, GamepadButton.RightFaceDown));

    // A pad plugged in or out is seen here, at the next frame: one that went away reads as nothing held.
    private static void PickPad()
    {
        for (var slot = 0; slot < PadPicker.Slots; slot++)
        {
            _connected[slot] = Raylib.IsGamepadAvailable(slot);
            _used[slot] = _connected[slot] && InUse(slot);
        }

        _pad = _pads.Pick(_connected, _used);
        if (_pad != _namedPad)
        {
            _namedPad = _pad;
            PadName = _pad < 0 ? null : Raylib.GetGamepadName_(_pad);
        }
    }

    private static bool InUse(int slot)
    {
        foreach (var binding in _bindings)
        {
            if (binding.Gamepad is { } button && Raylib.IsGamepadButtonDown(slot, button))
            {
                return true;
            }
        }

        return Stick(slot).Length() >= 0.5f;
    }

    // Raylib's stick y grows downwards; the game's grows up.
    private static Vector2 Stick(int slot)
        => new(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftY));

    private readonly record struct Binding(KeyboardKey? Keyboard, GamepadButton? Gamepad, Keys KeyFlag, PadButtons PadFlag)
    {
        public static Binding Key(KeyboardKey key, Keys flag) => new(key, null, flag, PadButtons.None);

        public static Binding Button(GamepadButton button, PadButtons flag) => new(null, button, Keys.None, flag);

        public bool IsDown(bool hasPad)
            => Keyboard is { } key ? Raylib.IsKeyDown(key) : hasPad && Raylib.IsGamepadButtonDown(_pad, Gamepad!.Value);
    }
}
