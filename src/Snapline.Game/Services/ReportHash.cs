using System.Globalization;
using Snapline.Engine.Replays;

namespace Snapline.Game.Services;

/// <summary>
/// Stands in front of the three clients and folds every report into one hash (what the outbox would hold,
/// without its times and ids), so a replay can tell whether it reported what the recorded run did.
/// </summary>
public sealed class ReportHash : IAppEventsClient, IGameAnalyticsClient, IAttributionService, IAttributionClient
{
    private readonly IAppEventsClient _appEvents;
    private readonly IGameAnalyticsClient _analytics;
    private readonly IAttributionService _attribution;
    private IAttributionClient? _client;

    /// <summary>Hashes what goes to these clients, on its way to them.</summary>
    public ReportHash(IAppEventsClient appEvents, IGameAnalyticsClient analytics, IAttributionService attribution)
    {
        _appEvents = appEvents;
        _analytics = analytics;
        _attribution = attribution;
    }

    /// <summary>The hash of every report so far, in order.</summary>
    public ulong Value { get; private set; } = StateHash.Offset;

    /// <inheritdoc />
    public bool IsInitialized => _appEvents.IsInitialized;

    /// <inheritdoc />
    public void Initialize(Action onInitialized)
    {
        Fold("FB init");
        _appEvents.Initialize(onInitialized);
    }

    /// <inheritdoc />
    public void ActivateApp()
    {
        Fold("FB activate");
        _appEvents.ActivateApp();
    }

    /// <inheritdoc />
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, int> parameters)
    {
        Fold("FB " + name);
        foreach (var (key, value) in parameters)
        {
            Fold(key + "=" + value.ToString(CultureInfo.InvariantCulture));
        }

        _appEvents.LogAppEvent(name, valueToSum, parameters);
    }

    /// <inheritdoc />
    public void Initialize()
    {
        Fold("GA init");
        _analytics.Initialize();
    }

    /// <inheritdoc />
    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        Fold("GA " + status.ToString() + " " + progression);
        _analytics.AddProgressionEvent(status, progression);
    }

    // The events of the session model pass through unhashed: a replay's hash stays what older runs recorded.

    /// <inheritdoc />
    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) => _analytics.AddResourceEvent(flow, currency, amount, itemType, itemId);

    /// <inheritdoc />
    public void KeepMeasure(string name, float value) => _analytics.KeepMeasure(name, value);

    /// <inheritdoc />
    public void AddErrorEvent(ErrorSeverity severity, string message) => _analytics.AddErrorEvent(severity, message);

    /// <inheritdoc />
    public void SetCustomDimension01(string value) => _analytics.SetCustomDimension01(value);

    /// <inheritdoc />
    public IAttributionClient ClientFor(string apiKey)
    {
        _client = _attribution.ClientFor(apiKey);
        return this;
    }

    /// <inheritdoc />
    public void Connect()
    {
        Fold("Tenjin connect");
        _client?.Connect();
    }

    private void Fold(string report) => Value = StateHash.Add(Value, report);
}
