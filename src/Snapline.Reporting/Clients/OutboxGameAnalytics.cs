using Snapline.Game.Services;
using Snapline.Reporting.Sessions;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Clients;

/// <summary>
/// The game-analytics client of the desktop: every call becomes an outbox row. Resource and error events,
/// the custom dimension and the game's own measures belong to the session model; without one only the
/// initialisation and the progression events are kept, as they always were. Measures go to the outbox's
/// local rows, which no sender reads.
/// </summary>
public sealed class OutboxGameAnalytics(EventRecorder recorder, SessionModel? sessions = null) : IGameAnalyticsClient
{
    /// <inheritdoc />
    public void Initialize() => recorder.Record(OutboxClients.GameAnalytics, OutboxOperations.Initialize);

    /// <inheritdoc />
    public void AddProgressionEvent(ProgressionStatus status, string progression)
        => recorder.Record(OutboxClients.GameAnalytics, OutboxOperations.Progression, status: status.ToString(), progression: progression);

    /// <inheritdoc />
    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
    {
        if (sessions is not null)
        {
            recorder.Record(OutboxClients.GameAnalytics, OutboxOperations.Resource, name: string.Join(':', flow.ToString(), Part(currency), Part(itemType), Part(itemId)), valueToSum: amount);
        }
    }

    /// <inheritdoc />
    public void KeepMeasure(string name, float value)
    {
        if (sessions is not null)
        {
            recorder.Record(OutboxClients.Local, OutboxOperations.Measure, name: name, valueToSum: value);
        }
    }

    /// <inheritdoc />
    public void AddErrorEvent(ErrorSeverity severity, string message) => sessions?.RecordError(severity, message);

    /// <inheritdoc />
    public void SetCustomDimension01(string value)
    {
        if (sessions is not null)
        {
            recorder.Dimension01 = value;
        }
    }

    // A colon would split the event id into more parts than the service reads.
    private static string Part(string text) => text.Replace(':', '_');
}
