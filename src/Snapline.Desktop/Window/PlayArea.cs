using System.Numerics;

namespace Snapline.Desktop.Window;

/// <summary>
/// The 9:16 rectangle the game is drawn in, centred in the window with bars on the long sides.
/// Window coordinates have their origin top-left, y down; the game's have theirs bottom-left, y up.
/// </summary>
public readonly record struct PlayArea(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>Width of the overlay's canvas in reference units; the window's own cards are laid out in them too.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>Pixels per reference unit at this area's size.</summary>
    public float Unit => Width / ReferenceWidth;

    /// <summary>The largest 9:16 area that fits a window of the given size.</summary>
    public static PlayArea Fit(int windowWidth, int windowHeight)
    {
        var width = Math.Max(1, windowWidth);
        var height = (int)MathF.Round(width * AspectHeight / (float)AspectWidth);
        if (height > windowHeight)
        {
            height = Math.Max(1, windowHeight);
            width = Math.Max(1, (int)MathF.Round(height * AspectWidth / (float)AspectHeight));
        }

        return new PlayArea((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>A window point in play-area pixels (origin bottom-left, y up).</summary>
    public Vector2 ToPlay(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A play-area point in window pixels.</summary>
    public Vector2 ToWindow(Vector2 play) => new(X + play.X, Y + Height - play.Y);

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
