/*
 * Builds the finish and game-over panels, and supplies the backdrop, card and button group that
 * OverlayMilestone and OverlayLevelSelect also use. Each panel is a backdrop root with a card
 * group and a button group under it, and its component is given both group transforms so that they
 * can move separately. Build stores the two components in the UI component's fields. Later objects
 * draw on top, so the sequence of calls inside each helper decides what covers what.
 */
using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Content.Art;
using Snapline.Game.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Content.Overlay;

/// <summary>
/// The finish and game-over panels, both hidden until the level ends. Each has an upper group (header,
/// card) and a lower group (its button) laid out so that the 2000-unit entrance starts them off screen.
/// </summary>
internal static class OverlayPanels
{
    /// <summary>
    /// The finish card is 720 high, so its lower edge is at -80; 2000 units higher that edge is at
    /// 1920, clear of the canvas top at 960.
    /// </summary>
    public static readonly Vector2 TopGroupPosition = new(0, 280);

    /// <summary>
    /// The button is 190 high, so its top edge is at -465, which is 385 below the finish card; 2000
    /// units lower it is at -2465, past the canvas edge at -960.
    /// </summary>
    public static readonly Vector2 BottomGroupPosition = new(0, -560);

    private static readonly Vector2 _buttonSize = new(600, 190);
    private static readonly Vector2 _finishCard = new(900, 720);
    private static readonly Vector2 _gameOverCard = new(900, 600);
    /// <summary>
    /// The face of each card made by the Card helper, so a change also shows on the milestone and
    /// level select cards.
    /// </summary>
    private static readonly Color _card = Color.FromHex("#FFF8EC");
    private static readonly Color _cardText = Color.FromHex("#5B6B7F");
    private static readonly Color _gold = Color.FromHex("#FFD23F");
    private static readonly Color _orange = Color.FromHex("#FFA41B");
    /// <summary>
    /// Also colours the shadows behind the stars, not just the ribbon's lip.
    /// </summary>
    private static readonly Color _orangeLip = Color.FromHex("#C66F00");
    private static readonly Color _green = Color.FromHex("#3CC46B");
    private static readonly Color _greenLip = Color.FromHex("#1F8A47");
    private static readonly Color _red = Color.FromHex("#EF4B4B");
    private static readonly Color _redLip = Color.FromHex("#A82828");
    private static readonly Color _blue = Color.FromHex("#3D7BF2");
    private static readonly Color _blueLip = Color.FromHex("#2349A8");

    public static void Build(OverlayKit kit, Transform canvas, GameUI ui)
    {
        ui._finishPanel = BuildFinish(kit, canvas);
        ui._gameOverPanel = BuildGameOver(kit, canvas);
    }

    private static FinishPanel BuildFinish(OverlayKit kit, Transform canvas)
    {
        var root = Backdrop(kit, "FinishPanel", canvas, Color.FromHex("#0E1526").WithAlpha(0.6f));
        var panel = root.Attach<FinishPanel>();
        var top = Card(kit, root.Transform, _finishCard, "LEVEL COMPLETE!", _orange, _orangeLip);
        panel._stars = Stars(kit, top.Transform);
        panel._praiseText = kit.Label("Praise", top.Transform, new Vector2(0, -5), new Vector2(840, 80), "All borders connected!", 54, _cardText);
        // Built empty, so the line shows nothing unless a text is set later.
        panel._bestText = kit.Label("Best", top.Transform, new Vector2(0, -72), new Vector2(840, 60), "", 40, _cardText);
        // The corner radius of 75 is half the height of 150, which makes the ends fully round.
        var plate = kit.Plate("RewardPlate", top.Transform, new Vector2(0, -190), new Vector2(720, 150), OverlayKit.Ink, 75);
        kit.Picture("Coin", plate.Transform, new Vector2(-280, 0), new Vector2(104, 104), Sprites.Coin);
        (panel._moneyText, panel._moneyShadowText) = kit.ShadowedLabel("Reward", plate.Transform, new Vector2(40, 0), new Vector2(560, 130), "REWARD: 0$", 70, _gold, Color.Black);
        panel._topGroupElements = top.Transform;
        (panel._bottomGroupElements, panel._nextButton) = ButtonGroup(kit, root, "NextButton", _green, _greenLip, "NEXT", 100, panel.NextButtonClick);
        // The FinishPanel component sits on this same object, so it is inactive too until the root
        // is switched on; the milestone and level select keep theirs on an outer node instead.
        root.Active = false;
        return panel;
    }

    private static GameOverPanel BuildGameOver(OverlayKit kit, Transform canvas)
    {
        var root = Backdrop(kit, "GameOverPanel", canvas, Color.FromHex("#260E12").WithAlpha(0.6f));
        var panel = root.Attach<GameOverPanel>();
        var top = Card(kit, root.Transform, _gameOverCard, "LEVEL FAILED", _red, _redLip);
        kit.ShadowedLabel("Oops", top.Transform, new Vector2(0, 110), new Vector2(800, 180), "Oops!", 150, _red, _redLip);
        // Stored so that the panel can reach this line; the second line of advice is not stored
        // and keeps its text.
        panel._adviceText = kit.Label("Advice", top.Transform, new Vector2(0, -60), new Vector2(800, 80), "The crowd didn't make it.", 54, _cardText);
        kit.Label("Advice2", top.Transform, new Vector2(0, -145), new Vector2(800, 80), "Give it another go!", 54, _cardText);
        panel._topGroupElements = top.Transform;
        (panel._bottomGroupElements, panel._nextButton) = ButtonGroup(kit, root, "RestartButton", _blue, _blueLip, "RESTART", 92, panel.RestartClick);
        root.Active = false;
        return panel;
    }

    /// <summary>The panel's root: a dim over the whole window that also keeps presses off the level.</summary>
    internal static SceneObject Backdrop(OverlayKit kit, string name, Transform canvas, Color dim)
        => kit.Plate(name, canvas, Vector2.Zero, new Vector2(6000, 6000), dim, 0, catchesPresses: true).SceneObject;

    /// <summary>The upper group: a card with a ribbon header.</summary>
    internal static SceneObject Card(OverlayKit kit, Transform parent, Vector2 size, string header, Color ribbon, Color ribbonLip)
    {
        var top = kit.Node("TopGroup", parent, TopGroupPosition);
        kit.Plate("CardShadow", top.Transform, new Vector2(0, -14), size, Color.Black.WithAlpha(0.3f), 64);
        kit.Plate("Card", top.Transform, Vector2.Zero, size, _card, 64);
        // The ribbon's centre, 10 below the card's top edge: 350 for a card 720 high, 290 for 600
        // and 740 for 1500. Deriving it from the size keeps the header at the top of a card of
        // another height.
        var ribbonTop = (size.Y * 0.5f) - 10;
        // Centred 10 lower than the ribbon and 10 taller, the lip ends 95 below ribbonTop where
        // the ribbon ends 80 below it, so 15 units show beneath and none above.
        kit.Plate("RibbonLip", top.Transform, new Vector2(0, ribbonTop - 10), new Vector2(960, 170), ribbonLip, 50);
        kit.Plate("Ribbon", top.Transform, new Vector2(0, ribbonTop), new Vector2(960, 160), ribbon, 50);
        kit.ShadowedLabel("Header", top.Transform, new Vector2(0, ribbonTop), new Vector2(920, 150), header, 84, Color.White, ribbonLip);
        return top;
    }

    /// <summary>The lower group: the panel's one button.</summary>
    internal static (Transform Group, SceneObject Button) ButtonGroup(OverlayKit kit, SceneObject root, string name, Color face, Color lip, string caption, float fontSize, Action clicked)
    {
        // The button sits at zero inside its own group, so a caller can slide the group without
        // touching the button's local position.
        var bottom = kit.Node("BottomGroup", root.Transform, BottomGroupPosition);
        var button = kit.PushButton(name, bottom.Transform, Vector2.Zero, _buttonSize, face, lip, caption, fontSize, clicked).SceneObject;
        return (bottom.Transform, button);
    }

    // Left to right, the order they light in: the first, the middle (bigger, higher), the last.
    private static Image[] Stars(OverlayKit kit, Transform parent)
        => [Star(kit, parent, new Vector2(-230, 150), 170), Star(kit, parent, new Vector2(0, 185), 220), Star(kit, parent, new Vector2(230, 150), 170)];

    /// <summary>
    /// Returns the gold star alone. Its shadow is made first so that it lies behind, 8 units lower,
    /// and is not handed to the panel.
    /// </summary>
    private static Image Star(OverlayKit kit, Transform parent, Vector2 position, float size)
    {
        kit.Picture("StarShadow", parent, position + new Vector2(0, -8), new Vector2(size, size), Sprites.Star, _orangeLip);
        return kit.Picture("Star", parent, position, new Vector2(size, size), Sprites.Star, _gold);
    }
}
