/*
 * Follows a level from placing pieces through the start of the run to its verdict, on plain test
 * levels with a set number of doors and spawn points. The tests drive the manager directly:
 * PartIsReady counts a piece in, StartSpawnProccess starts early, GameOverSignal reports a death
 * wall. The last piece starts the run itself and wins after 1 s; a start with pieces missing loses
 * after 3 s. Outcomes are read from the camera state, the stickmen's animation history and the
 * log.
 */
using Snapline.Engine.Animation;
using Snapline.Engine.Storage;
using Snapline.Game.Cameras;
using Snapline.Game.Tests.Support;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.Flow;

public class LevelFlowTests
{
    /// <summary>
    /// Level is stored, so the boot keeps these values instead of writing defaults.
    /// </summary>
    private static GameTestHost Level(int level, int doors, int spawnPoints = 1)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set("Level", level);
        prefs.Set("LevelsCount", 12);
        prefs.Set("Sound", 1);
        prefs.Set("Vibrate", 1);
        return GameTestHost.Boot(prefs, TestLevels.Register(doors, spawnPoints));
    }

    [Fact]
    public void Placing_every_piece_starts_the_run_and_wins_one_second_later()
    {
        using var game = Level(2, doors: 4);
        var stickmen = TestLevels.AddStickmen(game, 6);
        var manager = game.Manager;
        Assert.True(manager.IsGame);
        Assert.True(manager.IsPlacementStage);

        var bar = GameUI.Instance!._progressFiller!;
        for (var placed = 1; placed <= 4; placed++)
        {
            manager.PartIsReady();
            Assert.Equal(4 - placed, manager.DoorCounter);
            // With four doors the first piece leaves 3 open and fills the bar to 0.25; exact
            // equality holds because quarters are exact in floating point.
            Assert.Equal(placed / 4f, bar.FillAmount);
            game.Step();
        }

        Assert.False(manager.IsPlacementStage);
        // The last piece went in before the loop's final step, which has already moved time on by
        // one frame.
        var startedAt = game.Time - game.Host.FrameSeconds;
        game.Host.StepUntil(() => !manager.IsGame, 120, "the verdict");

        Assert.InRange(game.Time - startedAt, 1f, 1f + (2 * game.Host.FrameSeconds));
        Assert.Equal(CameraStates.Finish, CameraControl.Instance!.CameraState);
        // The four win clips go round in stickman order, so the fifth starts again at Win1; the
        // loss has three, so there the fourth does.
        Assert.Equal(["Win1", "Win2", "Win3", "Win4", "Win1", "Win2"], stickmen.Select(s => s.History[^1]));
        Assert.True(manager.LevelPicture!.Find<Animator>()!.Enabled, "the level's own animation plays");
    }

    [Fact]
    public void Launching_with_pieces_missing_loses_three_seconds_later()
    {
        using var game = Level(2, doors: 4);
        var stickmen = TestLevels.AddStickmen(game, 4);
        var manager = game.Manager;
        manager.PartIsReady();

        manager.StartSpawnProccess(auto: false);
        Assert.False(manager.IsPlacementStage);
        // 2.9 s and then 3.1 s bracket the 3 s delay.
        game.Wait(2.9f);
        Assert.True(manager.IsGame, "no verdict before 3 s");
        game.Wait(0.2f);

        Assert.False(manager.IsGame);
        Assert.Equal(CameraStates.GameOver, CameraControl.Instance!.CameraState);
        Assert.Equal(["Fail1", "Fail2", "Fail3", "Fail1"], stickmen.Select(s => s.History[^1]));
        Assert.False(manager.LevelPicture!.Find<Animator>()!.Enabled);
    }

    [Fact]
    public void Death_wall_signal_counts_only_while_the_run_is_under_way()
    {
        using var game = Level(2, doors: 2);
        var manager = game.Manager;

        manager.GameOverSignal();
        Assert.True(manager.IsGame, "ignored while pieces may still be placed");

        manager.StartSpawnProccess(auto: false);
        // Past the placement stage the signal ends the game at once, without waiting for the
        // scheduled verdict.
        manager.GameOverSignal();
        Assert.False(manager.IsGame);
        Assert.Equal(CameraStates.GameOver, CameraControl.Instance!.CameraState);

        // The scheduled verdict still runs and judges the level lost.
        var stickmen = TestLevels.AddStickmen(game, 2);
        // These stickmen joined after the signal, so only the verdict due at 3 s can have given
        // them a clip.
        game.Wait(3.1f);
        Assert.Equal(["Fail1", "Fail2"], stickmen.Select(s => s.History[^1]));
    }

    [Fact]
    public void A_death_wall_after_a_won_verdict_changes_nothing()
    {
        using var game = Level(2, doors: 1);
        var manager = game.Manager;
        manager.PartIsReady();
        game.Wait(1.1f);
        Assert.Equal(CameraStates.Finish, CameraControl.Instance!.CameraState);

        manager.GameOverSignal();

        Assert.Equal(CameraStates.Finish, CameraControl.Instance!.CameraState);
    }

    // The last piece starts the run by itself; GO! pressed while it slides away must not start another.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    public void A_level_is_started_once_and_judged_once(int piecesPlaced, int goPresses)
    {
        using var game = Level(2, doors: 1);
        var manager = game.Manager;
        var stickmen = TestLevels.AddStickmen(game, 1);
        var ui = GameUI.Instance!;
        // Height before any start, taken as the base for the button's final position.
        var below = ui._launchButton!.Transform.LocalPosition.Y;
        for (var i = 0; i < piecesPlaced; i++)
        {
            manager.PartIsReady();
        }

        for (var i = 0; i < goPresses; i++)
        {
            // A step before each press lets the run move on a frame, so repeated presses arrive at
            // different moments.
            game.Step();
            ui.LaunchButtonPressed();
        }

        // Six seconds outlast the 3 s verdict and leave time for another, so a second start would
        // show.
        game.Wait(6f);

        var won = piecesPlaced == 1;
        var verdict = won ? "Win1" : "Fail1";
        // The whole history is compared: a second verdict would add a third entry.
        Assert.Equal(["Idle", verdict], stickmen[0].History);
        Assert.Equal(won ? CameraStates.Finish : CameraStates.GameOver, CameraControl.Instance!.CameraState);
        Assert.Equal(1, game.LogCount("Change camera state to " + (won ? "Finish" : "GameOver")));
        Assert.Equal(won ? 0 : 1, game.LogCount("Change camera state to GameOver"));
        Assert.Equal(won, ui._finishPanel!.SceneObject.Active);
        Assert.Equal(!won, ui._gameOverPanel!.SceneObject.Active);

        // Only the start slides GO! away: in view after the last piece (its slide-in ends last), else once down.
        Assert.Equal(below + (won ? 1000f : -1000f), ui._launchButton.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Without_spawn_points_the_stage_stays_open_and_the_verdict_is_a_loss()
    {
        using var game = Level(2, doors: 2, spawnPoints: 0);
        var manager = game.Manager;

        manager.StartSpawnProccess(auto: false);
        // Without a lift nothing closes the placement stage, so this flag can't tell whether the
        // run was started.
        Assert.True(manager.IsPlacementStage);

        // The stage stays open, but the run was started: neither another start nor the last piece starts one more.
        manager.StartSpawnProccess(auto: false);
        manager.PartIsReady();
        manager.PartIsReady();
        Assert.True(manager.IsPlacementStage);
        game.Wait(3.1f);

        Assert.False(manager.IsGame);
        Assert.Equal(CameraStates.GameOver, CameraControl.Instance!.CameraState);
        // Both pieces are in by now, yet the verdict stays a loss and comes once; the further 3 s
        // give a second one time to appear.
        game.Wait(3f);
        Assert.Equal(1, game.LogCount("Change camera state to GameOver"));
        Assert.Equal(0, game.LogCount("Change camera state to Finish"));
    }

    [Fact]
    public void A_verdict_without_stickmen_still_switches_the_camera()
    {
        using var game = Level(2, doors: 1);
        game.Manager.PartIsReady();
        game.Wait(1.1f);

        Assert.Empty(game.Manager._stickmanAnimatorsList);
        Assert.Equal(CameraStates.Finish, CameraControl.Instance!.CameraState);
    }

    [Fact]
    public void Spawn_points_are_found_in_scene_order()
    {
        using var game = Level(2, doors: 1, spawnPoints: 4);

        Assert.Equal(["Lift0", "Lift1", "Lift2", "Lift3"], game.Manager.SpawnPoints.Select(s => s.Name));
        Assert.All(game.Manager.SpawnPoints, s => Assert.Equal("SpawnPoint", s.Tag));
    }
}
