/*
 * Plays sessions through the reporting services against a local collector and checks the events
 * that arrive there. One test boots the game on a headless host and lets two bots win and lose a
 * level; the others call the services directly. The tests share a fake clock that moves only when
 * a test advances it, and a temp folder that holds the outbox. Each test leaves the services'
 * using block before it reads the collector's requests, because the session end is sent only once
 * the run is over.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Snapline.Engine.Hosting;
using Snapline.Game.Bots;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Services;
using Snapline.Reporting.Sessions;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;
using static Snapline.Reporting.Tests.Support.Reporting;

namespace Snapline.Reporting.Tests.Sessions;

/// <summary>The real game on the headless loop, its time driven through a clock, reporting its sessions to a collector on 127.0.0.1.</summary>
[Collection(GameBootCollection.Name)]
public sealed class SessionRunTests : IDisposable
{
    private static readonly DateTimeOffset _launch = new(2026, 12, 24, 18, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so the clock starts at the launch time every
    /// time and expected timestamps are the launch plus the time advanced.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(_launch);

    [Fact]
    public void A_launch_a_won_and_a_lost_level_and_a_quit_give_one_user_the_progression_one_reward_and_one_session_end_as_long_as_the_run()
    {
        // The collector reads the same fake clock as the game, so the two agree on the time; the
        // check further down that no log line mentions a clock depends on it.
        using var collector = new LocalCollector(SecretKey) { ServerTime = _clock.GetUtcNow };
        var log = new LinesLog();
        long frames = 0;
        HeadlessHost host;
        using (var services = Start(collector, log))
        {
            host = Boot(log, services);
            // Each step of the game goes through here, so the clock and the frame count move
            // together. The later sum of frames / 60.0 holds only while that is so and a frame
            // lasts a sixtieth of a second.
            void Frame(Action step)
            {
                step();
                _clock.Advance(TimeSpan.FromSeconds(host.FrameSeconds));
                frames++;
            }

            var winner = new AutoPlayer();
            // A live level 2 means level 1 was won. The cap of 7,200 frames, two minutes of game
            // time, stops a stuck bot from looping for ever; the progression check then fails.
            while (GameManager.Instance is not { Level: 2, IsLive: true } && frames < 60 * 120)
            {
                Frame(() => winner.Step(host));
            }

            var loser = new AutoPlayer(AutoPlayGoal.Lose);
            // The frame count runs on from the winner's loop, so the cap of 14,400 covers both
            // bots together.
            while (host.Log.Count("Change camera state to GameOver") == 0 && frames < 60 * 240)
            {
                Frame(() => loser.Step(host));
            }

            // The panel reports the loss as it comes in (up to 3 s after a fall); the player quits there.
            for (var i = 0; i < 60 * 5; i++)
            {
                // 300 frames are five seconds, past the three that the panel may take, and no bot
                // acts in them.
                Frame(() => host.Step());
            }

            // The platform shuts down while the services are still alive; they are disposed only
            // after it.
            host.Platform.Shutdown();
        }

        var requests = collector.Requests;
        Assert.All(requests, r => Assert.True(r.Signed && r.Gzipped, $"{r.Path} was not gzipped and signed"));
        var events = requests.SelectMany(r => r.Events).ToList();
        Assert.Single(events, e => Category(e) == "user");
        // Ids keeps the order of arrival, so a repeated, missing or swapped event fails here as
        // well as a wrong one.
        Assert.Equal(["Start:1", "Complete:1", "Start:2", "Fail:2"], Ids(events, "progression"));
        // Only the won level pays, so the lost one must add no second resource event.
        var reward = Assert.Single(events, e => Category(e) == "resource");
        Assert.Equal("Source:Coins:Reward:LevelComplete", reward.GetProperty("event_id").GetString());
        Assert.True(reward.GetProperty("amount").GetDouble() > 0);
        Assert.Equal("mouse", reward.GetProperty("custom_01").GetString());
        Assert.DoesNotContain(events, e => Category(e) == "design");

        var end = Assert.Single(events, e => Category(e) == "session_end");
        var run = frames / 60.0;
        // The reported length is in whole seconds and the run is not, hence the second of leeway:
        // 3,630 frames are 60.5 s, and both 60 and 61 pass.
        Assert.InRange(end.GetProperty("length").GetInt64(), run - 1, run + 1);
        Assert.Equal((_launch + TimeSpan.FromSeconds(run)).ToUnixTimeSeconds(), end.GetProperty("client_ts").GetInt64(), 1.0);
        Assert.Single(events.Select(e => e.GetProperty("session_id").GetString()).Distinct());
        Assert.DoesNotContain(log.Lines, l => l.Contains("clock", StringComparison.Ordinal));

        // The fence's time stays on this machine, for the summary: the first level's, within the run.
        using var outbox = Outbox.OpenExisting(_folder.Path)!;
        // Rows for the local client are read straight from the outbox, after the services have let
        // go of it; the collector was checked above for having no design event.
        var fence = Assert.Single(outbox.Read(OutboxClients.Local));
        Assert.Equal("Fence:Closed:1", fence.Name);
        Assert.InRange(fence.ValueToSum!.Value, 0.5, run);
    }

    /// <summary>
    /// The cases sit on both sides of the timeout that the default session options give: 19 s keeps
    /// the session, while exactly 20 s already ends it.
    /// </summary>
    [Theory]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(300, 2)]
    public void A_pause_as_long_as_the_timeout_ends_the_session_and_the_resume_starts_the_next_one(int pausedSeconds, int sessions)
    {
        using var collector = new LocalCollector(SecretKey) { ServerTime = _clock.GetUtcNow };
        using (var services = Start(collector, new LinesLog()))
        {
            services.Analytics.Initialize();
            services.Analytics.AddProgressionEvent(ProgressionStatus.Start, "1");
            _clock.Advance(TimeSpan.FromSeconds(30));
            services.OnPause(paused: true);
            _clock.Advance(TimeSpan.FromSeconds(pausedSeconds));
            services.OnPause(paused: false);
            // Recorded after the resume, so its session number shows whether the resume went on
            // with the first session or opened a second.
            services.Analytics.AddProgressionEvent(ProgressionStatus.Fail, "1");
            _clock.Advance(TimeSpan.FromSeconds(10));
            Assert.Equal(sessions, services.Sessions!.Sessions);
        }

        var events = collector.Requests.SelectMany(r => r.Events).ToList();
        var ends = events.Where(e => Category(e) == "session_end").ToList();
        Assert.Equal(sessions, ends.Count);
        Assert.Equal(sessions, events.Count(e => Category(e) == "user"));
        // The folder is new for each case, so the numbers start at 1 and rise by one per session.
        Assert.Equal(Enumerable.Range(1, sessions), ends.Select(e => e.GetProperty("session_num").GetInt32()));
        Assert.Equal(sessions, events.Select(e => e.GetProperty("session_id").GetString()).Distinct().Count());

        // A session that timed out ends where its pause began; the pause belongs to neither.
        long[] lengths = sessions == 1 ? [30 + pausedSeconds + 10] : [30, 10];
        // A pause of 19 s counts as play: 30 + 19 + 10 = 59 s in one session. At 20 s or 300 s the
        // pause drops out and leaves 30 s and 10 s.
        Assert.Equal(lengths, ends.Select(e => e.GetProperty("length").GetInt64()));
        // The event after the resume belongs to the session under way then.
        Assert.Equal(sessions, events.Single(e => e.TryGetProperty("event_id", out var id) && id.GetString() == "Fail:1").GetProperty("session_num").GetInt32());
    }

    [Fact]
    public void A_quit_during_a_pause_longer_than_the_timeout_ends_the_session_where_the_pause_began()
    {
        using var collector = new LocalCollector(SecretKey) { ServerTime = _clock.GetUtcNow };
        using (var services = Start(collector, new LinesLog()))
        {
            services.Analytics.Initialize();
            _clock.Advance(TimeSpan.FromSeconds(42));
            services.OnPause(paused: true);
            // No resume follows, so leaving the block has to end the session. Its length must be
            // 42 s, not the 642 s that have passed on the clock.
            _clock.Advance(TimeSpan.FromMinutes(10));
        }

        var end = collector.Requests.SelectMany(r => r.Events).Single(e => Category(e) == "session_end");
        Assert.Equal(42, end.GetProperty("length").GetInt64());
        Assert.Equal((_launch + TimeSpan.FromSeconds(42)).ToUnixTimeSeconds(), end.GetProperty("client_ts").GetInt64());
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// GetProperty throws when the field is missing, so an event without a category fails the test
    /// instead of being passed over.
    /// </summary>
    internal static string? Category(JsonElement e) => e.GetProperty("category").GetString();

    internal static List<string?> Ids(IEnumerable<JsonElement> events, string category)
        => [.. events.Where(e => Category(e) == category).Select(e => e.GetProperty("event_id").GetString())];

    /// <summary>
    /// Reporting is installed before the content and before the boot scene loads, so nothing that
    /// scene does can come ahead of it.
    /// </summary>
    private static HeadlessHost Boot(LinesLog log, ReportingServices services)
    {
        var host = new HeadlessHost(log: log);
        services.Install(ServiceClients.Of(host.Platform));
        GameContent.Install(host.Platform);
        host.Platform.Scenes.LoadNow(BootScene.Name);
        return host;
    }

    /// <summary>
    /// The default session options carry the 20 s timeout that the pause tests count on, and the
    /// fake clock is handed in so that advancing it ages the session.
    /// </summary>
    private ReportingServices Start(LocalCollector collector, LinesLog log)
        => ReportingServices.Start(GameAnalytics(collector.Url), _folder.Path, log, OnlyWhenAsked, _clock, sessions: new SessionOptions());
}
