/*
 * Presses a piece in a small built level and checks whether it goes home and how often it is
 * counted, with the tap-to-place setting on or off. A test starts the level, writes the setting
 * into that game's own preferences, presses the piece and then steps frames by hand. When the
 * release comes decides what is tested: after one frame it is a tap, after the piece has snapped
 * it is a hold.
 */
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Game.Input;
using Snapline.Game.Pieces;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Pieces;

/// <summary>Tap to place: one press and release sends a piece home, for players who cannot hold.</summary>
public sealed class TapToPlaceTests
{
    /// <summary>
    /// 300 frames, the upper limit for a piece to get home; StepUntil stops sooner, as soon as its
    /// condition holds.
    /// </summary>
    private const int MaxFrames = 60 * 5;

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void One_press_and_release_places_a_piece_only_with_tap_to_place(bool turning, bool tapToPlace, bool placed)
    {
        var level = turning
            ? new LevelBuilder().TurnPiece("Piece", new Vector3(0f, 0.5f, 0f), 0f).Piece("Other", new Vector3(3f, 0.5f, 3f))
            : new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)).Piece("Other", new Vector3(3f, 0.5f, 3f));
        var play = GameTestHost.Play(level);
        PlayerSettings.Set(play.Prefs, PlayerSettings.TapToPlace, tapToPlace);
        var piece = play.Find("Piece");

        // Down for one frame, up the next: the shortest click a player makes.
        play.PressOn(piece);
        play.Step();
        play.Release();
        play.Host.Step(MaxFrames);

        Assert.Equal(placed, !PiecePress.IsDisplaced(piece));
        // "Other" is not pressed, so a count of 1 can only come from the tapped piece.
        Assert.Equal(placed ? 1 : 0, play.Placed);
    }

    [Fact]
    public void A_tapped_piece_counts_once_and_a_second_tap_on_it_changes_nothing()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)).Piece("Other", new Vector3(3f, 0.5f, 3f)));
        PlayerSettings.Set(play.Prefs, PlayerSettings.TapToPlace, true);
        var piece = play.Find("Piece");
        play.PressOn(piece);
        play.Step();
        play.Release();

        // A second tap while it glides, anywhere: the glide goes on.
        play.Host.Step(5);
        play.Host.Tap(new Vector2(5, 5));
        play.Host.StepUntil(() => !PiecePress.IsDisplaced(piece), MaxFrames, "the tapped piece to snap");
        // Thirty more frames after the snap give a second count or a late move time to show.
        play.Host.Step(30);

        Assert.Equal(1, play.Placed);
        // Compared without a tolerance: the piece has to end exactly on its home position, not
        // just near it.
        Assert.Equal(piece.Find<MoveablePart>()!.HomePosition, piece.Transform.LocalPosition);
    }

    [Fact]
    public void Holding_still_works_with_tap_to_place_on()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)).Piece("Other", new Vector3(3f, 0.5f, 3f)));
        PlayerSettings.Set(play.Prefs, PlayerSettings.TapToPlace, true);
        SceneObject piece = play.Find("Piece");
        play.PressOn(piece);
        play.Host.StepUntil(() => !PiecePress.IsDisplaced(piece), MaxFrames, "the held piece to snap");
        play.Release();
        // The release comes after the snap and gets a frame of its own, so a piece counted again
        // on release would show as 2.
        play.Step();
        Assert.Equal(1, play.Placed);
    }
}
