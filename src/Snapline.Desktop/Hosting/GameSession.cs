using Snapline.Desktop.Logging;
using Snapline.Engine;
using Snapline.Engine.Audio;
using Snapline.Engine.Haptics;
using Snapline.Engine.Input;
using Snapline.Engine.Logging;
using Snapline.Engine.Replays;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Engine.Timing;
using Snapline.Game.Bots;
using Snapline.Game.Content;
using Snapline.Game.Content.Gallery;
using Snapline.Game.Flow;
using Snapline.Game.Levels;
using Snapline.Game.Levels.Format;
using Snapline.Game.Progress;
using Snapline.Game.Services;
using Snapline.Game.UI;
using Snapline.Reporting;
using Snapline.Reporting.Settings;

namespace Snapline.Desktop.Hosting;

/// <summary>
/// What a run of the program shares between the window and the headless loop: the data folder, the log,
/// the preference store, the platform, the frame limit and the statistics printed at exit.
/// </summary>
public sealed class GameSession
{
    /// <summary>The exit code when another game already runs on the data folder (EX_TEMPFAIL: try again later).</summary>
    public const int AlreadyRunning = 75;

    private StressCrowd? _crowd;
    private JsonFilePreferenceStore? _prefs;
    private AutoPlayer? _autoPlayer;
    private ReplayPlayback? _playback;
    private ReplayRecorder? _recorder;
    private bool _recordingFailureTold;
    private double _nextLevelLook;
    private int _errorsLogged;
    private ReportingSwitch? _reporting;
    private ReportHash? _reportHash;
    private readonly QuitSignals _signals;
    private bool _settingsOpened;

    private GameSession(PlayOptions options, string dataFolder, DesktopLog log, QuitSignals signals)
    {
        Options = options;
        DataFolder = dataFolder;
        Log = log;
        _signals = signals;
    }

    public PlayOptions Options { get; }

    public string DataFolder { get; }

    public DesktopLog Log { get; }

    /// <summary>The platform, once <see cref="Boot"/> made it.</summary>
    public Platform Platform { get; private set; } = null!;

    /// <summary>Frames run so far.</summary>
    public long Frames => Platform.Clock.FrameCount;

    /// <summary>Whether <c>--frames</c> asked to quit now, or the replay has played its last frame.</summary>
    public bool FrameLimitReached => (Options.Frames is { } limit && Frames >= limit) || _playback is { IsDone: true };

    /// <summary>Whether SIGTERM, SIGINT or SIGHUP asked the game to quit; the loops then end as when the window is closed.</summary>
    public bool QuitRequested => _signals.QuitRequested;

    /// <summary>The levels in play, the player's files laid over the shipped ones.</summary>
    public LevelShelf? Levels { get; private set; }

    /// <summary>Whether the frames come from <c>--replay</c> rather than the player.</summary>
    public bool IsReplaying => _playback is not null;

    /// <summary>The file this run is recorded to, or null.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>The window's start-up phases; its total is the time from the process's start to the first frame on screen.</summary>
    public StartupTimes Startup { get; } = new();

    /// <summary>What a crash report tells about this run; the window adds its renderer and the input in use.</summary>
    public CrashFacts CrashFacts { get; private init; } = new();

    /// <summary>
    /// Runs <paramref name="loop"/> inside the session: opens the data folder and the log, and turns what
    /// escapes the loop into one line on stderr and an exit code (1).
    /// </summary>
    public static int Run(PlayOptions options, Func<GameSession, int> loop)
    {
        string folder;
        DesktopLog log;
        try
        {
            folder = Engine.Storage.DataFolder.Resolve(options.DataDir);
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

            var session = new GameSession(options, folder, log, signals) { CrashFacts = CrashFacts.For(options) };
            if (options.Replay is { } replayPath && session.OpenReplay(replayPath) is { } refused)
            {
                return session.Stop(refused);
            }

            try
            {
                var code = loop(session);
                session.SaveLast();
                session.StopReporting();
                session.PrintStats();
                return session.EndRun(code);
            }
            catch (Exception e) when (e is TemplateNotFoundException or LevelFormatException)
            {
                return session.Stop($"Snapline cannot load its content: {e.Message}");
            }
            catch (Exception e)
            {
                session.CloseRecording();
                var report = session.WriteCrashReport(e);
                return session.Stop($"Snapline stopped after an unexpected error: {e.GetType().Name}: {e.Message}{report}");
            }
            finally
            {
                session.StopReporting();
            }
        }
    }

    /// <summary>Why progress is not being kept this session (shown once in the window), or null while it is.</summary>
    public string? SaveProblem => _prefs?.SaveProblem;

    /// <summary>Whether that problem is a full disk, which passes: progress is saved once there is room.</summary>
    public bool SaveWaitsForRoom => _prefs?.WaitingForRoom ?? false;

    /// <summary>Makes the platform over the store in the data folder and boots the game.</summary>
    public Platform Boot(IAudioBackend audio)
    {
        // A replay starts from the store it recorded and leaves the player's own progress alone.
        var header = _playback?.Replay.Header;
        var levels = LevelFolders.For(DataFolder, Options.Levels);
        _prefs = header is null ? new JsonFilePreferenceStore(DataFolder, Log, rules: ProgressRules.For(levels.CountBound())) : null;
        var prefs = _prefs is null ? GameReplay.StartingStore(header!) : new SessionPreferenceStore(_prefs);

        // A computer has no vibration motor; a gamepad rumbles where raylib's backend can drive it.
        Platform = new Platform(prefs, Log, audio, Options.Headless ? new NoHaptics() : PadRumble.Create(), header?.Seed ?? Options.Seed);
        if (Options.TweenGallery)
        {
            GameContent.Install(Platform);
            Platform.Scenes.Register(TweenGalleryScene.Name, TweenGalleryScene.Build);
            Platform.Scenes.LoadNow(TweenGalleryScene.Name);
            return Platform;
        }

        StartReporting(prefs);
        Levels = GameContent.Boot(Platform, levels);
        LogLevelErrors();

        // After the boot object wrote the first-launch defaults, before the level scene reads the level.
        // For this session only: the saved progress never goes back (a won level stores the next, at least).
        if (Options.Level is { } level && header is null)
        {
            LevelProgress.Play(prefs, level);
        }

        HoldSettings(prefs, header is null);

        // A replay carries the pointer the built-in player chose, so the player itself sits out.
        if (Options.AutoPlay is { } goal && header is null)
        {
            _autoPlayer = new AutoPlayer(goal);
        }

        var stress = header?.Stress ?? Options.Stress;
        if (stress > 0)
        {
            _crowd = new StressCrowd(stress);
        }

        StartRecording(stress);
        return Platform;
    }

    /// <summary>Runs one frame of the game; the hosts call it once per frame before drawing.</summary>
    public void RunFrame(float realSeconds)
    {
        if (_playback is { } playback)
        {
            Platform.RunFrame(playback.Apply(Platform));
            _crowd?.DropWhenReady(Platform);
            playback.Check(Platform);
            return;
        }

        var seconds = Options.FixedDt ? 1f / 60f : Math.Clamp(realSeconds, 0f, FrameClock.MaxFrameSeconds);
        // The built-in player takes the pointer's place; it presses through the same path as the mouse.
        if (_autoPlayer is not null)
        {
            Platform.Pointer.Feed(_autoPlayer.NextSample(Platform));
        }

        var askedForSettings = AskForSettingsOnce();
        _recorder?.Capture(Platform, seconds);
        Platform.RunFrame(seconds);
        if (askedForSettings)
        {
            // A host that feeds no keys (the headless loop) would otherwise press it again every frame.
            var fed = Platform.Keys.Fed;
            Platform.Keys.Feed(fed with { Pressed = fed.Pressed & ~Keys.Settings });
        }

        _crowd?.DropWhenReady(Platform);
        _recorder?.Commit(Platform);
        TellRecordingFailure();
    }

    /// <summary>Keeps the real length of a frame for the statistics; the first one holds the start-up and is left out.</summary>
    public void RecordFrameTime(double milliseconds)
    {
        if (Frames > 1)
        {
            Platform.Stats.RecordFrame(milliseconds);
        }
    }

    /// <summary>
    /// Looks at the player's level files twice a second (<paramref name="now"/> in real seconds) and reloads
    /// the level on screen when its file was saved. A replay plays the levels it started with.
    /// </summary>
    public void WatchLevels(double now)
    {
        if (_playback is not null || Levels is null || now < _nextLevelLook)
        {
            return;
        }

        _nextLevelLook = now + 0.5;
        if (Levels.ReloadIfOnScreen(Platform) && _recorder is not null)
        {
            Log.Write("The level was reloaded from its file: this run's replay parts from here.");
        }

        LogLevelErrors();
    }

    // Like --level: the flags set this session's value and leave what the settings panel stored.
    private void HoldSettings(SessionPreferenceStore prefs, bool live)
    {
        if (live && Options.ReducedMotion)
        {
            prefs.Hold(PlayerSettings.ReducedMotion, 1);
        }

        if (live && Options.ColourBlind)
        {
            prefs.Hold(PlayerSettings.ColourBlindCrowds, 1);
        }
    }

    // As the pause menu does: a press of the settings "key", so a recorded run opens the panel when played back.
    private bool AskForSettingsOnce()
    {
        if (!Options.OpenSettings || _settingsOpened || SettingsPanel.Instance is not { IsLive: true })
        {
            return false;
        }

        _settingsOpened = true;
        var fed = Platform.Keys.Fed;
        Platform.Keys.Feed(fed with { Pressed = fed.Pressed | Keys.Settings });
        return true;
    }

    private void LogLevelErrors()
    {
        var errors = Levels?.Errors ?? [];
        if (errors.Count != _errorsLogged)
        {
            foreach (var error in errors)
            {
                Log.Write($"Level file not loaded: {error.Line}");
            }

            _errorsLogged = errors.Count;
        }
    }

    private string? OpenReplay(string path)
    {
        try
        {
            _playback = new ReplayPlayback(Replay.Read(path, GameReplay.Version));
            return null;
        }
        catch (ReplayFormatException e)
        {
            return e.Message;
        }
    }

    // The window always keeps its run; a headless run only when asked.
    private void StartRecording(int stress)
    {
        if (_playback is not null)
        {
            return;
        }

        if (Options.Record is null && Options.Headless)
        {
            return;
        }

        // A file the disk refuses (it is full, or read-only) costs the recording, never the run, asked for or not.
        try
        {
            var path = Options.Record ?? ReplayFiles.NewRun(DataFolder, DateTime.UtcNow);
            _recorder = ReplayRecorder.Create(path, GameReplay.Header(Platform, stress), Options.Record is null ? ReplayFiles.MaxBytes : long.MaxValue);
            ReplayPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"This run is not recorded: {e.Message}; the game plays on.");
        }
    }

    private int EndRun(int code)
    {
        if (_recorder is { } recorder)
        {
            recorder.Finish(GameReplay.EndHashes(Platform, _reportHash));
            TellRecordingFailure();
            CloseRecording();
            Log.Write(recorder.Failure is null ? $"Run recorded to {ReplayPath}" : $"Run recorded to {ReplayPath} until the disk refused it at frame {recorder.Frames}");
        }

        if (_playback is not { } playback || Platform is null)
        {
            return code;
        }

        var verdict = playback.Verdict(GameReplay.EndHashes(Platform, _reportHash));
        ConsoleLine.Write(Console.Out, verdict.Message);
        return verdict.Matches ? code : 1;
    }

    // A full disk ends the recording, not the run: one line, at the frame where it stopped.
    private void TellRecordingFailure()
    {
        if (_recorder is { Failure: { } failure } recorder && !_recordingFailureTold)
        {
            _recordingFailureTold = true;
            Log.Write($"This run's replay stops at frame {recorder.Frames}: {failure}; the game plays on.");
        }
    }

    private void CloseRecording()
    {
        _recorder?.Dispose();
        _recorder = null;
    }

    // The clients are in place before the boot object starts them; the senders run until the session ends
    // or the player turns statistics off.
    private void StartReporting(SessionPreferenceStore prefs)
    {
        var problems = new List<string>();
        var replaying = _playback is not null;
        // A replay reports what its run did again: it is hashed for the comparison, never kept or sent.
        var settings = ReportingSettings.Load(Options.NoReporting || replaying, problems);
        problems.ForEach(Log.Write);

        // --no-reporting and SNAPLINE_REPORTING=0 set this session's switch, as --level sets its level.
        if (!settings.Enabled && !replaying)
        {
            prefs.Hold(PlayerSettings.SendStatistics, 0);
        }

        _reporting = new ReportingSwitch(settings, DataFolder, Log, sending: !replaying && PlayerSettings.IsOn(prefs, PlayerSettings.SendStatistics), turnable: !replaying);
        _reporting.Install();
        _reportHash = ReportHash.Install();
        Platform.PauseChanged += _reporting.OnPause;
    }

    // Every frame saves what changed; this is the last try for a save the disk refused until now.
    private void SaveLast()
    {
        if (Platform is not null)
        {
            Platform.Prefs.Flush();
        }
    }

    // Quit: the outbox is written and the senders get their last, bounded, try.
    private void StopReporting()
    {
        _reporting?.Dispose();
        _reporting = null;
    }

    private void PrintStats()
    {
        if (!Options.Stats)
        {
            return;
        }

        var stats = Platform.Stats;
        ConsoleLine.Write(Console.Out, $"frames: {stats.Frames}");
        ConsoleLine.Write(Console.Out, Line("update ms", stats.UpdatePercentile));
        if (!Options.Headless)
        {
            ConsoleLine.Write(Console.Out, Line("draw ms", stats.DrawPercentile));
        }

        if (stats.HasFrameTimes)
        {
            ConsoleLine.Write(Console.Out, Line("frame ms", stats.FramePercentile));
        }

        if (Startup.Total is { } startup)
        {
            ConsoleLine.Write(Console.Out, FormattableString.Invariant($"first frame {startup:F0} ms after the process started ({Startup.Phases()})"));
        }

        if (stats.FramesBehind > 0)
        {
            ConsoleLine.Write(Console.Out, FormattableString.Invariant(
                $"physics fell behind in {Wording.Count(stats.FramesBehind, "frame")} ({Wording.Count(stats.StepsDropped, "step")} of {Engine.Physics.PhysicsWorld.FixedStep} s dropped)"));
        }

        static string Line(string name, Func<double, double> percentile)
            => FormattableString.Invariant($"{name,-10} p50 {percentile(50),7:F3}  p95 {percentile(95),7:F3}  p99 {percentile(99),7:F3}");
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

    private string WriteCrashReport(Exception e)
    {
        var level = GameManager.Instance is { IsLive: true } game ? game.Level : (int?)null;
        var path = CrashReports.Write(DataFolder, e, DateTime.UtcNow, ReplayPath, _reporting?.Secrets, CrashFacts.Lines(level));
        return path is null ? "" : ReplayPath is null ? $" (details in {path})" : $" (details in {path}; the run is in {ReplayPath})";
    }
}
