using System.Net.Http.Headers;
using System.Text;
using Snapline.Engine.Logging;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Senders;

/// <summary>
/// Posts one client's rows as a JSON array to a collector of the studio's choosing. With a key (the
/// attribution sender) every request carries it as <c>Authorization: Bearer</c>, and it is sent nowhere else;
/// a sender that needs a key sends nothing until it is given one. Each event carries its outbox id and the
/// install id: a collector drops repeats by that pair.
/// </summary>
public sealed class CollectorSender(string service, string client, Uri url, bool needsKey, string folder, HttpClient http, ILogSink log, SenderTiming timing, TimeProvider time)
    : BatchSender(service, client, folder, http, log, timing, time)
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
    protected override Task<ServiceAnswer> PostAsync(byte[] body, CancellationToken cancel)
        => SendAsync(
            to =>
            {
                var content = new ByteArrayContent(body);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                var request = new HttpRequestMessage(HttpMethod.Post, to) { Content = content };
                if (_key is { } key)
                {
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
                }

                return request;
            },
            url,
            readBody: false,
            cancel);
}
