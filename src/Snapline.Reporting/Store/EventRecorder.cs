namespace Snapline.Reporting.Store;

/// <summary>Stamps each client call with its time, session and install, and hands the row to the writer.</summary>
public sealed class EventRecorder
{
    private readonly OutboxWriter _writer;
    private readonly TimeProvider _time;

    /// <summary>Records for <paramref name="install"/> in the run <paramref name="sessionId"/>.</summary>
    public EventRecorder(OutboxWriter writer, InstallIdentity install, string sessionId, TimeProvider? time = null)
    {
        _writer = writer;
        Install = install;
        SessionId = sessionId;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The install the rows belong to.</summary>
    public InstallIdentity Install { get; }

    /// <summary>This run's id.</summary>
    public string SessionId { get; }

    /// <summary>Queues one row; returns at once.</summary>
    public void Record(string client, string operation, string? name = null, double? valueToSum = null, string? parameters = null, string? status = null, string? progression = null)
        => _writer.Enqueue(new OutboxRow(0, _time.GetUtcNow(), client, operation, name, valueToSum, parameters, status, progression, SessionId, Install.SessionNumber, Install.InstallId));
}
