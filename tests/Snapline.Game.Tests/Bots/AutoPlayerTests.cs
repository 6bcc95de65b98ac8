/*
 * Runs the AutoPlayer against the game on a test host and judges it by outcome: log lines, stored
 * progress, manager counters and button clicks. AutoPlayer.Step both acts and moves the game on by
 * a frame, so the loops here step nothing else. Some tests play the shipped level from start to
 * result panel; others build a small level or lay their own canvas elements over it to pin down
 * when and where the player presses.
 */
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Bots;
using Snapline.Game.Crowd;
using Snapline.Game.Pieces;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Bots;

public sealed class AutoPlayerTests
{
    /// <summary>
    /// Must match the game's log text exactly, as the tests count this line to tell a win.
    /// </summary>
    private const string FinishLine = "Change camera state to Finish";

    [Fact]
    public void Wins_the_shipped_level_through_the_pointer()
    {
        var play = GameTestHost.Play();
        var player = new AutoPlayer();

        var frames = 0;
        // The frame limit only keeps a stuck player from looping forever; running into it shows up
        // as a missing finish line in the first assertion.
        while (play.LogCount(FinishLine) == 0 && frames++ < 60 * 60)
        {
            player.Step(play.Host);
        }

        Assert.Equal(1, play.LogCount(FinishLine));
        Assert.Equal(0, play.Manager.DoorCounter);
        Assert.True(play.Manager._stickmanAnimatorsList.Count > 0);
        // At least one press per piece, with room for two more, so a player that wins by pressing
        // at random fails.
        Assert.InRange(player.Presses, play.Manager.TotalCounter, play.Manager.TotalCounter + 2);
        Assert.InRange(play.Time, 1f, 30f);
    }

    [Fact]
    public void Presses_next_on_the_finish_panel_and_plays_on_into_the_next_level()
    {
        var play = GameTestHost.Play();
        // Registered before play reaches it, since level 2 is called for only once Next is
        // pressed. The small level keeps the second win short.
        play.Platform.Templates.Register(new DelegateTemplate("2", new LevelBuilder()
            .Piece("Piece", new Vector3(0f, 0.5f, 2f), p => p._up = true)
            .Lift("Lift", new Vector3(0f, 0f, -1f), 3).Build));
        var player = new AutoPlayer();

        // The second finish line can appear only after Next has been pressed and the following
        // level won.
        RunUntil(player, play, () => play.LogCount(FinishLine) == 2, 60 * 60);

        Assert.Equal(1, play.LogCount("Level = 1"));
        Assert.Equal(1, play.LogCount("Level = 2"));
        Assert.Equal(2, play.Host.Prefs.Get(PrefKeys.Level));
        Assert.True(play.Host.Prefs.Get(PrefKeys.Money) >= 10);
    }

    [Fact]
    public void Presses_restart_on_the_game_over_panel_and_the_same_level_comes_back()
    {
        var level = new LevelBuilder()
            .Piece("Piece", new Vector3(0f, 0.5f, 2f), p => p._up = true)
            .Lift("Lift", new Vector3(0f, 0f, -1f), 2)
            .DeathWall("Wall", new Vector3(40f, 0f, 0f));
        var play = GameTestHost.Play(level);
        var player = new AutoPlayer();
        // The wall stands far off at x = 40, so the loss is brought about by a collision
        // dispatched by hand. That needs a stickman in the list, hence the wait for both.
        RunUntil(player, play, () => play.Manager._stickmanAnimatorsList.Count == 2, 600);

        play.Platform.DispatchCollision(play.Find("Wall"), play.Manager._stickmanAnimatorsList[0].SceneObject);
        // The level line is logged once at the first load; its second appearance marks the
        // restart.
        RunUntil(player, play, () => play.LogCount("Level = 1") == 2, 60 * 20);

        Assert.Equal(1, play.Host.Prefs.Get(PrefKeys.Level));
        Assert.True(play.Manager.IsPlacementStage);
    }

    // Seed 1 loses by the verdict alone; under seed 2 a stickman reaches the water 1.15 s into the run,
    // so the game-over panel is asked for twice while it slides in.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Playing_to_lose_launches_with_one_piece_placed_and_restarts_the_shipped_level(int seed)
    {
        var play = GameTestHost.Play(levelNumber: 2, seed: seed);
        var player = new AutoPlayer(AutoPlayGoal.Lose);
        // Held from the first attempt, so the wait and the counters below speak of the round that
        // was launched.
        var first = play.Manager;
        RunUntil(player, play, () => !first.IsPlacementStage, 60 * 20);
        // DoorCounter falls to 0 as pieces are placed, so the difference is the number placed. The
        // next check makes sure that one is fewer than the level asks for.
        Assert.Equal(1, first.TotalCounter - first.DoorCounter);
        Assert.True(first.TotalCounter > 1);

        RunUntil(player, play, () => play.LogCount("Level = 2") == 2, 60 * 20);

        Assert.True(play.LogCount("Change camera state to GameOver") >= 1);
        Assert.Equal(0, play.LogCount(FinishLine));
        Assert.Equal(2, play.Host.Prefs.Get(PrefKeys.Level));
        // The same count holds for both seeds: a panel asked for twice must not draw an extra
        // press.
        Assert.Equal(3, player.Presses);
    }

    [Fact]
    public void Piece_half_covered_by_the_overlay_is_pressed_where_it_shows()
    {
        var level = new LevelBuilder()
            .Piece("Covered", new Vector3(-2f, 0.5f, 1f), p => p._up = true)
            .Piece("Other", new Vector3(2f, 0.5f, 1f), p => p._up = true);
        var play = GameTestHost.Play(level);
        var covered = play.Get<MoveablePart>("Covered");
        var centre = play.Host.ScreenPointOf(covered.Transform.Position);
        var cover = AddOverlay(play.Host.Scene, "Cover", centre, new Vector2(60f, 60f));
        cover.Attach<Image>();
        // Proves the set-up: a press at the piece's centre would land on the cover, so the piece
        // can be done only if the player finds a visible spot beside it.
        Assert.Same(cover, play.Platform.UI.HitTest(centre));

        var player = new AutoPlayer();
        for (var i = 0; i < 600 && !covered.IsDone; i++)
        {
            player.Step(play.Host);
        }

        Assert.True(covered.IsDone);
    }

    [Fact]
    public void Result_panel_button_is_pressed_once_the_panel_has_settled()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var clicks = 0;
        var panel = AddOverlay(play.Host.Scene, "FinishPanel", new Vector2(540f, 600f), new Vector2(10f, 10f));
        var button = AddOverlay(play.Host.Scene, "Next", new Vector2(540f, 600f), new Vector2(300f, 120f), panel.Transform).Attach<Button>();
        button.Clicked = () => clicks++;
        // Hidden only after the button has been added beneath it, so both are in place when the
        // panel appears.
        panel.Active = false;

        var player = new AutoPlayer();
        Run(player, play, 30);
        Assert.Equal(0, clicks);

        panel.Active = true;
        // Five frames after appearing is still too early for a press. The 30 that follow must
        // bring exactly one, so a player that keeps pressing a settled button fails too.
        Run(player, play, 5);
        Assert.Equal(0, clicks);
        Run(player, play, 30);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Result_panel_button_resting_off_screen_is_never_pressed()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var clicks = 0;
        // A y of -300 pixels lies below the screen, with the panel active and at rest: being
        // settled is not enough, the button must also be on screen.
        var panel = AddOverlay(play.Host.Scene, "GameOverPanel", new Vector2(540f, -300f), new Vector2(10f, 10f));
        AddOverlay(play.Host.Scene, "Restart", new Vector2(540f, -300f), new Vector2(300f, 120f), panel.Transform).Attach<Button>().Clicked = () => clicks++;

        Run(new AutoPlayer(AutoPlayGoal.Lose), play, 60);

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The condition is tested before each step, so nothing runs if it already holds, and once more
    /// after the loop, so the last frame counts. On failure the message carries the game's log.
    /// </summary>
    private static void RunUntil(AutoPlayer player, GameTestHost play, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            player.Step(play.Host);
        }

        Assert.True(done(), $"not done after {maxFrames} frames; log: {string.Join(" | ", play.Host.Log.Lines)}");
    }

    private static void Run(AutoPlayer player, GameTestHost play, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            player.Step(play.Host);
        }
    }

    // An element of a canvas at a screen point (pixels), sized in canvas units.
    private static SceneObject AddOverlay(Scene scene, string name, Vector2 screen, Vector2 size, Transform? parent = null)
    {
        var canvas = scene.FindRoot("PlayCanvas") ?? CreateCanvas(scene);
        var pointer = scene.Platform.Pointer;
        var at = Canvas.ScreenToCanvas(screen, pointer.ScreenWidth, pointer.ScreenHeight);
        var element = scene.Create(name, parent ?? canvas.Transform);
        // Placed from the canvas and not from the parent, so a button under a panel also sits at
        // the screen point it was given.
        element.Transform.Position = canvas.Transform.Position + new Vector3(at, 0f);
        element.Attach<UIRect>().Size = size;
        return element;
    }

    private static SceneObject CreateCanvas(Scene scene)
    {
        var canvas = scene.Create("PlayCanvas");
        // A high order puts these elements over canvases with a lower one, so the cover is what a
        // hit test finds.
        canvas.Attach<Canvas>().SortOrder = 100;
        return canvas;
    }
}
