using System.Diagnostics;
using Snapline.Engine.Audio;

namespace Snapline.Desktop.Hosting;

/// <summary>The game loop without window or audio device, as fast as it runs; Ctrl+C or SIGTERM ends it cleanly.</summary>
public static class HeadlessLoop
{
    /// <summary>Runs frames until <c>--frames</c> is reached or the process is interrupted.</summary>
    public static int Run(GameSession session)
    {
        var platform = session.Boot(new SilentAudio());
        platform.Pointer.ScreenWidth = 1080;
        platform.Pointer.ScreenHeight = 1920;
        var last = Stopwatch.GetTimestamp();
        while (!session.QuitRequested && !session.FrameLimitReached)
        {
            session.RunFrame(1f / 60f);
            var now = Stopwatch.GetTimestamp();
            session.RecordFrameTime(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }

        return 0;
    }
}
