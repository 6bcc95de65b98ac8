using Snapline.Desktop.Logging;
using Snapline.Engine;
using Snapline.Engine.Audio;
using Snapline.Engine.Haptics;
using Snapline.Engine.Input;
using Snapline.Engine.Replays;
using Snapline.Engine.Storage;
using Snapline.Game.Bots;
using Snapline.Game.Content;
using Snapline.Game.Content.Gallery;
using Snapline.Game.Levels;
using Snapline.Game.Services;

namespace Snapline.Desktop.Hosting;

/// <summary>
/// One run of the game, the same for the window and the headless loop: the platform and its scenes, the
/// one source its frames' input comes from, the levels it follows and the statistics it keeps.
/// </summary>
public sealed class GameRun
{
    private readonly DataFolderSession _session;
    private readonly RunStart _start;
    private IInputSource _source = null!;
    private StressCrowd? _crowd;
    private JsonFilePreferenceStore? _saved;
    private double _nextLevelLook;
    private int _errorsLogged;

    internal GameRun(DataFolderSession session, PlayOptions options, RunStart start)
    {
        _session = session;
        _start = start;
        Options = options;
        CrashFacts = CrashFacts.For(options);
        Startup = new StartupTimes(session.Time);
    }

    /// <summary>What a crash report tells about this run; the window adds its renderer and the input in use.</summary>
    public CrashFacts CrashFacts { get; }

    public PlayOptions Options { get; }

    /// <summary>The data folder.</summary>
    public string DataFolder => _session.Folder;

    public DesktopLog Log => _session.Log;

    /// <summary>The platform, once <see cref="Boot"/> made it.</summary>
    public Platform Platform { get; private set; } = null!;

    /// <summary>Frames run so far.</summary>
    public long Frames => Platform.Clock.FrameCount;

    /// <summary>Whether <c>--frames</c> asked to quit now, or the input has no more frames (a replay played its last).</summary>
    public bool FrameLimitReached => (Options.Frames is { } limit && Frames >= limit) || _source.IsDone;

    /// <summary>Whether SIGTERM, SIGINT or SIGHUP asked the game to quit; the loops then end as when the window is closed.</summary>
    public bool QuitRequested => _session.QuitRequested;

    /// <summary>The levels in play, the player's files laid over the shipped ones.</summary>
    public LevelShelf? Levels { get; private set; }

    /// <summary>The file this run is recorded to, or null.</summary>
    public RunRecording? Recording { get; private set; }

    /// <summary>The trace of every frame's state (<c>--replay-trace</c>), or null.</summary>
    public StateTrace? Trace { get; private set; }

    /// <summary>Where this run started from, and how it compares with a recording at its end.</summary>
    public RunStart Start => _start;

    /// <summary>What the run's reports hashed to, once reporting started.</summary>
    public ReportHash? ReportHash { get; private set; }

    /// <summary>The keys of the settings that must never be written anywhere, once reporting started.</summary>
    public IReadOnlyList<string>? Secrets => _session.Secrets;

    /// <summary>The window's start-up phases; its total is the time from the process's start to the first frame on screen.</summary>
    public StartupTimes Startup { get; }

    /// <summary>The wall clock of the run: dates of its files.</summary>
    public TimeProvider Time => _session.Time;

    /// <summary>Why progress is not being kept this session (shown once in the window), or null while it is.</summary>
    public string? SaveProblem => _saved?.SaveProblem;

    /// <summary>Whether that problem is a full disk, which passes: progress is saved once there is room.</summary>
    public bool SaveWaitsForRoom => _saved?.WaitingForRoom ?? false;

    /// <summary>Makes the platform over the run's store and boots the game.</summary>
    public Platform Boot(IAudioBackend audio)
    {
        var levels = LevelFolders.For(DataFolder, Options.Levels);
        var prefs = _start.OpenStore(_session, levels, out _saved);

        // A computer has no vibration motor; a gamepad rumbles where raylib's backend can drive it.
        Platform = new Platform(prefs, Log, audio, Options.Headless ? new NoHaptics() : PadRumble.Create(), _start.Seed, Time);

        // The loop reads the game's singletons between frames too: the run's platform stays current.
        _ = Platform.MakeCurrent();
        _source = _start.Source();
        if (Options.TweenGallery)
        {
            GameContent.Install(Platform);
            Platform.Scenes.Register(TweenGalleryScene.Name, TweenGalleryScene.Build);
            Platform.Scenes.LoadNow(TweenGalleryScene.Name);
            return Platform;
        }

        ReportHash = _session.StartReporting(Platform, prefs, Options.NoReporting, _start.KeepsReports);
        if (_saved?.FoundDamaged is { } damage)
        {
            ServiceClients.Of(Platform).Analytics.AddErrorEvent(ErrorSeverity.Warning, damage);
        }

        Levels = GameContent.Boot(Platform, levels);
        LogLevelErrors();

        // After the boot object wrote the first-launch defaults, before the level scene reads the level.
        _start.Hold(prefs);
        if (_start.Stress > 0)
        {
            _crowd = new StressCrowd(_start.Stress, _start.Drop);
        }

        if (_start.Records(out var path))
        {
            Recording = RunRecording.Start(_source, path, Platform, _start.Stress, DataFolder, Log, Time.GetUtcNow().UtcDateTime);
            _source = Recording?.Input ?? _source;
        }

        if (Options.ReplayTrace is { } trace)
        {
            Trace = StateTrace.Create(_source, trace, Log);
            _source = Trace ?? _source;
        }

        return Platform;
    }

    /// <summary>Runs one frame of the game on what the host <paramref name="read"/> of its devices; the hosts call it once per frame before drawing.</summary>
    public void RunFrame(in FrameInput read)
    {
        var input = _source.Next(Platform, read);
        input.Apply(Platform);
        Platform.RunFrame(input.Seconds);
        _crowd?.DropWhenReady(Platform);
        _source.Ran(Platform);
        Recording?.TellFailure();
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
    /// the level on screen when its file was saved.
    /// </summary>
    public void WatchLevels(double now)
    {
        if (!_start.FollowsLevelFiles || Levels is null || now < _nextLevelLook)
        {
            return;
        }

        _nextLevelLook = now + 0.5;
        if (Levels.ReloadIfOnScreen(Platform) && Recording is not null)
        {
            Log.Write("The level was reloaded from its file: this run's replay parts from here.");
        }

        LogLevelErrors();
    }

    // Every frame saves what changed; this is the last try for a save the disk refused until now.
    internal void SaveLast()
    {
        if (Platform is not null)
        {
            Platform.Prefs.Flush();
        }
    }

    private void LogLevelErrors()
    {
        var errors = Levels?.Errors ?? [];
        if (errors.Count != _errorsLogged)
        {
            foreach (var error in errors)
            {
                Log.Write($"Level file not loaded: {error.Line}");
                ServiceClients.Of(Platform).Analytics.AddErrorEvent(ErrorSeverity.Warning, "a level file was refused: " + error.Line);
            }

            _errorsLogged = errors.Count;
        }
    }
}
