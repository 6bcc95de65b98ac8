using System.Diagnostics;
using Snapline.Engine.Audio;
using Snapline.Engine.Input;

namespace Snapline.Desktop.Hosting;

/// <summary>The game loop without window or audio device, as fast as it runs; Ctrl+C or SIGTERM ends it cleanly.</summary>
public static class HeadlessLoop
{
    // No devices: a portrait play area of 1080 × 1920, nothing pressed, 1/60 s a frame.
    private static readonly FrameInput _nothingRead = new(LiveInput.FixedSeconds, 1080, 1920, default, default);

    /// <summary>Runs frames until <c>--frames</c> is reached or the process is interrupted.</summary>
    public static int Run(GameRun run)
    {
        run.Boot(new SilentAudio());
        var last = Stopwatch.GetTimestamp();
        while (!run.QuitRequested && !run.FrameLimitReached)
        {
            run.RunFrame(_nothingRead);
            var now = Stopwatch.GetTimestamp();
            run.RecordFrameTime(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }

        return 0;
    }
}
