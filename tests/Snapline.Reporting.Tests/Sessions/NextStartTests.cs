/*
 * Checks what a start reports about an earlier run in the same folder, and how warnings are
 * limited within a session. A first run is killed or leaves a crash report, then two further
 * starts run against a collector, the second one proving that nothing is reported twice. The
 * outbox and the report files in the folder are the link between the runs. The requests are read
 * after the services are disposed, because the quit send delivers the events.
 */
using Microsoft.Extensions.Time.Testing;
using Snapline.Engine.Logging;
using Snapline.Game.Services;
using Snapline.Reporting.Sessions;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;
using static Snapline.Reporting.Tests.Sessions.SessionRunTests;
using static Snapline.Reporting.Tests.Support.Reporting;

namespace Snapline.Reporting.Tests.Sessions;

/// <summary>What the next start sends for the run before it: the end of a session a kill cut short, and its crash.</summary>
public sealed class NextStartTests
{
    private static readonly DateTimeOffset _launch = new(2026, 12, 24, 18, 0, 0, TimeSpan.Zero);

    [Fact]
    public void A_run_killed_mid_session_is_ended_at_the_next_start_at_its_last_event_once()
    {
        using var folder = new TempFolder();
        KilledChild.Run(3, folder.Path, "killed-run");
        OutboxRow first, last;
        using (var outbox = Outbox.Open(folder.Path, new LinesLog()))
        {
            // Read before the next start, which sends these rows and takes them out of the outbox.
            // The first and last row give the expected length and end time.
            var rows = outbox.Read(OutboxClients.GameAnalytics);
            (first, last) = (rows[0], rows[^1]);
        }

        using var collector = new LocalCollector(SecretKey);
        for (var start = 0; start < 2; start++)
        {
            // Disposed at the end of each turn of the loop, so each start also quits and sends
            // before the next begins.
            using var services = ReportingServices.Start(GameAnalytics(collector.Url), folder.Path, new LinesLog(), OnlyWhenAsked, sessions: new SessionOptions());
        }

        var ends = collector.Requests.SelectMany(r => r.Events).Where(e => Category(e) == "session_end").ToList();
        var cutShort = Assert.Single(ends, e => e.GetProperty("session_id").GetString() == "killed-run");
        // The kill left no end of its own, so the last stored event stands in for it, not the time
        // of the later start.
        Assert.Equal(last.TimeUtc.ToUnixTimeSeconds(), cutShort.GetProperty("client_ts").GetInt64());
        // The length runs from the first to the last stored event, in whole seconds.
        Assert.Equal(Math.Round((last.TimeUtc - first.TimeUtc).TotalSeconds), cutShort.GetProperty("length").GetInt64());
        Assert.Equal(last.InstallId, cutShort.GetProperty("user_id").GetString());
        Assert.Equal(last.SessionNumber, cutShort.GetProperty("session_num").GetInt32());

        // Each of the two starts ended its own session at quit, and the killed one was ended once.
        Assert.Equal(3, ends.Count);
    }

    [Fact]
    public void A_crash_becomes_one_critical_error_at_the_next_start_with_the_type_and_first_line_and_no_path_or_key()
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider(_launch);
        // Nothing is accepted in the first run, so its events stay in the outbox for the later
        // starts.
        using var down = new DownService();
        using (var crashed = ReportingServices.Start(Settings(down.Url), folder.Path, new LinesLog(), OnlyWhenAsked, clock, sessions: new SessionOptions()))
        {
            crashed.Analytics.Initialize();
            // Writes the session's rows before the crash report, so the next start can find the
            // session this process kept.
            crashed.Writer!.Flush(TimeSpan.FromSeconds(10));
            clock.Advance(TimeSpan.FromSeconds(3));
            // Puts a path, two keys and a second line into the message, so that each has to be
            // removed on the way out.
            var fault = new InvalidOperationException($"Level file {folder.File("levels/3.json")} holds {SecretKey} and {AttributionApiKey}\nsecond line {folder.Path}");
            // Only SecretKey is named as a secret here. The attribution key is left for the later
            // stages to blank.
            CrashReports.Write(folder.Path, Thrown(fault), clock.GetUtcNow().UtcDateTime, replayPath: folder.File("replays/run.snapreplay"), secrets: [SecretKey]);
        }

        // A report from a process that kept no session (reporting was off there) stays on the disk only.
        File.WriteAllText(folder.File("crash-20261224T180001.000Z-1.txt"), "Snapline 0.1.0\n\nSystem.IO.IOException: not ours");

        using var collector = new LocalCollector(SecretKey);
        for (var start = 0; start < 2; start++)
        {
            // Moves time on, so that neither start falls on the moment of the crash or of the
            // other start.
            clock.Advance(TimeSpan.FromSeconds(1));
            using var services = ReportingServices.Start(Settings(collector.Url), folder.Path, new LinesLog(), OnlyWhenAsked, clock, sessions: new SessionOptions());
        }

        // Single covers both starts and both report files: the crash is sent once and the foreign
        // report not at all.
        var error = Assert.Single(collector.Requests.SelectMany(r => r.Events), e => Category(e) == "error");
        Assert.Equal("critical", error.GetProperty("severity").GetString());
        var message = error.GetProperty("message").GetString()!;
        Assert.StartsWith("InvalidOperationException: Level file [path] holds ", message, StringComparison.Ordinal);
        foreach (var leak in new[] { folder.Path, "3.json", SecretKey, AttributionApiKey, "second line", "snapreplay", Environment.UserName })
        {
            Assert.DoesNotContain(leak, message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Warnings_are_kept_once_per_text_and_at_most_three_a_session_scrubbed_as_crashes_are()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector(SecretKey);
        using (var services = ReportingServices.Start(GameAnalytics(collector.Url), folder.Path, new LinesLog(), OnlyWhenAsked, sessions: new SessionOptions()))
        {
            // Five warnings: the second repeats the first and does not count, the next two fill
            // the limit of three, and "level 5 refused" is dropped.
            var analytics = services.Analytics;
            analytics.AddErrorEvent(ErrorSeverity.Warning, $"the store {folder.File("prefs.json")} was damaged");
            analytics.AddErrorEvent(ErrorSeverity.Warning, $"the store {folder.File("prefs.json")} was damaged");
            analytics.AddErrorEvent(ErrorSeverity.Warning, "level 3 refused");
            analytics.AddErrorEvent(ErrorSeverity.Warning, "level 4 refused");
            analytics.AddErrorEvent(ErrorSeverity.Warning, "level 5 refused");
        }

        var warnings = collector.Requests.SelectMany(r => r.Events).Where(e => Category(e) == "error").ToList();
        Assert.All(warnings, w => Assert.Equal("warning", w.GetProperty("severity").GetString()));
        Assert.Equal(["the store [path] was damaged", "level 3 refused", "level 4 refused"], warnings.Select(w => w.GetProperty("message").GetString()));
    }

    /// <summary>
    /// The attribution key is set without an attribution address, so the services know a key that
    /// must not appear in messages.
    /// </summary>
    private static Snapline.Reporting.Settings.ReportingSettings Settings(Uri url) => new()
    {
        GameAnalyticsGameKey = GameKey,
        GameAnalyticsSecretKey = SecretKey,
        GameAnalyticsUrl = url,
        AttributionApiKey = AttributionApiKey,
    };

    /// <summary>
    /// Throws and catches the error so that it carries a stack trace, as one from a real crash
    /// would; an exception that was never thrown has none.
    /// </summary>
    private static Exception Thrown(Exception error)
    {
        try
        {
            throw error;
        }
        catch (Exception e)
        {
            return e;
        }
    }
}
