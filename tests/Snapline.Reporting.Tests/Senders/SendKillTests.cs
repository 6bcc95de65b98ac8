using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;
using Xunit.Abstractions;
using static Snapline.Reporting.Tests.Support.Reporting;

namespace Snapline.Reporting.Tests.Senders;

/// <summary>
/// A game killed again and again while it sends to GameAnalytics loses no event it kept. The events it sends
/// twice are counted and printed, not bounded: how many depends on where the kills land, and GameAnalytics
/// events carry nothing a collector could drop repeats by.
/// </summary>
public sealed class SendKillTests(ITestOutputHelper output)
{
    // SNAPLINE_SEND_KILLS=220 gives the figure in docs/reliability.md; a plain run keeps to a few.
    private static readonly int _kills = int.TryParse(Environment.GetEnvironmentVariable("SNAPLINE_SEND_KILLS"), CultureInfo.InvariantCulture, out var kills) ? kills : 30;

    [Fact]
    public async Task Sigkills_while_sending_lose_no_kept_event_and_the_repeats_are_counted()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector(SecretKey);
        var random = new Random(22);
        var acknowledged = new Dictionary<string, long>();
        for (var run = 0; run < _kills; run++)
        {
            var (acks, session) = KilledChild.Run(random.Next(1, 40), folder.Path, "run", collector.Url.AbsoluteUri, GameKey, SecretKey);
            acknowledged[session ?? throw new InvalidOperationException("the child named no session")] = acks;
        }

        // One last run that is not killed sends what the killed ones left, in one pass.
        using (var services = ReportingServices.Start(GameAnalytics(collector.Url), folder.Path, new LinesLog(), Driven, new FakeTimeProvider(ClockStart)))
        {
            Assert.True(await services.Senders[0].SendPendingAsync(CancellationToken.None));
            Assert.Equal(0, GameAnalyticsRowsLeft(folder));
        }

        var received = collector.Accepted("/events").SelectMany(r => r.Events)
            .GroupBy(e => (Session: e.GetProperty("session_id").GetString()!, Event: e.GetProperty("event_id").GetString()!))
            .ToDictionary(g => g.Key, g => g.Count());
        foreach (var (session, acks) in acknowledged)
        {
            for (var i = 1; i <= acks; i++)
            {
                Assert.True(received.ContainsKey((session, "Start:" + i.ToString(CultureInfo.InvariantCulture))), $"session {session}: event {i} of {acks} acknowledged never arrived");
            }
        }

        var repeated = received.Values.Count(n => n > 1);
        var rate = (double)repeated / received.Count;
        output.WriteLine($"{_kills} kills: {received.Count} events, {repeated} delivered more than once ({rate:P1}), at most {received.Values.Max()} times; {received.Values.Sum()} deliveries");
    }

    private static long GameAnalyticsRowsLeft(TempFolder folder)
    {
        using var outbox = Outbox.Open(folder.Path, new LinesLog());
        return outbox.Read(OutboxClients.GameAnalytics).Count;
    }
}
