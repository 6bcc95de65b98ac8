using System.Diagnostics;
using System.Text.Json;
using Snapline.Engine.Tests.Support;
using Snapline.Reporting.Tests.Support;

namespace Snapline.EndToEnd.Tests;

/// <summary>The real program on a data folder whose disk is full from the start and frees during play.</summary>
public sealed class FullDiskTests
{
    [SmallDiskTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_disk_costs_lines_never_the_game_and_progress_is_saved_once_there_is_room(bool senders)
    {
        using var disk = new SmallDisk();
        using var collector = new LocalCollector();
        disk.Fill();
        string[] args = ["--headless", "--autoplay", "--fixed-dt", "--data-dir", disk.DataFolder];
        using var game = new RunningGame(
            senders ? args : [.. args, "--no-reporting"],
            new Dictionary<string, string?> { ["SNAPLINE_APP_EVENTS_URL"] = collector.Url.ToString(), ["SNAPLINE_REPORTING"] = null });

        game.WaitForLine("Could not save preferences");
        disk.Free();
        game.WaitForLine("Preferences saved again");
        game.Signal("TERM");
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("", run.Stderr);
        Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith("The log file ", StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith("Could not save preferences", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(disk.DataFolder, "crash-*"));
        var lastLevel = run.Stdout.Split('\n').Last(l => l.StartsWith("Level = ", StringComparison.Ordinal));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(disk.DataFolder, "prefs.json")));
        Assert.Equal(lastLevel, $"Level = {prefs.RootElement.GetProperty("Level").GetInt32()}");
    }

    [SmallDiskTheory]
    [InlineData("on the full disk")]
    [InlineData("under a regular file")]
    public void A_record_file_that_cannot_be_written_at_start_is_refused_in_one_line_without_a_crash_report(string where)
    {
        using var disk = new SmallDisk();
        using var data = new TempFolder();
        var blocker = data.File("a-file");
        File.WriteAllText(blocker, "");
        disk.Fill();
        var record = where == "on the full disk" ? Path.Combine(disk.Path, "run.snapreplay") : Path.Combine(blocker, "run.snapreplay");

        var run = DesktopProgram.Run(["--headless", "--autoplay", "--frames", "60", "--no-reporting", "--data-dir", data.Path, "--record", record]);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Snapline cannot record this run: ", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(data.Path, "crash-*"));
        Assert.False(File.Exists(record), $"{record} was left behind");
    }

    [SmallDiskFact]
    public void A_refusal_whose_stderr_is_on_a_full_disk_ends_in_exit_1_with_the_line_in_the_log()
    {
        using var disk = new SmallDisk();
        using var data = new TempFolder();
        var replay = data.File("not-a-replay.snapreplay");
        File.WriteAllText(replay, "hello");
        disk.Fill();

        // The shell points stderr at the full disk, as `2>file` on it would.
        var start = DesktopProgram.StartInfo(["--headless", "--no-reporting", "--data-dir", data.Path, "--replay", replay]);
        var command = new List<string>(start.ArgumentList);
        start.FileName = "sh";
        start.ArgumentList.Clear();
        foreach (var arg in (string[])["-c", "exec dotnet \"$@\" 2>\"$0\"", Path.Combine(disk.Path, "stderr.txt"), .. command])
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "the program did not exit");

        Assert.True(process.ExitCode == 1, $"exit {process.ExitCode}\n{stdout.Result}");
        Assert.Contains("not-a-replay.snapreplay is not a Snapline replay.", File.ReadAllText(data.File("snapline.log")), StringComparison.Ordinal);
    }
}
