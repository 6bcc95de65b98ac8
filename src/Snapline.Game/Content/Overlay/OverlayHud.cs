/*
 * Builds the start panel and everything on it, storing widgets in the UI component's fields as
 * they are made. Build creates the StartPanel node first and hands its transform to the three
 * helpers, so moving that one node carries the switches, money, level bar and launch button
 * together. It has to run before OverlayLevelSelect.Build, which hangs its own key under
 * ui._startPanel.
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
/// The HUD and start menu. Every element sits close enough to its screen edge that the 1000-unit slide
/// of the start menu carries it wholly off screen.
/// </summary>
internal static class OverlayHud
{
    /// <summary>Home of the sound switch; the vibration switch sits below it.</summary>
    public static readonly Vector2 SoundButtonPosition = new(-445, 850);

    /// <summary>
    /// Sits 145 units below the sound switch; with keys 130 high, that leaves a gap of 15.
    /// </summary>
    public static readonly Vector2 VibrateButtonPosition = new(-445, 705);

    public static readonly Vector2 MoneyPanelPosition = new(370, 850);

    public static readonly Vector2 ProgressPanelPosition = new(0, 850);

    /// <summary>
    /// The button is 176 high, so its top edge is at -632; a slide of 1000 down puts that edge at
    /// -1632, past the canvas edge at -960.
    /// </summary>
    public static readonly Vector2 LaunchButtonPosition = new(0, -720);

    /// <summary>The countdown's place under the level bar, from the bar's centre.</summary>
    public static readonly Vector2 CountdownOffset = new(0, -138);

    private const float SwitchSize = 130;

    private static readonly Color _gold = Color.FromHex("#FFD23F");
    /// <summary>
    /// Shared by the launch button's face and the bar's fill, so a change here recolours both.
    /// </summary>
    private static readonly Color _green = Color.FromHex("#3CC46B");
    private static readonly Color _greenLip = Color.FromHex("#1F8A47");

    public static void Build(OverlayKit kit, Transform canvas, GameUI ui)
    {
        var start = kit.Node("StartPanel", canvas, Vector2.Zero);
        ui._startPanel = start;
        BuildSwitches(kit, start.Transform, ui);
        BuildMoney(kit, start.Transform, ui);
        BuildProgress(kit, start.Transform, ui);
        ui._launchButton = kit.PushButton("LaunchButton", start.Transform, LaunchButtonPosition, new Vector2(520, 176), _green, _greenLip, "GO!", 104, ui.LaunchButtonPressed).SceneObject;
    }

    private static void BuildSwitches(OverlayKit kit, Transform parent, GameUI ui)
    {
        (ui._soundOn, ui._soundOff, ui._vibrateOn, ui._vibrateOff) = (Sprites.SoundOn, Sprites.SoundOff, Sprites.VibrateOn, Sprites.VibrateOff);
        ui._soundButton = kit.IconButton("SoundButton", parent, SoundButtonPosition, SwitchSize, Sprites.SoundOn, ui.SoundButtonClick).SceneObject;
        ui._vibrateButton = kit.IconButton("VibrateButton", parent, VibrateButtonPosition, SwitchSize, Sprites.VibrateOn, ui.VibrateButtonClick).SceneObject;
    }

    private static void BuildMoney(OverlayKit kit, Transform parent, GameUI ui)
    {
        var plate = kit.Plate("MoneyPanel", parent, MoneyPanelPosition, new Vector2(320, 110), OverlayKit.Backing, 55);
        ui._moneyPanel = plate.SceneObject;
        kit.Picture("Coin", plate.Transform, new Vector2(-105, 0), new Vector2(84, 84), Sprites.Coin);
        ui._moneyText = kit.Label("MoneyText", plate.Transform, new Vector2(35, 0), new Vector2(200, 100), "0", 64, _gold);
    }

    private static void BuildProgress(OverlayKit kit, Transform parent, GameUI ui)
    {
        var plate = kit.Plate("ProgressPanel", parent, ProgressPanelPosition, new Vector2(400, 170), OverlayKit.Backing, 40);
        ui._progressPanel = plate.SceneObject;
        ui._levelText = kit.Label("LevelText", plate.Transform, new Vector2(0, 36), new Vector2(380, 80), "Level 1", 60, Color.White);
        // The rim is 12 units larger than the track in width and height, which leaves a border of
        // 6 all round.
        kit.Plate("BarRim", plate.Transform, new Vector2(0, -40), new Vector2(336, 48), Color.White, 24);
        kit.Plate("BarTrack", plate.Transform, new Vector2(0, -40), new Vector2(324, 36), OverlayKit.Ink, 18);
        // Has the track's place and size and is made after it, so it covers the track as it fills;
        // a fill amount of 0 starts the bar empty.
        var filler = kit.Plate("BarFiller", plate.Transform, new Vector2(0, -40), new Vector2(324, 36), _green, 18);
        filler.FillMethod = FillMethod.Horizontal;
        filler.FillAmount = 0f;
        ui._progressFiller = filler;

        // The clock hangs under the bar and slides with it; hidden on a level without a countdown.
        var clock = plate.SceneObject.Attach<CountdownLabel>();
        // The offset counts from the panel's centre: -138 with a height of 84 puts the clock's top
        // edge at -96, 11 below the panel's lower edge at -85. CountdownLabel sits on the progress
        // panel rather than here, so hiding this plate leaves the component's own object active.
        var clockPlate = kit.Plate("CountdownPanel", plate.Transform, CountdownOffset, new Vector2(230, 84), OverlayKit.Backing, 42);
        clock._plate = clockPlate.SceneObject;
        clock._text = kit.Label("CountdownText", clockPlate.Transform, Vector2.Zero, new Vector2(220, 80), "0:00", 58, Color.White);
        clockPlate.SceneObject.Active = false;
    }
}
