/*
 * Covers the finish and game over panels from their delayed request to the press that leaves them:
 * what is stored, what is reported, and how the groups move. A test boots a game, asks the UI for
 * a panel, steps the clock past the delay and the one second glide, and then taps the button. The
 * tap loads a new scene, so the manager and panel are looked up again afterwards, and values
 * wanted from the old panel are read before it. GameTestHost.Ui and CurrentManager are static and
 * stand for the game now running, which is why one game ends before the next begins.
 */
using System.Numerics;
using Snapline.Engine.UI;
using Snapline.Game.Content.Overlay;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Crowd;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

public sealed class ResultPanelTests
{
    private const string NextButton = "FinishPanel/BottomGroup/NextButton";
    private const string RestartButton = "GameOverPanel/BottomGroup/RestartButton";

    // Progress never goes back: a store that got further meanwhile keeps its level.
    [Theory]
    [InlineData(5, 5, 6)]
    [InlineData(5, 9, 9)]
    [InlineData(5, 0, 6)]
    public void Next_stores_the_played_level_plus_one_unless_the_store_is_further(int played, int storedMeanwhile, int storedAfter)
    {
        using var game = GameTestHost.AtProgress(level: played, money: 100);
        var panel = ShowFinish(game);
        // Read now, because the tap replaces this panel along with its scene.
        var reward = GameTestHost.RewardIn(panel._moneyText!.Text);
        // Written once the level is running, so the manager still plays 5 while the store says
        // otherwise. The result is the larger of played + 1 and the stored level: 9 stays 9, and 0
        // becomes 6.
        game.Prefs.Set(PrefKeys.Level, storedMeanwhile);

        game.Tap(NextButton);
        Assert.Equal(storedAfter, game.Prefs.Get(PrefKeys.Level));
        Assert.Equal(100 + reward, game.Prefs.Get(PrefKeys.Money));
        Assert.Equal(1, game.Prefs.Get(PrefKeys.Ftue));
        Assert.Equal(1, game.Host.Haptics.LightImpacts);
        Assert.Equal(storedAfter, GameTestHost.CurrentManager.Level);
        Assert.False(GameTestHost.Ui._finishPanel!.SceneObject.Active, "the reloaded scene starts with the panel hidden");
    }

    [Fact]
    public void Next_with_vibration_off_plays_no_impact()
    {
        using var game = GameTestHost.AtProgress();
        // Changed on the live manager after the boot, so the press must look at the current value.
        GameTestHost.CurrentManager.Vibrate = false;
        ShowFinish(game);
        game.Tap(NextButton);
        Assert.Equal(0, game.Host.Haptics.LightImpacts);
    }

    /// <summary>
    /// In the first row money has room for only 5 more, so adding the reward stops at int.MaxValue.
    /// In the second it starts from 0 and still ends there, so the reward for that level is itself
    /// capped, and the level cannot grow either.
    /// </summary>
    [Theory]
    [InlineData(3, int.MaxValue - 5, int.MaxValue, 4)]
    [InlineData(int.MaxValue, 0, int.MaxValue, int.MaxValue)]
    public void Next_saturates_instead_of_wrapping_negative(int level, int money, int expectedMoney, int expectedLevel)
    {
        using var game = GameTestHost.AtProgress(level, money);
        var panel = ShowFinish(game);
        Assert.True(GameTestHost.RewardIn(panel._moneyText!.Text) > 0);
        game.Tap(NextButton);
        Assert.Equal(expectedMoney, game.Prefs.Get(PrefKeys.Money));
        Assert.Equal(expectedLevel, game.Prefs.Get(PrefKeys.Level));
    }

    [Fact]
    public void Restart_reloads_the_same_level_and_writes_nothing()
    {
        using var game = GameTestHost.AtProgress(level: 4, money: 70);
        var before = GameTestHost.CurrentManager;
        GameTestHost.Ui.CallToShowGameOverDelay(1f);
        // One second of delay and one of entrance, plus a margin, so the button is in place for
        // the tap.
        game.StepSeconds(2.1f);
        // Text and write time are compared together: saving identical content again would leave
        // the text equal but still count as a write. Taken only now, so writes made before the
        // press do not matter.
        var written = (File.ReadAllText(game.PrefsFile), File.GetLastWriteTimeUtc(game.PrefsFile));

        game.Tap(RestartButton);
        Assert.Equal(written, (File.ReadAllText(game.PrefsFile), File.GetLastWriteTimeUtc(game.PrefsFile)));
        Assert.Equal(4, game.Prefs.Get(PrefKeys.Level));
        Assert.Equal(70, game.Prefs.Get(PrefKeys.Money));
        // NEXT stores this key, so its absence shows that a restart does not pass through the same
        // bookkeeping.
        Assert.False(game.Prefs.Has(PrefKeys.Ftue));
        Assert.NotSame(before, GameTestHost.CurrentManager);
        Assert.Equal(4, GameTestHost.CurrentManager.Level);
    }

    [Fact]
    public void Panels_report_the_level_being_played()
    {
        using (var won = GameTestHost.AtProgress(level: 3))
        {
            // A win goes to both clients, a loss only to the analytics one, as the two expected
            // lists show.
            ShowFinish(won);
            Assert.Equal(["FB Level_Start Level_number=3", "GA Start 3", "FB Level_Complete Level_number=3", "GA Complete 3"], won.Services.Events);
        }

        using (var lost = GameTestHost.AtProgress(level: 3))
        {
            GameTestHost.Ui.CallToShowGameOverDelay(1f);
            lost.StepSeconds(1.1f);
            Assert.Equal(["FB Level_Start Level_number=3", "GA Start 3", "GA Fail 3"], lost.Services.Events);
        }

        // Without the boot object the start goes unreported, but a loss is still sent.
        using var alone = GameTestHost.LevelSceneAlone(level: 3);
        Assert.Empty(alone.Services.Events);
        GameTestHost.Ui.CallToShowGameOverDelay(1f);
        alone.StepSeconds(1.1f);
        Assert.Equal(["GA Fail 3"], alone.Services.Events);
    }

    [Fact]
    public void Groups_enter_from_off_screen_and_glide_home_in_one_second()
    {
        using var game = GameTestHost.AtProgress();
        // Without settling, the panel is caught on the frame it became active, so each group may
        // have moved at most 10 of its 2000 units: the top one from above, the bottom one from
        // below.
        var panel = ShowFinish(game, settle: false);
        var top = panel._topGroupElements!.LocalPosition.Y;
        var bottom = panel._bottomGroupElements!.LocalPosition.Y;
        Assert.InRange(top, OverlayPanels.TopGroupPosition.Y + 1990, OverlayPanels.TopGroupPosition.Y + 2000);
        Assert.InRange(bottom, OverlayPanels.BottomGroupPosition.Y - 2000, OverlayPanels.BottomGroupPosition.Y - 1990);
        game.StepSeconds(1f);
        Assert.Equal(OverlayPanels.TopGroupPosition.Y, panel._topGroupElements.LocalPosition.Y, 3);
        Assert.Equal(OverlayPanels.BottomGroupPosition.Y, panel._bottomGroupElements.LocalPosition.Y, 3);
    }

    // A run started by the launch button: the verdict asks for the panel at start + 4 s, the death wall
    // at contact + 3 s, so the two requests come before, with or after each other; the panel enters once.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    [InlineData(1.5f)]
    [InlineData(2.0f)]
    public void An_early_death_wall_loss_leaves_the_game_over_panel_at_home_and_restart_plays_the_level_again(float contactAfter)
    {
        using var game = GameTestHost.AtProgress(level: 2, model: TwoGapLevel());
        var manager = GameTestHost.CurrentManager;
        // Marks one of the two pieces as ready, so the run starts with a gap still open and its
        // own verdict is a loss as well.
        manager.PartIsReady();
        game.StepSeconds(1.05f);
        game.Tap("StartPanel/LaunchButton");
        Assert.False(manager.IsPlacementStage, "the launch button did not start the run");
        var clock = game.Host.Platform.Clock;
        var start = clock.Time;

        // The small allowance keeps float rounding in the clock from costing one more frame.
        game.Host.StepUntil(() => clock.Time >= start + contactAfter - 1e-4f, 300, "the contact time");
        var wall = game.Host.Scene.FindComponent<DeathWall>()!.SceneObject;
        var stickman = game.Host.Platform.Pool.Get(game.Host.Platform.Templates.Load(StickmanTemplate.Name));
        // The contact is sent by hand, because the wall stands where no stickman gets to it and
        // the moment must be exact.
        game.Host.Platform.DispatchCollision(wall, stickman);
        // Waits for the later entrance to end: the verdict's at 4 + 1 = 5 s, the wall's at contact
        // + 3 + 1. A contact at 0.5 s waits until 5.1 s, one at 2 s until 6.1 s.
        game.Host.StepUntil(() => clock.Time >= start + Math.Max(5f, contactAfter + 4f) + 0.1f, 600, "both entrances to end");

        var panel = GameTestHost.Ui._gameOverPanel!;
        // Two requests for the panel must still report a single loss.
        Assert.Equal(1, game.Services.Events.Count(e => e == "GA Fail 2"));
        AssertAtHome(panel._topGroupElements!, OverlayPanels.TopGroupPosition, contactAfter);
        AssertAtHome(panel._bottomGroupElements!, OverlayPanels.BottomGroupPosition, contactAfter);

        // Pressed where the button belongs: a button left off screen is a miss.
        TapAtHome(game);
        Assert.NotSame(manager, GameTestHost.CurrentManager);
        // The level is logged when its scene starts: once for the first run and once for the
        // restart.
        Assert.Equal(2, game.Host.Log.Count("Level = 2"));
        Assert.True(GameTestHost.CurrentManager.IsPlacementStage);
    }

    [Fact]
    public void A_second_init_after_the_entrance_ended_enters_again_and_ends_at_home()
    {
        using var game = GameTestHost.AtProgress(level: 3);
        GameTestHost.Ui.CallToShowGameOverDelay(0.1f);
        game.StepSeconds(1.3f);
        var panel = GameTestHost.Ui._gameOverPanel!;
        AssertAtHome(panel._bottomGroupElements!, OverlayPanels.BottomGroupPosition, 0f);

        panel.Init();
        // Init puts the group back at its starting offset within the call, before any frame has
        // run.
        Assert.Equal(OverlayPanels.BottomGroupPosition.Y - PanelEntrance.Offset, panel._bottomGroupElements!.LocalPosition.Y, 0);
        game.StepSeconds(0.5f);
        // Halfway through the glide the group must be clearly between its two ends, so a jump
        // straight home would fail.
        Assert.InRange(panel._topGroupElements!.LocalPosition.Y, OverlayPanels.TopGroupPosition.Y + 100, OverlayPanels.TopGroupPosition.Y + 1900);
        game.StepSeconds(0.55f);

        AssertAtHome(panel._topGroupElements, OverlayPanels.TopGroupPosition, 0f);
        AssertAtHome(panel._bottomGroupElements, OverlayPanels.BottomGroupPosition, 0f);
        // Both the delayed entrance and the direct Init send a report here, so calling Init again
        // is not silent.
        Assert.Equal(2, game.Services.Events.Count(e => e == "GA Fail 3"));
        TapAtHome(game);
        Assert.Equal(2, game.Host.Log.Count("Level = 3"));
    }

    [Fact]
    public void Entering_again_mid_glide_stops_the_earlier_glide()
    {
        using var game = GameTestHost.AtProgress(level: 3);
        GameTestHost.Ui.CallToShowGameOverDelay(0.1f);
        game.StepSeconds(0.5f);
        var panel = GameTestHost.Ui._gameOverPanel!;
        var bottom = panel._bottomGroupElements!;
        Assert.InRange(bottom.LocalPosition.Y, OverlayPanels.BottomGroupPosition.Y - 1900, OverlayPanels.BottomGroupPosition.Y - 100);

        // From inside a frame, as the game enters, so the earlier glide would step after the new one.
        panel.CallLater(panel.Init, 0f);
        game.Host.Step();

        // One frame into the new glide the groups may be at most 50 units from their start. An
        // earlier glide still running would put them back near the middle of the way.
        Assert.InRange(bottom.LocalPosition.Y, OverlayPanels.BottomGroupPosition.Y - PanelEntrance.Offset, OverlayPanels.BottomGroupPosition.Y - PanelEntrance.Offset + 50);
        Assert.InRange(panel._topGroupElements!.LocalPosition.Y, OverlayPanels.TopGroupPosition.Y + PanelEntrance.Offset - 50, OverlayPanels.TopGroupPosition.Y + PanelEntrance.Offset);
    }

    // Two pieces, so one stays out; the wall stands far from the lift, so only the test's contact reaches it.
    private static LevelBuilder TwoGapLevel() => new LevelBuilder()
        .Piece("Piece1", new Vector3(-1f, 0.5f, 3f), p => p._up = true)
        .Piece("Piece2", new Vector3(1f, 0.5f, 3f), p => p._up = true)
        .Lift("Lift", new Vector3(0f, 0f, -2f), 4)
        .DeathWall("Wall", new Vector3(40f, 0f, 0f));

    /// <summary>
    /// Compares x and y only. The contact time is used for the failure message alone; tests without
    /// a wall pass 0.
    /// </summary>
    private static void AssertAtHome(Engine.Scenes.Transform group, Vector2 home, float contactAfter)
    {
        var at = group.LocalPosition;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), home) < 0.01f, $"{group.SceneObject.Name} rests at {at}, not at its home {home} (contact {contactAfter} s after the start)");
    }

    /// <summary>
    /// Aims at the group's intended home instead of its live position, so a panel stuck elsewhere
    /// cannot be hit by following it.
    /// </summary>
    private static void TapAtHome(GameTestHost game)
    {
        var pointer = game.Host.Platform.Pointer;
        game.Host.Tap(Canvas.CanvasToScreen(OverlayPanels.BottomGroupPosition, pointer.ScreenWidth, pointer.ScreenHeight));
    }

    /// <summary>
    /// Returns on the first frame the panel is active, or after a further 1.05 s when settling,
    /// which outlasts the glide. Settle before tapping; skip it to watch the entrance.
    /// </summary>
    private static FinishPanel ShowFinish(GameTestHost game, bool settle = true)
    {
        GameTestHost.Ui.CallToShowFinishDelay(1f);
        game.Host.StepUntil(() => GameTestHost.Ui._finishPanel!.SceneObject.Active, 120, "the finish panel");
        if (settle)
        {
            game.StepSeconds(1.05f);
        }

        return GameTestHost.Ui._finishPanel!;
    }
}
