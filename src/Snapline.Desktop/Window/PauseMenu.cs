using System.Numerics;
using Raylib_cs;
using Snapline.Desktop.Rendering;

namespace Snapline.Desktop.Window;

/// <summary>The window's own pause overlay (Esc): the scene dimmed behind a small card with Resume and Quit.</summary>
public sealed class PauseMenu(TextRenderer text)
{
    private static readonly Color _card = new(250, 251, 253, 255);
    private static readonly Color _ink = new(43, 47, 58, 255);
    private static readonly Color _resume = new(60, 196, 107, 255);
    private static readonly Color _quit = new(226, 230, 236, 255);

    public bool IsOpen { get; set; }

    /// <summary>Reads this frame's click on the overlay's buttons; <paramref name="pressed"/> tells whether the mouse button went down.</summary>
    public PauseChoice Update(PlayArea area, bool pressed)
    {
        if (!IsOpen || !pressed)
        {
            return PauseChoice.None;
        }

        var mouse = Raylib.GetMousePosition();
        var (_, resume, quit) = Layout(area);
        return Raylib.CheckCollisionPointRec(mouse, resume) ? PauseChoice.Resume
            : Raylib.CheckCollisionPointRec(mouse, quit) ? PauseChoice.Quit
            : PauseChoice.None;
    }

    public void Draw(PlayArea area)
    {
        if (!IsOpen)
        {
            return;
        }

        var unit = area.Unit;
        var (card, resume, quit) = Layout(area);
        Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, new Color(18, 22, 32, 150));
        Raylib.DrawRectangleRounded(card with { Y = card.Y + (10 * unit) }, 0.12f, 16, new Color(0, 0, 0, 60));
        Raylib.DrawRectangleRounded(card, 0.12f, 16, _card);
        text.Draw("Paused", new Vector2(card.X + (card.Width / 2), card.Y + (110 * unit)), 84 * unit, _ink, TextAnchor.Centre);
        Button(resume, "Resume", _resume, Color.White, unit);
        Button(quit, "Quit", _quit, _ink, unit);
        text.Draw("Esc resumes", new Vector2(card.X + (card.Width / 2), card.Y + card.Height - (50 * unit)), 36 * unit, new Color(120, 126, 138, 255), TextAnchor.Centre);
    }

    private void Button(Rectangle rect, string label, Color face, Color ink, float unit)
    {
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), rect);
        Raylib.DrawRectangleRounded(rect with { Y = rect.Y + (8 * unit) }, 0.5f, 16, Shade(face, 0.78f));
        Raylib.DrawRectangleRounded(rect, 0.5f, 16, hover ? Shade(face, 0.93f) : face);
        text.Draw(label, new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)), 60 * unit, ink, TextAnchor.Centre);
    }

    private static (Rectangle Card, Rectangle Resume, Rectangle Quit) Layout(PlayArea area)
    {
        var unit = area.Unit;
        var width = 720 * unit;
        var height = 620 * unit;
        var x = area.X + ((area.Width - width) / 2);
        var y = area.Y + ((area.Height - height) / 2);
        var buttonWidth = 520 * unit;
        var buttonX = x + ((width - buttonWidth) / 2);
        return (new Rectangle(x, y, width, height),
            new Rectangle(buttonX, y + (210 * unit), buttonWidth, 130 * unit),
            new Rectangle(buttonX, y + (380 * unit), buttonWidth, 130 * unit));
    }

    private static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
