/*
 * Starts the game through RunningGame, waits for a printed level line to know how far it has
 * played, and then sends it a signal. WaitForExit gives the exit code and output, and saved files
 * are read only after that. Exit code 0 tells a quit the game carried out itself from 143, where
 * the signal ended it. The first two tests also play the recorded run back in a second process.
 */
using System.Text.Json;
using Snapline.Reporting.Tests.Support;

namespace Snapline.EndToEnd.Tests;

/// <summary>SIGTERM, SIGINT and SIGHUP end the real program the way closing its window does; a second one ends it at once.</summary>
public sealed class SignalTests
{
    /// <summary>
    /// The first name goes to kill, the second is the one the program prints.
    /// </summary>
    [LinuxTheory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    [InlineData("HUP", "SIGHUP")]
    public void A_signal_runs_the_normal_quit_the_run_is_saved_recorded_and_its_events_sent(string signal, string name)
    {
        using var data = new TempFolder();
        using var collector = new LocalCollector();
        var replay = data.File("run.snapreplay");
        // No --frames is given, so the run does not end at a set frame before the signal comes.
        using var game = new RunningGame(
            ["--headless", "--autoplay", "--fixed-dt", "--record", replay, "--data-dir", data.File("data")],
            new Dictionary<string, string?> { ["SNAPLINE_APP_EVENTS_URL"] = collector.Url.ToString(), ["SNAPLINE_REPORTING"] = null });
        game.WaitForLine("Level = 3");

        game.Signal(signal);
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Snapline is quitting ({name}); another signal ends it at once.", run.Stdout, StringComparison.Ordinal);
        Assert.Contains($"Run recorded to {replay}", run.Stdout, StringComparison.Ordinal);
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.File("data"), "prefs.json"))))
        {
            // A lower bound: autoplay may go further between the awaited line and the signal.
            Assert.InRange(prefs.RootElement.GetProperty("Level").GetInt32(), 3, int.MaxValue);
        }

        // The senders wait 20 s between sends: what arrived came with the last send of the quit.
        Assert.NotEmpty(collector.Requests);
        // Uses a data folder of its own, so the replay does not start from the progress just
        // saved.
        var played = DesktopProgram.Run(["--headless", "--no-reporting", "--replay", replay, "--data-dir", data.File("replayed")]);
        Assert.True(played.ExitCode == 0, played.ToString());
        Assert.Contains("Replay matches", played.Stdout, StringComparison.Ordinal);
    }

    [LinuxXvfbFact]
    public void A_signal_to_the_window_quits_it_the_same_way_and_its_run_is_recorded()
    {
        using var data = new TempFolder();
        using var game = new RunningGame(["--autoplay", "--fixed-dt", "--no-reporting", "--data-dir", data.Path], onVirtualScreen: true);
        game.WaitForLine("Level = 2");

        game.Signal("TERM");
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Snapline is quitting (SIGTERM); another signal ends it at once.", run.Stdout, StringComparison.Ordinal);
        // No --record is passed here, so the recording is looked for under replays in the data
        // folder, and there must be exactly one.
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "replays")));
        Assert.Contains($"Run recorded to {replay}", run.Stdout, StringComparison.Ordinal);
        var played = DesktopProgram.Run(["--headless", "--no-reporting", "--replay", replay, "--data-dir", data.File("replayed")]);
        Assert.True(played.ExitCode == 0, played.ToString());
    }

    [LinuxFact]
    public void A_second_signal_ends_the_game_at_once_even_while_the_last_send_waits_for_a_collector()
    {
        using var data = new TempFolder();
        // Nothing in this test completes the source, so the last send stays waiting and the quit
        // is still under way when the second signal comes.
        using var collector = new LocalCollector { Hold = new TaskCompletionSource() };
        using var game = new RunningGame(
            ["--headless", "--autoplay", "--fixed-dt", "--data-dir", data.Path],
            new Dictionary<string, string?> { ["SNAPLINE_APP_EVENTS_URL"] = collector.Url.ToString(), ["SNAPLINE_REPORTING"] = null });
        game.WaitForLine("Level = 2");

        game.Signal("TERM");
        // Waiting for this line keeps the signals apart: two pending signals of the same kind can
        // merge into one.
        game.WaitForLine("Snapline is quitting (SIGTERM)");
        Assert.False(game.HasExited, "the first signal ended the game without its quit");
        game.Signal("TERM");
        var run = game.WaitForExit();

        // 128 + 15: the system ended it on the signal, without waiting out the quit.
        Assert.True(run.ExitCode == 143, run.ToString());
    }
}
