/*
 * Drives the level select through taps, wheel, drag, keys and pad, and checks which levels it
 * lists, which one it marks and what a choice does to stored progress. AtReached starts a game
 * whose session preferences lie over a kept store, so a test can tell the level being played from
 * the progress that must stay. OpenByKey then opens the select and waits until its card is at
 * rest, which has to come before tiles are tapped or measured. TileShowing finds a level's tile in
 * the current scroll position, and PathOf turns it into a path that can be tapped. Move and Press
 * send one step to either device.
 */
using System.Numerics;
using Snapline.Engine.Input;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Input;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Input;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

/// <summary>The level select: what it lists, what choosing a level does to the progress, and how each tile is reached.</summary>
public sealed class LevelSelectTests
{
    /// <summary>
    /// Selects which input Move and Press simulate, so one test body covers both ways of reaching a
    /// tile.
    /// </summary>
    public enum Device
    {
        Keyboard,
        Gamepad,
    }

    [Theory]
    [InlineData(9, 3)]
    [InlineData(9, 9)]
    [InlineData(30, 14)]
    [InlineData(1, 1)]
    public void Choosing_a_level_plays_it_and_the_progress_kept_stays(int reached, int chosen)
    {
        var (game, kept) = AtReached(reached);
        using var _ = game;
        var select = OpenByKey(game);

        game.Tap(PathOf(game, TileShowing(select, chosen)));
        // Two frames let the chosen level's scene replace the old one, so the manager read next is
        // the new one.
        game.Step(2);

        Assert.Equal(chosen, game.Manager.Level);
        // The choice lives in the session alone. With 9 reached and 3 chosen, the manager plays 3
        // while the kept store still says 9.
        Assert.Equal(reached, kept.Get(PrefKeys.Level));
        Assert.Equal(reached, LevelProgress.Reached(game.Prefs));

        // Opened again, the select marks the level now played, and still lists up to the progress kept.
        select = OpenByKey(game);
        Assert.Equal(reached, select.Reached);
        Assert.True(TileShowing(select, chosen).IsCurrent);
        Assert.Single(select.Tiles, t => t.IsCurrent);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(45)]
    public void The_select_lists_the_levels_reached_and_nothing_past_them(int reached)
    {
        var (game, _) = AtReached(reached);
        using var __ = game;
        var select = OpenByKey(game);

        // To the top with the wheel, then down a row at a time and one turn past the end.
        for (var i = 0; i < 12; i++)
        {
            game.Host.PressKey(Keys.WheelUp);
        }

        // The walk down must begin at the first row, or the levels above it would be missing from
        // the list.
        Assert.Equal(0, select.FirstRow);
        // Neighbouring scroll positions show many of the same levels; the set drops the repeats
        // and keeps them in order for the comparison with 1 to reached.
        var listed = new SortedSet<int>();
        for (var i = 0; i <= (reached / LevelSelect.Columns) + 1; i++)
        {
            foreach (var tile in select.Tiles.Where(t => t.Button.SceneObject.ActiveInScene))
            {
                Assert.InRange(tile.Level, 1, reached);
                listed.Add(tile.Level);
            }

            game.Host.PressKey(Keys.WheelDown);
        }

        Assert.Equal(Enumerable.Range(1, reached), listed);
        // At the bottom the grid shows what is left from its first row on, or all its tiles if
        // more levels remain than fit.
        Assert.Equal(select.Tiles.Count(t => t.Button.SceneObject.ActiveInScene), Math.Min(reached - (select.FirstRow * LevelSelect.Columns), select.Tiles.Count));
    }

    [Fact]
    public void Each_tile_shows_its_levels_best_stars()
    {
        // The records go into the kept store before the game starts, so the select finds them when
        // it first fills its tiles.
        var kept = new MemoryPreferenceStore();
        var records = new LevelRecords(kept);
        records.Record(1, closeSeconds: 3f, par: 5f);
        records.Record(2, closeSeconds: 30f, par: 5f);
        records.Record(2, closeSeconds: 7f, par: 5f);
        records.Record(4, closeSeconds: 60f, par: 5f);
        var (game, _) = AtReached(6, kept);
        using var __ = game;
        var select = OpenByKey(game);

        // Par is 5 s throughout: 3 s earns three stars, 7 s two and 60 s one. Level 2 keeps the
        // better of its two wins, and levels without a record light none.
        Assert.Equal([3, 2, 0, 1, 0, 0], Enumerable.Range(1, 6).Select(level => TileShowing(select, level).LitStars));
    }

    [Fact]
    public void A_drag_scrolls_the_grid_and_the_tile_it_ends_on_is_not_chosen()
    {
        var (game, kept) = AtReached(40);
        using var _ = game;
        var select = OpenByKey(game);
        game.Host.PressKey(Keys.WheelUp);
        // The select may open scrolled down to the level being played. Starting from row 0 makes
        // the row expected after the drag simply 2.
        for (var i = 0; i < 12 && select.FirstRow > 0; i++)
        {
            game.Host.PressKey(Keys.WheelUp);
        }

        var manager = game.Manager;
        var from = game.ScreenPointOf(select.Tiles[^1].Button.SceneObject);
        // The row pitch is in canvas units, while the pointer moves in screen units, so it is
        // scaled by the current screen size.
        var pitch = LevelSelect.RowPitch * Engine.UI.Canvas.Scale(game.Platform.Pointer.ScreenWidth, game.Platform.Pointer.ScreenHeight);

        // Finger up two rows: later rows come up, as in a touch list.
        game.Host.PointerDown(from);
        game.Step();
        for (var i = 1; i <= 10; i++)
        {
            // Ten moves of a fifth of a row each add up to two rows, with a frame between them so
            // the grid follows as it would a real finger.
            game.Host.PointerMove(from + new Vector2(0, pitch * 2 * i / 10f));
            game.Step();
        }

        Assert.Equal(2, select.FirstRow);
        game.Release();
        game.Step(3);
        Assert.True(select.IsOpen, "the drag chose the tile it ended on");
        // The same manager instance proves that no level was loaded; the level number alone could
        // not, as a reload might give the same one.
        Assert.Same(manager, game.Manager);
        Assert.Equal(40, kept.Get(PrefKeys.Level));
    }

    [Theory]
    [InlineData(Device.Keyboard, 27)]
    [InlineData(Device.Gamepad, 27)]
    [InlineData(Device.Keyboard, 3)]
    [InlineData(Device.Gamepad, 3)]
    public void Keys_and_pad_reach_every_tile_and_back_and_a_press_plays_the_level(Device device, int reached)
    {
        var (game, kept) = AtReached(reached);
        using var _ = game;
        var select = OpenByKey(game);
        var keys = KeyPlayTests.KeyPlayOf(game.Host);

        // The first key shows the highlight on the level being played; from there to level 1.
        Move(game, device, device == Device.Keyboard ? Keys.Tab : Keys.Left);
        Assert.Same(TileShowing(select, reached).Button.SceneObject, keys.Highlighted);
        // Tab goes forward from the last level over the Back button to level 1, while the pad
        // climbs by rows and then goes left. The bound stops the loop if the selection gets stuck.
        for (var i = 0; i < reached + 2 && select.Selected != 1; i++)
        {
            Move(game, device, device == Device.Keyboard ? Keys.Tab : select.Selected > LevelSelect.Columns ? Keys.Up : Keys.Left);
        }

        Assert.Equal(1, select.Selected);

        // Across every level in order; each is highlighted on a tile that is on screen and shows it.
        var seen = new List<int>();
        // Selected is 0 when the highlight is on the Back button, which ends the walk. The four
        // spare moves let a wrong order show up in the list instead of looping on.
        for (var i = 0; i < reached + 4 && select.Selected != 0; i++)
        {
            var tile = select.Tiles.Single(t => t.Button.SceneObject == keys.Highlighted);
            Assert.True(tile.Button.SceneObject.ActiveInScene, $"level {tile.Level} is highlighted off screen");
            Assert.Equal(select.Selected, tile.Level);
            seen.Add(tile.Level);
            var last = select.Selected == reached;
            // Right runs on from one row to the next, but from the last level the pad needs Down
            // to reach the Back button.
            Move(game, device, device == Device.Keyboard ? Keys.Tab : last ? Keys.Down : Keys.Right);
        }

        Assert.Equal(Enumerable.Range(1, reached), seen);
        Assert.Same(select._backButton!.SceneObject, keys.Highlighted);

        // Back up to the last level, then to the one before it, and press it.
        Move(game, device, device == Device.Keyboard ? Keys.Shift | Keys.Tab : Keys.Up);
        Move(game, device, Keys.Left);
        // Stopping one short of the last level makes the choice differ from the level already
        // played, so the press has a visible effect.
        Assert.Equal(reached - 1, select.Selected);
        Press(game, device);
        game.Step(2);
        Assert.Equal(reached - 1, game.Manager.Level);
        Assert.Equal(reached, kept.Get(PrefKeys.Level));
    }

    [Theory]
    [InlineData(Keys.Escape, PadButtons.None)]
    [InlineData(Keys.None, PadButtons.B)]
    public void Esc_or_the_pads_b_closes_the_select_and_the_level_goes_on(Keys key, PadButtons button)
    {
        var (game, _) = AtReached(5);
        using var __ = game;
        var manager = game.Manager;
        var select = OpenByKey(game);

        // Each case sets one of the two inputs, and Keys.None means the pad button is to be used.
        if (key != Keys.None)
        {
            game.Host.PressKey(key);
        }
        else
        {
            game.Host.PressPad(button);
        }

        Assert.False(select.IsOpen);
        Assert.Same(manager, game.Manager);
        Assert.True(manager.IsGame);
    }

    [Fact]
    public void The_hud_key_opens_the_select_and_back_closes_it()
    {
        var (game, _) = AtReached(4);
        using var __ = game;
        game.Tap("StartPanel/LevelsButton");
        var select = LevelSelect.Instance!;
        Assert.True(select.IsOpen);
        // The select counts as open at once, but its card is still moving; the Back button is
        // tapped only after it settles.
        game.StepSeconds(0.6f);
        Assert.True(select.IsSettled);
        game.Tap("LevelSelect/LevelSelectPanel/Card/BackButton");
        Assert.False(select.IsOpen);
    }

    /// <summary>
    /// The total alone is given when the grid shows every level, with the singular for one.
    /// Otherwise the line names the range: 13 to 30 of 30 still gets it because the first 12 are
    /// scrolled away.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, "1 level reached")]
    [InlineData(1, 7, 7, "7 levels reached")]
    [InlineData(13, 30, 30, "Levels 13–30 of 30")]
    [InlineData(1, 20, 45, "Levels 1–20 of 45")]
    public void The_line_under_the_grid_says_which_levels_show(int first, int last, int reached, string words)
        => Assert.Equal(words, LevelSelect.LevelRange(first, last, reached));

    /// <summary>
    /// A store passed in keeps its contents apart from the three keys set here, which is how
    /// earlier records reach the game. The extra second lets the HUD slide home before anything is
    /// tapped.
    /// </summary>
    private static (GameTestHost Game, MemoryPreferenceStore Kept) AtReached(int reached, MemoryPreferenceStore? store = null)
    {
        var kept = store ?? new MemoryPreferenceStore();
        kept.Set(PrefKeys.Level, reached);
        kept.Set(PrefKeys.Sound, 1);
        kept.Set(PrefKeys.Vibrate, 1);
        var game = GameTestHost.ToLevelScene(prefs: new SessionPreferenceStore(kept));
        game.Step();
        game.StepSeconds(1.05f);
        return (game, kept);
    }

    // As the pause menu asks for it.
    private static LevelSelect OpenByKey(GameTestHost game)
    {
        game.Host.Ask(KeyMeanings.OpenLevelSelect);
        var select = LevelSelect.Instance!;
        Assert.True(select.IsOpen, "the host's ask opens the select");
        game.StepSeconds(0.6f);
        Assert.True(select.IsSettled, "the card comes to rest");
        return select;
    }

    /// <summary>
    /// Only tiles active in the scene count. A level scrolled out of view throws with the levels
    /// the tiles hold, and two active tiles for one level make SingleOrDefault throw.
    /// </summary>
    private static LevelTile TileShowing(LevelSelect select, int level)
        => select.Tiles.SingleOrDefault(t => t.Level == level && t.Button.SceneObject.ActiveInScene)
            ?? throw new InvalidOperationException($"No tile shows level {level}; the grid shows {string.Join(", ", select.Tiles.Select(t => t.Level))}.");

    private static string PathOf(GameTestHost game, LevelTile tile)
    {
        var names = new List<string>();
        // Climbs from the button to just below the canvas, putting each parent's name in front, so
        // the path reads from the top down.
        for (Transform? at = tile.Button.Transform; at is not null && at.SceneObject.Name != "Canvas"; at = at.Parent)
        {
            names.Insert(0, at.SceneObject.Name);
        }

        // Paths go by name, so tiles sharing a name would lead the tap to the wrong one; looking
        // the path up again guards against that.
        Assert.Same(tile.Button.SceneObject, game.FindInOverlay(string.Join('/', names)));
        return string.Join('/', names);
    }

    private static void Move(GameTestHost game, Device device, Keys key)
    {
        // Shift is split off and held around the key, so Shift and Tab arrive as a real chord.
        // That chord goes to the keyboard even when the pad is asked for.
        if (device == Device.Keyboard || key == (Keys.Shift | Keys.Tab))
        {
            game.Host.KeyDown(key & Keys.Shift);
            game.Host.PressKey(key & ~Keys.Shift);
            game.Host.KeyUp(Keys.Shift);
            return;
        }

        // Any key other than Left, Right and Up becomes Down, so callers must not pass a plain Tab
        // for the pad.
        game.Host.PressPad(key switch
        {
            Keys.Left => PadButtons.Left,
            Keys.Right => PadButtons.Right,
            Keys.Up => PadButtons.Up,
            _ => PadButtons.Down,
        });
    }

    private static void Press(GameTestHost game, Device device)
    {
        if (device == Device.Keyboard)
        {
            game.Host.PressKey(Keys.Enter);
        }
        else
        {
            game.Host.PressPad(PadButtons.A);
        }
    }
}
