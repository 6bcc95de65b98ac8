using Snapline.Engine.Logging;
using Snapline.Game.Services;
using Snapline.Reporting.Clients;
using Snapline.Reporting.Senders;
using Snapline.Reporting.Sessions;
using Snapline.Reporting.Settings;
using Snapline.Reporting.Store;

namespace Snapline.Reporting;

/// <summary>
/// The three service clients of the desktop game with their outbox and senders, made once per run. The
/// clients write rows and return at once; the writer thread and the senders do the rest off the frame loop.
/// With reporting turned off the clients do nothing and nothing is written or sent.
/// </summary>
public sealed class ReportingServices : IDisposable
{
    private readonly OutboxWriter? _writer;
    private readonly List<BatchSender> _senders = [];
    private readonly HttpClient? _http;
    private readonly SenderTiming _timing;
    private readonly TimeProvider _time;
    private readonly string _attributionKey;
    private readonly string[] _secrets = [];
    private bool _disposed;

    private ReportingServices(SenderTiming timing)
    {
        _timing = timing;
        _time = TimeProvider.System;
        _attributionKey = "";
        AppEvents = new NoAppEvents();
        Analytics = new NoGameAnalytics();
        Attribution = new NoAttribution();
    }

    private ReportingServices(ReportingSettings settings, string folder, ILogSink log, SenderTiming timing, TimeProvider? time, HttpMessageHandler? handler, SessionOptions? sessions)
    {
        _timing = timing;
        _attributionKey = settings.AttributionApiKey ?? "";
        _secrets = SecretsOf(settings);
        _writer = new OutboxWriter(folder, log, time);
        var recorder = new EventRecorder(_writer, InstallIdentity.BeginSession(folder, log), Guid.NewGuid().ToString("D"), time);
        if (sessions is not null)
        {
            Sessions = new SessionModel(recorder, folder, log, sessions, _secrets);
            Sessions.Start();
            _writer.Damaged = () => Sessions.Warn("the outbox was damaged; it was set aside and a fresh one started");
        }

        // Each request times itself out on the senders' clock (SenderTiming.RequestTimeout), not on the wall's.
        _http = new HttpClient(handler ?? Handler()) { Timeout = Timeout.InfiniteTimeSpan };
        _time = time ??= TimeProvider.System;

        if (settings.SendsGameAnalytics)
        {
            _senders.Add(new GameAnalyticsSender(settings.GameAnalyticsUrl!, settings.GameAnalyticsGameKey!, settings.GameAnalyticsSecretKey!, folder, _http, log, timing, time));
        }

        if (settings.AppEventsUrl is { } appEvents)
        {
            _senders.Add(new CollectorSender("the app-events collector", OutboxClients.AppEvents, appEvents, needsKey: false, folder, _http, log, timing, time));
        }

        CollectorSender? attribution = null;
        if (settings.AttributionUrl is { } attributionUrl)
        {
            attribution = new CollectorSender("the attribution collector", OutboxClients.Attribution, attributionUrl, needsKey: true, folder, _http, log, timing, time);
            _senders.Add(attribution);
        }

        AppEvents = new OutboxAppEvents(recorder);
        Analytics = new OutboxGameAnalytics(recorder, Sessions);
        Attribution = new OutboxAttribution(recorder, log, attribution);
        Recorder = recorder;
        foreach (var sender in _senders)
        {
            sender.Start();
        }
    }

    /// <summary>The app-events client.</summary>
    public IAppEventsClient AppEvents { get; }

    /// <summary>The game-analytics client.</summary>
    public IGameAnalyticsClient Analytics { get; }

    /// <summary>The install-attribution service.</summary>
    public IAttributionService Attribution { get; }

    /// <summary>Stamps and queues rows; null when reporting is off.</summary>
    public EventRecorder? Recorder { get; }

    /// <summary>The sessions of this run; null when reporting is off or the host keeps no sessions.</summary>
    public SessionModel? Sessions { get; }

    /// <summary>The running senders, one per service whose settings were given.</summary>
    public IReadOnlyList<BatchSender> Senders => _senders;

    /// <summary>The keys of the settings that must never be written anywhere (a crash report blanks them out).</summary>
    public IReadOnlyList<string> Secrets => _secrets;

    /// <summary>The writer thread; null when reporting is off.</summary>
    public OutboxWriter? Writer => _writer;

    /// <summary>The send the last pause started, done once every sender finished its pass; done at once before any pause.</summary>
    public Task PauseSend { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Starts reporting for a run of the game keeping its outbox in <paramref name="folder"/>; when
    /// <paramref name="settings"/> turn it off, nothing touches the folder. With <paramref name="sessions"/>
    /// the run keeps sessions (their ends, errors, resources, the custom dimension) besides the clients' calls.
    /// </summary>
    public static ReportingServices Start(ReportingSettings settings, string folder, ILogSink log, SenderTiming? timing = null, TimeProvider? time = null, HttpMessageHandler? handler = null, SessionOptions? sessions = null)
        => settings.Enabled
            ? new ReportingServices(settings, folder, log, timing ?? new SenderTiming(), time, handler, sessions)
            : new ReportingServices(timing ?? new SenderTiming());

    // The senders follow redirects themselves (same host only) and never read an answer's body past a few KB;
    // the handler must not do either behind their back.
    private static SocketsHttpHandler Handler() => new()
    {
        AllowAutoRedirect = false,
        MaxResponseDrainSize = BatchSender.MaxAnswerBytes,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
    };

    /// <summary>Makes these the <paramref name="clients"/>, the attribution key with them.</summary>
    public void Install(ServiceClients clients) => clients.Use(AppEvents, Analytics, Attribution, _attributionKey);

    /// <summary>
    /// The game paused: what is queued is written, then every sender sends without waiting for its interval.
    /// Pauses and resumes both reach the sessions, which a long pause ends.
    /// </summary>
    public void OnPause(bool paused)
    {
        Sessions?.OnPause(paused);
        if (!paused || _writer is null)
        {
            return;
        }

        var writer = _writer;
        PauseSend = Task.Run(async () =>
        {
            writer.Flush(TimeSpan.FromSeconds(2));
            try
            {
                await Task.WhenAll(_senders.Select(s => s.SendNowAsync())).ConfigureAwait(false);
            }
            catch (ObjectDisposedException)
            {
                // The game quit meanwhile; the quit send takes what is left.
            }
        });
    }

    /// <summary>The keys among <paramref name="settings"/> that must never be written anywhere.</summary>
    internal static string[] SecretsOf(ReportingSettings settings)
        => [.. new[] { settings.AttributionApiKey, settings.GameAnalyticsSecretKey }.OfType<string>().Where(s => s.Length > 0)];

    /// <summary>
    /// The player turned statistics off: what is queued is still written (so that emptying the outbox
    /// afterwards catches it), and the senders stop at once, without their last try.
    /// </summary>
    public void Abandon()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _writer?.Dispose();
        foreach (var sender in _senders)
        {
            try
            {
                sender.StopAsync(new CancellationToken(canceled: true)).WaitAsync(TimeSpan.FromSeconds(2), _time).Wait();
            }
            catch (AggregateException)
            {
                // Stopped either way; nothing more is sent.
            }

            sender.Dispose();
        }

        _http?.Dispose();
    }

    /// <summary>The game quits: what is queued is written and the senders send once more, within the quit budget.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Sessions?.End();
        _writer?.Dispose();
        if (_senders.Count > 0)
        {
            // The budget and the guard past it run on the senders' clock, so a test moves through them.
            using var quit = new CancellationTokenSource(_timing.QuitBudget, _time);
            try
            {
                Task.WhenAll(_senders.Select(s => s.StopAsync(quit.Token))).WaitAsync(_timing.QuitBudget + TimeSpan.FromSeconds(1), _time).Wait();
            }
            catch (AggregateException)
            {
                // A sender that could not finish leaves its rows for the next run.
            }
        }

        foreach (var sender in _senders)
        {
            sender.Dispose();
        }

        _http?.Dispose();
    }
}
