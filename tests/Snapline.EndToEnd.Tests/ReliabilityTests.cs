/*
 * Starts the real program in situations that go wrong at startup: a data folder already in use, a
 * broken level file, and pipes where regular files belong. The lock tests keep a first game alive
 * through StartHeadless, which returns once a level has started, and then run a second one on the
 * same folder. The level test breaks a private copy made by CopyProgram. Failures must come out as
 * short messages and an exit code, without a stack trace or a crash report.
 */
using System.Diagnostics;

namespace Snapline.EndToEnd.Tests;

/// <summary>One game per data folder, and a broken level file at start: the real program, as separate processes.</summary>
public sealed class ReliabilityTests
{
    /// <summary>
    /// The exit code of a game refused because another one holds its data folder, distinct from the
    /// 1 of a content error.
    /// </summary>
    private const int AlreadyRunning = 75;

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_the_lock_dies_with_the_first()
    {
        using var data = new TempFolder();
        using var first = StartHeadless(data);
        try
        {
            var second = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "5"]);

            Assert.True(second.ExitCode == AlreadyRunning, second.ToString());
            var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running", line);
            Assert.Contains(data.Path, line);
            // The refusal has to come before any level starts, or two games would be playing on
            // one store.
            Assert.DoesNotContain("Level = ", second.Stdout);
        }
        finally
        {
            // The first game has no frame limit, so it must be killed even when an assertion above
            // fails. Waiting for its exit makes sure it is gone before the third run asks for the
            // lock.
            first.Kill();
            first.WaitForExit();
        }

        // SIGKILL gives the first no chance to tidy up: the system alone releases the lock.
        var third = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "5"]);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    [XvfbFact]
    public void A_second_game_in_a_window_is_refused_too()
    {
        using var data = new TempFolder();
        using var first = StartHeadless(data);
        try
        {
            // The first game is headless and this one has a window, so the refusal is shown to
            // cover the folder, whichever way each game runs.
            var second = DesktopProgram.Run(["--data-dir", data.Path, "--frames", "5"], onVirtualScreen: true);

            Assert.True(second.ExitCode == AlreadyRunning, second.ToString());
            Assert.Contains("already running", second.Stderr);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
    }

    [Fact]
    public void A_broken_level_file_at_start_is_one_line_and_exit_code_one_without_a_crash_report()
    {
        using var install = new TempFolder();
        using var data = new TempFolder();
        // The level is broken in a copy of the program, since other tests run from the build's own
        // folder.
        var program = CopyProgram(install.Path);
        var levels = Path.Combine(install.Path, "Levels");
        // 1e30 is valid JSON, so the file parses and it is the range check that must reject it,
        // naming file, element and limits. Were "[60, 1, 60]" no longer in 3.json, Replace would
        // change nothing and the exit code check below would fail.
        File.WriteAllText(Path.Combine(levels, "3.json"), File.ReadAllText(Path.Combine(levels, "3.json")).Replace("[60, 1, 60]", "[1e30, 1, 60]", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(levels, "notes.json"), "a stray file");

        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "5"], program: program);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Snapline cannot load its content: 3.json: $.objects[0].size[0]: expected a number from -10000 to 10000", line);
        // The stray file is mentioned on stdout only; stderr keeps its single line about the real
        // error.
        Assert.Contains("notes.json", run.Stdout);
        // Lines of a .NET stack trace begin with "   at ", so this catches an exception printed on
        // either stream.
        Assert.DoesNotContain("   at ", run.Stderr + run.Stdout);
        Assert.Empty(Directory.GetFiles(data.Path, "crash-*"));
    }

    // Each of these opened as a file would wait for its other end for ever, and the start would hang without a word.
    [LinuxFact]
    public void Pipes_for_the_lock_the_log_the_install_file_and_the_store_s_temp_file_cost_one_line_each_and_the_game_plays()
    {
        using var data = new TempFolder();
        foreach (var name in new[] { "snapline.lock", "snapline.log", "install.json", "prefs.json.tmp" })
        {
            using var mkfifo = Process.Start("mkfifo", data.File(name));
            mkfifo.WaitForExit();
        }

        // A start that hangs on one of the pipes ends in Run's TimeoutException rather than
        // stalling the tests.
        var run = DesktopProgram.Run(["--data-dir", data.Path, "--headless", "--frames", "5"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Snapline cannot make sure it is the only game on {data.Path}: the lock file {data.File("snapline.lock")} is left alone: it is not a regular file", run.Stdout);
        Assert.Contains($"Reporting: {data.File("install.json")} is left alone", run.Stdout);
        Assert.Contains($"The log file {data.File("snapline.log")} cannot be written (it is not a regular file", run.Stdout + run.Stderr);
        // The store was written although its temp file's name is taken by a pipe.
        Assert.Contains("\"Level\": 1", File.ReadAllText(data.File("prefs.json")), StringComparison.Ordinal);
    }

    // The first game, headless and running until killed, once it holds the folder (its level has started).
    private static Process StartHeadless(TempFolder data)
    {
        var process = Process.Start(DesktopProgram.StartInfo(["--data-dir", data.Path, "--headless"]))!;
        var deadline = Stopwatch.StartNew();
        // Lines are read until the first level starts, which is the sign that the lock is held.
        // The loop also ends when the output does, for a game that quit early; the HasExited check
        // below is there for that.
        while (process.StandardOutput.ReadLine() is { } line && !line.StartsWith("Level = ", StringComparison.Ordinal))
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromMinutes(1), "the first game did not start");
        }

        // Nobody needs the rest of the output, but it must still be drained: a full pipe would
        // block the game in the middle of its run.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        Assert.False(process.HasExited, "the first game stopped");
        return process;
    }

    /// <summary>
    /// Copies the whole build output, subfolders included, and returns the path of the copied
    /// assembly for Run's program argument. The target must not hold these files yet, because
    /// File.Copy does not overwrite.
    /// </summary>
    private static string CopyProgram(string into)
    {
        var from = Path.GetDirectoryName(DesktopProgram.Path)!;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(into, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return Path.Combine(into, Path.GetFileName(DesktopProgram.Path));
    }
}
