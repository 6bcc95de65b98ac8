using Snapline.Game.Services;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Clients;

/// <summary>The game-analytics client of the desktop: every call becomes an outbox row.</summary>
public sealed class OutboxGameAnalytics(EventRecorder recorder) : IGameAnalyticsClient
{
    /// <inheritdoc />
    public void Initialize() => recorder.Record(OutboxClients.GameAnalytics, OutboxOperations.Initialize);

    /// <inheritdoc />
    public void AddProgressionEvent(ProgressionStatus status, string progression)
        => recorder.Record(OutboxClients.GameAnalytics, OutboxOperations.Progression, status: status.ToString(), progression: progression);
}
