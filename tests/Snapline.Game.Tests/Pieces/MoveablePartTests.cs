/*
 * Tests the sliding pieces in small built levels run frame by frame on a test host. A piece
 * records its home, is displaced when play starts, and moves a fraction of the remaining distance
 * home in each frame it is held. It snaps by itself at half the snap distance, or on release
 * within the full snap distance, and then glides the rest of the way. Tests that need a known
 * distance overwrite LocalPosition after Play, since starting the level draws a random one. The
 * remaining tests cover ignored presses and the single report for each placed piece.
 */
using System.Numerics;
using Snapline.Engine.Physics;
using Snapline.Engine.Tweens;
using Snapline.Game.Pieces;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Pieces;

public sealed class MoveablePartTests
{
    private static readonly Vector3 _home = new(0f, 0.5f, 0f);

    /// <summary>
    /// The rows with several flags fix the precedence: up beats left, down beats left and right,
    /// and left beats right. With no flag the piece behaves as a right one. The offset points away
    /// from the named side, so up gives -Z.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 0f, -1f)]
    [InlineData(false, true, false, false, 0f, 1f)]
    [InlineData(false, false, false, true, 1f, 0f)]
    [InlineData(false, false, true, false, -1f, 0f)]
    [InlineData(false, false, false, false, -1f, 0f)]
    [InlineData(true, false, false, true, 0f, -1f)]
    [InlineData(false, true, true, true, 0f, 1f)]
    [InlineData(false, false, true, true, 1f, 0f)]
    public void Flags_pick_the_axis_and_side_and_the_distance_is_four_to_eight(bool up, bool down, bool right, bool left, float x, float z)
    {
        var level = new LevelBuilder();
        for (var i = 0; i < 12; i++)
        {
            level.Piece("P" + i, new Vector3(i, 0.5f, 0f), p => (p._up, p._down, p._right, p._left) = (up, down, right, left));
        }

        var play = GameTestHost.Play(level);

        var lengths = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            var piece = play.Get<MoveablePart>("P" + i);
            var offset = piece.Transform.LocalPosition - piece.HomePosition;
            // HomePosition must still be the position the level was built with, although the
            // transform has already been displaced.
            Assert.Equal(new Vector3(i, 0.5f, 0f), piece.HomePosition);
            Assert.InRange(offset.Length(), 4f, 8f);
            var direction = Vector3.Normalize(offset);
            Assert.True(Vector3.Distance(new Vector3(x, 0f, z), direction) < 1e-5f, $"piece {i} moved along {direction}");
            lengths.Add(offset.Length());
        }

        // Twelve pieces share the same flags, so a displacement drawn once and reused would leave
        // a single length here.
        Assert.True(lengths.Distinct().Count() > 6, "each piece draws its own displacement");
    }

    /// <summary>
    /// Each step covers 3 × frame seconds of the distance left. At 1/60 s that is a twentieth: from
    /// 8, 54 steps leave 8 × 0.95^54 = 0.501 and the 55th leaves 0.476, the first value at or under
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 8f, 55)]
    [InlineData(1f / 30f, 8f, 27)]
    [InlineData(1f / 60f, 4f, 41)]
    // A sixth of a second halves the distance exactly: the step lands on half the snap distance.
    [InlineData(1f / 6f, 1f, 1)]
    public void Held_snaps_by_itself_at_the_expected_step(float frameSeconds, float distance, int expectedStep)
    {
        var play = GameTestHost.Play(OnePiece(), frameSeconds);
        var piece = play.Get<MoveablePart>("Piece");
        piece.Transform.LocalPosition = _home - (Vector3.UnitZ * distance);

        play.PressOn(piece.SceneObject);
        var steps = play.Host.StepUntil(() => piece.IsDone, 200, "the piece to snap");

        Assert.Equal(expectedStep, steps);
        Assert.True(piece.DistanceFromHome <= 0.5f);
        Assert.False(piece.IsHeld);
        Assert.Equal(1, play.Placed);
        // Placing a piece hides its first child and turns off its press sphere at once, before the
        // glide home has finished.
        Assert.False(piece.Transform.GetChild(0).SceneObject.Active);
        Assert.False(piece.SceneObject.Find<SphereCollider>()!.Enabled);

        play.Host.StepSeconds(0.35f);
        Assert.True(piece.DistanceFromHome < 1e-5f, $"still {piece.DistanceFromHome} from home");
    }

    /// <summary>
    /// The default snap distance lies between the first two rows, and the third shows that a piece
    /// landing exactly on it still snaps.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false, true)]
    [InlineData(1.5f, false, false)]
    [InlineData(1f, true, true)]
    public void Release_snaps_within_the_snap_distance_else_stays(float releasedAt, bool exactlyAtTheSnapDistance, bool snaps)
    {
        var play = GameTestHost.Play(OnePiece());
        var piece = play.Get<MoveablePart>("Piece");
        play.PressOn(piece.SceneObject);
        // This frame makes the piece held. It must come before the position is set, or its own
        // approach step would shift the prepared start.
        play.Host.Step();
        Assert.True(piece.IsHeld);

        // The release frame still takes one approach step before it measures.
        var k = TweenMath.Clamp01(play.Host.FrameSeconds * 3f);
        // Dividing by 1 - k undoes that step in advance: with k = 0.05, a release at 0.9 starts
        // from 0.947, and one step brings it to 0.9.
        var start = _home - (Vector3.UnitZ * (releasedAt / (1f - k)));
        piece.Transform.LocalPosition = start;
        if (exactlyAtTheSnapDistance)
        {
            // Rounding keeps the landing a hair off 1: make that very distance the snap distance.
            piece._autoClosestDistance = Vector3.Distance(start + ((_home - start) * k), _home);
        }

        play.Release();
        play.Host.Step();

        // A snapped piece has already taken the first step of its glide home in that frame.
        Assert.InRange(piece.DistanceFromHome, releasedAt - (snaps ? 0.01f : 1e-4f), releasedAt + 1e-4f);
        Assert.Equal(snaps, piece.IsDone);
        Assert.Equal(snaps ? 1 : 0, play.Placed);
        Assert.False(piece.IsHeld);

        play.Host.StepSeconds(0.15f);
        if (snaps)
        {
            // Part of the way through the glide the piece must lie strictly between the release
            // point and home, so a jump straight home would fail.
            Assert.InRange(piece.DistanceFromHome, 0.01f, releasedAt - 0.01f);
            play.Host.StepSeconds(0.2f);
            Assert.True(piece.DistanceFromHome < 1e-5f, $"still {piece.DistanceFromHome} from home");
            return;
        }

        // A piece that did not snap rests where it was released, and a new press picks it up
        // again.
        Assert.Equal(releasedAt, piece.DistanceFromHome, 4);
        play.PressOn(piece.SceneObject);
        play.Host.Step();
        Assert.True(piece.IsHeld);
        Assert.True(piece.DistanceFromHome < releasedAt);
    }

    /// <summary>
    /// A third of a second makes the step fraction 1, so a single frame covers the whole distance
    /// and places the piece as well.
    /// </summary>
    [Fact]
    public void A_long_frame_brings_the_piece_home_in_one_step()
    {
        var play = GameTestHost.Play(OnePiece(), frameSeconds: 1f / 3f);
        var piece = play.Get<MoveablePart>("Piece");

        play.PressOn(piece.SceneObject);
        play.Host.Step();

        Assert.True(piece.IsDone);
        Assert.Equal(piece.HomePosition, piece.Transform.LocalPosition);
        Assert.Equal(1, play.Placed);
    }

    [Fact]
    public void Press_before_the_level_starts_is_ignored()
    {
        var play = GameTestHost.PlayBeforeStart(OnePiece());
        var piece = play.Get<MoveablePart>("Piece");
        var start = piece.Transform.LocalPosition;

        // The press is dispatched before the level's first frame starts the game.
        play.PressOn(piece.SceneObject);
        play.Host.Step();
        Assert.True(play.Manager.IsGame);
        play.Host.Step(30);

        // The pointer is still down after 30 frames of play, so an early press is dropped and not
        // taken up once the game starts.
        Assert.False(piece.IsHeld);
        Assert.Equal(start, piece.Transform.LocalPosition);
    }

    [Fact]
    public void Press_after_the_run_started_is_ignored_and_a_held_piece_stops_where_it_is()
    {
        var level = OnePiece().Piece("Other", new Vector3(3f, 0.5f, 0f), p => p._up = true).Lift("Lift", new Vector3(-3f, 0f, 3f), 1);
        var play = GameTestHost.Play(level);
        var held = play.Get<MoveablePart>("Piece");
        var other = play.Get<MoveablePart>("Other");
        play.PressOn(held.SceneObject);
        play.Host.Step(5);
        Assert.True(held.IsHeld);

        // Starting the run while the pointer is down must freeze the held piece at its present
        // position, neither snapping it nor sending it back.
        play.Manager.StartSpawnProccess(false);
        var stoppedAt = held.Transform.LocalPosition;
        play.Host.Step(30);
        Assert.Equal(stoppedAt, held.Transform.LocalPosition);

        play.Release();
        play.Host.Step();
        var otherAt = other.Transform.LocalPosition;
        play.PressOn(other.SceneObject);
        play.Host.Step(30);

        Assert.False(other.IsHeld);
        Assert.Equal(otherAt, other.Transform.LocalPosition);
        Assert.Equal(0, play.Placed);
    }

    [Fact]
    public void Press_on_a_placed_piece_is_ignored_and_it_is_counted_once()
    {
        var level = OnePiece().Piece("Other", new Vector3(3f, 0.5f, 0f), p => p._up = true);
        var play = GameTestHost.Play(level);
        var piece = play.Get<MoveablePart>("Piece");
        // One step takes 0.52 to 0.494, just under 0.5, so the piece snaps in the first held
        // frame.
        piece.Transform.LocalPosition = _home - (Vector3.UnitZ * 0.52f);
        play.PressOn(piece.SceneObject);
        play.Host.Step(3);
        Assert.True(piece.IsDone);
        play.Release();
        play.Host.Step(30);

        // Its solid box still catches the ray, so the press does reach the placed piece.
        play.PressOn(piece.SceneObject);
        play.Host.Step(10);

        Assert.False(piece.IsHeld);
        Assert.Equal(1, play.Placed);
        Assert.Equal(piece.HomePosition, piece.Transform.LocalPosition);
    }

    /// <summary>
    /// From 8 units, 54 frames leave 0.501, so the piece is not yet done. The release frame's step
    /// brings it to 0.476, where the held snap and the release snap both apply, yet only one
    /// placement, sound and tap may follow.
    /// </summary>
    [Fact]
    public void Released_in_the_frame_it_comes_within_half_the_snap_distance_reports_once()
    {
        var play = GameTestHost.Play(OnePiece().Piece("Other", new Vector3(3f, 0.5f, 0f)));
        var piece = play.Get<MoveablePart>("Piece");
        piece.Transform.LocalPosition = _home - (Vector3.UnitZ * 8f);
        play.PressOn(piece.SceneObject);
        play.Host.Step(54);
        Assert.False(piece.IsDone);

        play.Release();
        play.Host.Step();
        Assert.True(piece.IsDone);
        play.Host.Step(30);

        Assert.Equal(1, play.Placed);
        Assert.Single(play.Host.Audio.Played);
        Assert.Equal(1, play.Host.Haptics.LightImpacts);
    }

    /// <summary>
    /// Sound and vibration are separate switches: the last row turns off the tap alone and still
    /// expects the click. The piece is placed in each case.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Placed_piece_clicks_and_taps_by_the_switches(bool sound, bool vibrate)
    {
        var play = GameTestHost.Play(OnePiece().Piece("Other", new Vector3(3f, 0.5f, 0f)), sound: sound, vibrate: vibrate);
        var piece = play.Get<MoveablePart>("Piece");
        piece.Transform.LocalPosition = _home - (Vector3.UnitZ * 0.52f);

        play.PressOn(piece.SceneObject);
        play.Host.Step();

        Assert.True(piece.IsDone);
        Assert.Equal(sound ? 1 : 0, play.Host.Audio.Played.Count(p => p.Clip.Name == "clack"));
        Assert.Equal(vibrate ? 1 : 0, play.Host.Haptics.LightImpacts);
    }

    /// <summary>
    /// An up piece slides along Z and starts on the -Z side, which is why the tests place it at
    /// _home minus a multiple of UnitZ. The builder is returned so that callers can add more pieces
    /// or a lift.
    /// </summary>
    private static LevelBuilder OnePiece() => new LevelBuilder().Piece("Piece", _home, p => p._up = true);
}
