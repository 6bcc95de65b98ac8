/*
 * Checks that event times are shifted by the difference between the collector's clock and the
 * local one, and that a large difference is logged once. The collector's time is derived from the
 * same fake clock the services use, so the offset stays constant while the test moves time.
 */
using Microsoft.Extensions.Time.Testing;
using Snapline.Game.Services;
using Snapline.Reporting.Sessions;
using Snapline.Reporting.Tests.Support;
using static Snapline.Reporting.Tests.Support.Reporting;

namespace Snapline.Reporting.Tests.Sessions;

/// <summary>Every client_ts is moved by the offset between the collector's server_ts and this machine's clock.</summary>
public sealed class ClockOffsetTests
{
    private static readonly DateTimeOffset _launch = new(2026, 12, 24, 18, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Offsets of 45 and 0 seconds lie under ten minutes: the times are still shifted, but nothing
    /// is logged. The sign does not matter, as -7200 is told like 3600.
    /// </summary>
    [Theory]
    [InlineData(3600, true)]
    [InlineData(-7200, true)]
    [InlineData(45, false)]
    [InlineData(0, false)]
    public void Every_event_is_moved_by_the_servers_offset_and_an_offset_past_ten_minutes_is_said_once(int serverAheadSeconds, bool told)
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider(_launch);
        using var collector = new LocalCollector(SecretKey) { ServerTime = () => clock.GetUtcNow().AddSeconds(serverAheadSeconds) };
        var log = new LinesLog();
        using (var services = ReportingServices.Start(GameAnalytics(collector.Url), folder.Path, log, OnlyWhenAsked, clock, sessions: new SessionOptions()))
        {
            services.Analytics.Initialize();
            clock.Advance(TimeSpan.FromSeconds(5));
            services.Analytics.AddProgressionEvent(ProgressionStatus.Start, "1");
            clock.Advance(TimeSpan.FromSeconds(7));
            services.Analytics.AddProgressionEvent(ProgressionStatus.Complete, "1");
            clock.Advance(TimeSpan.FromSeconds(1));
        }

        var events = collector.Requests.SelectMany(r => r.Events).ToList();
        // Seconds after launch: Initialize at 0, Start at 5, Complete at 5 + 7 = 12, and the
        // session end at quit at 13. With an offset of 3600 the last becomes launch + 3613.
        var local = new long[] { 0, 5, 12, 13 }.Select(s => _launch.ToUnixTimeSeconds() + s + serverAheadSeconds);
        Assert.Equal(local, events.Select(e => e.GetProperty("client_ts").GetInt64()));
        Assert.Equal(told ? 1 : 0, log.Count("clock is"));
    }
}
