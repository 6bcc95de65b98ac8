using Snapline.Desktop.Logging;
using Snapline.Engine;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Content;
using Snapline.Game.Flow;
using Snapline.Game.Levels.Format;
using Snapline.Game.Progress;
using Snapline.Game.Services;
using Snapline.Reporting;
using Snapline.Reporting.Sessions;
using Snapline.Reporting.Settings;

namespace Snapline.Desktop.Hosting;

/// <summary>
/// What a run holds in its data folder: the folder itself, taken for this one game by its lock, the log,
/// the outbox of reports and their senders. <see cref="Run"/> opens it around a run and turns what escapes
/// the run into one line on stderr and an exit code.
/// </summary>
public sealed class DataFolderSession
{
    /// <summary>The exit code when another game already runs on the data folder (EX_TEMPFAIL: try again later).</summary>
    public const int AlreadyRunning = 75;

    private readonly QuitSignals _signals;
    private ReportingSwitch? _reporting;

    private DataFolderSession(string folder, DesktopLog log, QuitSignals signals, TimeProvider time)
    {
        Time = time;
        Folder = folder;
        Log = log;
        _signals = signals;
    }

    /// <summary>The wall clock the run's files are dated by and its reports' senders wait on.</summary>
    public TimeProvider Time { get; }

    /// <summary>The data folder.</summary>
    public string Folder { get; }

    /// <summary>The log, on stdout and in the data folder.</summary>
    public DesktopLog Log { get; }

    /// <summary>Whether SIGTERM, SIGINT or SIGHUP asked the game to quit; the loops then end as when the window is closed.</summary>
    public bool QuitRequested => _signals.QuitRequested;

    /// <summary>The keys of the settings that must never be written anywhere, once reporting started.</summary>
    public IReadOnlyList<string>? Secrets => _reporting?.Secrets;

    /// <summary>
    /// Runs <paramref name="loop"/> on the data folder <paramref name="options"/> name: opens it and the log,
    /// and turns what escapes the loop into one line on stderr and an exit code (1). <paramref name="time"/> is
    /// the wall clock, the system's when null.
    /// </summary>
    public static int Run(PlayOptions options, Func<GameRun, int> loop, TimeProvider? time = null)
    {
        string folder;
        DesktopLog log;
        try
        {
            folder = DataFolder.Resolve(options.DataDir);
            if (IsInside(folder, GameContent.LevelFolder))
            {
                Console.Error.WriteLine($"Snapline cannot use its data folder: {folder} is inside the game's level folder {GameContent.LevelFolder}.");
                return 1;
            }

            Directory.CreateDirectory(folder);
            log = new DesktopLog(folder, Console.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Snapline cannot use its data folder: {e.Message}");
            return 1;
        }

        using var folderLock = DataFolderLock.TryTake(folder);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Snapline is already running on the data folder {folder}; close that game first, or give this one another --data-dir.");
            log.Dispose();
            return AlreadyRunning;
        }

        using (log)
        using (var signals = new QuitSignals(log))
        {
            log.WriteToFile($"Snapline {GameBuild.Version} starts on {folder}.");
            if (folderLock.Problem is { } problem)
            {
                log.Write($"Snapline cannot make sure it is the only game on {folder}: {problem}.");
            }

            var session = new DataFolderSession(folder, log, signals, time ?? TimeProvider.System);
            try
            {
                return session.Play(options, loop);
            }
            finally
            {
                session.StopReporting();
            }
        }
    }

    /// <summary>
    /// Starts the run's reporting on <paramref name="platform"/>. The clients are in place before the boot object
    /// starts them; the senders run until the session ends or the player turns statistics off. A run that does
    /// not keep its reports (a replay reports what its run did again) only hashes them for the comparison.
    /// </summary>
    public ReportHash StartReporting(Platform platform, SessionPreferenceStore prefs, bool noReporting, bool keep)
    {
        var problems = new List<string>();
        var settings = ReportingSettings.Load(noReporting || !keep, problems);
        problems.ForEach(Log.Write);

        // --no-reporting and SNAPLINE_REPORTING=0 set this session's switch, as --level sets its level.
        if (!settings.Enabled && keep)
        {
            prefs.Hold(PlayerSettings.SendStatistics, 0);
        }

        var sessions = keep ? new SessionOptions { Timeout = settings.SessionTimeout } : null;
        _reporting = new ReportingSwitch(settings, Folder, Log, sending: keep && PlayerSettings.IsOn(prefs, PlayerSettings.SendStatistics), turnable: keep, time: Time, sessions: sessions);
        // The hash stands in front of the switch, so what a replay reports is hashed whether it is sent or not.
        var hash = new ReportHash(_reporting, _reporting, _reporting);
        ServiceClients.Of(platform).Use(hash, hash, hash, _reporting.AttributionApiKey, _reporting);
        platform.PauseChanged += _reporting.OnPause;
        return hash;
    }

    // Quit: the outbox is written and the senders get their last, bounded, try.
    private void StopReporting()
    {
        _reporting?.Dispose();
        _reporting = null;
    }

    private int Play(PlayOptions options, Func<GameRun, int> loop)
    {
        RunStart start;
        if (options.Replay is { } replayPath)
        {
            if (RunStart.Playback(replayPath, out var refused) is not { } playback)
            {
                return Stop(refused!);
            }

            start = playback;
        }
        else
        {
            start = RunStart.Live(options);
        }

        var run = new GameRun(this, options, start);
        try
        {
            var code = loop(run);
            run.SaveLast();
            StopReporting();
            ExitReport.PrintStats(run);
            return ExitReport.End(run, code);
        }
        catch (Exception e) when (e is TemplateNotFoundException or LevelFormatException)
        {
            return Stop($"Snapline cannot load its content: {e.Message}");
        }
        catch (Exception e)
        {
            run.Recording?.Close();
            return Stop($"Snapline stopped after an unexpected error: {e.GetType().Name}: {e.Message}{ExitReport.CrashReport(run, e)}");
        }
        finally
        {
            run.Trace?.Dispose();
        }
    }

    private int Stop(string line)
    {
        ConsoleLine.Write(Console.Error, line);
        Log.WriteToFile(line);
        return 1;
    }

    private static bool IsInside(string folder, string parent)
    {
        var relative = Path.GetRelativePath(Path.GetFullPath(parent), Path.GetFullPath(folder));
        return relative == "." || (!relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative));
    }
}
