/*
 * Checks that a press and release falling between two frames is neither lost, doubled nor left
 * stuck down, for clicks, the M key and Enter. The WithinFrame calls on the host send the whole
 * press at once, and the tests then read the sound setting, a piece or the level reached.
 * CountFlips is shared by the two repeated-tap tests and counts changes in the stored sound
 * setting.
 */
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Game.Bots;
using Snapline.Game.Flow;
using Snapline.Game.Input;
using Snapline.Game.Pieces;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Levels;
using Snapline.Game.Tests.Support;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.Input;

/// <summary>Presses that come and go between two frames, as a quick mouse or a tapped key gives them in a window.</summary>
public sealed class QuickInputTests
{
    /// <summary>
    /// An even number, so ten flips end on the starting value, just as no flips would. That is why
    /// the tests count the changes and do not compare the end state.
    /// </summary>
    private const int Taps = 10;

    [Fact]
    public void Ten_clicks_each_inside_one_frame_flip_the_sound_switch_ten_times()
    {
        using var game = GameTestHost.AtProgress();
        game.StepSeconds(1.05f);
        // The button's screen point is read only after the wait above, so the clicks aim at where
        // it stands by then.
        var at = game.ScreenPointOf(game.FindInOverlay("StartPanel/SoundButton"));

        var flips = CountFlips(game.Host, () => game.Host.ClickWithinFrame(at));

        Assert.Equal(Taps, flips);
    }

    // One, two, three clicks, each group inside one frame: off, still off, on again.
    [Fact]
    public void Several_clicks_inside_one_frame_flip_the_switch_once_each()
    {
        using var game = GameTestHost.AtProgress();
        game.StepSeconds(1.05f);
        var at = game.ScreenPointOf(game.FindInOverlay("StartPanel/SoundButton"));

        var after = new List<bool>();
        for (var clicks = 1; clicks <= 3; clicks++)
        {
            // The sound starts on. One click turns it off; two turn it on and off again; three go
            // on, off, on. Were a group merged into one click, the list would read off, on, off.
            game.Host.ClickWithinFrame(at, clicks);
            after.Add(GameTestHost.CurrentManager.Sound);
        }

        Assert.Equal([false, false, true], after);
        Assert.Equal(1, game.Prefs.Get(PrefKeys.Sound));
    }

    [Fact]
    public void Ten_taps_of_m_each_inside_one_frame_flip_the_sound_ten_times()
    {
        var host = LevelPlayTests.Start(1);

        var flips = CountFlips(host, () => host.TapKeyWithinFrame(Keys.M));

        Assert.Equal(Taps, flips);
        host.Platform.Shutdown();
    }

    [Fact]
    public void A_piece_clicked_inside_one_frame_is_let_go_again()
    {
        var host = LevelPlayTests.Start(1);
        var piece = host.Scene.FindAllWithTag("Door").First(p => p.Find<MoveablePart>() is not null);
        var part = piece.Find<MoveablePart>()!;
        var before = part.DistanceFromHome;

        // PressPoint may give no point, and the test then stops with a message of its own instead
        // of clicking nowhere.
        host.ClickWithinFrame(PiecePress.PressPoint(host.Platform, piece) ?? throw new InvalidOperationException("the piece is not pressable"));
        // The click alone must bring the piece a little nearer home. After ten more frames the
        // distance has to be exactly the same, since any further movement would mean that it is
        // still held.
        var moved = part.DistanceFromHome;
        host.Step(10);

        Assert.True(moved < before, $"the press did not reach the piece ({before} then {moved})");
        Assert.False(part.IsHeld);
        Assert.Equal(moved, part.DistanceFromHome);
        host.Platform.Shutdown();
    }

    [Fact]
    public void Enter_tapped_inside_one_frame_presses_next()
    {
        var host = LevelPlayTests.Start(1);
        var player = new AutoPlayer();
        var panel = GameUI.Instance!._finishPanel!.SceneObject;
        // The condition also plays: each check lets the auto player take a step, until the finish
        // panel is active.
        host.StepUntil(
            () =>
            {
                player.Step(host);
                return panel.ActiveInScene;
            },
            60 * 20,
            "the finish panel");
        // The player may have left the pointer down; releasing it makes the tap of Enter the only
        // press in play.
        host.PointerUp();
        host.StepSeconds(2f);

        host.TapKeyWithinFrame(Keys.Enter);
        host.StepUntil(() => GameManager.Instance is { Level: 2, IsGame: true }, 10, "level 2 after one tap of Enter");

        Assert.Equal(2, host.Prefs.Get(PrefKeys.Level));
        host.Platform.Shutdown();
    }

    // Each tap gets a frame of its own afterwards, as a person's taps 150 ms apart do.
    private static int CountFlips(HeadlessHost host, Action tap)
    {
        // Compares the stored setting after each tap with the one before, so a tap that flips it
        // twice counts as none. Ten taps that each work once give 10.
        var flips = 0;
        var last = host.Prefs.Get(PrefKeys.Sound);
        for (var i = 0; i < Taps; i++)
        {
            tap();
            host.Step();
            var now = host.Prefs.Get(PrefKeys.Sound);
            flips += now != last ? 1 : 0;
            last = now;
        }

        return flips;
    }
}
