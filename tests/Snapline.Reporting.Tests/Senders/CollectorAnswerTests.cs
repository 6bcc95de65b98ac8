/*
 * Runs one sender at a time against a local collector with scripted replies and checks what
 * becomes of three recorded events. The named cases in _cases, and the handshake cases given
 * inline, all go through Play. Play records the events, asks for one send, and compares the
 * outbox, the log and the requests with what the case expects. Where the events are kept, it then
 * moves the fake clock to the sender's NextTry and expects them to be delivered. The Retry-After
 * test at quit has its own body, because there the send under test comes from disposing the
 * services.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Snapline.Game.Services;
using Snapline.Reporting.Settings;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;
using static Snapline.Reporting.Tests.Support.LocalCollector;
using static Snapline.Reporting.Tests.Support.Reporting;

namespace Snapline.Reporting.Tests.Senders;

/// <summary>
/// What each sender does with each kind of answer from a collector on 127.0.0.1: what it keeps, what it
/// drops, what it says, how long it waits and whom else it sends to. The senders wait on a fake clock.
/// </summary>
public sealed class CollectorAnswerTests
{
    /// <summary>
    /// Recorded in each case, and also the number that the expected log lines, the rows left and
    /// the deliveries are checked against.
    /// </summary>
    private const int Events = 3;
    /// <summary>
    /// Far above the 32 MB that Play lets the collector write, so a sender that read the whole
    /// answer would fail the case.
    /// </summary>
    private const long Huge = 200L * 1024 * 1024;

    // Retry-After as an HTTP date two minutes after the fake clock's start.
    private static readonly DateTimeOffset _start = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Picks which client Play configures and which kind of event Record writes. Public because the
    /// public test methods take it as a parameter.
    /// </summary>
    public enum Kind
    {
        AppEvents,
        GameAnalytics,
    }

    /// <summary>
    /// One case: the collector's replies to the first pass; then whether the rows are kept, the one line said
    /// (or none), and how long the sender waits before its next try (null: it does not need one).
    /// </summary>
    public static TheoryData<string, Kind> Cases()
    {
        // Hands out just the name and the kind, and the test looks the rest up in _cases. Each of
        // the 15 names is run for both kinds, which makes 30 cases.
        var data = new TheoryData<string, Kind>();
        foreach (var name in _cases.Keys)
        {
            data.Add(name, Kind.AppEvents);
            data.Add(name, Kind.GameAnalytics);
        }

        return data;
    }

    /// <summary>
    /// Must stay below _start, since static fields are initialised in textual order and the date
    /// case uses it. Line is a part of the expected message, not the whole. A wait of 0.01 is the
    /// first backoff; Retry-After replaces it, so 3600 stays 3600, 86400 is cut to 3600, and a date
    /// two minutes ahead gives 120. Two redirects within the host are followed, while a third in a
    /// row counts as a failure. Play fills in {elsewhere}.
    /// </summary>
    private static readonly Dictionary<string, (Reply[] Replies, bool Kept, string? Line, double? WaitSeconds)> _cases = new()
    {
        ["200 with a 200 MB body"] = ([new Reply(200, BodyBytes: Huge)], false, null, null),
        ["401"] = ([new Reply(401)], true, "refused the key or the address (HTTP 401)", 0.01),
        ["403"] = ([new Reply(403)], true, "refused the key or the address (HTTP 403)", 0.01),
        ["404"] = ([new Reply(404)], true, "refused the key or the address (HTTP 404)", 0.01),
        ["400"] = ([new Reply(400)], false, $"refused a batch of {Events} event(s) as malformed (HTTP 400); that batch is dropped", null),
        ["413"] = ([new Reply(413)], false, $"refused a batch of {Events} event(s) as malformed (HTTP 413); that batch is dropped", null),
        ["422"] = ([new Reply(422)], false, $"refused a batch of {Events} event(s) as malformed (HTTP 422); that batch is dropped", null),
        ["500"] = ([new Reply(500)], true, $"could not take {Events} event(s) (HTTP 500)", 0.01),
        ["429 Retry-After 3600"] = ([new Reply(429, "Retry-After", "3600")], true, "(HTTP 429)", 3600),
        ["429 Retry-After a day, cut to the ceiling"] = ([new Reply(429, "Retry-After", "86400")], true, "(HTTP 429)", 3600),
        ["503 Retry-After an HTTP date"] = ([new Reply(503, "Retry-After", _start.AddMinutes(2).ToString("R", CultureInfo.InvariantCulture))], true, "(HTTP 503)", 120),
        ["307 to another host"] = ([new Reply(307, "Location", "http://{elsewhere}/elsewhere")], true, "a redirect to another host, 127.0.0.2:", 0.01),
        ["307 to the same host"] = ([new Reply(307, "Location", "/moved"), new Reply(200)], false, null, null),
        ["307 twice to the same host"] = ([new Reply(307, "Location", "/a"), new Reply(308, "Location", "/b"), new Reply(200)], false, null, null),
        ["307 three times to the same host"] = ([new Reply(307, "Location", "/a"), new Reply(307, "Location", "/b"), new Reply(307, "Location", "/c")], true, "(HTTP 307)", 0.01),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public Task Each_answer_keeps_or_drops_the_batch_says_one_line_and_waits_as_asked(string answer, Kind kind)
    {
        var (replies, kept, line, waitSeconds) = _cases[answer];
        // GameAnalytics opens with a handshake, so an extra 200 goes first and the scripted reply
        // then meets the batch of events. App events have no handshake and meet it at once.
        return Play(kind == Kind.GameAnalytics ? [new Reply(200), .. replies] : replies, kind, kept, line, waitSeconds);
    }

    // GameAnalytics' handshake gets the same treatment: nothing is dropped for it, nothing sent elsewhere.
    [Theory]
    [InlineData(401, null, null, 0L, true, "refused the key or the address (init answered HTTP 401)")]
    [InlineData(404, null, null, 0L, true, "refused the key or the address (init answered HTTP 404)")]
    [InlineData(400, null, null, 0L, true, "cannot be reached (init answered HTTP 400)")]
    [InlineData(200, null, null, Huge, false, null)]
    [InlineData(307, "Location", "http://{elsewhere}/v2/init", 0L, true, "init answered a redirect to another host, 127.0.0.2:")]
    public Task An_answer_to_init_keeps_the_events_unless_it_was_a_yes(int status, string? header, string? value, long bodyBytes, bool kept, string? line)
        => Play([new Reply(status, header, value, bodyBytes)], Kind.GameAnalytics, kept, line, kept ? 0.01 : null);

    [Fact]
    public async Task A_retry_after_holds_the_quit_send_too()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector("127.0.0.1", null, new Reply(429, "Retry-After", "3600"));
        var clock = new FakeTimeProvider(_start);
        using (var services = ReportingServices.Start(new ReportingSettings { AppEventsUrl = collector.Url }, folder.Path, new LinesLog(), OnlyWhenAsked, clock))
        {
            Record(services, Kind.AppEvents);
            Assert.False(await services.Senders[0].SendPendingAsync(CancellationToken.None));
            // One minute of the hour is left when the services are disposed, so the last send at
            // quit falls inside the wait and must not go out.
            clock.Advance(TimeSpan.FromMinutes(59));
        }

        Assert.Single(collector.Requests);
        // The events stay in the outbox instead of being lost with the quit.
        Assert.Equal(Events, RowsLeft(folder, OutboxClients.AppEvents));
    }

    private static async Task Play(Reply[] replies, Kind kind, bool kept, string? line, double? waitSeconds)
    {
        using var folder = new TempFolder();
        // A second loopback address, so that a redirect there counts as another host while still
        // being answered on this machine. It must never receive a request.
        using var elsewhere = new LocalCollector("127.0.0.2", SecretKey);
        // The address is known once that collector exists, so the placeholder is filled in here.
        // Both the array and the replies are copies, which leaves the shared _cases table
        // unchanged for the next case.
        replies = [.. replies.Select(r => r with { Value = r.Value?.Replace("{elsewhere}", elsewhere.Url.Authority, StringComparison.Ordinal) })];
        using var collector = new LocalCollector("127.0.0.1", SecretKey, replies);
        var clock = new FakeTimeProvider(_start);
        var log = new LinesLog();
        // One client is configured per case, which is why Senders[0] below is the sender under
        // test.
        var settings = kind == Kind.GameAnalytics ? GameAnalytics(collector.Url) : new ReportingSettings { AppEventsUrl = collector.Url };

        using (var services = ReportingServices.Start(settings, folder.Path, log, OnlyWhenAsked, clock))
        {
            var sender = services.Senders[0];
            Record(services, kind);

            var delivered = await sender.SendPendingAsync(CancellationToken.None);

            // The two must differ: SendPendingAsync returns true when nothing is left to send. A
            // batch dropped after a 400 therefore counts as true, just like an accepted one.
            Assert.True(kept != delivered, string.Join("\n", log.Lines));
            Assert.Equal(kept ? Events : 0, RowsLeft(folder, sender.Client));
            Assert.Empty(elsewhere.Requests);
            // The limit is well above zero because the collector can fill network buffers with
            // bytes that the sender never reads.
            Assert.True(collector.BodyBytesWritten < 32 * 1024 * 1024, $"the sender read {collector.BodyBytesWritten} bytes of the answer");
            if (line is null)
            {
                Assert.Empty(log.Lines);
            }
            else
            {
                // Single also fails when the sender says more than one line about the same answer.
                Assert.Contains(line, Assert.Single(log.Lines));
            }

            // Cases without a wait have an empty outbox by now and end here, so the rest of the
            // method runs for kept events.
            if (waitSeconds is not { } seconds)
            {
                return;
            }

            // Nothing goes out before the wait is over; after it the kept events arrive, once each.
            Assert.Equal(TimeSpan.FromSeconds(seconds), sender.NextTry - clock.GetUtcNow());
            var requests = collector.Requests.Count;
            // One second before the end of a long wait, 3599 of 3600 for instance, a send must
            // still be held back. The 0.01 waits are too short for this step.
            if (seconds > 1)
            {
                clock.Advance(TimeSpan.FromSeconds(seconds - 1));
                Assert.False(await sender.SendPendingAsync(CancellationToken.None));
                Assert.Equal(requests, collector.Requests.Count);
            }

            // Moves to exactly NextTry, so the sender must already be free to send at that instant
            // and not just after it. The scripted replies are used up by now, so the collector
            // accepts.
            clock.SetUtcNow(sender.NextTry);
            Assert.True(await sender.SendPendingAsync(CancellationToken.None), string.Join("\n", log.Lines));
            Assert.Equal(0, RowsLeft(folder, sender.Client));
            // Still the line from the first pass: a successful retry logs nothing.
            Assert.Single(log.Lines);
        }

        // Counted after the services are disposed, so a repeat sent at quit would push the sum
        // above three. The handshake's 200 adds no events.
        Assert.Equal(Events, collector.Requests.Where(r => r.Status is >= 200 and < 300).Sum(r => r.Events.Count()));
    }

    private static void Record(ReportingServices services, Kind kind)
    {
        for (var level = 1; level <= Events; level++)
        {
            if (kind == Kind.GameAnalytics)
            {
                services.Analytics.AddProgressionEvent(ProgressionStatus.Start, level.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                services.AppEvents.LogAppEvent("Level_Start", 0f, new Dictionary<string, int> { ["Level_number"] = level });
            }
        }

        // The sender reads from the outbox, so the events must be committed before the first send;
        // otherwise it could find fewer than three.
        Assert.True(services.Writer!.Flush(TimeSpan.FromSeconds(30)));
    }

    private static int RowsLeft(TempFolder folder, string client)
    {
        // Opens the outbox with a log of its own, so nothing said here can end up among the lines
        // that the case checks.
        using var outbox = Outbox.Open(folder.Path, new LinesLog());
        return outbox.Read(client).Count;
    }
}
