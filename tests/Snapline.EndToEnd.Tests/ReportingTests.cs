/*
 * Runs the desktop program as a child process and judges its reporting from outside: by exit code,
 * by what a LocalCollector received, by the files in the data folder and by what a second run with
 * --events prints. Each test makes its own TempFolder and hands it to both runs as --data-dir, so
 * the second run reads what the first one left there. Checks on those files therefore come after
 * the game run has ended. The cases cover normal delivery, a refused address that must not stop
 * the game, and reporting turned off.
 */
using System.Text;
using System.Text.Json;
using Snapline.Reporting.Tests.Support;

namespace Snapline.EndToEnd.Tests;

/// <summary>What the real program keeps and sends, and what the player sees with --events.</summary>
public sealed class ReportingTests
{
    /// <summary>
    /// Searched for later in files and output, so it has to be a text that could not turn up there
    /// by chance.
    /// </summary>
    private const string AttributionKey = "E2EK3YE2EK3YE2EK3YE2EK3YE2EK3Y42";
    private const string Secret = "e2e-secret-key-never-written";

    [Fact]
    public void An_autoplayed_run_keeps_its_events_events_prints_them_and_the_collector_gets_them_signed()
    {
        using var data = new TempFolder();
        using var collector = new LocalCollector(Secret);
        // Only the GA address leads to the collector. No attribution or app-event address is set
        // here, and the checks below expect lines of both kinds still in the outbox.
        var environment = new Dictionary<string, string?>
        {
            ["SNAPLINE_ATTRIBUTION_KEY"] = AttributionKey,
            ["SNAPLINE_GA_GAME_KEY"] = "e2e-game-key",
            ["SNAPLINE_GA_SECRET_KEY"] = Secret,
            ["SNAPLINE_GA_URL"] = collector.Url.ToString(),
            ["SNAPLINE_REPORTING"] = null,
        };

        var run = DesktopProgram.Run(["--headless", "--autoplay", "--fixed-dt", "--frames", "3000", "--data-dir", data.Path], environment: environment);
        Assert.True(run.ExitCode == 0, run.ToString());

        // The senders deleted what they delivered: what --events shows is what is still to go (the connects).
        var events = DesktopProgram.Run(["--events", "--data-dir", data.Path]);
        Assert.True(events.ExitCode == 0, events.ToString());
        // Each printed line must be a JSON document of its own: any other text on stdout makes
        // Parse throw and fails the test.
        var lines = events.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var appEvents = lines.Where(l => l.GetProperty("operation").GetString() == "log_app_event").ToList();
        Assert.Equal("Level_Start", appEvents[0].GetProperty("name").GetString());
        Assert.Equal(1, appEvents[0].GetProperty("parameters").GetProperty("Level_number").GetInt32());
        Assert.Equal("Level_Complete", appEvents[1].GetProperty("name").GetString());
        Assert.Equal(1, appEvents[1].GetProperty("parameters").GetProperty("Level_number").GetInt32());
        Assert.Contains(lines, l => l.GetProperty("client").GetString() == "attribution");

        // Requests to other paths are left out, and so are events without an event_id. A batch of
        // one event lacking it, then Start:1 and Complete:1, yields just those two ids. Take(2)
        // leaves room for whatever the rest of the 3000 frames adds.
        var received = collector.Requests.Where(r => r.Path.EndsWith("/events", StringComparison.Ordinal)).SelectMany(r => r.Body.EnumerateArray())
            .Where(e => e.TryGetProperty("event_id", out _)).Select(e => e.GetProperty("event_id").GetString()).ToList();
        Assert.Equal(["Start:1", "Complete:1"], received.Take(2));
        Assert.All(collector.Requests, r => Assert.True(r.Signed, $"{r.Path} was not signed"));

        foreach (var file in Directory.GetFiles(data.Path))
        {
            // Compares raw bytes, so binary files are searched as well as text.
            var bytes = File.ReadAllBytes(file);
            foreach (var secret in new[] { AttributionKey, Secret })
            {
                Assert.False(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)) >= 0, $"{Path.GetFileName(file)} holds a secret");
            }
        }

        Assert.DoesNotContain(AttributionKey, run.Stdout + run.Stderr);
        Assert.DoesNotContain(Secret, run.Stdout + run.Stderr);
    }

    [Fact]
    public void A_plain_http_address_of_another_machine_is_refused_at_start_in_one_line_and_the_game_plays_on_with_its_events_kept()
    {
        using var data = new TempFolder();
        var environment = new Dictionary<string, string?>
        {
            ["SNAPLINE_ATTRIBUTION_KEY"] = AttributionKey,
            ["SNAPLINE_ATTRIBUTION_URL"] = "http://attribution.example.test/connect",
            ["SNAPLINE_REPORTING"] = null,
        };

        var run = DesktopProgram.Run(["--headless", "--autoplay", "--fixed-dt", "--frames", "600", "--data-dir", data.Path], environment: environment);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Single fails on no line as well as on two, so the refusal must be logged exactly once.
        var refusals = File.ReadAllLines(data.File("snapline.log")).Where(l => l.Contains("SNAPLINE_ATTRIBUTION_URL", StringComparison.Ordinal)).ToList();
        Assert.Contains("only https", Assert.Single(refusals));
        var events = DesktopProgram.Run(["--events", "--data-dir", data.Path]);
        // Matches raw text, so it relies on the JSON being printed without spaces.
        Assert.Contains("\"client\":\"attribution\"", events.Stdout);
    }

    /// <summary>
    /// Each case uses one switch alone: the flag with the variable null, then the variable "0"
    /// without the flag.
    /// </summary>
    [Theory]
    [InlineData("--no-reporting", null)]
    [InlineData(null, "0")]
    public void The_player_can_turn_reporting_off(string? flag, string? variable)
    {
        using var data = new TempFolder();
        string[] args = ["--headless", "--autoplay", "--fixed-dt", "--frames", "600", "--data-dir", data.Path];

        var run = DesktopProgram.Run(flag is null ? args : [.. args, flag], environment: new Dictionary<string, string?> { ["SNAPLINE_REPORTING"] = variable });

        Assert.True(run.ExitCode == 0, run.ToString());
        // Checked before the --events run, so nothing that run does can decide the result.
        Assert.False(File.Exists(data.File("events.db")), "events were kept");
        var events = DesktopProgram.Run(["--events", "--data-dir", data.Path]);
        Assert.True(events.ExitCode == 0 && events.Stdout.Length == 0, events.ToString());
    }
}
