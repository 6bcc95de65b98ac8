/*
 * Tests level files in a player's folder that is laid over the shipped levels, both at boot and
 * while the game runs. Boot starts a headless game with both folders and returns the host with the
 * LevelShelf, whose ReloadIfOnScreen is called by hand after a file has changed. Most player files
 * are copies of small shipped levels, so the piece count, compared through Pieces, shows which
 * file is being played. Write sets the file times itself, so a test that saves a file again must
 * pass a later second.
 */
using Snapline.Engine.Hosting;
using Snapline.Engine.Storage;
using Snapline.Game.Bots;
using Snapline.Game.Content;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Progress;
using Snapline.Game.Services;

namespace Snapline.Game.Tests.Levels;

/// <summary>Level files of the player's own, laid over the shipped ones and reloaded while the game runs.</summary>
public sealed class PlayerLevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets an empty folder of its
    /// own, deleted by Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snapline-levels-" + Guid.NewGuid().ToString("N"));

    public PlayerLevelTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_player_level_past_the_authored_ones_beats_the_generator()
    {
        // A small twenty-fourth level of the player's own keeps the run short; the twenty-fifth would be generated.
        Write("24.json", Shipped(1));
        Write("25.json", Shipped(2));
        var (host, shelf) = Boot(level: 24);

        Assert.Equal(25, shelf.Count);
        // Boot stores a level count of 12 beforehand, so 25 here shows that the stored value was
        // brought up to date.
        Assert.Equal(25, host.Prefs.Get(PrefKeys.LevelsCount));
        var player = new AutoPlayer();
        // The player has to finish level 24 and reach 25 within 1800 steps. If it does not, the
        // loop just ends and the level assertion below fails.
        for (var i = 0; i < 60 * 30 && GameManager.Instance is not { Level: 25, IsGame: true }; i++)
        {
            player.Step(host);
        }

        var manager = GameManager.Instance!;
        Assert.Equal(25, manager.Level);
        Assert.Equal("25", manager.LevelPicture!.Name);
        Assert.Equal(Pieces(2), manager.TotalCounter);
        // Generated levels run with a countdown, as the gap test below shows, so its absence marks
        // an authored file.
        Assert.Null(manager.Clock.Countdown);
        host.Platform.Shutdown();
    }

    [Fact]
    public void A_player_file_replaces_the_shipped_level_of_its_number()
    {
        Write("3.json", Shipped(1));
        var (host, shelf) = Boot(level: 3);

        var manager = GameManager.Instance!;
        Assert.Equal("3", manager.LevelPicture!.Name);
        Assert.NotNull(manager.LevelPicture.Find("SlidingPiece"));
        Assert.Equal(Pieces(1), manager.TotalCounter);
        // The file takes the place of level 3 and adds none, so the count stays at the 24 shipped
        // levels.
        Assert.Equal(24, shelf.Count);
        Assert.Empty(shelf.Errors);
        host.Platform.Shutdown();
    }

    [Fact]
    public void A_broken_save_keeps_the_last_good_level_playing_and_the_fix_reloads_it()
    {
        Write("3.json", Shipped(1));
        var (host, shelf) = Boot(level: 3);
        var good = GameManager.Instance!;
        var picture = good.LevelPicture;

        // Puts a text at the front of the position arrays, so the file remains well-formed JSON
        // and fails on the first object's position.
        Write("3.json", Shipped(1).Replace("\"position\": [", "\"position\": [\"one\", ", StringComparison.Ordinal), 1);
        Assert.False(shelf.ReloadIfOnScreen(host.Platform));
        host.Step(5);

        // The same manager and picture must survive the refused reload; a rebuilt scene with equal
        // content would not pass.
        Assert.Same(good, GameManager.Instance);
        Assert.Same(picture, good.LevelPicture);
        Assert.True(good.IsGame);
        var error = Assert.Single(shelf.Errors);
        Assert.Equal(Path.Combine(_folder, "3.json"), error.Path);
        Assert.Equal("3.json", error.Error.FileName);
        Assert.Equal("$.objects[0].position", error.Error.JsonPath);
        Assert.Contains("3 numbers", error.Error.Expected, StringComparison.Ordinal);

        Write("3.json", Shipped(2), 2);
        Assert.True(shelf.ReloadIfOnScreen(host.Platform));
        // The old manager is also in play, so the wait must ask for a different instance or it
        // would end at once.
        host.StepUntil(() => GameManager.Instance is { IsGame: true } m && m != good, 10, "the fixed level");

        Assert.Empty(shelf.Errors);
        Assert.Equal(Pieces(2), GameManager.Instance!.TotalCounter);
        Assert.Equal(3, host.Prefs.Get(PrefKeys.Level));
        host.Platform.Shutdown();
    }

    [Fact]
    public void Saving_a_level_that_is_not_on_screen_leaves_the_scene_alone()
    {
        var (host, shelf) = Boot(level: 1);
        var manager = GameManager.Instance!;

        Write("5.json", Shipped(1));

        // False means that the scene was not reloaded, not that the file was ignored: the shelf
        // lists level 5 as the player's right after this call.
        Assert.False(shelf.ReloadIfOnScreen(host.Platform));
        host.Step();
        Assert.Same(manager, GameManager.Instance);
        Assert.Contains("5", shelf.FromPlayer);
        host.Platform.Shutdown();
    }

    // Generated levels fill the numbers between the authored ones and a player's file further on.
    [Theory]
    [InlineData(26, false)]
    [InlineData(27, true)]
    public void A_player_level_past_a_gap_plays_at_its_number_and_the_gap_is_generated(int level, bool fromPlayer)
    {
        Write("27.json", Shipped(1));
        var (host, shelf) = Boot(level);

        Assert.Empty(shelf.Errors);
        var manager = GameManager.Instance!;
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), manager.LevelPicture!.Name);
        // Both checks compare with the flag, so level 26 must differ from the player's file in its
        // piece count and have a countdown, while level 27 must match it and have none.
        Assert.Equal(fromPlayer, manager.TotalCounter == Pieces(1));
        Assert.Equal(!fromPlayer, manager.Clock.Countdown is not null);
        host.Platform.Shutdown();
    }

    [Fact]
    public void Removing_a_player_file_brings_the_shipped_level_back()
    {
        Write("1.json", Shipped(2));
        var (host, shelf) = Boot(level: 1);
        Assert.Equal(Pieces(2), GameManager.Instance!.TotalCounter);

        File.Delete(Path.Combine(_folder, "1.json"));
        // A deleted file counts as a change to the level on screen. The wait below shows something
        // because shipped levels 1 and 2 are expected to differ in their number of pieces; with
        // equal counts it would end at once.
        Assert.True(shelf.ReloadIfOnScreen(host.Platform));
        host.StepUntil(() => GameManager.Instance is { IsGame: true } m && m.TotalCounter == Pieces(1), 10, "the shipped level 1");
        host.Platform.Shutdown();
    }

    [Fact]
    public void The_checker_checks_player_files_by_the_same_rules()
    {
        Write("13.json", Shipped(2));
        Write("4.json", "{ \"objects\": [ { \"kind\": \"block\", \"size\": [1, 2] } ] }");
        var output = new StringWriter();

        var code = LevelChecker.Run(output, new LevelFolders(LevelLoader.DefaultFolder, [_folder]));

        var text = output.ToString();
        // One bad file sets the exit code but does not end the check: the report holds both the
        // line for level 13 and the error in 4.json, whose size has two numbers.
        Assert.Equal(1, code);
        Assert.Contains("Level 13 ", text, StringComparison.Ordinal);
        Assert.Contains("(player file)", text, StringComparison.Ordinal);
        Assert.Contains("4.json: $.objects[0].size:", text, StringComparison.Ordinal);
        Assert.Contains("1 player level files cannot be played.", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_kind_of_half_a_surrogate_pair_is_a_file_error_at_start_at_reload_and_in_the_check()
    {
        // The surrogate is written as a JSON escape, so the file itself is plain ASCII and the bad
        // text first appears when the kind is parsed.
        const string Bad = "{ \"objects\": [ { \"kind\": \"\\ud800\" } ] }";
        Write("3.json", Bad);

        var (host, shelf) = Boot(level: 3);
        Assert.True(GameManager.Instance is { IsGame: true }, "the shipped level 3 plays");
        Assert.StartsWith("3.json: $.objects[0].kind: expected one of object, block", Assert.Single(shelf.Errors).Error.Message, StringComparison.Ordinal);

        // The same bad text under a later time makes the shelf look at the file again. The error
        // must then replace the earlier one, leaving one entry and not two.
        Write("3.json", Bad, 1);
        Assert.False(shelf.ReloadIfOnScreen(host.Platform));
        host.Step(3);
        Assert.Single(shelf.Errors);
        host.Platform.Shutdown();

        var output = new StringWriter();
        Assert.Equal(1, LevelChecker.Run(output, new LevelFolders(LevelLoader.DefaultFolder, [_folder])));
        Assert.Contains("3.json: $.objects[0].kind: ", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("found a text with a lone surrogate", output.ToString(), StringComparison.Ordinal);
    }

    private static string Shipped(int level) => File.ReadAllText(Path.Combine(LevelLoader.DefaultFolder, $"{level}.json"));

    /// <summary>
    /// Adds sliding and turning pieces as read from the shipped file, the sum that a running level
    /// reports as TotalCounter.
    /// </summary>
    private static int Pieces(int level)
    {
        var file = LevelLoader.Load(Path.Combine(LevelLoader.DefaultFolder, $"{level}.json"));
        return file.MoveablePieces + file.RotateablePieces;
    }

    // A later save gets a later time, so a change is seen whatever the file system's clock grain.
    private void Write(string name, string text, int secondsLater = 0)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        // With the default of 0 the files share one fixed time, whatever the real clock says.
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 1, 12, 0, secondsLater, DateTimeKind.Utc));
    }

    /// <summary>
    /// Starts the game at the given level with the player's folder over the shipped one, and
    /// returns once the level is in play. Player files meant to be seen at start must be written
    /// before this call.
    /// </summary>
    private (HeadlessHost Host, LevelShelf Shelf) Boot(int level)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.Set(PrefKeys.Level, level);
        prefs.Set(PrefKeys.LevelsCount, 12);
        var host = new HeadlessHost(prefs: prefs);
        var shelf = GameContent.Boot(host.Platform, new LevelFolders(LevelLoader.DefaultFolder, [_folder]));
        host.StepUntil(() => GameManager.Instance is { IsGame: true }, 5, "the level to start");
        return (host, shelf);
    }
}
