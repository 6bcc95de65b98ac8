using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Snapline.Engine.Logging;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Senders;

/// <summary>
/// Posts the game-analytics rows to GameAnalytics: <c>POST {url}/v2/{game_key}/init</c> once per run, then
/// <c>POST {url}/v2/{game_key}/events</c> with a gzipped JSON array, each request signed with the secret key.
/// </summary>
public sealed class GameAnalyticsSender : BatchSender
{
    private readonly string _root;
    private readonly string _secretKey;
    private bool _initialized;

    /// <summary>A sender to the collector at <paramref name="url"/> for <paramref name="gameKey"/>.</summary>
    public GameAnalyticsSender(Uri url, string gameKey, string secretKey, string folder, HttpClient http, ILogSink log, SenderTiming timing)
        : base("GameAnalytics", OutboxClients.GameAnalytics, folder, http, log, timing)
    {
        _root = url.AbsoluteUri.TrimEnd('/') + "/v2/" + Uri.EscapeDataString(gameKey) + "/";
        _secretKey = secretKey;
    }

    /// <inheritdoc />
    protected override async Task<bool> PrepareAsync(CancellationToken cancel)
    {
        if (_initialized)
        {
            return true;
        }

        using var response = await SignedPostAsync("init", GameAnalyticsWire.Gzip(GameAnalyticsWire.InitBody()), cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            return Failed(0, $"init answered HTTP {(int)response.StatusCode}");
        }

        if (!await EnabledAsync(response, cancel).ConfigureAwait(false))
        {
            return Failed(0, "init says this game is not enabled");
        }

        _initialized = true;
        return true;
    }

    /// <inheritdoc />
    protected override byte[] Encode(IReadOnlyList<OutboxRow> rows) => GameAnalyticsWire.Gzip(GameAnalyticsWire.Events(rows));

    /// <inheritdoc />
    protected override async Task<HttpStatusCode> PostAsync(byte[] body, CancellationToken cancel)
    {
        using var response = await SignedPostAsync("events", body, cancel).ConfigureAwait(false);
        return response.StatusCode;
    }

    private static async Task<bool> EnabledAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            using var json = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false), cancellationToken: cancel).ConfigureAwait(false);
            return !(json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty("enabled", out var enabled)
                && enabled.ValueKind == JsonValueKind.False);
        }
        catch (JsonException)
        {
            // An answer without a body says nothing against sending.
            return true;
        }
    }

    private async Task<HttpResponseMessage> SignedPostAsync(string path, byte[] gzipped, CancellationToken cancel)
    {
        var content = new ByteArrayContent(gzipped);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        content.Headers.ContentEncoding.Add("gzip");
        using var request = new HttpRequestMessage(HttpMethod.Post, _root + path) { Content = content };
        request.Headers.TryAddWithoutValidation("Authorization", GameAnalyticsWire.Sign(gzipped, _secretKey));
        return await Http.SendAsync(request, cancel).ConfigureAwait(false);
    }
}
