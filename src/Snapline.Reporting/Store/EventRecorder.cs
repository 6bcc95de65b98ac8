using System.Text.Json.Nodes;

namespace Snapline.Reporting.Store;

/// <summary>Stamps each client call with its time, session and install, and hands the row to the writer.</summary>
public sealed class EventRecorder
{
    private readonly OutboxWriter _writer;
    private readonly TimeProvider _time;
    private string? _dimensionParameters;

    /// <summary>Records for <paramref name="install"/> in the run <paramref name="sessionId"/>.</summary>
    public EventRecorder(OutboxWriter writer, InstallIdentity install, string sessionId, TimeProvider? time = null)
    {
        _writer = writer;
        Install = install;
        SessionId = sessionId;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The install the rows belong to, with the number of the session under way.</summary>
    public InstallIdentity Install { get; private set; }

    /// <summary>The session under way.</summary>
    public string SessionId { get; private set; }

    /// <summary>The recorder's clock.</summary>
    public DateTimeOffset Now => _time.GetUtcNow();

    /// <summary>The first custom dimension the game-analytics rows carry from now on; null for none.</summary>
    public string? Dimension01
    {
        get;
        set
        {
            field = value;
            _dimensionParameters = value is null ? null : new JsonObject { ["custom_01"] = value }.ToJsonString();
        }
    }

    /// <summary>Queues one row; returns at once.</summary>
    public void Record(string client, string operation, string? name = null, double? valueToSum = null, string? parameters = null, string? status = null, string? progression = null)
        => _writer.Enqueue(new OutboxRow(0, _time.GetUtcNow(), client, operation, name, valueToSum, DimensionOf(client, parameters), status, progression, SessionId, Install.SessionNumber, Install.InstallId));

    /// <summary>Queues a row that belongs to a session other than the one under way (one a kill cut short).</summary>
    internal void Record(OutboxSession session, DateTimeOffset time, string operation, double? valueToSum)
        => _writer.Enqueue(new OutboxRow(0, time, OutboxClients.GameAnalytics, operation, null, valueToSum, null, null, null, session.SessionId, session.SessionNumber, session.InstallId));

    /// <summary>Rows from now on belong to a new session of <paramref name="install"/>.</summary>
    internal void BeginSession(InstallIdentity install, string sessionId)
    {
        Install = install;
        SessionId = sessionId;
    }

    private string? DimensionOf(string client, string? parameters)
        => parameters ?? (client == OutboxClients.GameAnalytics ? _dimensionParameters : null);
}
