using Snapline.Engine.Logging;
using Snapline.Game.Services;
using Snapline.Reporting.Senders;
using Snapline.Reporting.Settings;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Clients;

/// <summary>
/// The install-attribution client of the desktop. A connect is always recorded; the key goes to the sender
/// (for its Authorization header) and nowhere else. Without a well-formed key the connects stay local, which
/// one log line says without showing the key.
/// </summary>
public sealed class OutboxAttribution(EventRecorder recorder, ILogSink log, CollectorSender? sender) : IAttributionService, IAttributionClient
{
    private bool _keyProblemLogged;

    /// <inheritdoc />
    public IAttributionClient ClientFor(string apiKey)
    {
        if (AttributionKey.IsWellFormed(apiKey))
        {
            sender?.Authorize(apiKey);
        }
        else if (!_keyProblemLogged)
        {
            _keyProblemLogged = true;
            var what = string.IsNullOrEmpty(apiKey) ? "no attribution key was given" : $"the attribution key is not {AttributionKey.Length} upper-case letters and digits";
            log.Write($"Reporting: {what}; attribution connects are kept in the outbox but not sent.");
        }

        return this;
    }

    /// <inheritdoc />
    public void Connect() => recorder.Record(OutboxClients.Attribution, OutboxOperations.Connect);
}
