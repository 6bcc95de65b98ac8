/*
 * Drives the reporting services end to end against a local HTTP collector and a temporary data
 * folder, then checks the requests the collector recorded and the rows left in the outbox.
 * Recorded events go through a writer into the outbox, and a sender reads them from there, so a
 * test that runs a pass by hand flushes the writer first. Disposing the services makes the quit
 * send, which is why several tests assert after the using block. Tests about waiting run on a fake
 * clock and move it only once the collector or a timer shows that the sender has reached the wait
 * in question.
 */
using Microsoft.Extensions.Time.Testing;
using Snapline.Engine.Tests.Support;
using Snapline.Reporting.Senders;
using Snapline.Reporting.Settings;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;
using static Snapline.Reporting.Tests.Support.Reporting;

namespace Snapline.Reporting.Tests.Senders;

/// <summary>The app-events and attribution senders, the pause and quit sends, against a collector on 127.0.0.1.</summary>
public sealed class CollectorSenderTests
{
    /// <summary>
    /// The attribution key is configured although no attribution address is, so the null
    /// Authorization shows that the key does not travel with app events.
    /// </summary>
    [Fact]
    public void App_events_arrive_as_a_JSON_array_with_name_value_and_parameters_and_no_key()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        using (var services = ReportingServices.Start(new ReportingSettings { AppEventsUrl = collector.Url, AttributionApiKey = AttributionApiKey }, folder.Path, new LinesLog(), OnlyWhenAsked))
        {
            // ActivateApp is handed over as the callback, so finding initialize before
            // activate_app also checks that the callback runs after the initialize event is
            // recorded.
            services.AppEvents.Initialize(services.AppEvents.ActivateApp);
            services.AppEvents.LogAppEvent("Level_Start", 0f, new Dictionary<string, int> { ["Level_number"] = 3 });
        }

        // Read after the dispose, whose quit send is expected to put all three events into one
        // request.
        var request = Assert.Single(collector.Requests);
        Assert.Null(request.Authorization);
        var events = request.Events.ToList();
        Assert.Equal(["initialize", "activate_app", "log_app_event"], events.Select(e => e.GetProperty("operation").GetString()));
        Assert.Equal("Level_Start", events[2].GetProperty("name").GetString());
        Assert.Equal(0, events[2].GetProperty("value_to_sum").GetDouble());
        Assert.Equal(3, events[2].GetProperty("parameters").GetProperty("Level_number").GetInt32());
    }

    [Fact]
    public async Task Attribution_connects_carry_the_key_as_a_bearer_token_and_arrive_at_pause()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        var settings = new ReportingSettings { AttributionUrl = collector.Url, AttributionApiKey = AttributionApiKey };
        using var services = ReportingServices.Start(settings, folder.Path, new LinesLog(), Driven, new FakeTimeProvider(ClockStart));
        var clients = new Game.Services.ServiceClients();
        services.Install(clients);

        // One connect goes through the clients the game holds after Install, the other straight to
        // the service; the total of 2 shows that both are recorded.
        clients.Attribution.ClientFor(clients.AttributionApiKey).Connect();
        services.Attribution.ClientFor(AttributionApiKey).Connect();

        // The clock stands still, so only the pause can have sent them.
        services.OnPause(paused: true);
        // PauseSend is the task of the send OnPause started; reading the collector before it ends
        // could find too few events.
        await services.PauseSend;
        // Events are summed over the accepted requests, so the check holds whether the two
        // connects share a request or not.
        Assert.Equal(2, collector.Accepted("/").Sum(r => r.Events.Count()));

        Assert.All(collector.Requests, r => Assert.Equal("Bearer " + AttributionApiKey, r.Authorization));
        Assert.All(collector.Requests.SelectMany(r => r.Events), e => Assert.Equal("connect", e.GetProperty("operation").GetString()));
    }

    /// <summary>
    /// The non-empty keys break one rule each: 32 characters in lower case, 31 characters, and 32
    /// characters ending in a hyphen.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234-")]
    public void Without_a_well_formed_key_connects_are_kept_but_not_sent_with_one_line_that_hides_the_key(string key)
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        var log = new LinesLog();
        using (var services = ReportingServices.Start(new ReportingSettings { AttributionUrl = collector.Url, AttributionApiKey = key }, folder.Path, log, Fast))
        {
            for (var i = 0; i < 3; i++)
            {
                services.Attribution.ClientFor(key).Connect();
            }

            services.Writer!.Flush(TimeSpan.FromSeconds(10));
        }

        Assert.Empty(collector.Requests);
        // Three connects must give one line between them, so the notice is not repeated per event.
        var line = Assert.Single(log.Lines);
        Assert.Contains("kept in the outbox but not sent", line);
        // Every string contains the empty string, so DoesNotContain would fail for an empty key.
        if (key.Length > 0)
        {
            Assert.DoesNotContain(key, line);
        }

        using var outbox = Outbox.Open(folder.Path, log);
        // All three rows are still stored, so a bad key holds events back without dropping them.
        Assert.Equal(3, outbox.Read(OutboxClients.Attribution).Count);
    }

    [Fact]
    public void Quit_sends_what_is_left()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        using (var services = ReportingServices.Start(new ReportingSettings { AppEventsUrl = collector.Url }, folder.Path, new LinesLog(), OnlyWhenAsked))
        {
            services.AppEvents.ActivateApp();
        }

        Assert.Single(collector.Accepted("/"));
    }

    [Fact]
    public async Task Quit_waits_for_a_service_that_never_answers_until_the_budget_is_spent_and_keeps_its_events()
    {
        using var folder = new TempFolder();
        // The collector withholds its answer until this source completes, which this test never
        // does, so the dispose can end only by giving up.
        using var collector = new LocalCollector { Hold = new TaskCompletionSource() };
        var clock = new FakeTimeProvider(ClockStart);
        // Not in a using block, because the dispose is what is measured. It runs on another thread
        // below while this one moves the clock.
        var services = ReportingServices.Start(new ReportingSettings { AppEventsUrl = collector.Url }, folder.Path, new LinesLog(), Driven, clock);
        services.AppEvents.ActivateApp();

        // Either the quit send reached the service, or the quit ended without it: a fault shows at once.
        var quit = Task.Run(services.Dispose);
        await Task.WhenAny(collector.Holding, quit).WaitAsync(Hang);
        Assert.True(collector.Holding.IsCompleted, "the quit did not send");
        // The clock moves only after the request is known to be held. One millisecond short of the
        // budget the quit must still wait, and the next millisecond must end it, which pins the
        // limit exactly.
        clock.Advance(Driven.QuitBudget - TimeSpan.FromMilliseconds(1));
        Assert.False(quit.IsCompleted, "the quit gave up before its budget was spent");

        clock.Advance(TimeSpan.FromMilliseconds(1));
        await quit.WaitAsync(Hang);

        using var outbox = Outbox.Open(folder.Path, new LinesLog());
        // Without an answer the event counts as unsent, so its row stays for a later run.
        Assert.Single(outbox.Read(OutboxClients.AppEvents));
    }

    [Fact]
    public async Task A_request_the_service_never_answers_times_out_on_the_senders_clock_and_keeps_its_events()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector { Hold = new TaskCompletionSource() };
        var clock = new FakeTimeProvider(ClockStart);
        var log = new LinesLog();
        var services = ReportingServices.Start(new ReportingSettings { AppEventsUrl = collector.Url }, folder.Path, log, Driven, clock);
        try
        {
            services.AppEvents.ActivateApp();
            // The pass reads the outbox, so the row has to be written before it starts or there
            // would be nothing to send.
            Assert.True(services.Writer!.Flush(Hang));

            var pass = services.Senders[0].SendPendingAsync(CancellationToken.None);
            await Task.WhenAny(collector.Holding, pass).WaitAsync(Hang);
            Assert.True(collector.Holding.IsCompleted, "the pass did not send");
            clock.Advance(Driven.RequestTimeout - TimeSpan.FromMilliseconds(1));
            Assert.False(pass.IsCompleted, "the request gave up before its time");

            clock.Advance(TimeSpan.FromMilliseconds(1));
            // A pass returns false when it failed, here after the last millisecond of
            // RequestTimeout.
            Assert.False(await pass.WaitAsync(Hang));
            Assert.Contains("the request timed out", Assert.Single(log.Lines));
            // The backoff counts from the moment of the timeout, not from the start of the pass:
            // ClockStart + RequestTimeout + FirstBackoff.
            Assert.Equal(clock.GetUtcNow() + Driven.FirstBackoff, services.Senders[0].NextTry);
            using (var outbox = Outbox.Open(folder.Path, new LinesLog()))
            {
                Assert.Single(outbox.Read(OutboxClients.AppEvents));
            }
        }
        finally
        {
            // The service answers again and the senders stop without the quit send: nothing is left waiting
            // on a clock nobody moves.
            collector.Hold!.TrySetResult();
            services.Abandon();
        }
    }

    [Fact]
    public async Task The_loop_sends_once_the_interval_is_up_and_after_a_failure_once_the_backoff_is()
    {
        // The two lengths differ so that the timer the loop sets next tells which path it took: 20
        // seconds after a success, 7 after a failure.
        var timing = new SenderTiming { Interval = TimeSpan.FromSeconds(20), FirstBackoff = TimeSpan.FromSeconds(7) };
        using var folder = new TempFolder();
        // The first request is answered with 500 and later ones with 200.
        using var collector = new LocalCollector(null, 500);
        var clock = new WatchedClock(ClockStart);
        // Asked for before the services start, so the loop cannot set its timer unobserved. The
        // same order, watch first and then advance, is kept in each step below.
        var wait = clock.NextTimer(timing.Interval, timing.FirstBackoff);
        using var services = ReportingServices.Start(new ReportingSettings { AppEventsUrl = collector.Url }, folder.Path, new LinesLog(), timing, clock);
        services.AppEvents.ActivateApp();
        Assert.True(services.Writer!.Flush(Hang));
        Assert.Equal(timing.Interval, await wait.WaitAsync(Hang));

        wait = clock.NextTimer(timing.Interval, timing.FirstBackoff);
        clock.Advance(timing.Interval - TimeSpan.FromMilliseconds(1));
        Assert.Empty(collector.Requests);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        // The full 20 seconds are up, the send met the 500, and the loop now waits 7 seconds
        // instead of 20.
        Assert.Equal(timing.FirstBackoff, await wait.WaitAsync(Hang));
        Assert.Equal([500], collector.Requests.Select(r => r.Status));

        wait = clock.NextTimer(timing.Interval, timing.FirstBackoff);
        clock.Advance(timing.FirstBackoff);
        Assert.Equal(timing.Interval, await wait.WaitAsync(Hang));
        Assert.Equal([500, 200], collector.Requests.Select(r => r.Status));
        using var outbox = Outbox.Open(folder.Path, new LinesLog());
        Assert.Empty(outbox.Read(OutboxClients.AppEvents));
    }

    [SmallDiskFact]
    public void On_a_full_disk_an_outbox_the_sender_cannot_update_is_said_as_such_and_its_events_go_once_there_is_room()
    {
        using var disk = new SmallDisk();
        using var collector = new LocalCollector();
        var log = new LinesLog();
        var settings = new ReportingSettings { AppEventsUrl = collector.Url };
        using (var services = ReportingServices.Start(settings, disk.DataFolder, log, OnlyWhenAsked))
        {
            services.AppEvents.LogAppEvent("Level_Start", 0f, new Dictionary<string, int> { ["Level_number"] = 1 });
            Assert.True(services.Writer!.Flush(TimeSpan.FromSeconds(10)));
            // Filled only after the flush, so the event is already stored and it is the sender's
            // own update of the outbox that finds no room.
            disk.Fill();
        }

        // The collector was up all along, so a disk fault must not be reported as a network fault.
        Assert.DoesNotContain(log.Lines, l => l.Contains("cannot be reached", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("Reporting: the app-events collector cannot read or update the outbox", StringComparison.Ordinal));

        disk.Free();
        // The empty block is enough: starting finds the stored rows and the dispose sends them.
        using (ReportingServices.Start(settings, disk.DataFolder, new LinesLog(), OnlyWhenAsked))
        {
        }

        Assert.Contains(collector.Accepted("/").SelectMany(r => r.Events), e => e.GetProperty("name").GetString() == "Level_Start");
    }
}
