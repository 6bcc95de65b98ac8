using Snapline.Desktop.Logging;
using Snapline.Engine;
using Snapline.Engine.Audio;
using Snapline.Engine.Haptics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Content;
using Snapline.Game.Content.Gallery;
using Snapline.Game.Core;

namespace Snapline.Desktop.Hosting;

/// <summary>
/// What a run of the program shares between the window and the headless loop: the data folder, the log,
/// the preference store, the platform, the frame limit and the statistics printed at exit.
/// </summary>
public sealed class GameSession
{
    private StressCrowd? _crowd;
    private AutoPlayer? _autoPlayer;

    private GameSession(PlayOptions options, string dataFolder, DesktopLog log)
    {
        Options = options;
        DataFolder = dataFolder;
        Log = log;
    }

    public PlayOptions Options { get; }

    public string DataFolder { get; }

    public DesktopLog Log { get; }

    /// <summary>The platform, once <see cref="Boot"/> made it.</summary>
    public Platform Platform { get; private set; } = null!;

    /// <summary>Frames run so far.</summary>
    public long Frames => Platform.Clock.FrameCount;

    /// <summary>Whether <c>--frames</c> asked to quit now.</summary>
    public bool FrameLimitReached => Options.Frames is { } limit && Frames >= limit;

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
            Directory.CreateDirectory(folder);
            log = new DesktopLog(folder, Console.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Snapline cannot use its data folder: {e.Message}");
            return 1;
        }

        using (log)
        {
            var session = new GameSession(options, folder, log);
            try
            {
                var code = loop(session);
                session.PrintStats();
                return code;
            }
            catch (TemplateNotFoundException e)
            {
                return session.Stop($"Snapline cannot load its content: {e.Message}");
            }
            catch (Exception e)
            {
                var report = session.WriteCrashReport(e);
                return session.Stop($"Snapline stopped after an unexpected error: {e.GetType().Name}: {e.Message}{report}");
            }
        }
    }

    /// <summary>Makes the platform over the store in the data folder and boots the game.</summary>
    public Platform Boot(IAudioBackend audio)
    {
        var prefs = new JsonFilePreferenceStore(DataFolder, Log);

        // A computer has no vibration motor, and raylib's desktop backend cannot rumble a pad either
        // (its vibration call only logs a warning), so light impacts are dropped rather than faked.
        Platform = new Platform(prefs, Log, audio, new NoHaptics(), Options.Seed);
        if (Options.TweenGallery)
        {
            GameContent.Install(Platform);
            Platform.Scenes.Register(TweenGalleryScene.Name, TweenGalleryScene.Build);
            Platform.Scenes.LoadNow(TweenGalleryScene.Name);
            return Platform;
        }

        GameContent.Boot(Platform);

        // After the boot object wrote the first-launch defaults, before the level scene reads the level.
        if (Options.Level is { } level)
        {
            prefs.SetInt(PrefKeys.Level, level);
            prefs.Flush();
        }

        if (Options.AutoPlay)
        {
            _autoPlayer = new AutoPlayer();
        }

        if (Options.Stress > 0)
        {
            _crowd = new StressCrowd(Options.Stress);
        }

        return Platform;
    }

    /// <summary>Runs one frame of the game; the hosts call it once per frame before drawing.</summary>
    public void RunFrame(float realSeconds)
    {
        var seconds = Options.FixedDt ? 1f / 60f : Math.Clamp(realSeconds, 0f, 0.1f);
        // The built-in player takes the pointer's place; it presses through the same path as the mouse.
        if (_autoPlayer is not null)
        {
            Platform.Pointer.Feed(_autoPlayer.NextSample(Platform));
        }

        Platform.RunFrame(seconds);
        _crowd?.DropWhenReady(Platform);
    }

    /// <summary>Keeps the real length of a frame for the statistics; the first one holds the start-up and is left out.</summary>
    public void RecordFrameTime(double milliseconds)
    {
        if (Frames > 1)
        {
            Platform.Stats.RecordFrame(milliseconds);
        }
    }

    private void PrintStats()
    {
        if (!Options.Stats)
        {
            return;
        }

        var stats = Platform.Stats;
        Console.WriteLine($"frames: {stats.Frames}");
        Console.WriteLine(Line("update ms", stats.UpdatePercentile));
        if (!Options.Headless)
        {
            Console.WriteLine(Line("draw ms", stats.DrawPercentile));
        }

        if (stats.HasFrameTimes)
        {
            Console.WriteLine(Line("frame ms", stats.FramePercentile));
        }

        static string Line(string name, Func<double, double> percentile)
            => FormattableString.Invariant($"{name,-10} p50 {percentile(50),7:F3}  p95 {percentile(95),7:F3}  p99 {percentile(99),7:F3}");
    }

    private int Stop(string line)
    {
        Console.Error.WriteLine(line);
        Log.WriteToFile(line);
        return 1;
    }

    private string WriteCrashReport(Exception e)
    {
        try
        {
            var path = Path.Combine(DataFolder, $"crash-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}.txt");
            File.WriteAllText(path, e.ToString());
            return $" (details in {path})";
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
