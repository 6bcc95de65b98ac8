/*
 * Runs the overlay in a real level scene and checks the HUD's labels, switches, launch button,
 * progress bar and its two end panels. Each test gets a fresh game from GameTestHost.AtProgress,
 * disposed at its end, and reaches the UI and manager through static accessors that follow the
 * current scene. Delayed calls and slides advance only as the test steps game time, so each check
 * depends on the seconds stepped before it. Positions are compared by AssertAt with the layout
 * constants, where an offset of 1000 units means an element has slid out of view.
 */
using System.Numerics;
using Snapline.Engine.UI;
using Snapline.Game.Content.Art;
using Snapline.Game.Content.Overlay;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.UI;

public sealed class HudTests
{
    /// <summary>
    /// Slides end on computed floats, so positions are compared within a small margin on each axis
    /// rather than for equality.
    /// </summary>
    private const float Tolerance = 1e-3f;

    [Fact]
    public void Labels_show_the_stored_progress_and_the_HUD_slides_home()
    {
        using var game = GameTestHost.AtProgress(level: 7, money: 345);
        var ui = GameTestHost.Ui;
        Assert.Equal("Level 7", ui._levelText!.Text);
        Assert.Equal("345", ui._moneyText!.Text);
        Assert.Equal(0f, ui._progressFiller!.FillAmount);
        Assert.True(GameTestHost.CurrentManager.IsGame);

        // Displaced at the first frame, home one second later; the launch button waits below.
        Assert.True(ui._soundButton!.Transform.LocalPosition.X < OverlayHud.SoundButtonPosition.X - 900);
        // The slides take one second; the extra 0.05 s makes sure their last frame has run.
        game.StepSeconds(1.05f);
        AssertAt(OverlayHud.SoundButtonPosition, ui._soundButton);
        AssertAt(OverlayHud.VibrateButtonPosition, ui._vibrateButton!);
        AssertAt(OverlayHud.MoneyPanelPosition, ui._moneyPanel!);
        AssertAt(OverlayHud.ProgressPanelPosition, ui._progressPanel!);
        AssertAt(OverlayHud.LaunchButtonPosition - new Vector2(0, 1000), ui._launchButton!);
    }

    /// <summary>
    /// No piece is closed here, so no star bonus enters the range: level 4 pays from 4 × 10 = 40 to
    /// 4 × 29 = 116.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 29)]
    [InlineData(4, 40, 116)]
    public void Reward_is_the_random_factor_times_the_level(int level, int min, int max)
    {
        var rewards = new HashSet<int>();
        for (var seed = 1; seed <= 30; seed++)
        {
            using var game = GameTestHost.AtProgress(level, seed: seed);
            GameTestHost.Ui.CallToShowFinishDelay(1f);
            // The pending call is looked up by method name, so renaming ShowFinish means changing
            // this string too.
            Assert.True(GameTestHost.Ui.IsCallPending("ShowFinish"));
            game.StepSeconds(1.05f);
            var panel = GameTestHost.Ui._finishPanel!;
            Assert.True(panel.SceneObject.Active, $"seed {seed}: the finish panel is shown");
            var reward = GameTestHost.RewardIn(panel._moneyText!.Text);
            Assert.Equal(panel._moneyText.Text, panel._moneyShadowText!.Text);
            Assert.InRange(reward, min, max);
            // The random factor is whole, so the reward must divide evenly by the level.
            Assert.Equal(0, reward % level);
            rewards.Add(reward);
        }

        // Thirty seeds draw from 20 possible factors. More than five distinct rewards rules out a
        // fixed factor without relying on an exact sequence.
        Assert.True(rewards.Count > 5, $"the factor is drawn at random, got only {string.Join(", ", rewards)}");
    }

    [Theory]
    [InlineData("SoundButton", PrefKeys.Sound)]
    [InlineData("VibrateButton", PrefKeys.Vibrate)]
    public void Switch_pressed_twice_restores_its_state_and_stores_each_press(string button, string key)
    {
        using var game = GameTestHost.AtProgress();
        game.StepSeconds(1.05f);
        var path = "StartPanel/" + button;
        var image = game.FindInOverlay(path).Find<Image>()!;
        // Read through the current manager on each call, so every assertion sees the state after
        // the latest press.
        bool Property() => key == PrefKeys.Sound ? GameTestHost.CurrentManager.Sound : GameTestHost.CurrentManager.Vibrate;
        var (on, off) = key == PrefKeys.Sound ? (Sprites.SoundOn, Sprites.SoundOff) : (Sprites.VibrateOn, Sprites.VibrateOff);
        Assert.True(Property());
        Assert.Equal(on, image.Sprite);

        game.Tap(path);
        Assert.False(Property());
        // The store keeps a switch as a number, 0 for off and 1 for on, and it must change with
        // the press itself, without a reload.
        Assert.Equal(0, game.Prefs.Get(key));
        Assert.Equal(off, image.Sprite);

        game.Tap(path);
        Assert.True(Property());
        Assert.Equal(1, game.Prefs.Get(key));
        Assert.Equal(on, image.Sprite);
    }

    [Fact]
    public void Switches_start_from_the_stored_state()
    {
        using var game = GameTestHost.AtProgress();
        game.Prefs.Set(PrefKeys.Sound, 0);
        // The first scene started before the preference was changed, so only a reload can show
        // that the stored value is read at start. Vibrate is left alone and has to stay on.
        game.Host.Platform.Scenes.Load(GameScene.Name);
        game.Host.Step(2);
        Assert.False(GameTestHost.CurrentManager.Sound);
        Assert.Equal(Sprites.SoundOff, game.FindInOverlay("StartPanel/SoundButton").Find<Image>()!.Sprite);
        Assert.Equal(Sprites.VibrateOn, game.FindInOverlay("StartPanel/VibrateButton").Find<Image>()!.Sprite);
    }

    [Fact]
    public void Money_label_keeps_the_level_start_value_until_the_reload()
    {
        using var game = GameTestHost.AtProgress(level: 2, money: 50);
        GameTestHost.Ui.CallToShowFinishDelay(1f);
        // One second of delay, then time for the finish panel to come in, so that its Next button
        // can be tapped below.
        game.StepSeconds(2.2f);
        var reward = GameTestHost.RewardIn(GameTestHost.Ui._finishPanel!._moneyText!.Text);
        // The win is already on show, yet the HUD must still read the 50 the level began with.
        Assert.Equal("50", GameTestHost.Ui._moneyText!.Text);

        game.Tap("FinishPanel/BottomGroup/NextButton");
        game.Host.Step();
        // The new scene reads the stored sum, so the reward must have been added once: a reward of
        // 40 would give 90.
        Assert.Equal((50 + reward).ToString(System.Globalization.CultureInfo.InvariantCulture), GameTestHost.Ui._moneyText!.Text);
        Assert.Equal("Level 3", GameTestHost.Ui._levelText!.Text);
    }

    [Fact]
    public void Game_over_asked_for_twice_is_shown_once_the_bar_lifts_once_and_the_loss_is_reported_once()
    {
        using var game = GameTestHost.AtProgress(level: 3);
        game.StepSeconds(1.05f);
        var bar = GameTestHost.Ui._progressPanel!;

        GameTestHost.Ui.CallToShowGameOverDelay(3f);
        Assert.True(GameTestHost.Ui.IsCallPending("ShowGameOver"));
        // The call falls due after 3 s, and the remaining 0.6 s lets the bar finish its lift.
        game.StepSeconds(3.6f);
        AssertAt(OverlayHud.ProgressPanelPosition + new Vector2(0, 1000), bar);
        Assert.True(GameTestHost.Ui._gameOverPanel!.SceneObject.Active);
        Assert.Equal(["GA Fail 3"], game.Services.Events.Where(e => e.StartsWith("GA Fail", StringComparison.Ordinal)));

        // The second request, as the verdict makes after a death wall, finds the panel shown.
        GameTestHost.Ui.CallToShowGameOverDelay(1f);
        // The second call has fallen due only 0.1 s ago, so an entrance started afresh would still
        // have the top group away from its resting place.
        game.StepSeconds(1.1f);
        var top = GameTestHost.Ui._gameOverPanel._topGroupElements!;
        AssertAt(OverlayPanels.TopGroupPosition, top.SceneObject);
        game.StepSeconds(1.1f);
        // A second lift would have carried the bar a further 1000 units up, so it must still stand
        // at a single offset.
        AssertAt(OverlayHud.ProgressPanelPosition + new Vector2(0, 1000), bar);
        Assert.Equal(1, game.Services.Events.Count(e => e == "GA Fail 3"));

        // Nor may a finish panel follow a shown loss.
        GameTestHost.Ui.CallToShowFinishDelay(0.1f);
        // Steps past the 0.1 s delay, so the call has had its turn and the panel stays hidden
        // because of the loss, not for want of time.
        game.StepSeconds(0.2f);
        Assert.False(GameTestHost.Ui._finishPanel!.SceneObject.Active);
    }

    [Fact]
    public void Launch_button_shown_and_hidden_in_one_frame_comes_to_rest_in_view()
    {
        using var game = GameTestHost.AtProgress();
        game.StepSeconds(1.05f);
        GameTestHost.Ui.ShowLaunchButton();
        GameTestHost.Ui.HideLaunchButton();
        // Both slides act on the same button at once. The quicker slide-out pushes it below its
        // hidden place first, but the slower slide-in ends last and decides where it rests.
        game.StepSeconds(0.2f);
        Assert.True(GameTestHost.Ui._launchButton!.Transform.LocalPosition.Y < OverlayHud.LaunchButtonPosition.Y - 1000, "the quicker slide-out leads at first");
        game.StepSeconds(1f);
        AssertAt(OverlayHud.LaunchButtonPosition, GameTestHost.Ui._launchButton);
    }

    [Fact]
    public void Launch_button_starts_the_run_by_hand_and_slides_away()
    {
        using var game = GameTestHost.AtProgress();
        GameTestHost.Ui.ShowLaunchButton();
        game.StepSeconds(1.05f);
        game.Tap("StartPanel/LaunchButton");
        Assert.False(GameTestHost.CurrentManager.IsPlacementStage);
        // Launching also queues the check for a finish, so the run can be judged without further
        // input.
        Assert.True(GameTestHost.CurrentManager.IsCallPending("CheckFinish"));
        game.StepSeconds(0.5f);
        AssertAt(OverlayHud.LaunchButtonPosition - new Vector2(0, 1000), GameTestHost.Ui._launchButton!);

        // Pressed again on its way out, or after it went: the run was started, nothing more happens.
        game.Host.Tap(game.ScreenPointOf(GameTestHost.Ui._launchButton!));
        // Calling the handler directly covers the case where the tap hits nothing because the
        // button is out of view. A repeated slide would leave it 2000 units down instead of 1000.
        GameTestHost.Ui.LaunchButtonPressed();
        game.StepSeconds(0.5f);
        AssertAt(OverlayHud.LaunchButtonPosition - new Vector2(0, 1000), GameTestHost.Ui._launchButton!);
    }

    [Fact]
    public void Progress_bar_fills_with_placed_pieces()
    {
        using var game = GameTestHost.AtProgress();
        var manager = GameTestHost.CurrentManager;
        // One finished part fills one share of the bar: with four parts in the level it would read
        // 0.25.
        manager.PartIsReady();
        Assert.Equal(1f / manager.TotalCounter, GameTestHost.Ui._progressFiller!.FillAmount);
    }

    private static void AssertAt(Vector2 expected, Engine.Scenes.SceneObject element)
    {
        // Local position is used because the layout constants are relative to the element's
        // parent.
        var actual = element.Transform.LocalPosition;
        Assert.True(
            MathF.Abs(actual.X - expected.X) < Tolerance && MathF.Abs(actual.Y - expected.Y) < Tolerance,
            $"{element.Name} at ({actual.X}, {actual.Y}), expected ({expected.X}, {expected.Y})");
    }
}
