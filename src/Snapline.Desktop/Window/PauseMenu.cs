using System.Numerics;
using Raylib_cs;
using Snapline.Desktop.Rendering;
using Snapline.Engine.Input;

namespace Snapline.Desktop.Window;

/// <summary>
/// The window's own pause overlay (Esc): the scene dimmed behind a small card with Resume, Settings, Levels and Quit.
/// The mouse clicks them; the arrows, Tab or the D-pad pick one and Enter or A presses it.
/// </summary>
public sealed class PauseMenu(TextRenderer text)
{
    private static readonly Color _card = new(250, 251, 253, 255);
    private static readonly Color _ink = new(43, 47, 58, 255);
    private static readonly Color _resume = new(60, 196, 107, 255);
    private static readonly Color _settings = new(123, 79, 214, 255);
    private static readonly Color _quit = new(226, 230, 236, 255);
    private static readonly Color _levels = new(61, 123, 242, 255);
    private static readonly PauseChoice[] _entries = [PauseChoice.Resume, PauseChoice.Settings, PauseChoice.Levels, PauseChoice.Quit];

    private bool _open;
    private int _selected;
    private bool _keysUsed;

    public bool IsOpen
    {
        get => _open;
        set
        {
            if (value && !_open)
            {
                _selected = 0;
                _keysUsed = false;
            }

            _open = value;
        }
    }

    /// <summary>Whether the game has a settings panel to open now; without one the entry is greyed and skipped.</summary>
    public bool CanOpenSettings { get; set; } = true;

    /// <summary>Whether the game has a level select to open now; without one the entry is greyed and skipped.</summary>
    public bool CanOpenLevels { get; set; } = true;

    /// <summary>
    /// Reads this frame's click (<paramref name="pressed"/>: the mouse button went down) or keys on the
    /// overlay's buttons.
    /// </summary>
    public PauseChoice Update(PlayArea area, bool pressed, KeySample keys)
    {
        if (!IsOpen)
        {
            return PauseChoice.None;
        }

        var step = Step(keys);
        if (step != 0)
        {
            _keysUsed = true;
            do
            {
                _selected = (_selected + step + _entries.Length) % _entries.Length;
            }
            while (!Offered(_entries[_selected]));
        }

        if (KeyReader.ConfirmPressed(keys))
        {
            return _entries[_selected];
        }

        if (!pressed)
        {
            return PauseChoice.None;
        }

        var mouse = Raylib.GetMousePosition();
        var card = Card(area);
        for (var i = 0; i < _entries.Length; i++)
        {
            if (Raylib.CheckCollisionPointRec(mouse, ButtonRect(card, area.Unit, i)) && Offered(_entries[i]))
            {
                return _entries[i];
            }
        }

        return PauseChoice.None;
    }

    public void Draw(PlayArea area)
    {
        if (!IsOpen)
        {
            return;
        }

        var unit = area.Unit;
        var card = Card(area);
        Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, new Color(18, 22, 32, 150));
        Raylib.DrawRectangleRounded(card with { Y = card.Y + (10 * unit) }, 0.12f, 16, new Color(0, 0, 0, 60));
        Raylib.DrawRectangleRounded(card, 0.12f, 16, _card);
        text.Draw("Paused", new Vector2(card.X + (card.Width / 2), card.Y + (110 * unit)), 84 * unit, _ink, TextAnchor.Centre);
        Button(ButtonRect(card, unit, 0), "Resume", _resume, Color.White, unit, _keysUsed && _selected == 0);
        Button(ButtonRect(card, unit, 1), "Settings", CanOpenSettings ? _settings : _quit, CanOpenSettings ? Color.White : new Color(150, 156, 168, 255), unit, _keysUsed && _selected == 1);
        Button(ButtonRect(card, unit, 2), "Levels", CanOpenLevels ? _levels : _quit, CanOpenLevels ? Color.White : new Color(150, 156, 168, 255), unit, _keysUsed && _selected == 2);
        Button(ButtonRect(card, unit, 3), "Quit", _quit, _ink, unit, _keysUsed && _selected == 3);
        text.Draw("Esc resumes", new Vector2(card.X + (card.Width / 2), card.Y + card.Height - (50 * unit)), 36 * unit, new Color(120, 126, 138, 255), TextAnchor.Centre);
    }

    private static int Step(KeySample keys)
    {
        var tab = KeySample.TabStep(keys.Pressed, keys.Keys);
        var back = (keys.Pressed & Keys.Up) != 0 || (keys.PadPressed & PadButtons.Up) != 0 || tab < 0;
        var on = (keys.Pressed & Keys.Down) != 0 || (keys.PadPressed & PadButtons.Down) != 0 || tab > 0;
        return on ? 1 : back ? -1 : 0;
    }

    private bool Offered(PauseChoice entry) => entry switch
    {
        PauseChoice.Settings => CanOpenSettings,
        PauseChoice.Levels => CanOpenLevels,
        _ => true,
    };

    private void Button(Rectangle rect, string label, Color face, Color ink, float unit, bool selected)
    {
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), rect);
        if (selected)
        {
            var ring = new Rectangle(rect.X - (10 * unit), rect.Y - (10 * unit), rect.Width + (20 * unit), rect.Height + (28 * unit));
            Raylib.DrawRectangleRoundedLinesEx(ring, 0.5f, 16, 6 * unit, new Color(255, 196, 0, 255));
        }

        Raylib.DrawRectangleRounded(rect with { Y = rect.Y + (8 * unit) }, 0.5f, 16, Shade(face, 0.78f));
        Raylib.DrawRectangleRounded(rect, 0.5f, 16, hover ? Shade(face, 0.93f) : face);
        text.Draw(label, new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)), 60 * unit, ink, TextAnchor.Centre);
    }

    private static Rectangle Card(PlayArea area)
    {
        var unit = area.Unit;
        var width = 720 * unit;
        var height = 960 * unit;
        return new Rectangle(area.X + ((area.Width - width) / 2), area.Y + ((area.Height - height) / 2), width, height);
    }

    // Worked out where it is used: an array of them would be garbage every frame the menu is open.
    private static Rectangle ButtonRect(Rectangle card, float unit, int entry)
    {
        var width = 520 * unit;
        return new Rectangle(card.X + ((card.Width - width) / 2), card.Y + ((210 + (170 * entry)) * unit), width, 130 * unit);
    }

    private static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
