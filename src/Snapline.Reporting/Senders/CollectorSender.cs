using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Snapline.Engine.Logging;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Senders;

/// <summary>
/// Posts one client's rows as a JSON array to a collector of the studio's choosing. With a key (the
/// attribution sender) every request carries it as <c>Authorization: Bearer</c>, and it is sent nowhere else;
/// a sender that needs a key sends nothing until it is given one.
/// </summary>
public sealed class CollectorSender(string service, string client, Uri url, bool needsKey, string folder, HttpClient http, ILogSink log, SenderTiming timing)
    : BatchSender(service, client, folder, http, log, timing)
{
    private volatile string? _key;

    /// <inheritdoc />
    protected override bool Ready => !needsKey || _key is not null;

    /// <summary>The key for the Authorization header of every later request.</summary>
    public void Authorize(string key) => _key = key;

    /// <inheritdoc />
    protected override byte[] Encode(IReadOnlyList<OutboxRow> rows)
        => Encoding.UTF8.GetBytes("[" + string.Join(",", rows.Select(OutboxPrinter.Line)) + "]");

    /// <inheritdoc />
    protected override async Task<HttpStatusCode> PostAsync(byte[] body, CancellationToken cancel)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        if (_key is { } key)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        }

        using var response = await Http.SendAsync(request, cancel).ConfigureAwait(false);
        return response.StatusCode;
    }
}
