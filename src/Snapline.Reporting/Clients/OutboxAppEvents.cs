using System.Text.Json;
using Snapline.Game.Services;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Clients;

/// <summary>The app-events client of the desktop: every call becomes an outbox row; a sender may post them later.</summary>
public sealed class OutboxAppEvents(EventRecorder recorder) : IAppEventsClient
{
    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    /// <remarks>Nothing to wait for on the desktop, so the callback runs before this returns.</remarks>
    public void Initialize(Action onInitialized)
    {
        recorder.Record(OutboxClients.AppEvents, OutboxOperations.Initialize);
        IsInitialized = true;
        onInitialized();
    }

    /// <inheritdoc />
    public void ActivateApp() => recorder.Record(OutboxClients.AppEvents, OutboxOperations.ActivateApp);

    /// <inheritdoc />
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, int> parameters)
        => recorder.Record(OutboxClients.AppEvents, OutboxOperations.LogAppEvent, name, valueToSum, JsonSerializer.Serialize(parameters, ReportingJson.Default.IReadOnlyDictionaryStringInt32));
}
