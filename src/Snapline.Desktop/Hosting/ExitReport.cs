using Snapline.Desktop.Audio;
using Snapline.Desktop.Logging;
using Snapline.Engine.Logging;
using Snapline.Engine.Physics;
using Snapline.Game.Flow;
using Snapline.Game.Progress;

namespace Snapline.Desktop.Hosting;

/// <summary>What a run says as it ends: the recording closed, a replay's verdict, the <c>--stats</c> lines, or the crash report.</summary>
public static class ExitReport
{
    /// <summary>Finishes the recording and, for a replay, prints its verdict; a replay that parts from its recording exits 1.</summary>
    public static int End(GameRun run, int code)
    {
        if (run.Platform is null)
        {
            return code;
        }

        var endHashes = GameReplay.EndHashes(run.Platform, run.ReportHash);
        run.Recording?.Finish(endHashes);
        if (run.Start.Verdict(endHashes) is not { } verdict)
        {
            return code;
        }

        ConsoleLine.Write(Console.Out, verdict.Message);
        return verdict.Matches ? code : 1;
    }

    /// <summary>Writes the crash report and says where it and the run's recording are, or "" when the disk refused it.</summary>
    public static string CrashReport(GameRun run, Exception e)
    {
        var replay = run.Recording?.Path;
        var level = GameManager.Instance is { IsLive: true } game ? game.Level : (int?)null;
        var path = CrashReports.Write(run.DataFolder, e, run.Time.GetUtcNow().UtcDateTime, replay, run.Secrets, run.CrashFacts.Lines(level));
        return path is null ? "" : replay is null ? $" (details in {path})" : $" (details in {path}; the run is in {replay})";
    }

    /// <summary>The <c>--stats</c> lines: frames, the percentiles of each stage, the start-up and the physics that fell behind.</summary>
    public static void PrintStats(GameRun run)
    {
        // A window that never opened has no frames to tell of.
        if (!run.Options.Stats || run.Platform is null)
        {
            return;
        }

        var stats = run.Platform.Stats;
        ConsoleLine.Write(Console.Out, $"frames: {stats.Frames}");
        ConsoleLine.Write(Console.Out, Line("update ms", stats.UpdatePercentile));
        if (!run.Options.Headless)
        {
            ConsoleLine.Write(Console.Out, Line("draw ms", stats.DrawPercentile));
        }

        if (stats.HasFrameTimes)
        {
            ConsoleLine.Write(Console.Out, Line("frame ms", stats.FramePercentile));
        }

        if (run.Startup.At("first frame") is { } first)
        {
            var scene = run.Startup.At("first scene") is { } full ? FormattableString.Invariant($", the level drawn from {full:F0} ms") : "";
            ConsoleLine.Write(Console.Out, FormattableString.Invariant($"first frame {first:F0} ms after the process started{scene} ({run.Startup.Phases()})"));
        }

        if (run.Platform.Audio is RaylibAudio audio)
        {
            ConsoleLine.Write(Console.Out, audio.Cost());
        }

        if (stats.RenderScale is { } scale)
        {
            ConsoleLine.Write(Console.Out, FormattableString.Invariant(
                $"render scale {scale.Current:0.00} at exit ({scale.Level.Name}: {scale.Level.Describe()}), lowest {scale.LowestLevel.Name}, {Wording.Count(scale.Changes, "change")}{(scale.Fixed ? " (fixed)" : "")}"));
        }

        if (stats.FramesBehind > 0)
        {
            ConsoleLine.Write(Console.Out, FormattableString.Invariant(
                $"physics fell behind in {Wording.Count(stats.FramesBehind, "frame")} ({Wording.Count(stats.StepsDropped, "step")} of {PhysicsWorld.FixedStep} s dropped)"));
        }

        static string Line(string name, Func<double, double> percentile)
            => FormattableString.Invariant($"{name,-10} p50 {percentile(50),7:F3}  p95 {percentile(95),7:F3}  p99 {percentile(99),7:F3}");
    }
}
