/*
 * Runs the built game against a small disk with no room left and checks what that costs: lines of
 * output or a recording, but not the run or its exit code. Each test puts something different on
 * the full disk: the data folder, the recording or the console's redirect target. The disk is
 * filled after the test has prepared its files and before the game under test starts. Checks read
 * the finished process's exit code and output and the files it left, where a crash-* file counts
 * as a failure.
 */
using System.Diagnostics;
using System.Text.Json;
using Snapline.Engine.Tests.Support;
using Snapline.Reporting.Tests.Support;

namespace Snapline.EndToEnd.Tests;

/// <summary>The real program on a data folder whose disk is full from the start and frees during play.</summary>
public sealed class FullDiskTests
{
    /// <summary>
    /// The senders case leaves reporting on and aims it at the local collector; the other adds
    /// --no-reporting. Both must end the same way, so a full disk is tried with and without the
    /// reporting code at work.
    /// </summary>
    [SmallDiskTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_disk_costs_lines_never_the_game_and_progress_is_saved_once_there_is_room(bool senders)
    {
        using var disk = new SmallDisk();
        using var collector = new LocalCollector();
        disk.Fill();
        // No --frames here: the game plays on until it gets the signal below, however long the
        // disk takes to fill and free.
        string[] args = ["--headless", "--autoplay", "--fixed-dt", "--data-dir", disk.DataFolder];
        using var game = new RunningGame(
            senders ? args : [.. args, "--no-reporting"],
            new Dictionary<string, string?> { ["SNAPLINE_APP_EVENTS_URL"] = collector.Url.ToString(), ["SNAPLINE_REPORTING"] = null });

        // The order matters. The failed save has to be seen before room is made, or the game might
        // never meet the full disk; the signal has to wait for the successful save, or the end of
        // the run could hide whether play itself recovered.
        game.WaitForLine("Could not save preferences");
        disk.Free();
        game.WaitForLine("Preferences saved again");
        game.Signal("TERM");
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("", run.Stderr);
        // Single fails on none and on two alike: the player must be told, and a save or log write
        // that keeps failing must not repeat the line.
        Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith("The log file ", StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith("Could not save preferences", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(disk.DataFolder, "crash-*"));
        // The last level the game announced must be the one in the store. If the output ends with
        // "Level = 3", prefs.json has to hold 3, so levels won while the disk was full are not
        // lost.
        var lastLevel = run.Stdout.Split('\n').Last(l => l.StartsWith("Level = ", StringComparison.Ordinal));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(disk.DataFolder, "prefs.json")));
        Assert.Equal(lastLevel, $"Level = {prefs.RootElement.GetProperty("Level").GetInt32()}");
    }

    // Asked for by name, the recording is still only a recording: its file refused at start costs it, not the run.
    [SmallDiskFact]
    public void A_recording_asked_for_on_a_full_disk_is_one_line_and_the_run_plays_on_unrecorded()
    {
        using var disk = new SmallDisk();
        // The data folder stays off the full disk, so the recording is the only file that meets
        // it.
        using var data = new TempFolder();
        var replay = Path.Combine(disk.Path, "run.snapreplay");
        disk.Fill();

        var run = DesktopProgram.Run(["--headless", "--autoplay", "--fixed-dt", "--frames", "300", "--no-reporting", "--record", replay, "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("", run.Stderr);
        Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith("This run is not recorded: ", StringComparison.Ordinal) && l.Contains(replay, StringComparison.Ordinal));
        Assert.DoesNotContain("Run recorded", run.Stdout, StringComparison.Ordinal);
        // A partial file would look like a usable replay, so its absence is checked as well as the
        // message.
        Assert.False(File.Exists(replay), "a cut recording was left behind");
        Assert.Empty(Directory.GetFiles(data.Path, "crash-*"));
        Assert.Contains("Level = ", run.Stdout, StringComparison.Ordinal);
    }

    // A script that sends the game's output to a file on the full disk: the verdict and the exit code still hold.
    [SmallDiskTheory]
    [InlineData("stderr", "a file that is not a replay", 1)]
    [InlineData("stdout", "a replay that matches", 0)]
    [InlineData("stdout", "--stats", 0)]
    [InlineData("stdout", "--check-levels", 1)]
    [InlineData("stdout", "--events", 1)]
    public void A_console_redirected_to_a_full_disk_costs_its_lines_not_the_exit_code(string stream, string run, int exitCode)
    {
        using var disk = new SmallDisk();
        using var data = new TempFolder();
        var replay = data.File("run.snapreplay");
        // Both replay cases fall to the default arm; they differ only in what is put into the
        // replay file below.
        string[] args = run switch
        {
            "--stats" => ["--headless", "--autoplay", "--frames", "60", "--stats"],
            "--check-levels" or "--events" => [run],
            _ => ["--headless", "--replay", replay],
        };
        if (run == "a file that is not a replay")
        {
            File.WriteAllText(replay, "hello");
        }
        else if (run == "a replay that matches")
        {
            // The recording run gets a data folder of its own below the temporary one, so its
            // store and log do not mix with those of the run under test.
            var recorded = DesktopProgram.Run(["--headless", "--autoplay", "--frames", "120", "--no-reporting", "--data-dir", data.File("recorder"), "--record", replay]);
            Assert.True(recorded.ExitCode == 0, recorded.ToString());
        }

        else if (run == "--events")
        {
            // Reporting stays on for this run, so that --events has rows to print later. The null
            // value takes SNAPLINE_REPORTING out of the child's environment, whatever the test
            // process was started with.
            var played = DesktopProgram.Run(["--headless", "--autoplay", "--frames", "120", "--data-dir", data.Path], environment: new Dictionary<string, string?> { ["SNAPLINE_REPORTING"] = null });
            Assert.True(played.ExitCode == 0, played.ToString());
        }

        disk.Fill();

        // The shell points the stream at the full disk, as `>file` or `2>file` on it would.
        var start = DesktopProgram.StartInfo([.. args, "--no-reporting", "--data-dir", data.Path]);
        // Copied before the Clear below, which empties the same list. It holds the program's path
        // and then its arguments, but not "dotnet", which was the FileName now replaced by sh.
        var command = new List<string>(start.ArgumentList);
        start.FileName = "sh";
        start.ArgumentList.Clear();
        var redirect = stream == "stdout" ? ">" : "2>";
        // After -c and the script, sh takes the next argument as $0 and the rest as "$@". So $0 is
        // console.txt and "$@" is the program with its arguments, and no path needs quoting inside
        // the script. With exec the game replaces the shell, so the exit code read below is the
        // game's own.
        foreach (var arg in (string[])["-c", $"exec dotnet \"$@\" {redirect}\"$0\"", Path.Combine(disk.Path, "console.txt"), .. command])
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both pipes are read while the game runs; one left unread could fill and block it. The
        // redirected stream arrives here empty.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "the program did not exit");

        var printed = $"exit {process.ExitCode}\n--- stdout ---\n{stdout.Result}\n--- stderr ---\n{stderr.Result}";
        Assert.True(process.ExitCode == exitCode, printed);
        Assert.Empty(Directory.GetFiles(data.Path, "crash-*"));
        Assert.DoesNotContain("Unhandled exception", stderr.Result, StringComparison.Ordinal);
        // Only --check-levels and --events come here. Their output is their whole purpose, so
        // losing it is a failure, told on the stream that still works.
        if (exitCode == 1 && stream == "stdout")
        {
            Assert.Equal("Snapline cannot write its output: No space left on device", stderr.Result.Trim());
        }

        // The refusal went to the full disk with stderr, so it is looked for in the log, which
        // lies in the data folder and still has room.
        if (stream == "stderr")
        {
            Assert.Contains("run.snapreplay is not a Snapline replay.", File.ReadAllText(data.File("snapline.log")), StringComparison.Ordinal);
        }
    }
}
