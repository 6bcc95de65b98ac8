/*
 * Runs the desktop program as a separate process with various command lines and judges it by its
 * exit code, its output and the files it leaves in a data folder. Each run that needs a folder
 * gets its own TempFolder, so stored progress and logs do not leak between tests. Tests of refused
 * command lines also check that prefs.json is missing, since a run that starts the game writes it.
 * LevelLines and ReadPrefs turn the printed levels and the stored progress into numbers to
 * compare.
 */
using System.Text.Json;

namespace Snapline.EndToEnd.Tests;

/// <summary>The command line and the headless loop: flags, usage errors, the data folder, the log, content errors.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Help_lists_every_flag_and_needs_no_display()
    {
        // Both display variables are passed as null, so the help text has to come out before
        // anything needs a window.
        var run = DesktopProgram.Run(["--help"], environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var flag in new[] { "--data-dir", "--seed", "--level", "--frames", "--screenshot", "--fixed-dt", "--autoplay", "--headless", "--stats", "--windowed", "--fullscreen", "--version", "--check-levels", "--stress", "--uncapped", "--record", "--replay", "--replay-trace", "--levels", "--no-reporting", "--events" })
        {
            Assert.Contains(flag, run.Stdout);
        }
    }

    // One version, read in one place: what --version prints is what a run's replay and its log name.
    [Fact]
    public void Version_replay_and_log_name_the_same_build()
    {
        using var data = new TempFolder();
        var version = DesktopProgram.Run(["--version"]);
        var replay = data.File("run.snapreplay");
        // Three frames are enough here: the run only has to leave a replay header and a log line
        // to compare with --version.
        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "3", "--record", replay]);

        Assert.True(version.ExitCode == 0 && run.ExitCode == 0, version + "\n" + run);
        var build = version.Stdout.Trim();
        // Three dotted numbers, with an optional + and lower-case hex digits, such as 1.2.3+ab12.
        Assert.Matches(@"^\d+\.\d+\.\d+(\+[0-9a-f]+)?$", build);

        // The header's version follows the magic and the format: a one-byte length, then the text.
        var header = File.ReadAllBytes(replay);
        // Byte 12 holds the length and the text starts at byte 13. A change to the size of the
        // fields before them moves both offsets.
        Assert.Equal(build, System.Text.Encoding.UTF8.GetString(header, 13, header[12]));
        Assert.Contains($"Snapline {build} starts on {data.Path}.", File.ReadAllText(data.File("snapline.log")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--no-such-flag")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--windowed", "--fullscreen")]
    public void A_usage_error_is_reported_on_stderr_with_a_non_zero_exit(params string[] args)
    {
        using var data = new TempFolder();

        // The case's arguments follow a command line that is valid by itself, so the refusal can
        // only come from what the case adds.
        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "1", .. args]);

        Assert.True(run.ExitCode != 0, run.ToString());
        Assert.False(string.IsNullOrWhiteSpace(run.Stderr), run.ToString());
        Assert.False(File.Exists(data.File("prefs.json")), "A refused command line still started the game.");
    }

    /// <summary>
    /// The first two values are the flags as the message must name them, in that order; the rest is
    /// the command line. The message's order is fixed: --autoplay given before --replay is still
    /// reported as "--replay and --autoplay".
    /// </summary>
    [Theory]
    [InlineData("--windowed", "--fullscreen", "--windowed", "--fullscreen")]
    [InlineData("--record", "--replay", "--record", "run.snapreplay", "--replay", "run.snapreplay")]
    [InlineData("--replay", "--autoplay", "--replay", "run.snapreplay", "--autoplay")]
    [InlineData("--replay", "--autoplay", "--autoplay", "lose", "--replay", "run.snapreplay")]
    [InlineData("--replay", "--level", "--replay", "run.snapreplay", "--level", "3")]
    [InlineData("--replay", "--seed", "--replay", "run.snapreplay", "--seed", "7")]
    [InlineData("--replay", "--stress", "--replay", "run.snapreplay", "--stress", "0")]
    [InlineData("--replay", "--settings", "--replay", "run.snapreplay", "--settings")]
    [InlineData("--replay", "--reduced-motion", "--replay", "run.snapreplay", "--reduced-motion")]
    [InlineData("--replay", "--colour-blind", "--replay", "run.snapreplay", "--colour-blind")]
    [InlineData("--replay-trace", "--record", "--record", "run.snapreplay", "--replay-trace", "run.snapreplay")]
    [InlineData("--replay-trace", "--replay", "--replay-trace", "run.snapreplay", "--replay", "run.snapreplay")]
    public void Flags_that_exclude_each_other_are_refused_naming_both(string first, string second, params string[] args)
    {
        using var data = new TempFolder();
        // The replay file exists, though empty, so that a missing file cannot be the reason for
        // the refusal.
        File.WriteAllBytes(data.File("run.snapreplay"), []);

        // Replay names in the case table are bare, because the temp folder is only known at run
        // time; here they become full paths into it.
        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "1", .. args.Select(a => a.EndsWith(".snapreplay", StringComparison.Ordinal) ? data.File(a) : a)]);

        // 64 is the exit code for a refused command line, which sets it apart from a crash or a
        // failed run.
        Assert.True(run.ExitCode == 64, run.ToString());
        Assert.Contains($"{first} and {second} exclude each other", run.Stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(data.File("prefs.json")), "A refused command line still started the game.");
    }

    [Fact]
    public void Headless_run_keeps_progress_and_log_in_the_data_folder_and_prints_stats()
    {
        using var data = new TempFolder();

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "30", "--stats"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Level = 1", run.Stdout);
        Assert.Contains("frames: 30", run.Stdout);
        Assert.Contains("update ms", run.Stdout);
        // With no stored progress, the first run writes level 1.
        Assert.Equal(1, ReadPrefs(data)["Level"]);
        Assert.Contains("Level = 1", File.ReadAllText(data.File("snapline.log")));
    }

    // Each bad value is refused before the game starts, in one line naming the flag and what it takes.
    [Theory]
    [InlineData("--frames from 1 to 2147483647", "--frames", "1e3")]
    [InlineData("--frames from 1 to 2147483647", "--frames", "abc")]
    [InlineData("--frames from 1 to 2147483647", "--frames", "99999999999")]
    [InlineData("--frames from 1 to 2147483647", "--frames", "0")]
    [InlineData("--frames from 1 to 2147483647", "--frames")]
    [InlineData("--stress from 0 to 10000", "--stress", "abc")]
    [InlineData("--stress from 0 to 10000", "--stress", "1.5")]
    [InlineData("--stress from 0 to 10000", "--stress", "-1")]
    [InlineData("--stress from 0 to 10000", "--stress", "10001")]
    [InlineData("--level from 1 to 2147483647", "--level", "abc")]
    [InlineData("--level from 1 to 2147483647", "--level", "0")]
    [InlineData("--level from 1 to 2147483647", "--level", "-3")]
    [InlineData("--level from 1 to 2147483647", "--level", "99999999999")]
    [InlineData("--seed from -2147483648 to 2147483647", "--seed", "1.5")]
    [InlineData("--data-dir folder name", "--data-dir", "")]
    [InlineData("--data-dir folder name", "--data-dir", "   ")]
    [InlineData("--screenshot .png", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot .png", "--screenshot", "shot")]
    [InlineData("--screenshot folder", "--screenshot", ".")]
    [InlineData("--autoplay win or lose", "--autoplay", "maybe")]
    public void A_bad_value_is_one_line_naming_the_flag_and_what_it_takes(string expected, params string[] args)
    {
        using var data = new TempFolder();
        var flag = args[0];
        // The base flags give way to the case's own: --frames is left out when it is the flag
        // under test, and --headless when --screenshot is, since those two are refused together
        // and would hide the error wanted here.
        string[] frames = flag == "--frames" ? [] : ["--frames", "1"];
        string[] headless = flag == "--screenshot" ? [] : ["--headless"];

        // The data folder goes in through the environment, not --data-dir, because some cases test
        // that flag themselves.
        var run = DesktopProgram.Run(
            [.. headless, .. frames, .. args],
            environment: new Dictionary<string, string?> { ["SNAPLINE_DATA_DIR"] = data.Path, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 64, run.ToString());
        // Single fails on no line as well as on two, so a stack trace or a usage text after the
        // message would be caught.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Each word of the expected text has to occur somewhere in the line; their order and the
        // words between them are left open.
        foreach (var word in expected.Split(' '))
        {
            Assert.Contains(word, line, StringComparison.Ordinal);
        }

        Assert.DoesNotContain("Unhandled exception", run.Stderr + run.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        Assert.False(File.Exists(data.File("prefs.json")), "A refused command line still started the game.");
    }

    /// <summary>
    /// A null stored level means a first launch without prefs.json: level 13 is played, yet the
    /// stored level is 1. With 9 stored and 3 played, 9 stays.
    /// </summary>
    [Theory]
    [InlineData(null, 13, 1)]
    [InlineData(9, 3, 9)]
    public void Level_flag_plays_that_level_and_leaves_the_stored_progress_alone(int? stored, int played, int storedAfter)
    {
        using var data = new TempFolder();
        if (stored is { } level)
        {
            // With two dollar signs, single braces are plain JSON text and only {{level}} is
            // replaced by the value.
            File.WriteAllText(data.File("prefs.json"), $$"""{ "Level": {{level}}, "LevelsCount": 12, "Money": 0, "Sound": 1, "Vibrate": 1 }""");
        }

        // Level 13 plays a model every build has, whatever the number of shipped levels up to 12.
        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "5", "--level", $"{played}"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Level = {played}", run.Stdout);
        var prefs = ReadPrefs(data);
        Assert.Equal(storedAfter, prefs["Level"]);
        Assert.Equal(1, prefs["Sound"]);
        Assert.Equal(1, prefs["Vibrate"]);
    }

    // A won level stores the next one unless the progress is further: the flag never sends it back.
    [Theory]
    [InlineData(5, 1)]
    [InlineData(9, 3)]
    [InlineData(2, 3)]
    public void Levels_won_after_the_level_flag_play_on_and_never_lower_the_progress(int stored, int played)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), $$"""{ "Level": {{stored}}, "LevelsCount": 12, "Money": 0, "Sound": 1, "Vibrate": 1 }""");

        // The 900 frames must be enough for autoplay to win at least one level, as the check below
        // needs two level lines.
        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--autoplay", "--frames", "900", "--level", $"{played}"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var levels = LevelLines(run.Stdout);
        Assert.True(levels.Length >= 2 && levels[0] == played && levels[1] == played + 1, run.ToString());
        // The last level printed is the furthest one reached. With 2 stored and 3 played, the run
        // gets to at least 4 and the progress rises to it; with 5 stored, it stays at 5 unless the
        // run gets past that.
        Assert.Equal(Math.Max(stored, levels[^1]), ReadPrefs(data)["Level"]);
        Assert.True(ReadPrefs(data)["Money"] > 0, run.ToString());
    }

    // The game-over panel must come to rest with RESTART on screen, however soon the crowd meets the water.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Playing_to_lose_reaches_game_over_and_restarts_the_level(int seed)
    {
        using var data = new TempFolder();

        // Level 2 is played while the stored progress is 1, so the last check can tell a lost
        // level from a stored one. The fixed time step and the seed keep a case repeatable.
        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--autoplay", "lose", "--fixed-dt", "--level", "2", "--frames", "1500", "--seed", $"{seed}"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var gameOver = run.Stdout.IndexOf("Change camera state to GameOver", StringComparison.Ordinal);
        Assert.True(gameOver > 0, run.ToString());
        // Only the output after the game over is searched, because the first start of the level
        // prints the same line.
        Assert.Contains("Level = 2", run.Stdout[gameOver..], StringComparison.Ordinal);
        Assert.DoesNotContain("Change camera state to Finish", run.Stdout, StringComparison.Ordinal);
        Assert.Equal(1, ReadPrefs(data)["Level"]); // the first launch's level: a lost level stores nothing
    }

    [Fact]
    public void The_log_is_rolled_at_one_mebibyte_keeping_one_old_file()
    {
        using var data = new TempFolder();
        // One mebibyte plus the newline puts the old log just past the limit before the run
        // begins. The text is ASCII, so its character count equals the file's length in bytes
        // checked below.
        var old = new string('x', 1024 * 1024) + "\n";
        File.WriteAllText(data.File("snapline.log"), old);

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "5"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(old.Length, new FileInfo(data.File("snapline.log.1")).Length);
        var current = File.ReadAllText(data.File("snapline.log"));
        Assert.Contains("Level = 1", current);
        // The bound is far below the old log's size, so it shows that the old text was moved away
        // and not carried over into the new file.
        Assert.True(current.Length < 4096, $"The new log holds {current.Length} characters.");
    }

    [Fact]
    public void A_stored_level_count_beyond_the_shipped_levels_is_mended_and_the_level_plays()
    {
        using var data = new TempFolder();
        // Both numbers are beyond what ships, but only the count is corrected, to 24. Level 500 is
        // played as stored.
        File.WriteAllText(data.File("prefs.json"), """{ "Level": 500, "LevelsCount": 999, "Money": 0, "Sound": 1, "Vibrate": 1 }""");

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "5"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Level = 500", run.Stdout);
        Assert.Contains("\"LevelsCount\" = 999 as 24", run.Stdout);
        Assert.Equal(24, ReadPrefs(data)["LevelsCount"]);
        // Exactly one as-found file must appear next to the corrected prefs.json.
        Assert.Single(Directory.GetFiles(data.Path, "prefs.json.as-found-*"));
    }

    /// <summary>
    /// Gives the levels in the order they were started. Only lines that begin with "Level = "
    /// count, and int.Parse ignores white space at the end, such as a carriage return left by the
    /// split.
    /// </summary>
    private static int[] LevelLines(string stdout)
        => [.. stdout.Split('\n').Where(l => l.StartsWith("Level = ", StringComparison.Ordinal)).Select(l => int.Parse(l["Level = ".Length..], System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// Reads each value as an int, so a prefs file holding text or a fraction makes the test fail
    /// here with an exception, as does a missing file.
    /// </summary>
    private static Dictionary<string, int> ReadPrefs(TempFolder data)
        => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(data.File("prefs.json")))!;
}
