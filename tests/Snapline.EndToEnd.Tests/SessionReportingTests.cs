/*
 * Checks sessions and the outbox summary by running the real program against a fresh TempFolder
 * and reading what comes out. Two tests pass the environment from SendingTo, which points the
 * program at a LocalCollector, and examine the events that arrived. The summary test sets the GA
 * keys to null instead, plays two runs into one folder and then reads the table and HTML page made
 * from both. The last test needs no game at all, just the refusal of incomplete flags.
 */
using System.Text.Json;
using Snapline.Reporting.Tests.Support;

namespace Snapline.EndToEnd.Tests;

/// <summary>The real program's sessions, and the summary of what its outbox keeps.</summary>
public sealed class SessionReportingTests
{
    /// <summary>
    /// Goes both to the collector and, through SendingTo, to the program: the two must agree for
    /// requests to count as signed.
    /// </summary>
    private const string Secret = "e2e-session-secret";

    [Fact]
    public void A_run_sends_one_user_the_reward_with_its_input_and_one_session_end_at_quit()
    {
        using var data = new TempFolder();
        using var collector = new LocalCollector(Secret) { ServerTime = () => DateTimeOffset.UtcNow };

        var run = DesktopProgram.Run(["--headless", "--autoplay", "--fixed-dt", "--frames", "1500", "--data-dir", data.Path], environment: SendingTo(collector));

        Assert.True(run.ExitCode == 0, run.ToString());
        // Flattens the batches into one list, so the counts below hold for the whole run and not
        // per request.
        var events = collector.Requests.Where(r => r.Path.EndsWith("/events", StringComparison.Ordinal)).SelectMany(r => r.Events).ToList();
        Assert.All(collector.Requests, r => Assert.True(r.Signed && r.Gzipped, $"{r.Path} was not gzipped and signed"));
        Assert.Single(events, e => e.GetProperty("category").GetString() == "user");
        var end = Assert.Single(events, e => e.GetProperty("category").GetString() == "session_end");
        Assert.InRange(end.GetProperty("length").GetInt64(), 0, 120);
        var rewards = events.Where(e => e.GetProperty("category").GetString() == "resource").ToList();
        // Needed before the next check, since Assert.All passes on an empty list.
        Assert.NotEmpty(rewards);
        Assert.All(rewards, r => Assert.Equal("mouse", r.GetProperty("custom_01").GetString()));
        // Distinct leaves one entry only if all these events share a session id; a second id fails
        // here.
        Assert.Single(events.Select(e => e.GetProperty("session_id").GetString()).Distinct());
    }

    [Fact]
    public void The_summary_counts_what_the_outbox_keeps_and_the_page_stands_alone()
    {
        using var data = new TempFolder();
        var local = new Dictionary<string, string?> { ["SNAPLINE_REPORTING"] = null, ["SNAPLINE_GA_GAME_KEY"] = null, ["SNAPLINE_GA_SECRET_KEY"] = null };
        // The two runs use different levels, so the win and the loss land in separate rows of the
        // summary.
        var won = DesktopProgram.Run(["--headless", "--autoplay", "--fixed-dt", "--level", "2", "--frames", "400", "--data-dir", data.Path], environment: local);
        var lost = DesktopProgram.Run(["--headless", "--autoplay", "lose", "--fixed-dt", "--level", "3", "--frames", "500", "--data-dir", data.Path], environment: local);
        Assert.True(won.ExitCode == 0 && lost.ExitCode == 0, won + "\n" + lost);

        var summary = DesktopProgram.Run(["--events", "--summary", "--html", data.File("summary.html"), "--data-dir", data.Path]);

        Assert.True(summary.ExitCode == 0, summary.ToString());
        // Drops the heading, splits on spaces and keeps rows of exactly five cells, keyed by the
        // first. A row "2 1 1 0 X" becomes "2" with [1, 1, 0, X], so index 0 below is the table's
        // second column. A level listed twice would make ToDictionary throw.
        var table = summary.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(c => c.Length == 5).ToDictionary(c => c[0], c => c[1..]);
        Assert.Equal(["1", "1", "0"], table["2"][..3]);
        Assert.NotEqual("-", table["2"][3]);
        Assert.Equal("0", table["3"][1]);
        // A lower bound, because 500 frames may hold more than one loss.
        Assert.True(int.Parse(table["3"][2], System.Globalization.CultureInfo.InvariantCulture) >= 1, summary.Stdout);
        var page = File.ReadAllText(data.File("summary.html"));
        Assert.Contains("<svg", page, StringComparison.Ordinal);
        // Ignores case, so <SCRIPT would be caught too.
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_damaged_progress_file_and_a_refused_level_file_become_warnings_without_their_paths()
    {
        using var data = new TempFolder();
        // Both files must be in place before the program starts. This one is not JSON at all; the
        // level file below is valid JSON, but an array of numbers.
        File.WriteAllText(data.File("prefs.json"), "{ not json");
        Directory.CreateDirectory(data.File("levels"));
        File.WriteAllText(data.File("levels/3.json"), "[1, 2, 3]");
        using var collector = new LocalCollector(Secret);

        var run = DesktopProgram.Run(["--headless", "--fixed-dt", "--frames", "30", "--data-dir", data.Path], environment: SendingTo(collector));

        Assert.True(run.ExitCode == 0, run.ToString());
        var warnings = collector.Requests.SelectMany(r => r.Events).Where(e => e.GetProperty("category").GetString() == "error").ToList();
        Assert.All(warnings, w => Assert.Equal("warning", w.GetProperty("severity").GetString()));
        var messages = warnings.Select(w => w.GetProperty("message").GetString()!).ToList();
        // Pins one warning for each damaged file, and also keeps the Assert.All above from passing
        // on nothing.
        Assert.Equal(2, messages.Count);
        Assert.Contains(messages, m => m.StartsWith("the progress file could not be read", StringComparison.Ordinal));
        Assert.Contains(messages, m => m.StartsWith("a level file was refused: 3.json", StringComparison.Ordinal));
        // The file name 3.json may appear, the folder it lies in may not.
        Assert.All(messages, m => Assert.DoesNotContain(data.Path, m, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first string is the expected message and the rest are gathered into args. The first case
    /// lacks --events, the second has it but lacks --summary.
    /// </summary>
    [Theory]
    [InlineData("--summary sums up the events", "--summary")]
    [InlineData("--html writes the summary", "--events", "--html", "page.html")]
    public void A_summary_flag_without_the_flag_it_needs_is_refused_in_one_line(string expected, params string[] args)
    {
        using var data = new TempFolder();
        var run = DesktopProgram.Run([.. args, "--data-dir", data.Path]);
        Assert.True(run.ExitCode == 64, run.ToString());
        Assert.Contains(expected, Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the collector's address at the call, so the collector has to be created first.
    /// </summary>
    private static Dictionary<string, string?> SendingTo(LocalCollector collector) => new()
    {
        ["SNAPLINE_GA_GAME_KEY"] = "e2e-game-key",
        ["SNAPLINE_GA_SECRET_KEY"] = Secret,
        ["SNAPLINE_GA_URL"] = collector.Url.ToString(),
        ["SNAPLINE_REPORTING"] = null,
    };
}
