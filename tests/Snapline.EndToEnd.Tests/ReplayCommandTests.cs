/*
 * Records runs with the real program and plays them back in a second process, which must reach the
 * same result or say where it parts. Each test shares one data folder between the runs and reads
 * the verdict from the replay's output and exit code: 0 for a match, 1 for a difference or an
 * unreadable file. The recorded run's own exit code is checked first, so a bad recording is not
 * mistaken for a bad replay. The cases cover window and headless runs, wins and losses, a changed
 * level, and a level below the saved progress.
 */
using System.Globalization;

namespace Snapline.EndToEnd.Tests;

/// <summary>Recording a run and playing it back through the real program.</summary>
public class ReplayCommandTests
{
    [XvfbFact]
    public void A_window_run_kept_in_the_data_folder_replays_headless_to_a_match()
    {
        using var data = new TempFolder();

        // Real frame times: the window does not run with --fixed-dt.
        var window = DesktopProgram.Run(["--data-dir", data.Path, "--autoplay", "--frames", "420", "--seed", "5"], onVirtualScreen: true);
        Assert.True(window.ExitCode == 0, window.ToString());
        // No --record was given: a window run leaves its replay in the data folder by itself, and
        // exactly one is expected.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "replays"), "*.snapreplay"));
        // Taken before the replay and compared after it, to show that playing back leaves the
        // player's store as it was.
        var prefs = File.ReadAllText(data.File("prefs.json"));

        // Seed, autoplay and frame count are not given again, so a match needs the file to supply
        // them. The frame times varied in the window and have to be repeated too.
        var replay = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--replay", kept]);

        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains("Replay matches: 420 frames, same store and reports hashes.", replay.Stdout, StringComparison.Ordinal);
        Assert.Equal(prefs, File.ReadAllText(data.File("prefs.json")));
    }

    [Fact]
    public void A_replay_of_a_changed_level_file_says_the_frame_where_the_runs_part()
    {
        using var data = new TempFolder();
        var levels = Path.Combine(data.Path, "levels");
        Directory.CreateDirectory(levels);
        // The shipped level is placed in the data folder unchanged first, so that the later edit
        // alters the content of a file the recorded run already used.
        var shipped = File.ReadAllText(Path.Combine(Path.GetDirectoryName(DesktopProgram.Path)!, "Levels", "1.json"));
        File.WriteAllText(Path.Combine(levels, "1.json"), shipped);
        var file = data.File("run.snapreplay");
        var recorded = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--autoplay", "--frames", "600", "--record", file]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        // The control: with the level untouched the replay matches, so the difference found below
        // can only come from the edit.
        var same = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--replay", file]);
        Assert.True(same.ExitCode == 0, same.ToString());
        Assert.Contains("Replay matches: 600 frames, same store and reports hashes.", same.Stdout, StringComparison.Ordinal);

        // The player's level 1 gets a grippier floor: the runs agree until the stickmen run on it.
        File.WriteAllText(Path.Combine(levels, "1.json"), shipped.Replace("\"friction\": 0.3", "\"friction\": 0.9", StringComparison.Ordinal));
        var changed = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--replay", file]);

        Assert.True(changed.ExitCode == 1, changed.ToString());
        var line = Assert.Single(changed.Stdout.Split('\n'), l => l.StartsWith("Replay", StringComparison.Ordinal));
        // The frame number is left open, since it depends on the physics; the pattern fixes only
        // the wording and the total of 600.
        Assert.Matches(@"^Replay differs: the runs part at frame [0-9]+ of 600\.$", line.Trim());
        // Parting at frame 1 would mean the runs differed from the outset, not once friction came
        // into play.
        Assert.NotEqual("Replay differs: the runs part at frame 1 of 600.", line.Trim());
    }

    // Two stickmen meeting the death wall in one step: a replay is another process, where Jitter orders
    // the step's new pairs by a hash seeded anew, so only the game's own order of the hooks keeps it exact.
    [Theory]
    [InlineData(22, 2)]
    [InlineData(22, 4)]
    public void A_lost_run_replays_to_a_match_in_another_process(int level, int seed)
    {
        using var data = new TempFolder();
        var file = data.File("lost.snapreplay");
        var recorded = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--autoplay", "lose", "--frames", "900", "--record", file]);
        // The loss is checked as well as the exit code: a run that never reached game over would
        // replay to a match without testing the death wall.
        Assert.True(recorded.ExitCode == 0 && recorded.Stdout.Contains("Change camera state to GameOver", StringComparison.Ordinal), recorded.ToString());

        var replay = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--replay", file]);

        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains("Replay matches: 900 frames, same store and reports hashes.", replay.Stdout, StringComparison.Ordinal);
    }

    // Past the frame where the lost run of level 22 used to part (218): the traces of the run and of its
    // replay agree object by object, stickmen the wall took included.
    [Fact]
    public void A_run_and_its_replay_leave_the_same_trace()
    {
        using var data = new TempFolder();
        var file = data.File("lost.snapreplay");
        // 260 frames go past frame 218, and the trace is written beside the recording, under
        // another name than the replay's.
        var recorded = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--level", "22", "--seed", "2", "--autoplay", "lose", "--frames", "260", "--record", file, "--replay-trace", data.File("run.trace")]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        var replay = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--replay", file, "--replay-trace", data.File("replay.trace")]);

        Assert.True(replay.ExitCode == 0, replay.ToString());
        var frames = File.ReadLines(data.File("run.trace")).Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).ToList();
        // One "frame" line for each frame played. Without this count, two traces that were both
        // empty or cut short would pass as equal.
        Assert.Equal(260, frames.Count);
        Assert.StartsWith("frame 1 scene ", frames[0], StringComparison.Ordinal);
        // At least one stickman must be marked off, or the comparison would not cover those the
        // wall took.
        Assert.Contains(File.ReadLines(data.File("run.trace")), l => l.StartsWith("/Stickman#", StringComparison.Ordinal) && l.Contains(" off ", StringComparison.Ordinal));
        // The whole files are compared line by line, in order, so the same objects listed in
        // another order also count as a difference.
        Assert.True(File.ReadLines(data.File("run.trace")).SequenceEqual(File.ReadLines(data.File("replay.trace"))), "the traces part");
    }

    // --level 1 over a progress of level 5: the win keeps level 5, and so does its replay.
    [Fact]
    public void A_level_played_again_below_the_progress_replays_to_a_match()
    {
        using var data = new TempFolder();
        // Written before the first start, so the game finds a player already at level 5 when
        // --level sends it back to 1.
        File.WriteAllText(data.File("prefs.json"), """{ "Level": 5, "LevelsCount": 12, "Money": 0, "Sound": 1, "Vibrate": 1 }""");
        var file = data.File("run.snapreplay");
        var recorded = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--autoplay", "--level", "1", "--frames", "600", "--record", file]);
        // "Level = 2" shows that level 1 was won and play moved on. Without a win, the stored 5
        // checked next would prove nothing.
        Assert.True(recorded.ExitCode == 0 && recorded.Stdout.Contains("Level = 2", StringComparison.Ordinal), recorded.ToString());
        Assert.Contains("\"Level\": 5", File.ReadAllText(data.File("prefs.json")), StringComparison.Ordinal);

        var replay = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--replay", file]);

        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains("Replay matches: 600 frames, same store and reports hashes.", replay.Stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// The replay's counterpart to a broken level file: a wrong input is the user's mistake, so it
    /// gets exit code 1 and a message.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_a_replay_is_refused_in_one_line()
    {
        using var data = new TempFolder();
        var file = data.File("notes.snapreplay");
        File.WriteAllText(file, "not a replay at all");

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--replay", file]);

        Assert.True(run.ExitCode == 1, run.ToString());
        // Compared as a whole, so nothing else may appear on stderr; the message names the file
        // without its folder.
        Assert.Equal("notes.snapreplay is not a Snapline replay.", run.Stderr.Trim());
    }
}
