using System.Globalization;
using System.Numerics;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;
using Snapline.Engine.Tweens;
using Snapline.Game.Bots;
using Snapline.Game.Content.Stickman;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// 3600 frames (a minute) of the built-in player solving levels: bytes allocated by every frame of the
/// loop, gen-0 collections, and what each level reload cost. Steady play is every frame that neither
/// loads a scene nor is the one right after a load. Then a minute of nothing but steady play: a crowd
/// running about and tweens moving, with no level event in it.
/// </summary>
internal static class AllocationRun
{
    private const int Frames = 3600;
    private const int SteadyCrowd = 300;
    private const int PushEvery = 60;
    private const int SteadyMinutes = 5;

    public static int Run(IReadOnlyList<string> args)
    {
        var frames = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : Frames;
        var level = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 12;
        var host = CrowdComparison.Boot(0, level: level);
        var player = new AutoPlayer();
        var platform = host.Platform;

        // One level played through first, so that what is measured is neither JIT nor first-use set-up.
        var first = host.Scene;
        for (var i = 0; i < 20000 && host.Scene == first; i++)
        {
            platform.Pointer.Feed(player.NextSample(platform));
            platform.RunFrame(host.FrameSeconds);
        }

        var bytes = new long[frames];
        var loads = new List<(int Frame, long Bytes)>();
        var gen0 = GC.CollectionCount(0);
        Scene scene = host.Scene;
        for (var frame = 0; frame < frames; frame++)
        {
            platform.Pointer.Feed(player.NextSample(platform));
            var before = GC.GetAllocatedBytesForCurrentThread();
            platform.RunFrame(host.FrameSeconds);
            bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (host.Scene != scene)
            {
                scene = host.Scene;
                loads.Add((frame, 0));
            }
        }

        var collections = GC.CollectionCount(0) - gen0;
        // A reload is the frame that loads and the two after it (creation, then the first-frame calls).
        loads.Insert(0, (-1, 0));
        var reload = new HashSet<int>(loads.SelectMany(l => new[] { l.Frame, l.Frame + 1, l.Frame + 2 }));
        var steady = Enumerable.Range(0, frames).Where(f => !reload.Contains(f)).ToList();
        var allocating = steady.Where(f => bytes[f] > 0).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames} frames from level {level}, autoplay: {bytes.Sum() / 1024.0:F1} KiB in all, {collections} gen-0 collections"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steady play: {steady.Count} frames, {allocating.Count} allocating, {steady.Sum(f => bytes[f])} B in all, most {(allocating.Count > 0 ? allocating.Max(f => bytes[f]) : 0)} B in one frame"));
        foreach (var (frame, _) in loads)
        {
            var cost = Enumerable.Range(frame, 3).Where(f => f >= 0 && f < frames).Sum(f => bytes[f]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level reload at frame {frame}: {cost / 1024.0:F1} KiB"));
        }

        foreach (var group in allocating.GroupBy(f => bytes[f]).OrderByDescending(g => g.Count()).Take(8))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {group.Count(),5} frames of {group.Key} B (first at frame {group.First()})"));
        }

        platform.Shutdown();
        MeasureSteadyMinutes();
        return 0;
    }

    private static void MeasureSteadyMinutes()
    {
        var host = CrowdComparison.Boot(SteadyCrowd);
        var platform = host.Platform;
        var bodies = host.Scene.FindAllWithTag(StickmanTemplate.Tag).Select(s => s.Find<RigidBody>()!).ToList();
        var random = new Random(11);
        var mover = host.Scene.Create("Tweened").Attach<TweenHolder>();

        // Tweens so long they run through the whole minute.
        mover.StartTask(LerpFunctions.LocalLinearMovement(mover.Transform, new Vector3(0, 100, 0), 1e9f));
        mover.StartTask(LerpFunctions.RotateLocalEuler(mover.Transform, new Vector3(0, 180, 0), 1e9f));
        mover.StartTask(LerpFunctions.LocalSmoothMovement(host.Scene.Create("Smooth").Transform, new Vector3(5, 0, 0), 1e9f));
        void Frame(int frame)
        {
            if (frame % PushEvery == 0)
            {
                for (var i = 0; i < bodies.Count; i++)
                {
                    bodies[i].Velocity = CrowdPusher.Sideways(random) with { Y = bodies[i].Velocity.Y };
                }
            }

            platform.RunFrame(host.FrameSeconds);
        }

        for (var frame = 0; frame < 300; frame++)
        {
            Frame(frame);
        }

        // Minute by minute: Jitter's pools grow to the crowd's high-water mark of contact pairs, then stop.
        var perFrame = new long[Frames];
        for (var minute = 1; minute <= SteadyMinutes; minute++)
        {
            var gen0 = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < Frames; frame++)
            {
                var frameStart = GC.GetAllocatedBytesForCurrentThread();
                Frame(frame);
                perFrame[frame] = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var collections = GC.CollectionCount(0) - gen0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steady minute {minute}: {bodies.Count} stickmen pushed once a second, {platform.Tasks.Count} tweens running: {bytes} B allocated in {perFrame.Count(b => b > 0)} of {Frames} frames (most {perFrame.Max()} B in one), {collections} gen-0 collections"));
        }

        platform.Shutdown();
    }

    private sealed class TweenHolder : Behaviour
    {
    }
}
