using System.Numerics;
using Raylib_cs;
using Snapline.Desktop.Rendering;

namespace Snapline.Desktop.Window;

/// <summary>
/// A banner at the top of the window, shown once per run, when the preference store cannot keep the
/// player's progress; the log has the reason. A full disk gets words of its own: that trouble passes,
/// and the progress is saved then.
/// </summary>
public sealed class SaveNotice(TextRenderer text)
{
    public const string Title = "Progress will not be kept";
    public const string Detail = "The save file cannot be used; the log says why.";
    public const string DiskFullTitle = "Progress cannot be saved: the disk is full";
    public const string DiskFullDetail = "It is saved as soon as there is room again.";
    private const float ShownSeconds = 8f;

    private float _left = -1f;
    private bool _diskFull;

    /// <summary>Starts the banner the first time a problem is known; counts its time down after that.</summary>
    public void Update(string? problem, bool diskFull, float realSeconds)
    {
        if (_left < 0f && problem is not null)
        {
            _left = ShownSeconds;
            _diskFull = diskFull;
        }
        else if (_left > 0f)
        {
            _left = MathF.Max(0f, _left - realSeconds);
        }
    }

    public void Draw(PlayArea area)
    {
        if (_left <= 0f)
        {
            return;
        }

        var unit = area.Unit;
        var alpha = (byte)(255 * MathF.Min(1f, _left));
        var band = new Rectangle(area.X + (40 * unit), area.Y + (40 * unit), area.Width - (80 * unit), 170 * unit);
        Raylib.DrawRectangleRounded(band, 0.3f, 12, new Color(43, 47, 58, (int)(alpha * 0.9f)));
        var centre = band.X + (band.Width / 2);
        var size = _diskFull ? 44 : 52;
        text.Draw(_diskFull ? DiskFullTitle : Title, new Vector2(centre, band.Y + (60 * unit)), size * unit, new Color(255, 210, 63, (int)alpha), TextAnchor.Centre);
        text.Draw(_diskFull ? DiskFullDetail : Detail, new Vector2(centre, band.Y + (122 * unit)), 34 * unit, new Color(235, 238, 243, (int)alpha), TextAnchor.Centre);
    }
}
