using System.Diagnostics;
using System.Globalization;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// A crowd kept in play on level 12: every stickman sent toward the middle once a second, so it neither
/// sleeps nor runs into the death walls. After a minute's warm-up (Jitter's pools grow to the crowd's most
/// pairs), ten minutes of game time, frame by frame: bytes allocated by the whole process (and by the
/// frame loop's thread, frame by frame) and gen-0 collections. The frames are stepped as fast as they run, not paced to the clock: the same frames as ten
/// real minutes, in less time.
/// </summary>
internal static class KeptCrowdRun
{
    private const int FramesPerMinute = 3600;
    private const int WarmMinutes = 1;
    private const int Minutes = 10;

    public static int Run(IReadOnlyList<string> args)
    {
        var parallel = args.Contains("--parallel");
        var growth = args.Contains("--growth");
        var minutes = Minutes;
        var counts = new List<int>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Count)
            {
                minutes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (args[i] is not "--parallel" and not "--growth")
            {
                counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
            }
        }

        foreach (var count in counts.Count > 0 ? counts : [300, 1000])
        {
            Measure(count, parallel, minutes, growth);
        }

        return 0;
    }

    private static void Measure(int count, bool parallel, int minutes, bool traceGrowth)
    {
        var host = CrowdComparison.Boot(count, parallel);
        var platform = host.Platform;

        // A fair world only to find the stickmen: it is not stepped.
        using var mirror = new BareWorld(platform, parallel: false, fair: true);
        var pusher = new CrowdPusher(mirror);
        var inJitter = new JitterStepBytes(mirror.Mirrors[0].Original.World);
        // Off by default: reading Jitter's collections after an allocating step allocates on its own.
        var growth = traceGrowth ? new JitterGrowth(mirror.Mirrors[0].Original.World) : null;
        Console.WriteLine($"{count} stickmen kept in play, {(parallel ? "on Jitter's workers" : "one thread")}, {minutes} minutes of frames after {WarmMinutes} of warm-up");
        var frame = 0;
        void Frame()
        {
            if (frame++ % CrowdComparison.PushEvery == 0)
            {
                pusher.Gather();
            }

            host.Step();
        }

        for (var i = 0; i < WarmMinutes * FramesPerMinute; i++)
        {
            Frame();
        }

        if (growth is not null)
        {
            Console.WriteLine("  warm-up:");
            if (growth is not null)
            {
                Console.WriteLine(growth.Report());
            }
        }

        var totalBytes = 0L;
        var totalGen0 = 0;
        var started = Stopwatch.GetTimestamp();
        for (var minute = 1; minute <= minutes; minute++)
        {
            var gen0 = GC.CollectionCount(0);
            var allocatingFrames = 0;
            var most = 0L;
            var fewestAwake = int.MaxValue;
            inJitter.Reset();
            var loopBytes = 0L;
            var before = GC.GetTotalAllocatedBytes(precise: true);
            for (var i = 0; i < FramesPerMinute; i++)
            {
                var frameStart = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
                loopBytes += bytes;
                if (bytes > 0)
                {
                    allocatingFrames++;
                    most = Math.Max(most, bytes);
                }

                if (i % 600 == 0)
                {
                    fewestAwake = Math.Min(fewestAwake, platform.Physics.SimulatedBodies.Count(b => b.Body is { IsActive: true }));
                }
            }

            var minuteBytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            var collections = GC.CollectionCount(0) - gen0;
            totalBytes += minuteBytes;
            totalGen0 += collections;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  minute {minute,2}: {minuteBytes,9} B ({inJitter.Bytes} B in Jitter's steps, {loopBytes - inJitter.Bytes} B in the rest of the loop thread's frames), {allocatingFrames} of {FramesPerMinute} frames allocating on the loop thread (most {most} B), {collections} gen-0; {pusher.Live} stickmen live, fewest awake {fewestAwake}"));
            if (growth is not null)
            {
                Console.WriteLine(growth.Report());
            }
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  {minutes} minutes: {totalBytes} B, {totalGen0} gen-0 collections, {(double)totalBytes / (minutes * FramesPerMinute):F1} B a frame; took {Stopwatch.GetElapsedTime(started).TotalSeconds:F0} s of real time"));
        platform.Shutdown();
    }
}
