/*
 * Checks what reaches recording service clients while levels are started, won, lost, reloaded and
 * paused. Most tests boot a game through GameTestHost, drive it with a bot or with direct calls,
 * and compare the recorded events as a complete ordered list, so a missing, doubled or extra
 * report fails. In those lists "FB" marks an app event and "GA" an analytics one. Level builds a
 * small course for the tests that need no real level. Hosts made by Play, PlayBeforeStart or
 * LevelSceneAlone have their platforms put in a shared list that Dispose shuts down, while the
 * others sit in a using declaration.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Game.Bots;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Crowd;
using Snapline.Game.Flow;
using Snapline.Game.Input;
using Snapline.Game.Progress;
using Snapline.Game.Services;
using Snapline.Game.Tests.Support;
using Snapline.TestSupport;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.Services;

/// <summary>What the game reports to the three services over whole levels played on the real loop.</summary>
public sealed class ReportingTests : IDisposable
{
    /// <summary>
    /// Handed to the services at install and expected back at each connect, so a connect made
    /// without it shows up.
    /// </summary>
    private const string Key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    // Shut down even when a test fails, so no boot object of this test counts as existing in the next.
    private readonly List<Snapline.Engine.Platform> _platforms = [];

    [Fact]
    public void Winning_level_3_reports_the_start_pair_then_the_complete_pair_when_the_finish_panel_opens()
    {
        using var game = GameTestHost.AtProgress(level: 3);
        // Taken once up front; the loop watches this same object to see the panel open.
        var finish = GameTestHost.Ui._finishPanel!.SceneObject;
        Assert.Equal(["FB Level_Start Level_number=3", "GA Start 3"], Reports(game.Services));

        var player = new AutoPlayer();
        for (var frame = 0; frame < 60 * 90 && !finish.Active; frame++)
        {
            // Checked before each step while the panel is closed, so a complete report sent ahead
            // of the panel fails at once.
            Assert.Equal(2, Reports(game.Services).Count);
            player.Step(game.Host);
        }

        Assert.True(finish.Active, "the finish panel never opened");
        Assert.Equal(["FB Level_Start Level_number=3", "GA Start 3", "FB Level_Complete Level_number=3", "GA Complete 3"], Reports(game.Services));
    }

    // The shipped levels 1 (two pieces) and 4: the last piece starts the run, and GO! is clicked twice on its way out.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void GO_clicked_twice_after_the_fence_closed_one_finish_panel_one_complete_no_fail(int level)
    {
        using var game = GameTestHost.AtProgress(level: level);
        var ui = GameTestHost.Ui;
        var player = new AutoPlayer(AutoPlayGoal.WinPressingGoTwice);
        // The cap of 5400 frames ends the loop if the panel never opens; the assertions after it
        // then tell.
        for (var frame = 0; frame < 60 * 90 && !ui._finishPanel!.SceneObject.Active; frame++)
        {
            player.Step(game.Host);
        }

        // Left on the panel: a second start's verdict would come three seconds after its click.
        Assert.Equal(2, player.LateGoClicks);
        // Five seconds outlast the three-second verdict that a wrongly accepted second start would
        // bring.
        game.StepSeconds(5f);
        Assert.True(ui._finishPanel!.SceneObject.Active, "the finish panel never opened");
        Assert.False(ui._gameOverPanel!.SceneObject.Active, "a won level showed the game-over panel");
        var text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only the analytics events are compared here; the exact list also rules out a Fail and a
        // second Complete.
        Assert.Equal(["GA Start " + text, "GA Complete " + text], Reports(game.Services).Where(r => r.StartsWith("GA", StringComparison.Ordinal)));
        // A second finish could leave the panel looking the same, but it would log another camera
        // change.
        Assert.Equal(1, game.LogCount("Change camera state to Finish"));
        Assert.Equal(0, game.LogCount("Change camera state to GameOver"));
    }

    [Fact]
    public void Losing_by_the_verdict_alone_sends_fail_once_and_no_app_event_marks_the_loss()
    {
        var services = new RecordingServiceClients();
        var play = Track(GameTestHost.Play(Level(), levelNumber: 3, services: services));

        GameUI.Instance!.LaunchButtonPressed();
        // The piece is left up, so the crowd cannot win; six seconds are enough for the run and
        // its verdict.
        play.Host.StepSeconds(6f);

        // The exact list holds no "FB" entry after the start, which is how the absence of an app
        // event for the loss is checked.
        Assert.Equal(["FB Level_Start Level_number=3", "GA Start 3", "GA Fail 3"], Reports(services));
    }

    [Fact]
    public void Losing_through_a_death_wall_sends_fail_once()
    {
        var services = new RecordingServiceClients();
        var play = Track(GameTestHost.Play(Level(), levelNumber: 3, services: services));
        var stickmen = play.Manager._stickmanAnimatorsList;
        GameUI.Instance!.LaunchButtonPressed();
        // The list is filled when the lift releases its stickmen, so stickmen[0] below exists only
        // after this wait.
        play.Host.StepUntil(() => stickmen.Count > 0, 120, "the lift to release");

        // The wall stands 40 units to the side, out of the crowd's way, so the contact is
        // delivered by hand.
        play.Platform.DispatchCollision(play.Find("Wall"), stickmen[0].SceneObject);
        // Stepping on past the verdict gives the second request for the panel time to send a
        // duplicate Fail.
        play.Host.StepSeconds(6f);

        // The wall and the verdict both ask for the game-over panel; the one lost attempt is one Fail.
        Assert.Equal(["FB Level_Start Level_number=3", "GA Start 3", "GA Fail 3"], Reports(services));
    }

    [Fact]
    public void Level_13_reports_the_level_number_not_the_model_number()
    {
        var services = new RecordingServiceClients();
        var play = Track(GameTestHost.Play(Level(), levelNumber: 13, services: services));

        Assert.Equal(["FB Level_Start Level_number=13", "GA Start 13"], Reports(services));
    }

    /// <summary>
    /// The start pair depends on the boot object and is missing here, while Fail still arrives: the
    /// two travel by different routes.
    /// </summary>
    [Fact]
    public void Without_the_boot_object_only_fail_is_sent()
    {
        var services = new RecordingServiceClients();
        var host = LevelSceneAlone(services);
        GameUI.Instance!.LaunchButtonPressed();
        host.StepSeconds(6f);

        // Confirms the premise: this platform really has no SDK object, so the missing start
        // reports are not a matter of timing.
        Assert.Null(SDK.Of(host.Platform));
        Assert.Equal(["GA Fail 3"], Reports(services));
        Assert.Equal(0, services.AnalyticsInitializations);
    }

    [Fact]
    public void Boot_starts_the_app_events_and_analytics_clients_once_over_several_levels()
    {
        var services = new RecordingServiceClients();
        var play = Track(GameTestHost.Play(Level(), services: services));
        // Two reloads after the first start make three "GA Start 1" reports, while activation and
        // initialization must stay at one.
        for (var restart = 0; restart < 2; restart++)
        {
            play.Platform.Scenes.Load(GameScene.Name);
            // The load is only requested above; the steps let the new scene come up and report its
            // start.
            play.Host.Step(2);
        }

        Assert.True(services.IsInitialized);
        Assert.Equal(1, services.Activations);
        Assert.Equal(1, services.AnalyticsInitializations);
        Assert.Equal(3, Reports(services).Count(r => r == "GA Start 1"));
    }

    [Fact]
    public void Paused_and_resumed_twice_connects_three_times_always_with_the_key()
    {
        var services = new RecordingServiceClients();
        // The game is held before its first frame, so the install below with Key is in place when
        // the first connect happens.
        var play = Track(GameTestHost.PlayBeforeStart(Level(), services: services));
        services.Install(play.Platform, Key);
        play.Host.Step();
        Assert.Equal(1, services.Connects);

        for (var i = 0; i < 2; i++)
        {
            play.Platform.SetPaused(true);
            play.Host.Step(3);
            // Pausing alone must not connect: the count is still 1 in the first round and 2 in the
            // second, and each resume then adds one.
            Assert.Equal(1 + i, services.Connects);
            play.Platform.SetPaused(false);
            play.Host.Step();
        }

        Assert.Equal(3, services.Connects);
        Assert.Equal([Key, Key, Key], services.AttributionKeys);
    }

    [Fact]
    public void A_second_Tenjin_init_in_a_reloaded_scene_is_destroyed_without_connecting()
    {
        var services = new RecordingServiceClients();
        var play = Track(GameTestHost.Play(Level(), services: services));
        // Found before the reload, so the survivor can be told from the new object of the same
        // name.
        var first = play.Host.Scene.FindRoot("TenjinInit")!;

        play.Platform.Scenes.Load(GameScene.Name);
        play.Host.Step();
        // One step after the load both objects exist; the copy has to be caught here, because the
        // next step destroys it.
        var copy = play.Host.Scene.Roots.Single(r => r.Name == "TenjinInit" && r != first);
        play.Host.Step();

        Assert.True(copy.IsDestroyed);
        Assert.True(first.Exists);
        Assert.Equal(1, services.Connects);
        Assert.Single(play.Host.Scene.Roots, r => r.Name == "TenjinInit");

        // Only the survivor hears the resume.
        play.Platform.SetPaused(true);
        play.Platform.SetPaused(false);
        // The count goes from 1 to 2; a copy still listening would have made it 3.
        Assert.Equal(2, services.Connects);
    }

    /// <summary>
    /// The test framework calls this after each test, passed or failed.
    /// </summary>
    public void Dispose()
    {
        foreach (var platform in _platforms)
        {
            platform.Shutdown();
        }
    }

    /// <summary>
    /// Returns what it was given so that a test can wrap the call that creates the host.
    /// </summary>
    private GameTestHost Track(GameTestHost play)
    {
        _platforms.Add(play.Platform);
        return play;
    }

    // The first custom dimension follows the device used last and is said once per change; a quick tap
    // counts as well as a held key, and the pause menu's asks are no device of the player's.
    [Fact]
    public void The_input_used_last_is_said_once_each_time_the_player_changes_device()
    {
        using var game = GameTestHost.AtProgress(level: 2);
        var host = game.Host;
        // Dimensions already sent while starting up are counted here and skipped in the
        // comparison.
        var before = Dimensions(game.Services).Count;

        host.PressKey(Keys.Tab);
        // The device is still the keyboard, so this tap adds nothing; the second pad press below
        // is silent for the same reason.
        host.TapKeyWithinFrame(Keys.Tab);
        host.PressPad(PadButtons.Down);
        host.TapPadWithinFrame(PadButtons.Up);
        // Going back to the keys is a change again, so "keys" appears a second time in the
        // expected list.
        host.TapKeyWithinFrame(Keys.Right);
        host.ClickWithinFrame(new Vector2(5, 5));
        host.Ask(KeyMeanings.OpenSettings);
        host.Ask(KeyMeanings.OpenLevelSelect);
        // These frames give the two asks time to send a dimension, so their silence means
        // something.
        host.Step(3);

        Assert.Equal(["dimension keys", "dimension pad", "dimension keys", "dimension mouse"], Dimensions(game.Services).Skip(before));
    }

    private static List<string> Dimensions(RecordingServiceClients services) => [.. services.SessionEvents.Where(e => e.StartsWith("dimension ", StringComparison.Ordinal))];

    private static IReadOnlyList<string> Reports(RecordingServiceClients services) => services.Events;

    // The level scene on its own, as content that skips the boot scene would start it.
    private HeadlessHost LevelSceneAlone(RecordingServiceClients services)
    {
        var host = new HeadlessHost();
        services.Install(host.Platform);
        // Listed before anything is loaded, so the platform is shut down even if the load or the
        // wait below fails.
        _platforms.Add(host.Platform);
        GameContent.Install(host.Platform);
        // The small course is registered as "3" to match the level number stored below, and before
        // the scene loads and looks for it.
        host.Platform.Templates.Register(new Snapline.Engine.Scenes.DelegateTemplate("3", Level().Build));
        host.Prefs.Set(PrefKeys.Level, 3);
        host.Prefs.Set(PrefKeys.LevelsCount, 12);
        host.Platform.Scenes.LoadNow(GameScene.Name);
        // Waits until the level is running, so a caller's launch press lands in a started game.
        host.StepUntil(() => GameManager.Instance is { IsGame: true }, 5, "the level to start");
        return host;
    }

    // One piece left out, a lift and a death wall far off: only the contacts a test makes reach the wall.
    private static LevelBuilder Level() => new LevelBuilder()
        .Piece("Piece", new Vector3(0f, 0.5f, 3f), p => p._up = true)
        .Lift("Lift", new Vector3(0f, 0f, -2f), 2)
        .DeathWall("Wall", new Vector3(40f, 0f, 0f));
}
