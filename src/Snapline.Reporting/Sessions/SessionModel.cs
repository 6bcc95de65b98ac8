using Microsoft.Data.Sqlite;
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;
using Snapline.Game.Services;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Sessions;

/// <summary>
/// Cuts a run into sessions as game-analytics services count them: one starts at launch and another at a
/// resume after <see cref="SessionOptions.Timeout"/> paused; each ends with its length in seconds, at quit or
/// at that timeout. At start it ends the sessions a kill cut short (from the time of their last event) and
/// turns the crash reports of runs that reported into error events. Runs on the frame loop's thread,
/// except <see cref="Warn"/>, which any thread may call.
/// </summary>
public sealed class SessionModel
{
    /// <summary>Crash reports read at most at one start.</summary>
    public const int MaxCrashesPerStart = 3;

    private const int MaxReportBytes = 256 * 1024;

    private readonly EventRecorder _recorder;
    private readonly string _folder;
    private readonly ILogSink _log;
    private readonly SessionOptions _options;
    private readonly IReadOnlyList<string> _secrets;
    private readonly HashSet<string> _warned = [];
    private readonly Lock _warnings = new();
    private DateTimeOffset _startedAt;
    private DateTimeOffset? _pausedAt;
    private bool _ended;

    /// <summary>Sessions of <paramref name="recorder"/>'s install, whose outbox is in <paramref name="folder"/>.</summary>
    public SessionModel(EventRecorder recorder, string folder, ILogSink log, SessionOptions options, IReadOnlyList<string> secrets)
    {
        _recorder = recorder;
        _folder = folder;
        _log = log;
        _options = options;
        _secrets = secrets;
    }

    /// <summary>How many sessions this run began, the launch's included.</summary>
    public int Sessions { get; private set; }

    /// <summary>The launch: ends what an earlier run left open, reports its crashes, and begins the first session.</summary>
    public void Start()
    {
        _startedAt = _recorder.Now;
        Sessions = 1;
        try
        {
            using var outbox = Outbox.OpenExisting(_folder);
            if (outbox is not null)
            {
                EndCutShort(outbox);
                ReportCrashes(outbox);
            }
        }
        catch (SqliteException e)
        {
            // A damaged outbox is set aside by the writer, which says so; nothing of it can be ended.
            _log.Write($"Reporting: the sessions of earlier runs cannot be read ({Outbox.Reason(e)}).");
        }
    }

    /// <summary>The game paused (or lost focus), or came back; a long enough pause ends the session.</summary>
    public void OnPause(bool paused)
    {
        if (_ended)
        {
            return;
        }

        if (paused)
        {
            _pausedAt ??= _recorder.Now;
            return;
        }

        if (_pausedAt is { } since && _recorder.Now - since >= _options.Timeout)
        {
            EndSession(since);
            _recorder.BeginSession(InstallIdentity.BeginSession(_folder, _log), Guid.NewGuid().ToString("D"));
            _startedAt = _recorder.Now;
            Sessions++;
            lock (_warnings)
            {
                _warned.Clear();
            }

            _recorder.Record(OutboxClients.GameAnalytics, OutboxOperations.SessionStart);
        }

        _pausedAt = null;
    }

    /// <summary>The game quits: the session ends now, or when its pause began if that pause outlasted the timeout.</summary>
    public void End()
    {
        if (_ended)
        {
            return;
        }

        var now = _recorder.Now;
        EndSession(_pausedAt is { } since && now - since >= _options.Timeout ? since : now);
        _ended = true;
    }

    /// <summary>
    /// An error event of this session, its message scrubbed of paths and secrets; warnings beyond
    /// <see cref="SessionOptions.MaxWarnings"/> (and repeats) are left out. Returns whether it was recorded.
    /// </summary>
    public bool RecordError(ErrorSeverity severity, string message)
    {
        var text = CrashMessage.Scrub(message, _secrets, Environment.UserName);
        if (severity == ErrorSeverity.Warning)
        {
            lock (_warnings)
            {
                if (_warned.Count >= _options.MaxWarnings || !_warned.Add(text))
                {
                    return false;
                }
            }
        }

        _recorder.Record(OutboxClients.GameAnalytics, OutboxOperations.Error, name: text, status: SeverityText(severity));
        return true;
    }

    /// <summary>A fault the game survived, from any thread.</summary>
    public bool Warn(string message) => RecordError(ErrorSeverity.Warning, message);

    /// <summary>The service's word for <paramref name="severity"/>.</summary>
    public static string SeverityText(ErrorSeverity severity) => severity == ErrorSeverity.Critical ? "critical" : "warning";

    private static double Seconds(TimeSpan length) => Math.Max(0, Math.Round(length.TotalSeconds));

    private void EndSession(DateTimeOffset at)
    {
        var current = new OutboxSession(_recorder.SessionId, _recorder.Install.SessionNumber, _recorder.Install.InstallId, Environment.ProcessId, _startedAt, at);
        _recorder.Record(current, at, OutboxOperations.SessionEnd, Seconds(at - _startedAt));
    }

    private void EndCutShort(Outbox outbox)
    {
        foreach (var session in outbox.UnendedSessions())
        {
            if (session.SessionId != _recorder.SessionId)
            {
                _recorder.Record(session, session.Last, OutboxOperations.SessionEnd, Seconds(session.Last - session.Start));
            }
        }
    }

    // Newest first, a few at most: a folder of old reports must not turn into a burst of events.
    private void ReportCrashes(Outbox outbox)
    {
        string[] reports;
        try
        {
            reports = Directory.GetFiles(_folder, "crash-*.txt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var reported = 0;
        foreach (var path in reports.OrderDescending(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (reported == MaxCrashesPerStart || !CrashMessage.TryParseName(name, out var at, out var pid))
            {
                continue;
            }

            string text;
            try
            {
                text = System.Text.Encoding.UTF8.GetString(DiskFile.ReadAll(path, MaxReportBytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            if (outbox.ClaimCrash(name, pid, at))
            {
                reported++;
                RecordError(ErrorSeverity.Critical, CrashMessage.FromReport(text, _secrets, Environment.UserName));
            }
        }
    }
}
