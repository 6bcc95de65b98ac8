/*
 * Sends progression events through the reporting services to a local collector that checks
 * signatures, and compares what arrived with what was recorded: order, session fields, retries,
 * refusals and request size. SendNow is the common path, flushing the writer and then awaiting one
 * pass of the sender, so a test decides when each try happens. The clock is fake and stands still
 * between tries, which makes the retry times exact. Events are counted before the services are
 * disposed where a test has to show that the pass, and not the quit send, delivered them, and the
 * outbox is read from the folder afterwards.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Snapline.Game.Services;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;
using static Snapline.Reporting.Tests.Support.Reporting;

namespace Snapline.Reporting.Tests.Senders;

/// <summary>The GameAnalytics sender against a real collector on 127.0.0.1.</summary>
public sealed class GameAnalyticsSenderTests
{
    /// <summary>
    /// A fixed start, so that retry times can be compared for equality.
    /// </summary>
    private static readonly DateTimeOffset _start = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task Events_arrive_once_each_in_order_after_init_gzipped_and_signed_with_the_session_fields()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector(SecretKey);
        var log = new LinesLog();
        string installId;
        // This clock starts at the real time, unlike the others here, because client_ts is
        // compared with the system clock below.
        using (var services = ReportingServices.Start(GameAnalytics(collector.Url), folder.Path, log, Driven, new FakeTimeProvider(DateTimeOffset.UtcNow)))
        {
            installId = services.Recorder!.Install.InstallId;
            var analytics = services.Analytics;
            analytics.Initialize();
            analytics.AddProgressionEvent(ProgressionStatus.Start, "3");
            analytics.AddProgressionEvent(ProgressionStatus.Complete, "3");
            analytics.AddProgressionEvent(ProgressionStatus.Start, "4");
            analytics.AddProgressionEvent(ProgressionStatus.Fail, "4");
            Assert.True(await SendNow(services));
            // Five events are one user event from Initialize and four progression events. Counted
            // before the dispose, so the awaited pass must have sent them.
            Assert.Equal(5, EventsReceived(collector).Count);
        }

        // Taken after the dispose, so a repeat sent at quit would show up in the checks below.
        var requests = collector.Requests;
        Assert.True(log.Lines.Count == 0, string.Join("\n", log.Lines));
        Assert.Equal($"/v2/{GameKey}/init", requests[0].Path);
        Assert.All(requests, r => Assert.True(r.Signed && r.Gzipped, $"{r.Path} was not gzipped and signed"));
        // One init opens the exchange and the rest are event posts, so a second init would fail
        // here.
        Assert.All(requests.Skip(1), r => Assert.Equal($"/v2/{GameKey}/events", r.Path));
        var events = EventsReceived(collector);
        Assert.Equal(["user", "progression", "progression", "progression", "progression"], events.Select(e => e.GetProperty("category").GetString()));
        Assert.Equal(["Start:3", "Complete:3", "Start:4", "Fail:4"], events.Skip(1).Select(e => e.GetProperty("event_id").GetString()));
        foreach (var e in events)
        {
            Assert.Equal(2, e.GetProperty("v").GetInt32());
            Assert.Equal(installId, e.GetProperty("user_id").GetString());
            // The folder is new, so this is session 1.
            Assert.Equal(1, e.GetProperty("session_num").GetInt32());
            Assert.True(Guid.TryParse(e.GetProperty("session_id").GetString(), out _));
            Assert.Equal("rest api v2", e.GetProperty("sdk_version").GetString());
            Assert.Equal(Snapline.Engine.GameBuild.Version, e.GetProperty("build").GetString());
            // The lower bound leaves five minutes for a slow run; the upper bound rejects times in
            // the future.
            Assert.InRange(e.GetProperty("client_ts").GetInt64(), DateTimeOffset.UtcNow.AddMinutes(-5).ToUnixTimeSeconds(), DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            foreach (var field in new[] { "os_version", "manufacturer", "device", "platform" })
            {
                Assert.False(string.IsNullOrEmpty(e.GetProperty(field).GetString()), field);
            }
        }

        AssertOutboxHoldsNo(folder, OutboxClients.GameAnalytics);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(429)]
    public async Task A_service_failing_three_times_then_accepting_gets_every_event_exactly_once(int failure)
    {
        using var folder = new TempFolder();
        // Answers are used up in order: 200 goes to init, the next three requests fail, and later
        // ones get 200.
        using var collector = new LocalCollector(SecretKey, 200, failure, failure, failure);
        var log = new LinesLog();
        var clock = new FakeTimeProvider(_start);
        // Declared outside the block because its failure count is read again after the dispose.
        Snapline.Reporting.Senders.BatchSender sender;
        using (var services = ReportingServices.Start(GameAnalytics(collector.Url), folder.Path, log, Driven, clock))
        {
            for (var level = 1; level <= 6; level++)
            {
                services.Analytics.AddProgressionEvent(ProgressionStatus.Start, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            // The clock stands still until moved: each try is one awaited pass, each wait one step of the clock.
            sender = services.Senders[0];
            for (var attempt = 1; attempt <= 3; attempt++)
            {
                // Only the first try has to flush. The rows stay in the outbox after a failure, so
                // later tries run the pass alone.
                Assert.False(attempt == 1 ? await SendNow(services) : await sender.SendPendingAsync(CancellationToken.None));
                Assert.Equal(attempt, sender.Failures);
                // Moves the clock exactly to the end of the backoff, the earliest moment at which
                // the next pass may try.
                clock.SetUtcNow(sender.NextTry);
            }

            Assert.True(await sender.SendPendingAsync(CancellationToken.None));
            Assert.Equal(6, EventsReceived(collector).Count);
        }

        // The accepted pass sets the count of failures back to zero.
        Assert.Equal(0, sender.Failures);

        Assert.Equal(3, collector.Requests.Count(r => r.Status == failure));
        Assert.Equal(["Start:1", "Start:2", "Start:3", "Start:4", "Start:5", "Start:6"], EventsReceived(collector).Select(e => e.GetProperty("event_id").GetString()));
        // Three failures in a row give one line, so an outage does not fill the log.
        Assert.Equal(1, log.Count("GameAnalytics could not take"));
    }

    [Fact]
    public async Task A_service_that_is_down_leaves_the_events_in_the_outbox_for_the_next_run_to_send()
    {
        using var folder = new TempFolder();
        var log = new LinesLog();
        using var down = new DownService();
        var clock = new FakeTimeProvider(_start);
        string firstSession;
        using (var services = ReportingServices.Start(GameAnalytics(down.Url), folder.Path, log, Driven, clock))
        {
            // Kept to show later that stored events go out under the session that recorded them.
            firstSession = services.Recorder!.SessionId;
            services.Analytics.AddProgressionEvent(ProgressionStatus.Start, "1");
            services.Analytics.AddProgressionEvent(ProgressionStatus.Fail, "1");
            var sender = services.Senders[0];
            Assert.False(await SendNow(services));
            // The clock has not moved, so the first backoff counts from _start itself.
            Assert.Equal(_start + Driven.FirstBackoff, sender.NextTry);
            clock.SetUtcNow(sender.NextTry);
            Assert.False(await sender.SendPendingAsync(CancellationToken.None));
            Assert.Equal(2, sender.Failures);
        }

        Assert.Equal(1, log.Count("GameAnalytics could not take"));
        using (var outbox = Outbox.Open(folder.Path, log))
        {
            // Two failed passes and the quit leave both rows in place.
            Assert.Equal(2, outbox.Read(OutboxClients.GameAnalytics).Count);
        }

        using var collector = new LocalCollector(SecretKey);
        // Same folder and clock as the first run, so this one finds the two stored rows and adds
        // its own.
        using (var services = ReportingServices.Start(GameAnalytics(collector.Url), folder.Path, log, Driven, clock))
        {
            services.Analytics.AddProgressionEvent(ProgressionStatus.Start, "1");
            Assert.True(await SendNow(services));
            // Two events from the first run and one from this run.
            Assert.Equal(3, EventsReceived(collector).Count);
        }

        var events = EventsReceived(collector);
        Assert.Equal(["Start:1", "Fail:1", "Start:1"], events.Select(e => e.GetProperty("event_id").GetString()));
        // The session fields belong to the stored event and are not rewritten at sending: numbers
        // 1, 1 and then 2, with the older events first.
        Assert.Equal([firstSession, firstSession], events.Take(2).Select(e => e.GetProperty("session_id").GetString()));
        Assert.Equal([1, 1, 2], events.Select(e => e.GetProperty("session_num").GetInt32()));
    }

    [Fact]
    public async Task A_batch_refused_as_malformed_is_dropped_with_one_log_line_and_nothing_else()
    {
        using var folder = new TempFolder();
        // Init gets 200, the first batch gets 400 and the rest get 200.
        using var collector = new LocalCollector(SecretKey, 200, 400);
        var log = new LinesLog();
        // Six events in batches of two give 1-2, 3-4 and 5-6. The 400 falls on the first, so four
        // events are left to arrive.
        using (var services = ReportingServices.Start(GameAnalytics(collector.Url), folder.Path, log, Driven with { BatchRows = 2 }, new FakeTimeProvider(_start)))
        {
            for (var level = 1; level <= 6; level++)
            {
                services.Analytics.AddProgressionEvent(ProgressionStatus.Start, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            // True although a batch was refused: a 400 counts as settled, not as a failure to
            // retry, and the pass goes on to the next batch.
            Assert.True(await SendNow(services));
            Assert.Equal(4, EventsReceived(collector).Count);
        }

        Assert.Equal(["Start:3", "Start:4", "Start:5", "Start:6"], EventsReceived(collector).Select(e => e.GetProperty("event_id").GetString()));
        Assert.Equal(1, log.Count("refused a batch of 2 event(s) as malformed (HTTP 400)"));
        // The refused rows are gone too; kept, they would be refused again on a later pass.
        AssertOutboxHoldsNo(folder, OutboxClients.GameAnalytics);
    }

    [Fact]
    public async Task A_backlog_larger_than_one_request_is_split_every_request_within_the_limit()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector(SecretKey);
        // Small enough that 300 events cannot fit into two requests.
        var limit = 700;
        using (var services = ReportingServices.Start(GameAnalytics(collector.Url), folder.Path, new LinesLog(), Driven with { MaxRequestBytes = limit }, new FakeTimeProvider(_start)))
        {
            for (var level = 1; level <= 300; level++)
            {
                services.Analytics.AddProgressionEvent(ProgressionStatus.Complete, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            Assert.True(await SendNow(services));
            // One pass sends the whole backlog, going on from request to request until nothing is
            // left.
            Assert.Equal(300, EventsReceived(collector).Count);
        }

        var requests = collector.Accepted("/events").ToList();
        Assert.True(requests.Count > 2, $"{requests.Count} requests");
        Assert.All(requests, r => Assert.InRange(r.BodyBytes, 1, limit));
        // Comparing the full sequence shows that no event is lost, repeated or reordered where one
        // request ends and the next begins.
        Assert.Equal(Enumerable.Range(1, 300).Select(i => $"Complete:{i}"), EventsReceived(collector).Select(e => e.GetProperty("event_id").GetString()));
    }

    // What a pause does, awaited: the queued rows written, then one pass of the sender.
    private static async Task<bool> SendNow(ReportingServices services)
    {
        // Rows still queued in the writer are invisible to the sender, so the pass must not start
        // before the flush has succeeded.
        Assert.True(services.Writer!.Flush(TimeSpan.FromSeconds(10)));
        return await services.Senders[0].SendPendingAsync(CancellationToken.None);
    }

    /// <summary>
    /// Counts accepted requests only, so events in a failed or refused request are not taken as
    /// received.
    /// </summary>
    private static List<JsonElement> EventsReceived(LocalCollector collector) => [.. collector.Accepted("/events").SelectMany(r => r.Events)];

    private static void AssertOutboxHoldsNo(TempFolder folder, string client)
    {
        // Opens the outbox anew from the folder, so the check sees what is stored there and not
        // what the services hold in memory.
        using var outbox = Outbox.Open(folder.Path, new LinesLog());
        Assert.Empty(outbox.Read(client));
    }
}
