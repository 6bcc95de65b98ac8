/*
 * Checks the settings panel from the stored value to the visible words, and the ways a player
 * reaches it: pointer, keyboard, gamepad and the host's own request. Pointer tests start from
 * OpenedAt, which returns a game with the panel open and at rest. Keyboard and gamepad tests share
 * Walk, Move and Press, which turn one intention into the right input for the device. The store
 * tests need no game and open several stores on one folder in turn, each reading what was last
 * written there.
 */
using System.Numerics;
using Snapline.Engine.Audio;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Engine.Logging;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Content.Art;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Input;
using Snapline.Game.Progress;
using Snapline.Game.Services;
using Snapline.Game.Tests.Input;
using Snapline.Game.Tests.Levels;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

/// <summary>The settings panel: what it stores, what an older store reads as, and how each control is reached.</summary>
public sealed class SettingsPanelTests
{
    private const string Card = "Settings/SettingsPanel/Card/";

    /// <summary>
    /// Picks the input that Walk, Move and Press send, so one test body serves both devices.
    /// </summary>
    public enum Device
    {
        Keyboard,
        Gamepad,
    }

    [Fact]
    public void A_store_from_before_the_panel_reads_the_defaults()
    {
        using var game = OpenedAt(GameTestHost.AtProgress(level: 4, money: 80));
        var panel = SettingsPanel.Instance!;

        // Checked before and after reading the panel: the defaults shown must come from missing
        // keys, and showing them must not store them.
        Assert.All(PlayerSettings.Keys, key => Assert.False(game.Prefs.Has(key), key));
        Assert.Equal("100 %", panel._volumeText!.Text);
        Assert.Equal(1f, panel._volumeFill!.FillAmount);
        // The order is that of Switches: sound, vibration, tap to place, reduced motion,
        // colour-blind crowds, statistics.
        Assert.Equal(["On", "On", "Off", "Off", "Off", "On"], Switches(panel).Select(s => s.Words.Text));
        Assert.Equal(SettingsSwitch.OnColor, Switches(panel)[5].Button.SceneObject.Find<Engine.UI.Image>()!.Color);

        // Opening and looking writes nothing.
        Assert.All(PlayerSettings.Keys, key => Assert.False(game.Prefs.Has(key), key));
    }

    [Theory]
    [InlineData("TapToPlaceSwitch", PlayerSettings.TapToPlace, false)]
    [InlineData("ReducedMotionSwitch", PlayerSettings.ReducedMotion, false)]
    [InlineData("ColourBlindSwitch", PlayerSettings.ColourBlindCrowds, false)]
    [InlineData("StatisticsSwitch", PlayerSettings.SendStatistics, true)]
    public void A_switch_stores_each_press_and_the_next_level_shows_it(string name, string key, bool byDefault)
    {
        using var game = OpenedAt(GameTestHost.AtProgress());
        var words = game.FindInOverlay(Card + name + "/Words").Find<Engine.UI.TextLabel>()!;
        Assert.Equal(PlayerSettings.Words(byDefault), words.Text);

        game.Tap(Card + name);
        // The first press stores the opposite of the default, so statistics, on by default, goes
        // to 0 and the others go to 1.
        Assert.Equal(byDefault ? 0 : 1, game.Prefs.Get(key));
        Assert.Equal(PlayerSettings.Words(!byDefault), words.Text);

        // A fresh level scene, as after NEXT or RESTART: the panel shows what was stored.
        game.Platform.Scenes.Load(GameScene.Name);
        game.Step(2);
        SettingsPanel.Instance!.Open();
        game.Step();
        // Looked up again, because the earlier label belongs to the scene that was replaced.
        words = game.FindInOverlay(Card + name + "/Words").Find<Engine.UI.TextLabel>()!;
        Assert.Equal(PlayerSettings.Words(!byDefault), words.Text);

        game.Tap(Card + name);
        Assert.Equal(byDefault ? 1 : 0, game.Prefs.Get(key));
        Assert.Equal(PlayerSettings.Words(byDefault), words.Text);
    }

    [Theory]
    [InlineData("SoundSwitch", PrefKeys.Sound)]
    [InlineData("VibrationSwitch", PrefKeys.Vibrate)]
    public void Sound_and_vibration_are_the_hud_switches(string name, string key)
    {
        using var game = OpenedAt(GameTestHost.AtProgress());
        var manager = GameTestHost.CurrentManager;

        game.Tap(Card + name);
        Assert.False(key == PrefKeys.Sound ? manager.Sound : manager.Vibrate);
        Assert.Equal(0, game.Prefs.Get(key));
        // The panel and the HUD show one shared state, so the HUD icon must change although only
        // the panel was pressed.
        var hud = game.FindInOverlay("StartPanel/" + (key == PrefKeys.Sound ? "SoundButton" : "VibrateButton")).Find<Engine.UI.Image>()!;
        Assert.Equal(key == PrefKeys.Sound ? Sprites.SoundOff : Sprites.VibrateOff, hud.Sprite);

        // M flips the sound behind the panel's back; the panel follows.
        if (key == PrefKeys.Sound)
        {
            game.Host.PressKey(Keys.M);
            Assert.Equal("On", game.FindInOverlay(Card + name + "/Words").Find<Engine.UI.TextLabel>()!.Text);
        }
    }

    [Fact]
    public void The_settings_survive_a_restart_of_the_game_and_bad_values_read_as_defaults()
    {
        // A folder of its own keeps parallel or earlier runs from sharing the file.
        var folder = Path.Combine(Path.GetTempPath(), "snapline-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rules = ProgressRules.For(12);
            var first = new JsonFilePreferenceStore(folder, new RecordingLog(), rules: rules);
            PlayerSettings.SetVolume(first, 35);
            PlayerSettings.Set(first, PlayerSettings.TapToPlace, true);
            PlayerSettings.Set(first, PlayerSettings.SendStatistics, false);
            // The second store reads the file, so the values have to be on disk before it opens.
            first.Flush();

            var second = new JsonFilePreferenceStore(folder, new RecordingLog(), rules: rules);
            Assert.Equal(35, PlayerSettings.Volume(second));
            Assert.True(PlayerSettings.IsOn(second, PlayerSettings.TapToPlace));
            Assert.False(PlayerSettings.IsOn(second, PlayerSettings.SendStatistics));
            // Never set, so this shows that saving other keys does not disturb a default.
            Assert.False(PlayerSettings.IsOn(second, PlayerSettings.ReducedMotion));

            // Hand-edited nonsense: the volume keeps to its range, a switch falls back to its default.
            File.WriteAllText(Path.Combine(folder, JsonFilePreferenceStore.FileName), """{"Level":3,"EffectsVolume":250,"TapToPlace":7,"SendStatistics":-2}""");
            var third = new JsonFilePreferenceStore(folder, new RecordingLog(), rules: rules);
            Assert.Equal(100, PlayerSettings.Volume(third));
            // A wrong switch value is not squeezed into range: 7 reads as off and -2 as on, each
            // the default of its key, where clamping to 0 or 1 would give the reverse.
            Assert.False(PlayerSettings.IsOn(third, PlayerSettings.TapToPlace));
            Assert.True(PlayerSettings.IsOn(third, PlayerSettings.SendStatistics));
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(50, 0.5f)]
    [InlineData(5, 0.05f)]
    [InlineData(0, 0f)]
    public void Every_effect_sound_plays_at_the_effects_volume(int percent, float scale)
    {
        var game = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        PlayerSettings.SetVolume(game.Prefs, percent);
        // The source's own volume is read from the scene, so the test checks only the scaling: at
        // 5 % a sound plays at 0.05 of it.
        var source = game.Host.Scene.FindRoot("SoundController")!.Find<AudioSource>()!.Volume;

        SoundController.Instance!.Clack();
        SoundController.Instance.Plop();

        // Both sounds are recorded even at 0 %: the setting turns them down and does not skip
        // them.
        Assert.Equal(2, game.Host.Audio.Played.Count);
        Assert.All(game.Host.Audio.Played, p => Assert.Equal(source * scale, p.Volume, 4));
    }

    [Fact]
    public void The_volume_steps_by_ten_and_the_bar_follows_the_pointer()
    {
        using var game = OpenedAt(GameTestHost.AtProgress());
        var panel = SettingsPanel.Instance!;
        var played = game.Host.Audio.Played;

        game.Tap(Card + "VolumeDown");
        Assert.Equal(90, game.Prefs.Get(PlayerSettings.EffectsVolume));
        Assert.Equal("90 %", panel._volumeText!.Text);

        // The new level is heard at once.
        Assert.Equal(0.9f * 0.8f, played[^1].Volume, 4);
        game.Tap(Card + "VolumeUp");
        // From 90 the first press reaches 100 and this second one must stay there.
        game.Tap(Card + "VolumeUp");
        Assert.Equal(100, game.Prefs.Get(PlayerSettings.EffectsVolume));

        // Pressed a quarter along the bar, dragged to its left end and past it, let go.
        var track = game.FindInOverlay(Card + "VolumeTrack");
        var centre = game.ScreenPointOf(track);
        // The width is in canvas units and the pointer in pixels, so it is scaled before being
        // used as an offset.
        var width = track.Find<Engine.UI.UIRect>()!.Width * Engine.UI.Canvas.Scale(game.Platform.Pointer.ScreenWidth, game.Platform.Pointer.ScreenHeight);
        // The centre stands for 50 %, so a quarter of the width to its left is 25 %.
        game.Host.PointerDown(centre - new Vector2(width * 0.25f, 0));
        game.Step();
        Assert.Equal(25, game.Prefs.Get(PlayerSettings.EffectsVolume));
        // A whole width left of the centre is half a width beyond the end, and the value stops at
        // 0.
        game.Host.PointerMove(centre - new Vector2(width, 0));
        game.Step();
        Assert.Equal(0, game.Prefs.Get(PlayerSettings.EffectsVolume));
        Assert.Equal("0 %", panel._volumeText.Text);
        game.Host.PointerUp();
        game.Step();
        // After the release the bar must let go; if it still followed the pointer, the centre
        // would store 50.
        game.Host.PointerMove(centre);
        game.Step();
        Assert.Equal(0, game.Prefs.Get(PlayerSettings.EffectsVolume));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void Keys_and_pad_open_the_panel_and_reach_every_control(Device device)
    {
        var host = LevelPlayTests.Start(1);
        var keys = KeyPlayTests.KeyPlayOf(host);
        var panel = SettingsPanel.Instance!;
        // Gives the start screen time to come to rest before the highlight is moved.
        host.StepSeconds(1.1f);

        // Through the highlight to the gear, then a press.
        Walk(host, device, keys, panel._gearButton!, 12);
        Press(host, device);
        Assert.True(panel.IsOpen);
        host.StepSeconds(0.6f);
        // Opening moves the highlight into the panel by itself, to the control the tour below
        // begins from.
        Assert.Same(panel._volumeDown!.SceneObject, keys.Highlighted);

        // Every control in turn; nothing outside the panel comes up while it is open.
        var seen = new List<SceneObject>();
        // Some moves land on a control already seen, so the loop allows two moves per control. The
        // limit also ends it when a control cannot be reached, and the comparison below then
        // fails.
        for (var i = 0; i < panel.Controls.Count * 2 && seen.Count < panel.Controls.Count; i++)
        {
            if (keys.Highlighted is { } highlighted && !seen.Contains(highlighted))
            {
                Assert.Contains(highlighted, panel.Controls);
                seen.Add(highlighted);
            }

            // Round the two volume rows (down, right, up), then down the switches.
            Move(host, device, toward: seen.Count switch { 2 => new Vector2(1, 0), 3 => new Vector2(0, 1), _ => new Vector2(0, -1) });
        }

        // Compared as sets, since the two devices may visit the controls in different orders.
        Assert.Equal(panel.Controls.ToHashSet(), seen.ToHashSet());

        // A press on a switch flips it; DONE closes the panel.
        Walk(host, device, keys, panel._tapToPlace!.Button.SceneObject, 12);
        Press(host, device);
        Assert.True(PlayerSettings.IsOn(host.Prefs, PlayerSettings.TapToPlace));
        Walk(host, device, keys, panel._doneButton!.SceneObject, 12);
        Press(host, device);
        Assert.False(panel.IsOpen);
        host.Platform.Shutdown();
    }

    [Fact]
    public void The_hosts_settings_press_opens_the_panel_as_the_pause_menu_asks()
    {
        var host = LevelPlayTests.Start(1);
        var panel = SettingsPanel.Instance!;
        host.StepSeconds(1.1f);
        Assert.False(panel.IsOpen);

        host.Ask(KeyMeanings.OpenSettings);
        Assert.True(panel.IsOpen);
        panel.Close();
        // A request that stayed pending would open the panel again during these frames.
        host.Step(5);
        Assert.False(panel.IsOpen, "a press opens it once");
        host.Platform.Shutdown();
    }

    [Fact]
    public void Presses_on_the_open_panel_never_reach_the_level()
    {
        using var game = OpenedAt(GameTestHost.AtProgress(level: 2));
        // Level 2 still has a piece waiting to be placed, which lies in the scene behind the
        // panel.
        var piece = game.Host.Scene.FindAllWithTag("Door")[0];
        game.Host.PointerDown(game.Host.ScreenPointOf(piece.Transform.Position));
        // Holds the press for 30 frames, so a piece that reacts to holding and not to a short tap
        // would also have moved.
        game.Step(30);
        game.Release();
        game.Step();
        // The piece must still count as displaced, and the press outside the controls must not
        // have closed the panel.
        Assert.True(PiecePress.IsDisplaced(piece));
        Assert.True(SettingsPanel.Instance!.IsOpen);
    }

    /// <summary>
    /// Takes a booted game and returns the same one, still owned by the caller. The first wait lets
    /// the gear arrive where the tap aims; the second lets the panel settle, so its controls can be
    /// tapped at once.
    /// </summary>
    internal static GameTestHost OpenedAt(GameTestHost game)
    {
        game.StepSeconds(1.05f);
        game.Tap("StartPanel/SettingsButton");
        Assert.True(SettingsPanel.Instance!.IsOpen, "the gear opens the panel");
        game.StepSeconds(0.6f);
        return game;
    }

    /// <summary>
    /// The order matters: a test compares the words by position and takes index 5 as the statistics
    /// switch.
    /// </summary>
    private static SettingsSwitch[] Switches(SettingsPanel panel)
        => [panel._sound!, panel._vibrate!, panel._tapToPlace!, panel._reducedMotion!, panel._colourBlind!, panel._statistics!];

    // Tab on the keyboard; on the pad, the D-pad toward the target from wherever the highlight is.
    private static void Walk(HeadlessHost host, Device device, KeyPlay keys, SceneObject target, int steps)
    {
        // Stops as soon as the target is highlighted and sends nothing if it already is. Running
        // out of steps is reported by the assertion below.
        for (var i = 0; i < steps && keys.Highlighted != target; i++)
        {
            if (device == Device.Keyboard)
            {
                host.PressKey(Keys.Tab);
                continue;
            }

            var from = keys.Frame(host.Platform)?.Centre;
            var to = CentreOf(host, target);
            // With nothing highlighted there is no starting point, so it presses down to bring a
            // highlight up.
            var delta = from is { } at ? to - at : new Vector2(0, -1);
            // The longer axis decides, and a tie goes to the vertical: a target 30 right and 80
            // below gives Down. Positive y means up. The direction is worked out anew for each
            // step, as the highlight may not land where the press pointed.
            host.PressPad(MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? (delta.X > 0 ? PadButtons.Right : PadButtons.Left) : (delta.Y > 0 ? PadButtons.Up : PadButtons.Down));
        }

        Assert.True(keys.Highlighted == target, $"{target} not reached with the {device} in {steps} moves; the highlight is on {keys.Highlighted}");
    }

    /// <summary>
    /// Gives the centre in screen pixels, so it can be subtracted from the highlight frame's
    /// centre.
    /// </summary>
    private static Vector2 CentreOf(HeadlessHost host, SceneObject element)
    {
        var canvas = host.Scene.FindComponent<Engine.UI.Canvas>()!;
        var pointer = host.Platform.Pointer;
        return Engine.UI.Canvas.CanvasToScreen(canvas.PositionOf(element.Transform), pointer.ScreenWidth, pointer.ScreenHeight);
    }

    /// <summary>
    /// Only right, up and down are sent, with right taking precedence, because the tour never needs
    /// left.
    /// </summary>
    private static void Move(HeadlessHost host, Device device, Vector2 toward)
    {
        if (device == Device.Keyboard)
        {
            host.PressKey(Keys.Tab);
        }
        else
        {
            host.PressPad(toward.X > 0 ? PadButtons.Right : toward.Y > 0 ? PadButtons.Up : PadButtons.Down);
        }
    }

    private static void Press(HeadlessHost host, Device device)
    {
        if (device == Device.Keyboard)
        {
            host.PressKey(Keys.Enter);
        }
        else
        {
            host.PressPad(PadButtons.A);
        }

        // One more frame lets the press take effect before the caller checks the result.
        host.Step();
    }
}
