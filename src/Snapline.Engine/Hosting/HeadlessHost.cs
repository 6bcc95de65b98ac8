using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Snapline.Engine.Audio;
using Snapline.Engine.Haptics;
using Snapline.Engine.Input;
using Snapline.Engine.Logging;
using Snapline.Engine.Replays;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;

namespace Snapline.Engine.Hosting;

/// <summary>
/// Runs the real frame loop without a window: a fixed frame time, a scripted pointer, the JSON file store
/// in a temporary folder of its own (unless given another store) and recording ports for the log, audio
/// and haptics. Used by tests, benchmarks and the level checker.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    // Hosts are often dropped without Dispose when a test ends, and a test runner may end without its
    // exit handlers: each process keeps its hosts' folders under one folder named after it, and the next
    // process sweeps away the folders of processes that are gone. The name adds a random part to the PID: a
    // later process given the PID of one that was killed must not find that run's stores in its own folders.
    private static readonly string _hostsRoot = Path.Combine(Path.GetTempPath(), "snapline-hosts");
    private static readonly string _processRoot = Path.Combine(_hostsRoot, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
    private static int _folders;

    private readonly string? _ownFolder;
    private readonly CurrentPlatform _current;
    private readonly List<PointerChange> _changes = [];
    private Vector2 _pointerPosition;
    private bool _pointerDown;
    private Keys _keys;
    private PadButtons _pad;
    private HostAsks _asks;
    private Vector2 _stick;
    private Keys _tapped;
    private PadButtons _padTapped;

    static HeadlessHost()
    {
        SweepFoldersOfEndedProcesses();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteFolder(_processRoot);
    }

    /// <summary>Makes a host; <paramref name="frameSeconds"/> is the length of every frame.</summary>
    public HeadlessHost(float frameSeconds = 1f / 60f, int seed = 1, IPreferenceStore? prefs = null, ILogSink? log = null)
    {
        FrameSeconds = frameSeconds;
        Log = new RecordingLog();
        if (prefs is null)
        {
            _ownFolder = Path.Combine(_processRoot, Interlocked.Increment(ref _folders).ToString(CultureInfo.InvariantCulture));
            prefs = new JsonFilePreferenceStore(_ownFolder, Log);
        }

        Prefs = prefs;
        Audio = new RecordingAudio();
        Haptics = new CountingHaptics();
        Platform = new Platform(Prefs, log is null ? Log : new TeeLog(Log, log), Audio, Haptics, seed);
        _current = Platform.MakeCurrent();
    }

    /// <summary>The platform this host runs.</summary>
    public Platform Platform { get; }

    /// <summary>Seconds every frame lasts.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>The store the platform uses.</summary>
    public IPreferenceStore Prefs { get; }

    /// <summary>The temporary folder holding the host's own file store, or null when it was given a store.</summary>
    public string? DataFolder => _ownFolder;

    /// <summary>Every log line so far.</summary>
    public RecordingLog Log { get; }

    /// <summary>Every sound played so far.</summary>
    public RecordingAudio Audio { get; }

    /// <summary>The light impacts asked for so far.</summary>
    public CountingHaptics Haptics { get; }

    /// <summary>Records every frame this host runs, when set.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>The active scene.</summary>
    public Scene Scene => Platform.Scenes.Active;

    /// <summary>Frames run so far.</summary>
    public long Frame => Platform.Clock.FrameCount;

    /// <summary>Runs <paramref name="frames"/> frames; the host's platform is current from then on, as it is from the host's making.</summary>
    public void Step(int frames = 1)
    {
        KeepCurrent();
        for (var i = 0; i < frames; i++)
        {
            Platform.Pointer.Feed(new PointerSample(_pointerPosition, _pointerDown) { Changes = _changes.Count == 0 ? default : _changes.ToArray() });
            Platform.Keys.Feed(new KeySample(_keys, _pad, _stick) { Pressed = _tapped, PadPressed = _padTapped, Asks = _asks });
            _changes.Clear();
            _tapped = Keys.None;
            _padTapped = PadButtons.None;
            Recorder?.Capture(ReplayFrame.Capture(Platform, FrameSeconds).Input);
            Platform.RunFrame(FrameSeconds);
            Recorder?.Commit(Platform);
        }
    }

    /// <summary>Runs every frame of <paramref name="playback"/> with its recorded input and frame times, checking each.</summary>
    public void Play(ReplayPlayback playback)
    {
        KeepCurrent();
        while (!playback.IsDone)
        {
            Platform.RunFrame(playback.Apply(Platform));
            playback.Check(Platform);
        }
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling((seconds / FrameSeconds) - 1e-4f));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, checked after each frame; fails after
    /// <paramref name="maxFrames"/> with the frame number and what it waited for.
    /// </summary>
    /// <returns>The number of frames run.</returns>
    public int StepUntil(Func<bool> condition, int maxFrames, string waitingFor)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Step();
            if (condition())
            {
                return i;
            }
        }

        throw new TimeoutException($"Still waiting for {waitingFor} after {maxFrames} frames (frame {Frame}, game time {Platform.Clock.Time:F2} s).");
    }

    /// <summary>Moves the pointer (pixels, origin bottom-left) and holds the primary button down from the next frame.</summary>
    public void PointerDown(Vector2 screen)
    {
        _pointerPosition = screen;
        _pointerDown = true;
    }

    /// <summary>Moves the pointer without changing the button.</summary>
    public void PointerMove(Vector2 screen) => _pointerPosition = screen;

    /// <summary>Lets the primary button go from the next frame.</summary>
    public void PointerUp() => _pointerDown = false;

    /// <summary>Holds <paramref name="keys"/> down from the next frame.</summary>
    public void KeyDown(Keys keys) => _keys |= keys;

    /// <summary>Lets <paramref name="keys"/> go from the next frame.</summary>
    public void KeyUp(Keys keys) => _keys &= ~keys;

    /// <summary>Presses <paramref name="keys"/> for one frame and lets go for one.</summary>
    public void PressKey(Keys keys)
    {
        KeyDown(keys);
        Step();
        KeyUp(keys);
        Step();
    }

    /// <summary>Makes the host menu's <paramref name="asks"/> in the next frame, then runs one frame without them.</summary>
    public void Ask(HostAsks asks)
    {
        _asks = asks;
        Step();
        _asks = HostAsks.None;
        Step();
    }

    /// <summary>Holds gamepad <paramref name="buttons"/> down from the next frame.</summary>
    public void PadDown(PadButtons buttons) => _pad |= buttons;

    /// <summary>Lets gamepad <paramref name="buttons"/> go from the next frame.</summary>
    public void PadUp(PadButtons buttons) => _pad &= ~buttons;

    /// <summary>Presses gamepad <paramref name="buttons"/> for one frame and lets go for one.</summary>
    public void PressPad(PadButtons buttons)
    {
        PadDown(buttons);
        Step();
        PadUp(buttons);
        Step();
    }

    /// <summary>Leans the left stick (each axis −1 … 1, y up) from the next frame.</summary>
    public void SetStick(Vector2 stick) => _stick = stick;

    /// <summary>Presses at a screen point and releases again, one frame each.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>
    /// Presses and releases the primary button at a screen point <paramref name="clicks"/> times, every
    /// press and release inside one frame, and runs that frame: what a quick mouse does between two
    /// frames of a window. The button is up before and after.
    /// </summary>
    public void ClickWithinFrame(Vector2 screen, int clicks = 1)
    {
        for (var i = 0; i < clicks; i++)
        {
            QueuePointer(new PointerChange(screen, true));
            QueuePointer(new PointerChange(screen, false));
        }

        Step();
    }

    /// <summary>
    /// Adds a press or release at its own point to the next frame, after those added before; the button
    /// then stays as the last one left it. For a frame that takes several presses and releases in one.
    /// </summary>
    public void QueuePointer(PointerChange change)
    {
        _changes.Add(change);
        _pointerPosition = change.Position;
        _pointerDown = change.IsDown;
    }

    /// <summary>Taps <paramref name="keys"/> down and up again inside one frame and runs it: the keys are never held at a frame.</summary>
    public void TapKeyWithinFrame(Keys keys)
    {
        _tapped |= keys;
        Step();
    }

    /// <summary>Taps gamepad <paramref name="buttons"/> down and up again inside one frame and runs it.</summary>
    public void TapPadWithinFrame(PadButtons buttons)
    {
        _padTapped |= buttons;
        Step();
    }

    /// <summary>Where a world point appears on screen through the main camera.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var camera = Platform.MainCamera ?? throw new InvalidOperationException("The scene has no live camera.");
        var p = camera.WorldToScreenPoint(world, Platform.Pointer.ScreenWidth, Platform.Pointer.ScreenHeight);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Ends the game, gives the context back to the platform current before this host's, and deletes the host's own data folder.</summary>
    public void Dispose()
    {
        Platform.Shutdown();
        _current.Dispose();
        if (_ownFolder is not null)
        {
            DeleteFolder(_ownFolder);
        }
    }

    // A test that drives two hosts reads the singletons of the one it stepped last.
    private void KeepCurrent()
    {
        if (Platform.Current != Platform)
        {
            _ = Platform.MakeCurrent();
        }
    }

    private static void SweepFoldersOfEndedProcesses()
    {
        if (!Directory.Exists(_hostsRoot))
        {
            return;
        }

        foreach (var folder in Directory.GetDirectories(_hostsRoot))
        {
            var name = Path.GetFileName(folder);
            var pidEnd = name.IndexOf('-', StringComparison.Ordinal);
            if (!int.TryParse(pidEnd < 0 ? name : name[..pidEnd], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || !IsRunning(pid))
            {
                DeleteFolder(folder);
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's own temp cleaning.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private sealed class TeeLog(ILogSink first, ILogSink second) : ILogSink
    {
        public void Write(string line)
        {
            first.Write(line);
            second.Write(line);
        }
    }
}
