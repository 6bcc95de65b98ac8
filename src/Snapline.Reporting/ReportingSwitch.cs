using Microsoft.Data.Sqlite;
using Snapline.Engine.Logging;
using Snapline.Game.Services;
using Snapline.Reporting.Senders;
using Snapline.Reporting.Sessions;
using Snapline.Reporting.Settings;
using Snapline.Reporting.Store;

namespace Snapline.Reporting;

/// <summary>
/// A run's reporting behind the settings panel's statistics switch. The game's three clients stay this one
/// object all run; behind it the outbox, its writer and the senders start when statistics are turned on,
/// and stop when they are turned off, the outbox emptied with them. While off nothing touches the folder.
/// </summary>
public sealed class ReportingSwitch : IAppEventsClient, IGameAnalyticsClient, IAttributionService, IStatisticsSwitch, IDisposable
{
    private readonly ReportingSettings _settings;
    private readonly string _folder;
    private readonly ILogSink _log;
    private readonly bool _turnable;
    private readonly SenderTiming? _timing;
    private readonly TimeProvider? _time;
    private readonly HttpMessageHandler? _handler;
    private readonly SessionOptions? _sessions;
    private ReportingServices _services;
    private string? _dimension;

    /// <summary>
    /// Reporting as <paramref name="settings"/> configure it (their own on/off flag is not read), started at
    /// once when <paramref name="sending"/>. Without <paramref name="turnable"/> (a replay) the switch is
    /// never turned: what the run reports stays where it was sent at the start. With <paramref name="sessions"/>
    /// each start of reporting keeps sessions (see <see cref="ReportingServices.Start"/>).
    /// </summary>
    public ReportingSwitch(ReportingSettings settings, string folder, ILogSink log, bool sending, bool turnable = true, SenderTiming? timing = null, TimeProvider? time = null, HttpMessageHandler? handler = null, SessionOptions? sessions = null)
    {
        _sessions = sessions;
        _settings = settings;
        _folder = folder;
        _log = log;
        _turnable = turnable;
        _timing = timing;
        _time = time;
        _handler = handler;
        _services = Start(sending);
        Secrets = ReportingServices.SecretsOf(settings);
    }

    /// <summary>Whether reports are kept (and sent where a service is configured) now.</summary>
    public bool IsSending => _services.Writer is not null;

    /// <summary>What runs behind the switch now.</summary>
    public ReportingServices Services => _services;

    /// <summary>The keys of the settings that must never be written anywhere, whether sending or not.</summary>
    public IReadOnlyList<string> Secrets { get; }

    /// <inheritdoc />
    public bool IsInitialized => _services.AppEvents.IsInitialized;

    /// <summary>The attribution API key the settings give; empty when there is none.</summary>
    public string AttributionApiKey => _settings.AttributionApiKey ?? "";

    /// <summary>Makes this the <paramref name="clients"/> and their statistics switch, the attribution key with them.</summary>
    public void Install(ServiceClients clients) => clients.Use(this, this, this, AttributionApiKey, this);

    /// <inheritdoc />
    public void Turn(bool send)
    {
        if (!_turnable || send == IsSending)
        {
            return;
        }

        var old = _services;
        if (send)
        {
            old.Dispose();
            _services = Start(true);

            // The input used last is still the player's; statistics turned on again carry it.
            if (_dimension is not null)
            {
                _services.Analytics.SetCustomDimension01(_dimension);
            }

            return;
        }

        _services = Start(false);
        old.Abandon();
        Empty();
    }

    /// <summary>The game paused: see <see cref="ReportingServices.OnPause"/>.</summary>
    public void OnPause(bool paused) => _services.OnPause(paused);

    /// <inheritdoc />
    public void Initialize(Action onInitialized) => _services.AppEvents.Initialize(onInitialized);

    /// <inheritdoc />
    public void ActivateApp() => _services.AppEvents.ActivateApp();

    /// <inheritdoc />
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, int> parameters) => _services.AppEvents.LogAppEvent(name, valueToSum, parameters);

    /// <inheritdoc />
    public void Initialize() => _services.Analytics.Initialize();

    /// <inheritdoc />
    public void AddProgressionEvent(ProgressionStatus status, string progression) => _services.Analytics.AddProgressionEvent(status, progression);

    /// <inheritdoc />
    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) => _services.Analytics.AddResourceEvent(flow, currency, amount, itemType, itemId);

    /// <inheritdoc />
    public void KeepMeasure(string name, float value) => _services.Analytics.KeepMeasure(name, value);

    /// <inheritdoc />
    public void AddErrorEvent(ErrorSeverity severity, string message) => _services.Analytics.AddErrorEvent(severity, message);

    /// <inheritdoc />
    public void SetCustomDimension01(string value)
    {
        _dimension = value;
        _services.Analytics.SetCustomDimension01(value);
    }

    /// <inheritdoc />
    public IAttributionClient ClientFor(string apiKey) => _services.Attribution.ClientFor(apiKey);

    /// <summary>The game quits: see <see cref="ReportingServices.Dispose"/>.</summary>
    public void Dispose() => _services.Dispose();

    private ReportingServices Start(bool sending)
        => ReportingServices.Start(_settings.WithEnabled(sending), _folder, _log, _timing, _time, _handler, _sessions);

    private void Empty()
    {
        try
        {
            using var outbox = Outbox.OpenExisting(_folder);
            outbox?.Empty();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _log.Write($"Reporting: statistics are off, but the outbox in {_folder} could not be emptied ({e.Message.ReplaceLineEndings(" ")}); nothing more is added to it or sent.");
        }
    }
}
