using System.Globalization;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;

namespace Snapline.Game.UI;

/// <summary>
/// One slot of the level select's grid: a pressable tile with its level's number and stars. The slots stay
/// where they are while the grid scrolls; each shows whichever level its place in the grid holds now.
/// </summary>
internal sealed class LevelTile(Button button, Image face, Image lip, TextLabel number, Image[] stars)
{
    /// <summary>A tile's face.</summary>
    public static readonly Color FaceColor = Color.FromHex("#3D7BF2");

    /// <summary>The face of the level being played now.</summary>
    public static readonly Color CurrentColor = Color.FromHex("#FFA41B");

    /// <summary>A star earned.</summary>
    public static readonly Color EarnedColor = Color.FromHex("#FFD23F");

    /// <summary>A star still to earn: solid, so a fade keeps it as it is.</summary>
    public static readonly Color MissingColor = Color.FromHex("#1B3E86");

    private static readonly Color _lip = Color.FromHex("#2349A8");
    private static readonly Color _currentLip = Color.FromHex("#C66F00");
    private static readonly Color _currentMissing = Color.FromHex("#A35A00");

    // Gold would melt into the orange face: the marked tile's stars are white.
    private static readonly Color _currentEarned = Color.White;

    private int _shownLevel = -1;
    private int _shownStars = -1;
    private bool _shownCurrent;

    /// <summary>The pressable tile.</summary>
    public Button Button { get; } = button;

    /// <summary>The level shown, or 0 when the slot is empty.</summary>
    public int Level { get; private set; }

    /// <summary>The number on the tile.</summary>
    public TextLabel Number { get; } = number;

    /// <summary>How many of the tile's stars are lit.</summary>
    public int LitStars { get; private set; }

    /// <summary>Whether the tile is marked as the level being played.</summary>
    public bool IsCurrent { get; private set; }

    /// <summary>Shows <paramref name="level"/> with <paramref name="earned"/> stars (0–3), or hides the slot for a level of 0.</summary>
    public void Show(int level, int earned, bool current)
    {
        Level = level;
        Button.SceneObject.Active = level > 0;
        if (level <= 0)
        {
            return;
        }

        LitStars = Math.Clamp(earned, 0, stars.Length);
        IsCurrent = current;

        // Scrolling shows every slot again each step: the number's text is made only when it changes.
        if (level != _shownLevel)
        {
            Number.Text = level.ToString(CultureInfo.InvariantCulture);
            _shownLevel = level;
        }

        if (LitStars == _shownStars && current == _shownCurrent)
        {
            return;
        }

        (_shownStars, _shownCurrent) = (LitStars, current);
        face.Color = (current ? CurrentColor : FaceColor).WithAlpha(face.Color.A);
        lip.Color = (current ? _currentLip : _lip).WithAlpha(lip.Color.A);
        for (var i = 0; i < stars.Length; i++)
        {
            var missing = current ? _currentMissing : MissingColor;
            var lit = current ? _currentEarned : EarnedColor;
            stars[i].Color = (i < LitStars ? lit : missing).WithAlpha(stars[i].Color.A);
        }
    }
}
