using System.Net.Http.Headers;
using System.Text.Json;
using Snapline.Engine.Logging;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Senders;

/// <summary>
/// Posts the game-analytics rows to GameAnalytics: <c>POST {url}/v2/{game_key}/init</c> once per run, then
/// <c>POST {url}/v2/{game_key}/events</c> with a gzipped JSON array, each request signed with the secret key.
/// Every client_ts sent is moved by the difference between init's server_ts and this machine's clock.
/// </summary>
public sealed class GameAnalyticsSender : BatchSender
{
    private readonly Uri _root;
    /// <summary>A clock offset past this is said once in the log (a wrong time zone, a clock never set); it still applies.</summary>
    public static readonly TimeSpan SaneClockOffset = TimeSpan.FromMinutes(10);

    private readonly string _secretKey;
    private bool _initialized;
    private bool _offsetTold;

    /// <summary>A sender to the collector at <paramref name="url"/> for <paramref name="gameKey"/>.</summary>
    public GameAnalyticsSender(Uri url, string gameKey, string secretKey, string folder, HttpClient http, ILogSink log, SenderTiming timing, TimeProvider time)
        : base("GameAnalytics", OutboxClients.GameAnalytics, folder, http, log, timing, time)
    {
        _root = new Uri(url.AbsoluteUri.TrimEnd('/') + "/v2/" + Uri.EscapeDataString(gameKey) + "/");
        _secretKey = secretKey;
    }

    /// <inheritdoc />
    protected override async Task<bool> PrepareAsync(CancellationToken cancel)
    {
        if (_initialized)
        {
            return true;
        }

        var answer = await SignedPostAsync("init", GameAnalyticsWire.Gzip(GameAnalyticsWire.InitBody()), readBody: true, cancel).ConfigureAwait(false);
        if (answer.Result != SendResult.Accepted)
        {
            return Unanswered(0, answer, "init answered ");
        }

        if (!Enabled(answer.Body))
        {
            return Failed(0, "init says this game is not enabled");
        }

        if (ServerTime(answer.Body) is { } serverTime)
        {
            ClockOffsetSeconds = serverTime - Now.ToUnixTimeSeconds();
            TellOffset();
        }

        _initialized = true;
        return true;
    }

    /// <summary>Seconds to add to this machine's time to get the service's, from the last init's server_ts; 0 before.</summary>
    public long ClockOffsetSeconds { get; private set; }

    /// <inheritdoc />
    protected override byte[] Encode(IReadOnlyList<OutboxRow> rows) => GameAnalyticsWire.Gzip(GameAnalyticsWire.Events(rows, ClockOffsetSeconds));

    /// <inheritdoc />
    protected override Task<ServiceAnswer> PostAsync(byte[] body, CancellationToken cancel) => SignedPostAsync("events", body, readBody: false, cancel);

    // Reads the start of init's answer only: a body past it does not parse, which says nothing against sending.
    private static bool Enabled(byte[] answer)
    {
        try
        {
            using var json = JsonDocument.Parse(answer);
            return !(json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty("enabled", out var enabled)
                && enabled.ValueKind == JsonValueKind.False);
        }
        catch (JsonException)
        {
            return true;
        }
    }

    private static long? ServerTime(byte[] answer)
    {
        try
        {
            using var json = JsonDocument.Parse(answer);
            return json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty("server_ts", out var ts)
                && ts.TryGetInt64(out var seconds) && seconds > 0 ? seconds : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void TellOffset()
    {
        if (!_offsetTold && Math.Abs(ClockOffsetSeconds) > SaneClockOffset.TotalSeconds)
        {
            _offsetTold = true;
            var way = ClockOffsetSeconds > 0 ? "behind" : "ahead of";
            Log.Write(FormattableString.Invariant($"Reporting: this machine's clock is {Math.Abs(ClockOffsetSeconds)} s {way} GameAnalytics' clock; the events' times are corrected by that."));
        }
    }

    private Task<ServiceAnswer> SignedPostAsync(string path, byte[] gzipped, bool readBody, CancellationToken cancel)
        => SendAsync(
            to =>
            {
                var content = new ByteArrayContent(gzipped);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                content.Headers.ContentEncoding.Add("gzip");
                var request = new HttpRequestMessage(HttpMethod.Post, to) { Content = content };
                request.Headers.TryAddWithoutValidation("Authorization", GameAnalyticsWire.Sign(gzipped, _secretKey));
                return request;
            },
            new Uri(_root, path),
            readBody,
            cancel);
}
