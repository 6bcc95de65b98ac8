using Raylib_cs;
using Snapline.Engine.Input;

namespace Snapline.Desktop.Window;

/// <summary>
/// Reads the mouse's left button into the engine's pointer sample. Raylib keeps one button state a frame,
/// so a click whose press and release both fall between two frames never shows there. On X11 the presses
/// and releases come from the server's raw events instead (<see cref="X11RawButtons"/>), and those alone
/// decide the button: raylib's own button state is not read then, so nothing is counted twice. A press
/// counts while the cursor is over the window and the window is focused (or never was: some desktops
/// never focus a new window); a release always counts, so the button cannot stick. The position is
/// raylib's. Elsewhere (no X server, no XInput 2.1) the button is raylib's state once a frame, as before.
/// </summary>
public sealed class MouseReader : IDisposable
{
    private readonly X11RawButtons? _raw;
    private readonly List<bool> _events = [];
    // Reused: the frame fed a sample (its input stage, the recorder) is done with it before the next read.
    private readonly PointerChange[] _changes = new PointerChange[PointerSample.MaxChanges];
    private int _changeCount;
    private bool _down;
    private bool _toGame;
    private bool _everFocused;

    private MouseReader(X11RawButtons? raw) => _raw = raw;

    /// <summary>Whether the button went down this frame: what the window's own pause overlay takes as a click.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Opens the best source this machine has; call after the window is open.</summary>
    public static MouseReader Open() => new(X11RawButtons.Open());

    /// <summary>
    /// This frame's pointer for the game. <paramref name="toGame"/> is false while the window's pause overlay
    /// has the mouse: a press then goes to the overlay only, and the game sees the button up.
    /// </summary>
    public PointerSample Read(PlayArea area, bool toGame)
    {
        var at = area.ToPlay(Raylib.GetMousePosition());
        if (_raw is null)
        {
            Pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            return new PointerSample(at, toGame && Raylib.IsMouseButtonDown(MouseButton.Left));
        }

        var focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        var ours = Raylib.IsCursorOnScreen() && (focused || !_everFocused);
        Pressed = false;
        _changeCount = 0;
        _events.Clear();
        _raw.Drain(_events);
        foreach (var down in _events)
        {
            if (down && !_down && ours)
            {
                _down = true;
                Pressed = true;
                _toGame = toGame;
                Add(new PointerChange(at, true));
            }
            else if (!down && _down)
            {
                _down = false;
                Add(new PointerChange(at, false));
                _toGame = false;
            }
        }

        // The overlay opened during a hold: the game's press ends there.
        if (!toGame && _toGame)
        {
            _toGame = false;
            Add(new PointerChange(at, false));
        }

        return new PointerSample(at, _toGame) { Changes = _changes.AsMemory(0, _changeCount) };
    }

    public void Dispose() => _raw?.Dispose();

    // Only what belongs to a press the game took.
    private void Add(PointerChange change)
    {
        if (_toGame && _changeCount < PointerSample.MaxChanges)
        {
            _changes[_changeCount++] = change;
        }
    }
}
