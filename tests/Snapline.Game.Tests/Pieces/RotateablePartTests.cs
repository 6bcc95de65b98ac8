/*
 * Tests the turning pieces: the random starting turn, the approach while held, the snap on
 * release, and the tutorial hints on level one. Held pieces close a fixed fraction of the
 * remaining angle each frame and take the short way round. Angles are read as Euler Y from 0 up to
 * 360, so homes near zero need the wrapping helpers at the end of the class. HoldThenReleaseAt
 * sets up the release tests by solving the approach step backwards. As with sliding pieces, a test
 * sets its own angle after Play, because starting the level draws one.
 */
using System.Numerics;
using Snapline.Engine.Physics;
using Snapline.Engine.Tweens;
using Snapline.Game.Pieces;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Pieces;

public sealed class RotateablePartTests
{
    private static readonly Vector3 _home = new(0f, 0.5f, 0f);

    [Fact]
    public void Starting_turn_is_a_whole_number_from_60_to_299()
    {
        var level = new LevelBuilder();
        // Homes of 0, 2 and 358 make many starting angles pass 360, which tests that the turn is
        // counted from home and not from zero.
        float[] homes = [0f, 2f, 90f, 180f, 358f];
        for (var i = 0; i < 40; i++)
        {
            level.TurnPiece("P" + i, new Vector3(i % 8, 0.5f, i / 8), homes[i % homes.Length]);
        }

        var play = GameTestHost.Play(level);

        var turns = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            var piece = play.Get<RotateablePart>("P" + i);
            Assert.Equal(homes[i % homes.Length], piece.HomeAngle, 3);
            // Wrapping the difference recovers the drawn turn: home 358 and angle 58 differ by
            // -300, which becomes 60.
            var turn = EulerTurn(piece.HomeAngle, piece.Transform.LocalEulerAngles.Y);
            var whole = (int)MathF.Round(turn);
            Assert.True(MathF.Abs(turn - whole) < 1e-3f, $"piece {i} turned by {turn}");
            Assert.InRange(whole, 60, 299);
            turns.Add(whole);
        }

        // Forty pieces draw from 240 possible turns, so some repeats are allowed, but one shared
        // draw is not.
        Assert.True(turns.Count > 20, "each piece draws its own turn");
    }

    /// <summary>
    /// At 1/60 s a step removes a twentieth of the angle left: 60° is down to about 8.1° after 39
    /// steps. The 270 row is only 90° from home the short way, so it needs 47 steps, fewer than the
    /// 60 for a half turn.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 180f, 60)]
    [InlineData(1f / 30f, 180f, 30)]
    [InlineData(1f / 60f, 60f, 39)]
    [InlineData(1f / 30f, 60f, 19)]
    [InlineData(1f / 60f, 270f, 47)]
    public void Held_snaps_by_itself_at_the_expected_step(float frameSeconds, float away, int expectedStep)
    {
        var play = GameTestHost.Play(OnePiece(0f), frameSeconds);
        var piece = play.Get<RotateablePart>("Piece");
        piece.Transform.LocalEulerAngles = new Vector3(0f, away, 0f);

        play.PressOn(piece.SceneObject);
        var steps = play.Host.StepUntil(() => piece.IsDone, 200, "the piece to snap");

        Assert.Equal(expectedStep, steps);
        Assert.Equal(1, play.Placed);
        Assert.False(piece.Transform.GetChild(0).SceneObject.Active);
        Assert.False(piece.SceneObject.Find<SphereCollider>()!.Enabled);
        play.Host.StepSeconds(0.25f);
        Assert.True(AngleFromHome(piece) < 1e-3f, $"still {AngleFromHome(piece)}° from home");
    }

    /// <summary>
    /// The snap angle lies between the two rows. A home of 40 keeps these cases clear of the wrap
    /// at zero.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(20f, false)]
    public void Release_snaps_within_the_snap_angle_else_stays(float releasedAt, bool snaps)
    {
        var play = GameTestHost.Play(OnePiece(40f));
        var piece = play.Get<RotateablePart>("Piece");
        HoldThenReleaseAt(play, piece, 40f + releasedAt);

        Assert.Equal(snaps, piece.IsDone);
        Assert.Equal(snaps ? 1 : 0, play.Placed);
        play.Host.StepSeconds(0.25f);
        if (snaps)
        {
            Assert.True(AngleFromHome(piece) < 1e-3f, $"still {AngleFromHome(piece)}° from home");
            return;
        }

        Assert.Equal(releasedAt, AngleFromHome(piece), 2);
        play.PressOn(piece.SceneObject);
        play.Host.Step();
        Assert.True(piece.IsHeld);
    }

    /// <summary>
    /// Both releases are close to home the short way, 7° and 5°, but they are treated differently:
    /// a home just above zero catches an angle just below 360, while a home just below 360 does not
    /// catch an angle just above zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 355f, true)]
    [InlineData(358f, 3f, false)]
    public void Release_across_zero_snaps_only_on_the_caught_wrap(float home, float releasedAt, bool snaps)
    {
        var play = GameTestHost.Play(OnePiece(home));
        var piece = play.Get<RotateablePart>("Piece");
        HoldThenReleaseAt(play, piece, releasedAt);

        Assert.Equal(snaps, piece.IsDone);
        Assert.Equal(snaps ? 1 : 0, play.Placed);
    }

    /// <summary>
    /// The gap starts at 12° and shrinks by a twentieth per frame. After 34 steps 2.1° are left, so
    /// the angle is still 0.1; the 35th step carries it below zero to just under 360, and only then
    /// does the piece snap.
    /// </summary>
    [Fact]
    public void Held_across_zero_toward_a_home_just_below_360_snaps_only_after_passing_zero()
    {
        var play = GameTestHost.Play(OnePiece(358f));
        var piece = play.Get<RotateablePart>("Piece");
        piece.Transform.LocalEulerAngles = new Vector3(0f, 10f, 0f);
        play.PressOn(piece.SceneObject);

        var before = piece.Transform.LocalEulerAngles.Y;
        for (var frame = 0; frame < 100 && !piece.IsDone; frame++)
        {
            // Kept from before each step, so after the loop it holds the last angle at which the
            // piece had not yet snapped.
            before = piece.Transform.LocalEulerAngles.Y;
            play.Host.Step();
        }

        Assert.True(piece.IsDone);
        Assert.InRange(before, 0f, 3f);
    }

    [Fact]
    public void On_level_one_a_rotateable_piece_hides_both_hints_a_moveable_one_hides_none()
    {
        var level = new LevelBuilder()
            .Piece("Slide", new Vector3(-2f, 0.5f, 0f), p => p._up = true)
            .TurnPiece("Turn", new Vector3(2f, 0.5f, 0f), 0f)
            .TurnPiece("Spare", new Vector3(0f, 0.5f, 3f), 0f);
        var play = GameTestHost.Play(level, tutorial: true);
        var first = play.Tutorial._firstSwipePanel!;
        var second = play.Tutorial._secondSwipePanel!;
        Assert.True(first.Active);
        Assert.False(second.Active);

        // The first placement brings up the second hint. A slide leaves the first hint showing, so
        // both are visible until a turning piece is placed.
        var slide = play.Get<MoveablePart>("Slide");
        slide.Transform.LocalPosition = slide.HomePosition - (Vector3.UnitZ * 0.52f);
        play.PressOn(slide.SceneObject);
        play.Host.Step();
        Assert.True(slide.IsDone);
        Assert.True(first.Active);
        Assert.True(second.Active);

        play.Release();
        play.Host.Step();
        var turn = play.Get<RotateablePart>("Turn");
        // One step takes 8° to 7.6°, close enough for the piece to snap in the first held frame.
        turn.Transform.LocalEulerAngles = new Vector3(0f, 8f, 0f);
        play.PressOn(turn.SceneObject);
        play.Host.Step();
        Assert.True(turn.IsDone);
        Assert.False(first.Active);
        Assert.False(second.Active);
        Assert.Equal(GameManagerHint, play.Tutorial._secondSwipeText!.Text);
    }

    /// <summary>
    /// The turning piece hides both hints, but as it is also the first piece placed, the second
    /// hint must be showing once the frame is over.
    /// </summary>
    [Fact]
    public void On_level_one_a_first_rotateable_piece_hides_both_then_the_second_hint_shows()
    {
        var play = GameTestHost.Play(OnePiece(0f).TurnPiece("Spare", new Vector3(3f, 0.5f, 0f), 0f), tutorial: true);
        var piece = play.Get<RotateablePart>("Piece");
        piece.Transform.LocalEulerAngles = new Vector3(0f, 8f, 0f);
        play.PressOn(piece.SceneObject);
        play.Host.Step();

        Assert.True(piece.IsDone);
        Assert.False(play.Tutorial._firstSwipePanel!.Active);
        Assert.True(play.Tutorial._secondSwipePanel!.Active);
    }

    [Fact]
    public void Above_level_one_the_tutorial_is_off_and_placing_a_piece_leaves_it_alone()
    {
        var play = GameTestHost.Play(OnePiece(0f).TurnPiece("Spare", new Vector3(3f, 0.5f, 0f), 0f), levelNumber: 2, tutorial: true);
        var piece = play.Get<RotateablePart>("Piece");
        piece.Transform.LocalEulerAngles = new Vector3(0f, 8f, 0f);
        play.PressOn(piece.SceneObject);
        play.Host.Step();

        Assert.True(piece.IsDone);
        // The whole tutorial object is inactive above level one, and placing a piece must not
        // switch a panel back on.
        Assert.False(play.Tutorial.SceneObject.Active);
        Assert.False(play.Tutorial._firstSwipePanel!.Active);
        Assert.False(play.Tutorial._secondSwipePanel!.Active);
    }

    [Fact]
    public void Placed_piece_reports_once_and_ignores_further_presses()
    {
        var play = GameTestHost.Play(OnePiece(0f).TurnPiece("Spare", new Vector3(3f, 0.5f, 0f), 0f));
        var piece = play.Get<RotateablePart>("Piece");
        piece.Transform.LocalEulerAngles = new Vector3(0f, 8f, 0f);
        play.PressOn(piece.SceneObject);
        // Keeps holding well past the snap, so a piece that reported on each held frame would be
        // counted more than once.
        play.Host.Step(20);
        play.Release();
        play.Host.Step();
        play.PressOn(piece.SceneObject);
        play.Host.Step(20);

        Assert.False(piece.IsHeld);
        Assert.Equal(1, play.Placed);
        Assert.Equal(1, play.Host.Haptics.LightImpacts);
        Assert.Single(play.Host.Audio.Played);
    }

    private const string GameManagerHint = "Connect the borders";

    private static LevelBuilder OnePiece(float homeAngle) => new LevelBuilder().TurnPiece("Piece", _home, homeAngle);

    // Holds for one frame, then sets the angle so that the release frame's approach step ends on releasedAt.
    private static void HoldThenReleaseAt(GameTestHost play, RotateablePart piece, float releasedAt)
    {
        // Starts 30° beyond the release angle so that the piece is too far out to snap during this
        // first held frame.
        piece.Transform.LocalEulerAngles = new Vector3(0f, releasedAt + 30f, 0f);
        play.PressOn(piece.SceneObject);
        play.Host.Step();
        Assert.True(piece.IsHeld);

        var k = TweenMath.Clamp01(play.Host.FrameSeconds * 3f);
        var home = piece.HomeAngle;
        var delta = ShortArc(releasedAt, home);
        // Solves the step backwards: for home 2 and release at 355 the arc is 7, so with k = 0.05
        // the piece starts at 354.63, and a twentieth of the 7.37 left lands it on 355.
        var before = releasedAt - (delta * k / (1f - k));
        piece.Transform.LocalEulerAngles = new Vector3(0f, before, 0f);
        play.Release();
        play.Host.Step();
        // Only a piece that stayed can be checked for its landing angle, as a snapped one is
        // already bound for home.
        if (!piece.IsDone)
        {
            Assert.Equal(EulerWrap(releasedAt), piece.Transform.LocalEulerAngles.Y, 2);
        }
    }

    /// <summary>
    /// Signed turn from one angle to the other, above -180 and up to 180. From 355 to 2 the
    /// difference of -353 is raised to 7; from 3 to 358 it is 355, which becomes -5.
    /// </summary>
    private static float ShortArc(float from, float to)
    {
        var d = (to - from) - (360f * MathF.Floor((to - from) / 360f));
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// The remainder keeps the sign of its left operand, so 360 is added and the remainder taken
    /// again: -300 gives 60, and 385 gives 25.
    /// </summary>
    private static float EulerWrap(float a) => ((a % 360f) + 360f) % 360f;

    private static float EulerTurn(float home, float angle) => EulerWrap(angle - home);

    /// <summary>
    /// Size of the short arc, from 0 to 180, so 355 counts as 7° from a home of 2.
    /// </summary>
    private static float AngleFromHome(RotateablePart piece) => MathF.Abs(ShortArc(piece.Transform.LocalEulerAngles.Y, piece.HomeAngle));
}
