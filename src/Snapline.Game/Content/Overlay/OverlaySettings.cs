/*
 * Builds the settings card once, in code, and wires its controls to handlers on one SettingsPanel
 * component. Build creates that component first, because the gear key, bars, switches and Done
 * button take its methods as callbacks, and then stores the finished widgets in its fields. Volume
 * writes those fields itself, while MusicVolume and Switch return bundles for Build to store. The
 * start panel in ui must already exist, since the gear key is parented to it. The switches share
 * one running row position, so the order of the Switch calls is their order down the card.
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
/// The HUD's gear key and the settings panel it opens: a card in the result panels' style with the volume
/// and music bars and a row per switch, hidden until opened. Built after the result panels, so it draws over them.
/// </summary>
internal static class OverlaySettings
{
    /// <summary>Home of the gear key, under the coins: the first level's second hint spans the left column below the switches.</summary>
    public static readonly Vector2 GearButtonPosition = new(445, 705);

    /// <summary>Where the card rests.</summary>
    public static readonly Vector2 CardPosition = new(0, 20);

    /// <summary>
    /// Six switches from 210 in steps of 140 sit at 210, 70, −70, −210, −350 and −490. The last
    /// pill reaches down to −540 and the Done button starts at −625, so a seventh row at −630 would
    /// run into the button.
    /// </summary>
    private const float RowGap = 140f;
    private const float FirstSwitchRow = 210f;

    private static readonly Vector2 _cardSize = new(940, 1700);
    private static readonly Vector2 _switchSize = new(220, 100);
    private static readonly Color _label = Color.FromHex("#2B2F3A");
    private static readonly Color _hint = Color.FromHex("#5B6B7F");
    private static readonly Color _purple = Color.FromHex("#7B4FD6");
    private static readonly Color _purpleLip = Color.FromHex("#4E2E9A");
    private static readonly Color _blue = Color.FromHex("#3D7BF2");
    private static readonly Color _blueLip = Color.FromHex("#2349A8");
    private static readonly Color _green = Color.FromHex("#3CC46B");
    private static readonly Color _greenLip = Color.FromHex("#1F8A47");

    public static void Build(OverlayKit kit, Transform canvas, GameUI ui)
    {
        // This node stays active and carries the component; only the backdrop beneath it is
        // switched off, so hiding the card leaves the owner of the gear key's Open handler active.
        var node = kit.Node("Settings", canvas, Vector2.Zero);
        var panel = node.Attach<SettingsPanel>();
        // Parented to the start panel rather than to the settings node, so the key shows and hides
        // with that panel. The null-forgiving mark checks nothing: without a start panel this line
        // throws.
        panel._gearButton = kit.IconButton("SettingsButton", ui._startPanel!.Transform, GearButtonPosition, 130, Sprites.Gear, panel.Open).SceneObject;

        var root = OverlayPanels.Backdrop(kit, "SettingsPanel", node.Transform, Color.FromHex("#0E1526").WithAlpha(0.6f));
        panel._panel = root;
        var card = OverlayPanels.Card(kit, root.Transform, _cardSize, "SETTINGS", _purple, _purpleLip);
        card.Name = "Card";
        // The controls are children of the card, so moving it carries them along and their offsets
        // stay relative to it.
        card.Transform.LocalPosition = new Vector3(CardPosition, 0);
        panel._card = card.Transform;
        Volume(kit, card.Transform, panel);
        panel._music = MusicVolume(kit, card.Transform, panel);

        // Each Switch call places itself at row and then lowers it, so a call inserted between two
        // others pushes those after it down by 140.
        var row = FirstSwitchRow;
        panel._sound = Switch(kit, card.Transform, "Sound", "Sound", "Effects and music", ref row, panel.SoundClick);
        panel._vibrate = Switch(kit, card.Transform, "Vibration", "Vibration", "Gamepad rumble", ref row, panel.VibrateClick);
        panel._tapToPlace = Switch(kit, card.Transform, "TapToPlace", "Tap to place", "One press sends a piece home", ref row, panel.TapToPlaceClick);
        panel._reducedMotion = Switch(kit, card.Transform, "ReducedMotion", "Reduced motion", "No camera sway; panels fade", ref row, panel.ReducedMotionClick);
        panel._colourBlind = Switch(kit, card.Transform, "ColourBlind", "Colour-blind crowds", "Distinct colours and shapes", ref row, panel.ColourBlindClick);
        panel._statistics = Switch(kit, card.Transform, "Statistics", "Send statistics", "Anonymous level starts and ends", ref row, panel.StatisticsClick);
        panel._doneButton = kit.PushButton("DoneButton", card.Transform, new Vector2(0, -700), new Vector2(480, 150), _green, _greenLip, "DONE", 80, panel.Close);
        // Deactivating the backdrop hides the card and its controls with it, so none of them needs
        // a flag of its own.
        root.Active = false;
    }

    /// <summary>
    /// The buttons' inner edges lie at ±290 and the track ends at ±235, leaving 55 units between
    /// them on either side.
    /// </summary>
    private static void Volume(OverlayKit kit, Transform card, SettingsPanel panel)
    {
        kit.Label("VolumeLabel", card, new Vector2(-130, 690), new Vector2(640, 80), "Effects volume", 52, _label, TextAlignment.Left);
        // The caption spans −450 to 190 and this value 190 to 410, so they meet without
        // overlapping; widening one means narrowing the other.
        panel._volumeText = kit.Label("VolumeText", card, new Vector2(300, 690), new Vector2(220, 80), "100 %", 52, _label, TextAlignment.Right);
        // The font has no minus sign: the − is a bar, the size of the + beside it.
        panel._volumeDown = kit.PushButton("VolumeDown", card, new Vector2(-350, 580), new Vector2(120, 110), _blue, _blueLip, "", 80, panel.VolumeDownClick);
        kit.Plate("Minus", panel._volumeDown.Transform, new Vector2(0, 8), new Vector2(46, 14), Color.White, 7);
        panel._volumeUp = kit.PushButton("VolumeUp", card, new Vector2(350, 580), new Vector2(120, 110), _blue, _blueLip, "+", 80, panel.VolumeUpClick);
        // At 588 the track lines up with the minus bar, which sits 8 above its button's centre at
        // 580. It takes press and release handlers instead of a click, so the panel hears when a
        // press starts as well as when it ends.
        var track = kit.Plate("VolumeTrack", card, new Vector2(0, 588), new Vector2(470, 40), OverlayKit.Ink.WithAlpha(0.25f), 20, catchesPresses: true);
        var button = track.SceneObject.Attach<Button>();
        button.PointerDown = panel.VolumeTrackDown;
        button.PointerUp = panel.VolumeTrackUp;
        panel._volumeTrack = button;
        // As large as the track; the horizontal fill decides how much of it shows, so the plate
        // need not be resized.
        var fill = kit.Plate("VolumeFill", track.Transform, Vector2.Zero, new Vector2(470, 40), _blue, 20);
        fill.FillMethod = FillMethod.Horizontal;
        panel._volumeFill = fill;
        // An empty node holds rim and face, so moving one transform moves both. The face is made
        // second to lie over the rim, leaving a ring 8 units wide.
        var knob = kit.Node("VolumeKnob", track.Transform, Vector2.Zero);
        kit.Plate("KnobRim", knob.Transform, Vector2.Zero, new Vector2(76, 76), _blueLip, 38);
        kit.Plate("KnobFace", knob.Transform, Vector2.Zero, new Vector2(60, 60), Color.White, 30);
        panel._volumeKnob = knob.Transform;
    }

    /// <summary>
    /// Repeats the effects bar's layout 220 units lower (690 becomes 470, 580 becomes 360, 588
    /// becomes 368), so a change to one bar's geometry has to be made in the other too.
    /// </summary>
    private static VolumeBar MusicVolume(OverlayKit kit, Transform card, SettingsPanel panel)
    {
        kit.Label("MusicLabel", card, new Vector2(-130, 470), new Vector2(640, 80), "Music volume", 52, _label, TextAlignment.Left);
        var text = kit.Label("MusicText", card, new Vector2(300, 470), new Vector2(220, 80), "60 %", 52, _label, TextAlignment.Right);
        var down = kit.PushButton("MusicDown", card, new Vector2(-350, 360), new Vector2(120, 110), _blue, _blueLip, "", 80, panel.MusicDownClick);
        kit.Plate("Minus", down.Transform, new Vector2(0, 8), new Vector2(46, 14), Color.White, 7);
        var up = kit.PushButton("MusicUp", card, new Vector2(350, 360), new Vector2(120, 110), _blue, _blueLip, "+", 80, panel.MusicUpClick);
        var trackPlate = kit.Plate("MusicTrack", card, new Vector2(0, 368), new Vector2(470, 40), OverlayKit.Ink.WithAlpha(0.25f), 20, catchesPresses: true);
        var track = trackPlate.SceneObject.Attach<Button>();
        track.PointerDown = panel.MusicTrackDown;
        track.PointerUp = panel.MusicTrackUp;
        var fill = kit.Plate("MusicFill", trackPlate.Transform, Vector2.Zero, new Vector2(470, 40), _blue, 20);
        fill.FillMethod = FillMethod.Horizontal;
        var knob = kit.Node("MusicKnob", trackPlate.Transform, Vector2.Zero);
        kit.Plate("KnobRim", knob.Transform, Vector2.Zero, new Vector2(76, 76), _blueLip, 38);
        kit.Plate("KnobFace", knob.Transform, Vector2.Zero, new Vector2(60, 60), Color.White, 30);
        // The two step buttons share a type, so swapping them here would compile and exchange
        // their roles.
        return new VolumeBar(down, up, track, fill, knob.Transform, text);
    }

    /// <summary>
    /// Lays out one row around row: caption 22 above, hint 32 below, pill to the right. Also
    /// advances row for the next call.
    /// </summary>
    private static SettingsSwitch Switch(OverlayKit kit, Transform card, string name, string caption, string hint, ref float row, Action clicked)
    {
        kit.Label(name + "Label", card, new Vector2(-150, row + 22), new Vector2(600, 70), caption, 50, _label, TextAlignment.Left);
        kit.Label(name + "Hint", card, new Vector2(-150, row - 32), new Vector2(600, 50), hint, 32, _hint, TextAlignment.Left);
        // Starts in the off colour with the word "Off" to match. A corner radius of half the
        // height, 50, makes the ends fully round.
        var pill = kit.Plate(name + "Switch", card, new Vector2(320, row), _switchSize, SettingsSwitch.OffColor, _switchSize.Y * 0.5f, catchesPresses: true);
        var button = pill.SceneObject.Attach<Button>();
        button.Clicked = clicked;
        var knob = kit.Plate("Knob", pill.Transform, Vector2.Zero, new Vector2(80, 80), Color.White, 40);
        var words = kit.Label("Words", pill.Transform, Vector2.Zero, new Vector2(120, 80), "Off", 44, Color.White);
        row -= RowGap;
        return new SettingsSwitch(button, pill, knob.Transform, words);
    }
}
