/*
 * Checks what a stickman's contact with the death wall does at each stage: before the run, during
 * it and after the verdict. Most tests build the same level, use PlaceThePieceAndRelease to start
 * the run, and send the contact by hand through DispatchCollision. They then read the outcome from
 * the stickman's Active flag, the manager's state and the number of camera lines in the log. In
 * every stage a tagged stickman is removed, but only a contact during the run ends the game.
 */
using System.Numerics;
using Snapline.Engine.Animation;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Crowd;
using Snapline.Game.Pieces;
using Snapline.Game.Services;
using Snapline.Game.Tests.Support;
using Snapline.TestSupport;

namespace Snapline.Game.Tests.Crowd;

public sealed class DeathWallTests
{
    private const string GameOverLine = "Change camera state to GameOver";
    private const string FinishLine = "Change camera state to Finish";

    [Fact]
    public void Stickman_on_the_wall_during_the_run_ends_it_at_once_the_verdict_loses_it_again_and_the_loss_is_shown_once()
    {
        var play = GameTestHost.Play(Level());
        // The recorder has to be in place before the contact, or the report of the loss would be
        // missed.
        var reports = new RecordingServiceClients().Install(play.Platform);
        var list = PlaceThePieceAndRelease(play);
        var wall = play.Find("Wall");
        var contact = play.Time;

        // The two contacts name the wall first and then second, so both orders of a collision must
        // work. Together they may log the loss only once.
        play.Platform.DispatchCollision(wall, list[0].SceneObject);
        play.Platform.DispatchCollision(list[1].SceneObject, wall);

        Assert.False(list[0].SceneObject.Active);
        Assert.False(list[1].SceneObject.Active);
        Assert.False(play.Manager.IsGame);
        Assert.Equal(1, play.LogCount(GameOverLine));
        Assert.Equal("GameOver", play.Host.Scene.FindRoot("Main Camera")!.Find<Animator>()!.CurrentState);

        play.Host.StepSeconds(1.5f);

        // One line comes from the wall at the contact and one from the verdict that follows.
        Assert.Equal(2, play.LogCount(GameOverLine));
        Assert.Equal(0, play.LogCount(FinishLine));
        Assert.Equal(4, list.Count);
        // All four stickmen get a failure, including the two already removed. The three states are
        // dealt out in turn, so the fourth stickman starts again at Fail1.
        Assert.Equal(["Fail1", "Fail2", "Fail3", "Fail1"], list.Select(a => a.History[^1]));

        // The verdict's request opens the panel a second after it; the wall's, three seconds after the
        // contact, finds it open and neither enters it again nor reports the loss again.
        play.Host.StepUntil(() => reports.Events.Count > 0, 120, "the verdict's game-over panel");
        Assert.Equal(["GA Fail 1"], reports.Events);
        var panel = Snapline.Game.UI.UI.Instance!._gameOverPanel!;
        play.Host.StepSeconds(1.05f);
        // Taken 1.05 s after the panel opened and compared again after the wall's later request;
        // if the panel entered a second time, this group would be elsewhere.
        var top = panel._topGroupElements!.LocalPosition;
        play.Host.StepUntil(() => play.Time >= contact + 3.1f, 180, "three seconds after the contact");
        Assert.Equal(["GA Fail 1"], reports.Events);
        Assert.Equal(top, panel._topGroupElements.LocalPosition);
    }

    // Thrown past the wall's edge, a stickman would fall for ever and the run would wait for its verdict.
    [Fact]
    public void Stickman_fallen_well_below_the_wall_beyond_its_edge_meets_it_all_the_same()
    {
        var play = GameTestHost.Play(Level());
        var list = PlaceThePieceAndRelease(play);
        var thrown = list[0].SceneObject;

        // Half a unit below the PassedBelow limit and 200 along z from the wall, where no contact
        // could happen. No collision is dispatched, so the height alone must trigger the loss.
        thrown.Transform.Position = new Vector3(40f, -DeathWall.PassedBelow - 0.5f, 200f);
        play.Host.Step();

        Assert.False(thrown.Active);
        // Only the thrown stickman is removed, though the run ends for all of them.
        Assert.True(list[1].SceneObject.Active);
        Assert.False(play.Manager.IsGame);
        Assert.Equal(1, play.LogCount(GameOverLine));
    }

    [Fact]
    public void Body_without_the_tag_changes_nothing()
    {
        var play = GameTestHost.Play(Level());
        PlaceThePieceAndRelease(play);
        var block = play.Find("Block");

        play.Platform.DispatchCollision(play.Find("Wall"), block);

        Assert.True(block.Active);
        Assert.True(play.Manager.IsGame);
        Assert.Equal(0, play.LogCount(GameOverLine));
    }

    [Fact]
    public void Contact_after_the_verdict_only_removes_the_stickman()
    {
        var play = GameTestHost.Play(Level());
        var list = PlaceThePieceAndRelease(play);
        // Long enough for the verdict, which is a win here as nobody has touched the wall.
        play.Host.StepSeconds(1f);
        Assert.Equal(1, play.LogCount(FinishLine));

        play.Platform.DispatchCollision(play.Find("Wall"), list[2].SceneObject);
        // Four seconds outlast both the one-second verdict and the three-second panel request, so
        // a late loss would show in the log.
        play.Host.StepSeconds(4f);

        Assert.False(list[2].SceneObject.Active);
        Assert.Equal(1, play.LogCount(FinishLine));
        Assert.Equal(0, play.LogCount(GameOverLine));
    }

    [Fact]
    public void Contact_before_the_run_removes_the_stickman_but_ends_nothing()
    {
        var play = GameTestHost.Play(Level());
        var stray = play.Platform.Pool.Get(play.Platform.Templates.Load(StickmanTemplate.Name));

        play.Platform.DispatchCollision(play.Find("Wall"), stray);

        Assert.False(stray.Active);
        // IsGame is already true while pieces are being placed, so it doesn't tell by itself that
        // the run has begun; IsPlacementStage does.
        Assert.True(play.Manager.IsGame);
        Assert.True(play.Manager.IsPlacementStage);
        Assert.Equal(0, play.LogCount(GameOverLine));
    }

    // The wall stands far from the lift: only the contacts the test makes reach it.
    private static LevelBuilder Level() => new LevelBuilder()
        .Piece("Piece", new Vector3(0f, 0.5f, 3f), p => p._up = true)
        .Lift("Lift", new Vector3(0f, 0f, -2f), 4)
        .DeathWall("Wall", new Vector3(40f, 0f, 0f))
        .Block("Block", new Vector3(-40f, 0f, 0f));

    // Placing the only piece starts the run by itself; the verdict follows a second later.
    private static List<Animator> PlaceThePieceAndRelease(GameTestHost play)
    {
        var piece = play.Get<MoveablePart>("Piece");
        // The piece is set 0.52 from its home along z, then pressed and released with a step
        // between, so the game handles the placing as it would a player's.
        piece.Transform.LocalPosition = piece.HomePosition - (Vector3.UnitZ * 0.52f);
        play.PressOn(piece.SceneObject);
        play.Host.Step();
        play.Release();
        Assert.False(play.Manager.IsPlacementStage);

        // Read once and then watched until it holds four, so callers get the manager's live list
        // and see later changes in it.
        var list = play.Manager._stickmanAnimatorsList;
        play.Host.StepUntil(() => list.Count == 4, 60, "the lift to release");
        Assert.True(play.Manager.IsGame);
        return list;
    }
}
