/*
 * Plays the game's first level with an automatic player on a headless host and checks what local
 * collectors receive over HTTP. PlayFirstLevel installs the reporting clients and the game
 * content, plays to the win and hands back the running host. The first test then drives sending by
 * hand: each pause starts a send, which is awaited before the collectors are inspected. After the
 * services are disposed it checks the final event list and scans the folder for secrets. The
 * second test plays the same level with reporting disabled and expects no requests and no files.
 */
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Snapline.Engine.Hosting;
using Snapline.Game.Bots;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Services;
using Snapline.Reporting.Settings;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;
using static Snapline.Reporting.Tests.Support.Reporting;

namespace Snapline.Reporting.Tests;

/// <summary>The real game on the headless loop, reporting through the real clients, outbox and senders.</summary>
[Collection(GameBootCollection.Name)]
public sealed class GameReportingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public async Task A_won_first_level_reaches_the_collectors_and_no_file_ever_holds_a_key()
    {
        // Replies are used in order: 200 answers GameAnalytics' handshake and 500 fails its first
        // batch of events. Once the list runs out the collector accepts, so the retry gets
        // through.
        using var analytics = new LocalCollector(SecretKey, 200, 500);
        using var attribution = new LocalCollector();
        // The 400 makes this collector refuse its first batch as malformed, which is the source of
        // the single "refused a batch" line counted below.
        using var appEvents = new LocalCollector(null, 400);
        var log = new LinesLog(_folder.File("snapline.log"));
        var settings = new ReportingSettings
        {
            GameAnalyticsGameKey = GameKey,
            GameAnalyticsSecretKey = SecretKey,
            GameAnalyticsUrl = analytics.Url,
            AttributionUrl = attribution.Url,
            AttributionApiKey = AttributionApiKey,
            AppEventsUrl = appEvents.Url,
        };

        // The senders' clock stands still: what goes out goes at the two pauses, the second after the failure.
        using (var services = ReportingServices.Start(settings, _folder.Path, log, Driven, new FakeTimeProvider(ClockStart)))
        {
            var host = PlayFirstLevel(log, services);
            host.Platform.SetPaused(true);
            host.Platform.SetPaused(false);
            services.OnPause(paused: true);
            // The pause starts the send in the background, so its task has to finish before the
            // collector's requests mean anything.
            await services.PauseSend;
            Assert.Empty(analytics.Accepted("/events"));
            services.OnPause(paused: false);
            services.OnPause(paused: true);
            await services.PauseSend;
            // Sums over requests, because the count of events matters here and not how they were
            // split into batches.
            Assert.Equal(3, analytics.Accepted("/events").Sum(r => r.Events.Count()));
            Assert.Equal(2, attribution.Accepted("/").Sum(r => r.Events.Count()));
            host.Platform.Shutdown();
        }

        // Read after the services are disposed, so a last send at quit that repeated an event
        // would show up as an extra entry in this exact list.
        var events = analytics.Accepted("/events").SelectMany(r => r.Events).ToList();
        // An event without an event_id, such as the user event, is shown by its category instead.
        Assert.Equal(["user", "Start:1", "Complete:1"], events.Select(e => e.TryGetProperty("event_id", out var id) ? id.GetString() : e.GetProperty("category").GetString()));
        Assert.All(analytics.Requests, r => Assert.True(r.Signed));
        Assert.All(attribution.Requests, r => Assert.Equal("Bearer " + AttributionApiKey, r.Authorization));
        Assert.Equal(1, log.Count("refused a batch"));

        // The log, the outbox (its journal too) and everything else the folder holds.
        foreach (var file in Directory.GetFiles(_folder.Path))
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var secret in new[] { AttributionApiKey, SecretKey })
            {
                Assert.False(Contains(bytes, secret), $"{Path.GetFileName(file)} holds a secret");
            }
        }

        // Without these two checks the scan above would also pass on a folder where the outbox or
        // the log had never been written.
        Assert.True(File.Exists(_folder.File(Outbox.FileName)));
        Assert.True(File.Exists(_folder.File("snapline.log")));
    }

    [Fact]
    public void With_reporting_off_nothing_is_kept_or_sent()
    {
        // Keys and addresses are all given, so Enabled = false is what has to keep the collector
        // and the folder empty.
        using var collector = new LocalCollector(SecretKey);
        var settings = new ReportingSettings { Enabled = false, GameAnalyticsGameKey = GameKey, GameAnalyticsSecretKey = SecretKey, GameAnalyticsUrl = collector.Url, AppEventsUrl = collector.Url };
        using (var services = ReportingServices.Start(settings, _folder.Path, new LinesLog(), Fast))
        {
            // This log is given no file, since a log file in the folder would break the
            // empty-folder check.
            PlayFirstLevel(new LinesLog(), services).Platform.Shutdown();
        }

        Assert.Empty(collector.Requests);
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    public void Dispose() => _folder.Dispose();

    private static HeadlessHost PlayFirstLevel(LinesLog log, ReportingServices services)
    {
        var host = new HeadlessHost(log: log);
        // The clients go in before the game content and the boot scene, so that events raised
        // during boot already reach them.
        services.Install(ServiceClients.Of(host.Platform));
        GameContent.Install(host.Platform);
        host.Platform.Scenes.LoadNow(BootScene.Name);
        var player = new AutoPlayer();
        // Gives up after 5400 frames; the count is then still 0 and the assertion below fails
        // instead of the loop hanging.
        for (var frame = 0; frame < 60 * 90 && host.Log.Count("Change camera state to Finish") == 0; frame++)
        {
            player.Step(host);
        }

        // Runs on past the finish, so that a second change to Finish in that time would be caught
        // by the exact count of 1.
        host.StepSeconds(2.5f);
        Assert.Equal(1, host.Log.Count("Change camera state to Finish"));
        return host;
    }

    /// <summary>
    /// Looks for the key as UTF-8 and as UTF-16, the two forms in which text is likely to lie in a
    /// log or a database file.
    /// </summary>
    private static bool Contains(byte[] haystack, string needle)
        => haystack.AsSpan().IndexOf(Encoding.UTF8.GetBytes(needle)) >= 0 || haystack.AsSpan().IndexOf(Encoding.Unicode.GetBytes(needle)) >= 0;
}
