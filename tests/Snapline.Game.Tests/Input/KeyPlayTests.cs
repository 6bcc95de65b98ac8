/*
 * Plays levels through key and pad input, and checks where the highlight lands, how a held key
 * brings a piece home and which button a press reaches. A test starts a headless host, takes the
 * KeyPlay that drives the platform's pointer, and sends input that is played out as frames are
 * stepped. Tests that run on both devices go through Controls, which turns the same few moves into
 * keys or pad input. The game itself is read through static instances such as
 * GameManager.Instance, so these are fetched after the host has started and read again where a
 * level change should replace them.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Engine.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Input;
using Snapline.Game.Pieces;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Levels;
using Snapline.Game.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.Input;

/// <summary>The first level played without a mouse: keys only, then a gamepad only.</summary>
public sealed class KeyPlayTests
{
    /// <summary>
    /// The most frames a hold may take: 360, or six seconds at 60 frames a second. It is only a
    /// limit; the waits end as soon as the piece is home.
    /// </summary>
    private const int MaxHoldFrames = 60 * 6;

    public enum Device
    {
        Keyboard,
        Gamepad,
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void Level_one_is_won_and_next_is_pressed(Device device)
    {
        // Nothing is highlighted when the level starts, so the first Next is what brings the
        // highlight to a piece.
        var host = LevelPlayTests.Start(1);
        var input = new Controls(host, device);
        var keys = KeyPlayOf(host);

        input.Next();
        var first = Assert.IsType<SceneObject>(keys.Highlighted);
        Assert.Equal("Door", first.Tag);
        input.HoldUntilPlaced(first);

        // The placed piece leaves the ring; the highlight falls to the one still out.
        input.Idle();
        var second = Assert.IsType<SceneObject>(keys.Highlighted);
        Assert.NotSame(first, second);
        input.HoldUntilPlaced(second);

        var next = GameUI.Instance!._finishPanel!._nextButton!;
        // The condition steps a frame itself at each check, on top of the stepping StepUntil does,
        // so more than 480 frames can pass before the limit is reached.
        host.StepUntil(() => { input.Idle(); return keys.Highlighted == next; }, 60 * 8, "NEXT to be highlighted");
        input.Press();
        // The instance is read anew at each check, and the pattern is simply false on null, so the
        // wait holds through a change of manager.
        host.StepUntil(() => GameManager.Instance is { Level: 2, IsGame: true }, 10, "level 2");

        Assert.Equal(2, host.Prefs.Get(PrefKeys.Level));
        Assert.Equal(1, host.Prefs.Get(PrefKeys.Ftue));
        Assert.True(host.Prefs.Get(PrefKeys.Money) >= 10);
        host.Platform.Shutdown();
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void Go_launches_early_and_restart_replays_the_level(Device device)
    {
        var host = LevelPlayTests.Start(1);
        var input = new Controls(host, device);
        var keys = KeyPlayOf(host);
        // Kept to tell the replayed level from this one: both have the number 1, so only a
        // different manager instance shows that RESTART did its work.
        var manager = GameManager.Instance!;
        input.Next();
        // Only one piece is placed, so the launch below comes while the level is still in its
        // placement stage.
        input.HoldUntilPlaced(keys.Highlighted!);

        var go = GameUI.Instance!._launchButton!;
        host.StepUntil(() => { input.Idle(); return keys.Highlighted is not null; }, 60, "a highlight after the first piece");
        host.StepSeconds(1.1f); // GO! slides in
        input.TowardGo(() => keys.Highlighted == go);
        input.Press();
        Assert.False(manager.IsPlacementStage);

        var restart = GameUI.Instance!._gameOverPanel!._nextButton!;
        host.StepUntil(() => { input.Idle(); return keys.Highlighted == restart; }, 60 * 10, "RESTART to be highlighted");
        input.Press();
        host.StepUntil(() => GameManager.Instance is { IsGame: true } m && m != manager, 10, "level 1 again");

        // The lost run leaves the progress alone: still level 1, and no money paid.
        Assert.Equal(1, host.Prefs.Get(PrefKeys.Level));
        Assert.Equal(0, host.Prefs.Get(PrefKeys.Money));
        host.Platform.Shutdown();
    }

    // The key that held the piece stays down through the snap, the highlight's move and a step onto GO!.
    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void After_a_snap_the_highlight_goes_to_the_other_piece_and_the_key_still_held_presses_nothing(Device device)
    {
        var host = LevelPlayTests.Start(1);
        var input = new Controls(host, device);
        var keys = KeyPlayOf(host);
        var manager = GameManager.Instance!;
        var go = GameUI.Instance!._launchButton!;
        input.Next();
        var first = keys.Highlighted!;

        // Held with Enter on the keyboard, not Space, because Enter is also the key that presses
        // buttons. Only then could the key still down set off GO! by mistake.
        input.HoldUntilSnapped(first);
        host.Step(2);
        var second = Assert.IsType<SceneObject>(keys.Highlighted);
        Assert.NotSame(first, second);
        Assert.True(PiecePress.IsDisplaced(second), $"{second.Name} is highlighted but not out of place");
        // The key is still down here, so the hold must have ended with the snap and not with a
        // release.
        Assert.False(keys.IsHolding, "the snapped piece is still held");

        // GO! slides in; the highlight stays on the piece until a key moves it.
        host.StepSeconds(1.1f);
        Assert.Same(second, keys.Highlighted);
        // The highlight is moved onto GO! with the first key still down, which is the case at
        // risk: a held key now rests on a button.
        input.TowardGo(() => keys.Highlighted == go);
        // Letting go is checked as well as holding, since a button that acted on release would
        // launch here. The three frames give such a launch time to show.
        input.LetGo();
        host.Step(3);
        Assert.True(manager.IsPlacementStage, "the key held from the piece pressed GO!");

        // Shows that GO! does answer a new press, so the check above cannot pass merely because
        // the button is dead.
        input.Press();
        Assert.False(manager.IsPlacementStage, "a fresh press on GO! did not launch");
        host.Platform.Shutdown();
    }

    [Fact]
    public void A_snap_moves_the_highlight_to_the_next_piece_out_of_place_in_tab_order()
    {
        var host = LevelPlayTests.Start(4);
        var keys = KeyPlayOf(host);
        var order = new List<SceneObject>();
        // Four Tabs from no highlight give the ring's order. The two asserts below then prove that
        // they met four different pieces and no button in between.
        for (var i = 0; i < 4; i++)
        {
            host.PressKey(Keys.Tab);
            order.Add(keys.Highlighted!);
        }

        Assert.Equal(4, order.Distinct().Count());
        Assert.All(order, p => Assert.Equal("Door", p.Tag));

        // Round to the second piece and hold it home: the third comes next, and round again after the last.
        for (var i = 0; i < 8 && keys.Highlighted != order[1]; i++)
        {
            host.PressKey(Keys.Tab);
        }

        Assert.Same(order[1], keys.Highlighted);
        // With the order 0, 1, 2, 3: placing 1 moves the highlight to 2, and a Tab to 3. Placing 3
        // then has to wrap round to 0, since 1 is already home.
        HoldHome(host, order[1]);
        Assert.Same(order[2], keys.Highlighted);

        host.PressKey(Keys.Tab);
        Assert.Same(order[3], keys.Highlighted);
        HoldHome(host, order[3]);
        Assert.Same(order[0], keys.Highlighted);
        host.Platform.Shutdown();
    }

    // Shift held from before, or Shift and Tab typed together between two frames (a quick Shift-Tab in a window).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shift_tab_steps_the_highlight_back(bool insideOneFrame)
    {
        var host = LevelPlayTests.Start(4);
        var keys = KeyPlayOf(host);
        host.PressKey(Keys.Tab);
        var first = keys.Highlighted!;
        host.PressKey(Keys.Tab);
        Assert.NotSame(first, keys.Highlighted);

        if (insideOneFrame)
        {
            // Key values combine as flags, so both keys go down and up in one call, with no frame
            // in which Shift alone is held.
            host.TapKeyWithinFrame(Keys.Shift | Keys.Tab);
        }
        else
        {
            // Shift gets a frame of its own before Tab is pressed and is released only afterwards,
            // so it is already held when Tab arrives.
            host.KeyDown(Keys.Shift);
            host.Step();
            host.PressKey(Keys.Tab);
            host.KeyUp(Keys.Shift);
            host.Step();
        }

        Assert.Same(first, keys.Highlighted);
        host.Platform.Shutdown();
    }

    // After the last piece GO! is on its way out: nothing is highlighted (neither GO! nor the gear) until NEXT
    // comes, and the key held from that piece does not press NEXT either.
    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_key_held_from_the_last_piece_does_not_press_next(Device device)
    {
        var host = LevelPlayTests.Start(1);
        var input = new Controls(host, device);
        var keys = KeyPlayOf(host);
        var next = GameUI.Instance!._finishPanel!._nextButton!;
        input.Next();
        input.HoldUntilPlaced(keys.Highlighted!);
        input.Idle();
        var last = keys.Highlighted!;
        // Leaves Enter or A down, and it stays down until LetGo, through the whole wait for NEXT.
        input.HoldUntilSnapped(last);

        // Only nothing, the last piece or NEXT may be highlighted while waiting. Any other target
        // throws at once with its name, so a highlight that strays for a single checked frame
        // still fails; the wait ends only on NEXT.
        host.StepUntil(() => keys.Highlighted is null || keys.Highlighted == last || keys.Highlighted == next ? keys.Highlighted == next : throw new Xunit.Sdk.XunitException($"{keys.Highlighted.Name} highlighted by itself"), 60 * 8, "NEXT to be highlighted");
        // Half a second with NEXT highlighted and the old key still down, then the release:
        // neither may move the game on to level 2.
        host.Step(30);
        input.LetGo();
        host.Step(3);
        Assert.Equal(1, GameManager.Instance!.Level);

        input.Press();
        host.StepUntil(() => GameManager.Instance is { Level: 2, IsGame: true }, 10, "level 2");
        host.Platform.Shutdown();
    }

    // Between the last piece and NEXT only GO! (on its way out) and the gear are on screen: Enter picks neither.
    [Fact]
    public void Enter_with_nothing_highlighted_after_the_last_piece_presses_nothing()
    {
        var host = LevelPlayTests.Start(1);
        var input = new Controls(host, Device.Keyboard);
        var keys = KeyPlayOf(host);
        input.Next();
        // The pieces are held home with Space, so the Enter sent later is a new press and not one
        // left over from a piece.
        input.HoldUntilPlaced(keys.Highlighted!);
        input.Idle();
        input.HoldUntilPlaced(keys.Highlighted!);
        host.Step(2);
        Assert.Null(keys.Highlighted);

        input.Press();

        Assert.Null(keys.Highlighted);
        Assert.False(SettingsPanel.Instance!.IsOpen, "Enter opened the settings");
        host.Platform.Shutdown();
    }

    /// <summary>
    /// Runs the same level twice, each time in a host of its own with the same seed, and compares
    /// the number of frames the piece takes to turn home. The counts must be equal, not just close,
    /// so a key hold that starts a frame late or pulls at another rate fails.
    /// </summary>
    [Fact]
    public void A_held_key_pulls_a_piece_home_frame_for_frame_like_a_held_pointer()
    {
        var byPointer = FramesToPlace(host =>
        {
            var piece = FirstTurningPiece(host);
            host.PointerDown(host.ScreenPointOf(piece.Find<Engine.Physics.SphereCollider>()!.WorldCenter));
            return piece;
        });
        var byKey = FramesToPlace(host =>
        {
            var keys = KeyPlayOf(host);
            var piece = FirstTurningPiece(host);
            // The turning piece need not come first in the ring, so Tab goes on until it is
            // highlighted, four times at most; the assert below catches a miss.
            for (var i = 0; i < 4 && keys.Highlighted != piece; i++)
            {
                host.PressKey(Keys.Tab);
            }

            Assert.Same(piece, keys.Highlighted);
            // Left down on purpose: FramesToPlace starts counting once this callback returns, so
            // the Tabs before it do not add to the count.
            host.KeyDown(Keys.Space);
            return piece;
        });

        Assert.Equal(byPointer, byKey);
    }

    [Fact]
    public void M_flips_the_sound_switch_and_stores_it()
    {
        var host = LevelPlayTests.Start(1);
        var manager = GameManager.Instance!;
        // The starting value is read and not assumed. If the sound was on, the first M must store
        // 0 and the second 1; if it was off, the other way round.
        var before = manager.Sound;

        host.PressKey(Keys.M);
        Assert.Equal(!before, manager.Sound);
        Assert.Equal(before ? 0 : 1, host.Prefs.Get(PrefKeys.Sound));

        host.PressKey(Keys.M);
        Assert.Equal(before, manager.Sound);
        Assert.Equal(before ? 1 : 0, host.Prefs.Get(PrefKeys.Sound));
        host.Platform.Shutdown();
    }

    [Fact]
    public void The_mouse_hides_the_highlight_and_keys_bring_it_back()
    {
        var host = LevelPlayTests.Start(1);
        var keys = KeyPlayOf(host);
        Assert.Null(keys.Highlighted);

        host.PressKey(Keys.Tab);
        // The frame is null when there is nothing to draw a ring around. Its centre is compared
        // with the screen's width and its half size with a few pixels, so a ring off to the side
        // or shrunk to a dot fails.
        var frame = keys.Frame(host.Platform);
        Assert.NotNull(frame);
        Assert.InRange(frame.Value.Centre.X, 0f, host.Platform.Pointer.ScreenWidth);
        Assert.True(frame.Value.HalfSize.X > 10f, $"a ring of {frame.Value.HalfSize.X} px");

        host.Tap(new Vector2(10, 10));
        Assert.Null(keys.Highlighted);
        // An arrow key this time, so that Tab is not the only key shown to bring the highlight
        // back.
        host.PressKey(Keys.Right);
        Assert.NotNull(keys.Highlighted);
        host.Platform.Shutdown();
    }

    /// <summary>
    /// Holds the highlighted piece with Space until it is no longer out of place, then releases.
    /// The piece passed in must already be highlighted, because the key acts on the highlight and
    /// not on this argument. The two frames at the end let the highlight move on before the caller
    /// reads it.
    /// </summary>
    private static void HoldHome(HeadlessHost host, SceneObject piece)
    {
        host.KeyDown(Keys.Space);
        host.StepUntil(() => !PiecePress.IsDisplaced(piece), MaxHoldFrames, $"{piece.Name} held home");
        host.KeyUp(Keys.Space);
        host.Step(2);
    }

    /// <summary>
    /// The type check fails at once if the platform's pointer driver is missing or of another type,
    /// so callers need no check of their own.
    /// </summary>
    internal static KeyPlay KeyPlayOf(HeadlessHost host) => Assert.IsType<KeyPlay>(host.Platform.PointerDriver);

    /// <summary>
    /// Pieces come in a sliding and a turning kind; this takes the first that has a RotateablePart,
    /// and throws if the level has none.
    /// </summary>
    private static SceneObject FirstTurningPiece(HeadlessHost host)
        => host.Scene.FindAllWithTag("Door").First(p => p.Find<RotateablePart>() is not null);

    /// <summary>
    /// The callback must start the hold, leave it down and return the piece held, which has to be a
    /// turning one. The fixed seed keeps two calls comparable.
    /// </summary>
    private static int FramesToPlace(Func<HeadlessHost, SceneObject> hold)
    {
        var host = LevelPlayTests.Start(1, seed: 7);
        var piece = hold(host);
        var part = piece.Find<RotateablePart>()!;
        var frames = host.StepUntil(() => part.IsDone, MaxHoldFrames, $"{piece.Name} to turn home");
        host.Platform.Shutdown();
        return frames;
    }

    /// <summary>The moves of one device: what "next target", "hold" and "press" are on it.</summary>
    private sealed class Controls(HeadlessHost host, Device device)
    {
        public void Next()
        {
            if (device == Device.Keyboard)
            {
                host.PressKey(Keys.Tab);
            }
            else
            {
                // The stick leans right for a frame and comes back.
                host.SetStick(new Vector2(0.9f, 0f));
                host.Step();
                host.SetStick(Vector2.Zero);
                host.Step();
            }
        }

        /// <summary>
        /// Looks before each move, so it sends nothing if GO! is already highlighted, and gives up
        /// after four moves. The keyboard walks the ring with Tab, while the pad steers with Down.
        /// </summary>
        public void TowardGo(Func<bool> reached)
        {
            for (var i = 0; i < 4 && !reached(); i++)
            {
                if (device == Device.Keyboard)
                {
                    host.PressKey(Keys.Tab);
                }
                else
                {
                    host.PressPad(PadButtons.Down);
                }
            }

            Assert.True(reached(), $"GO! not highlighted with the {device}");
        }

        public void HoldUntilPlaced(SceneObject piece)
        {
            Hold(true);
            // A piece may slide or turn. The pattern is false for a part it does not have, so
            // whichever part exists decides when the wait ends.
            host.StepUntil(() => piece.Find<MoveablePart>() is { IsDone: true } || piece.Find<RotateablePart>() is { IsDone: true }, MaxHoldFrames, $"{piece.Name} held home with the {device}");
            Hold(false);
            host.Step();
        }

        /// <summary>Holds Enter (or A) on the piece until it snaps, and keeps it down.</summary>
        public void HoldUntilSnapped(SceneObject piece)
        {
            // Nothing is released here, so the caller has to end the hold with LetGo.
            Hold(true, press: true);
            host.StepUntil(() => !PiecePress.IsDisplaced(piece), MaxHoldFrames, $"{piece.Name} held home with the {device}");
        }

        /// <summary>
        /// Must name the same key that HoldUntilSnapped put down: without press, the keyboard would
        /// release Space and leave Enter held.
        /// </summary>
        public void LetGo() => Hold(false, press: true);

        /// <summary>
        /// Three frames down and one after the release, so both ends of the press are seen in
        /// separate frames.
        /// </summary>
        public void Press()
        {
            Hold(true, press: true);
            host.Step(3);
            Hold(false, press: true);
            host.Step();
        }

        public void Idle() => host.Step();

        /// <summary>
        /// On the keyboard, press chooses between Enter and Space. The pad has A for both, so there
        /// the flag changes nothing; the default case is the pad's release.
        /// </summary>
        private void Hold(bool down, bool press = false)
        {
            var key = press ? Keys.Enter : Keys.Space;
            switch (device, down)
            {
                case (Device.Keyboard, true):
                    host.KeyDown(key);
                    break;
                case (Device.Keyboard, false):
                    host.KeyUp(key);
                    break;
                case (Device.Gamepad, true):
                    host.PadDown(PadButtons.A);
                    break;
                default:
                    host.PadUp(PadButtons.A);
                    break;
            }
        }
    }
}
