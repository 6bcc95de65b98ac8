using System.Globalization;
using Snapline.Engine;
using Snapline.Game.Services;

namespace Snapline.TestSupport;

/// <summary>
/// The three clients in one, keeping every report in the order it was made: app events as
/// "FB name key=value,…" and progression events as "GA status progression"; connects are counted apart.
/// </summary>
public sealed class RecordingServiceClients : IAppEventsClient, IGameAnalyticsClient, IAttributionService, IAttributionClient
{
    private readonly List<string> _events = [];
    private readonly List<string> _keys = [];
    private readonly List<string> _sessionEvents = [];

    /// <summary>Every app event and progression event so far, in order.</summary>
    public IReadOnlyList<string> Events => _events;

    /// <summary>
    /// The session model's events, apart from <see cref="Events"/>: "resource Source:Coins:Reward:LevelComplete 60",
    /// "measure Fence:Closed:1 4.2", "error Warning message" and "dimension keys".
    /// </summary>
    public IReadOnlyList<string> SessionEvents => _sessionEvents;

    /// <summary>The API key given for every attribution client obtained, in order.</summary>
    public IReadOnlyList<string> AttributionKeys => _keys;

    /// <summary>How many times the attribution client connected.</summary>
    public int Connects { get; private set; }

    /// <summary>How many times the app was activated.</summary>
    public int Activations { get; private set; }

    /// <summary>How many times the game-analytics client was initialised.</summary>
    public int AnalyticsInitializations { get; private set; }

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>Makes these the clients of <paramref name="platform"/>.</summary>
    public RecordingServiceClients Install(Platform platform, string attributionApiKey = "")
    {
        ServiceClients.Of(platform).Use(this, this, this, attributionApiKey);
        return this;
    }

    /// <inheritdoc />
    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    /// <inheritdoc />
    public void ActivateApp() => Activations++;

    /// <inheritdoc />
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, int> parameters)
        => _events.Add($"FB {name} {string.Join(",", parameters.Select(p => p.Key + "=" + p.Value.ToString(CultureInfo.InvariantCulture)))}");

    /// <inheritdoc />
    public void Initialize() => AnalyticsInitializations++;

    /// <inheritdoc />
    public void AddProgressionEvent(ProgressionStatus status, string progression) => _events.Add($"GA {status} {progression}");

    /// <inheritdoc />
    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
        => _sessionEvents.Add(FormattableString.Invariant($"resource {flow}:{currency}:{itemType}:{itemId} {amount}"));

    /// <inheritdoc />
    public void KeepMeasure(string name, float value) => _sessionEvents.Add(FormattableString.Invariant($"measure {name} {value:F2}"));

    /// <inheritdoc />
    public void AddErrorEvent(ErrorSeverity severity, string message) => _sessionEvents.Add($"error {severity} {message}");

    /// <inheritdoc />
    public void SetCustomDimension01(string value) => _sessionEvents.Add("dimension " + value);

    /// <inheritdoc />
    public IAttributionClient ClientFor(string apiKey)
    {
        _keys.Add(apiKey);
        return this;
    }

    /// <inheritdoc />
    public void Connect() => Connects++;
}
