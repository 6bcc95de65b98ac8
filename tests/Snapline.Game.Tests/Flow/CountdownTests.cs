/*
 * Runs the second level headless with a countdown spliced into its JSON, and checks that its end
 * starts the run, that finishing earlier stops the clock and keeps the result, and that too short
 * a countdown is refused on parsing. Start installs the content, registers the altered level and
 * loads the scene; an AutoPlayer places pieces. The verdict is read from the camera leaving its
 * Start state, and stars and times from the records in the host's preferences.
 */
using Snapline.Engine.Hosting;
using Snapline.Game.Bots;
using Snapline.Game.Cameras;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Levels.Format;
using Snapline.Game.Progress;

namespace Snapline.Game.Tests.Flow;

/// <summary>A level's countdown: when it runs out the lifts start as if GO! were pressed.</summary>
public sealed class CountdownTests
{
    /// <summary>
    /// Serves both as the saved level that the scene opens and as the key under which records are
    /// read.
    /// </summary>
    private const int Level = 2;

    // The shipped second level, three pieces, with a countdown of the test's own.
    private static string WithCountdown(float seconds)
        => File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, "2.json"))
            .Replace("\"title\":", $"\"countdown\": {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"title\":", StringComparison.Ordinal);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_countdown_that_runs_out_with_a_gap_open_loses(int placed)
    {
        var host = Start(countdown: 12f);
        var manager = GameManager.Instance!;
        var player = new AutoPlayer();
        host.StepUntil(() => { player.Step(host); return manager.TotalCounter - manager.DoorCounter >= placed; }, 60 * 11, $"{placed} pieces placed");
        // Lets go of whatever the player was dragging, so no further piece is placed and the count
        // stays at placed until the end.
        host.PointerUp();
        // TimeLeft is nullable and null compares false, so a level that lost its countdown would
        // fail here by running out of frames.
        host.StepUntil(() => manager.Clock.TimeLeft < 0.5f, 60 * 12, "the countdown near its end");

        Assert.False(manager.RunStarted, $"the run started with {manager.Clock.TimeLeft} s left");
        host.StepUntil(() => manager.RunStarted, 60, "the lifts to start when the countdown runs out");
        Assert.Equal(0f, manager.Clock.TimeLeft);
        Assert.Equal(placed, manager.TotalCounter - manager.DoorCounter);
        host.StepUntil(() => CameraControl.Instance!.CameraState != CameraStates.Start, 60 * 6, "the verdict");
        Assert.Equal(CameraStates.GameOver, CameraControl.Instance!.CameraState);
        Assert.Null(manager.CloseSeconds);
        Assert.Equal(0, new LevelRecords(host.Prefs).BestStars(Level));
        host.Platform.Shutdown();
    }

    [Fact]
    public void Every_piece_placed_before_the_countdown_runs_out_wins_and_keeps_its_stars()
    {
        var host = Start(countdown: 30f);
        var manager = GameManager.Instance!;
        var player = new AutoPlayer();
        host.StepUntil(() => { player.Step(host); return manager.DoorCounter == 0; }, 60 * 30, "every piece placed");
        // Read in the frame the last piece went in; the equality after the verdict shows that the
        // clock stopped there and did not run on.
        var left = manager.Clock.TimeLeft!.Value;
        host.StepUntil(() => CameraControl.Instance!.CameraState != CameraStates.Start, 60 * 6, "the verdict");

        Assert.Equal(CameraStates.Finish, CameraControl.Instance!.CameraState);
        Assert.True(left > 0f, "the countdown had run out");
        Assert.Equal(left, manager.Clock.TimeLeft!.Value);
        var close = manager.CloseSeconds!.Value;
        // Close time is what the countdown used up: 12.5 s left of 30 gives 17.5 s.
        Assert.Equal(30f - left, close, 2);
        var records = new LevelRecords(host.Prefs);
        Assert.Equal(StarRating.For(close, manager.Par), manager.StarsEarned);
        Assert.Equal(manager.StarsEarned, records.BestStars(Level));
        Assert.Equal(close, records.BestSeconds(Level)!.Value, 2);
        host.Platform.Shutdown();
    }

    [Fact]
    public void A_level_without_a_countdown_waits_for_its_player()
    {
        var host = Start(countdown: null);
        var manager = GameManager.Instance!;
        host.StepSeconds(120f);

        Assert.Null(manager.Clock.TimeLeft);
        Assert.False(manager.RunStarted);
        Assert.True(manager.IsPlacementStage);
        host.Platform.Shutdown();
    }

    // Two slides and a turn need about 2.9 s held one after another from their farthest.
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.5f, false)]
    [InlineData(3f, true)]
    [InlineData(60f, true)]
    public void The_checker_refuses_a_countdown_shorter_than_the_pieces_need_to_glide_home(float countdown, bool accepted)
    {
        // The 2.5 and 3 s cases stand on either side of the 2.9 s need, and a refusal must point
        // at the countdown's own path.
        var json = WithCountdown(countdown);
        if (accepted)
        {
            Assert.Equal(countdown, LevelLoader.Parse("2.json", json).Countdown);
        }
        else
        {
            var refused = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("2.json", json));
            Assert.Equal("$.countdown", refused.JsonPath);
        }
    }

    /// <summary>
    /// The template and preferences must be in place before LoadNow, as the scene is built from
    /// them. A null countdown registers nothing, leaving the installed level as it is.
    /// </summary>
    private static HeadlessHost Start(float? countdown)
    {
        var host = new HeadlessHost(seed: 1);
        GameContent.Install(host.Platform);
        if (countdown is { } seconds)
        {
            host.Platform.Templates.Register(new LevelTemplate(LevelLoader.Parse("2.json", WithCountdown(seconds)), StickmanTemplate.Create()));
        }

        host.Prefs.Set(PrefKeys.Level, Level);
        host.Prefs.Set(PrefKeys.LevelsCount, 12);
        host.Platform.Scenes.LoadNow(GameScene.Name);
        host.StepUntil(() => GameManager.Instance is { IsGame: true }, 5, "the level to start");
        return host;
    }
}
