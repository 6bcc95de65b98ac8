using System.Diagnostics;
using System.Globalization;
using Snapline.Engine.Hosting;
using Snapline.Engine.Physics;
using Snapline.Game.Bots;
using Snapline.Game.Content;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Progress;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// The game's logic and physics on a shipped level with a dropped crowd, beside two bare Jitter2 worlds of
/// the same bodies, in one process with the frames interleaved (game, fair bare, plain bare, then the
/// other way round), so the ratios hold on a machine whose other cores are busy. The fair world does the game's physics work and
/// no more (see <see cref="BareWorld"/>); the plain one is Jitter as it comes. Prints p50 and p99 of each,
/// both ratios, and the game's cost per live stickman: for the crowd pushed about once a second, for the
/// same crowd at rest, and for the crowd just dropped and left to itself; then box stacks, which have no
/// stickman in them.
/// </summary>
internal static class CrowdComparison
{
    private const int Level = 12;
    internal const float FrameSeconds = 1f / 60f;
    internal const int WarmFrames = 120;
    private const int MovingFrames = 900;
    private const int RestFrames = 600;
    internal const int PushEvery = 60;
    private const int DroppedFrames = 600;

    public static int Run(IReadOnlyList<string> args)
    {
        var (parallel, counts) = CrowdArgs.Parse(args, [100, 300, 1000, 3000]);
        var threads = parallel ? $"parallel from {PhysicsWorld.ParallelFromAwakeBodies} awake bodies" : "one thread";
        Console.WriteLine($"level {Level}, frames of 1/60 s, steps of {PhysicsWorld.FixedStep} s, {Environment.ProcessorCount} cores, {threads}, crowd dropped in {CrowdArgs.Drop.ToString().ToLowerInvariant()}");
        Console.WriteLine("fair: the same capsule contacts, the game's death walls on its own stickmen, no step while all sleep; plain: Jitter as it comes");
        Console.WriteLine(Sample.Header);
        foreach (var count in counts)
        {
            Measure(count, parallel);
        }

        // After the pushed crowds, so that the first of these meets no cold code either.
        foreach (var count in counts)
        {
            MeasureDropped(count, parallel);
        }

        BoxStacks.Measure(parallel);
        return 0;
    }

    private static void Measure(int count, bool parallel)
    {
        var host = Boot(count, parallel);
        using var fair = new BareWorld(host.Platform, parallel, fair: true);
        using var plain = new BareWorld(host.Platform, parallel, fair: false);
        var pusher = new CrowdPusher(fair, plain);

        var moving = new Sample();
        var gameCensus = new CrowdCensus();
        var fairCensus = new CrowdCensus();
        var gameWorld = fair.Mirrors[0].Original.World;
        var gameJitter = new JitterStepTime(gameWorld);
        var fairJitter = new JitterStepTime(fair.World);
        var movingStages = new double[host.Platform.Stats.LastStageMilliseconds.Count];
        var gameInside = 0L;
        var writeBack = 0L;
        var pressTargets = 0L;
        for (var frame = 0; frame < WarmFrames + MovingFrames; frame++)
        {
            if (frame % PushEvery == 0)
            {
                pusher.Push();
            }

            if (frame == WarmFrames)
            {
                gameInside = host.Platform.Physics.TicksAfterJitterSteps;
                writeBack = host.Platform.Physics.TicksWriteBack;
                pressTargets = host.Platform.Physics.TicksPressTargets;
                gameJitter.Reset();
                fairJitter.Reset();
            }

            Interleave(host, fair, plain, frame >= WarmFrames ? moving : null, pusher);
            if (frame >= WarmFrames)
            {
                gameCensus.Count(gameWorld);
                fairCensus.Count(fair.World);
                AddStages(movingStages, host, MovingFrames);
            }
        }

        moving.Print($"{count} pushed");
        PrintSplit(movingStages, gameJitter.Milliseconds - Stopwatch.GetElapsedTime(gameInside, host.Platform.Physics.TicksAfterJitterSteps).TotalMilliseconds, fairJitter, moving);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  of the physics around Jitter's steps, mean ms a frame: write-back {Stopwatch.GetElapsedTime(writeBack, host.Platform.Physics.TicksWriteBack).TotalMilliseconds / MovingFrames:F3}, press targets {Stopwatch.GetElapsedTime(pressTargets, host.Platform.Physics.TicksPressTargets).TotalMilliseconds / MovingFrames:F3}"));
        Console.WriteLine(gameCensus.Describe(moving.Live, Percentile(moving.Game, 50)).Replace("solver:", "game solver:", StringComparison.Ordinal));
        Console.WriteLine(fairCensus.Describe(moving.FairLive, Percentile(moving.Fair, 50)).Replace("solver:", "fair solver:", StringComparison.Ordinal));
        var burst = Percentile(moving.Game, 50);

        // Left alone until every body sleeps in every world.
        for (var frame = 0; frame < 600; frame++)
        {
            Interleave(host, fair, plain, null, null);
        }

        var rest = new Sample();
        var stages = new double[host.Platform.Stats.LastStageMilliseconds.Count];
        for (var frame = 0; frame < RestFrames; frame++)
        {
            Interleave(host, fair, plain, rest, pusher);
            for (var i = 0; i < stages.Length; i++)
            {
                stages[i] += host.Platform.Stats.LastStageMilliseconds[i] / RestFrames;
            }
        }

        Console.WriteLine("  at rest, mean ms by stage: " + string.Join(" ", stages.Select((v, i) => string.Create(CultureInfo.InvariantCulture, $"{(Snapline.Engine.Loop.FrameStage)i} {v:F3}"))));
        var awake = host.Platform.Physics.SimulatedBodies.Count(b => b.Body is { IsActive: true });
        rest.Print($"{count} at rest ({awake} awake)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  at rest p50 is {100 * Percentile(rest.Game, 50) / burst:F1} % of the pushed p50; awake in fair / plain: {fair.Awake} / {plain.Awake}"));
        host.Platform.Shutdown();
    }

    private static void AddStages(double[] sums, HeadlessHost host, int frames)
    {
        for (var i = 0; i < sums.Length; i++)
        {
            sums[i] += host.Platform.Stats.LastStageMilliseconds[i] / frames;
        }
    }

    // Where the game's frame goes beside the fair world's: Jitter's own steps in each (less the game's work
    // that runs at the end of a step on workers), then the game's physics stage around its steps
    // (write-back, press targets, callbacks) and its other stages.
    private static void PrintSplit(double[] stages, double gameJitterMs, JitterStepTime fairJitter, Sample sample)
    {
        var frames = sample.Game.Count;
        var jitter = gameJitterMs / frames;
        var physics = stages[(int)Snapline.Engine.Loop.FrameStage.Physics];
        var others = stages.Sum() - physics;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  mean ms a frame: game {sample.Game.Average():F3} = Jitter's steps {jitter:F3} + physics around them {physics - jitter:F3} + other stages {others:F3} (every frame {stages[(int)Snapline.Engine.Loop.FrameStage.EveryFrame]:F3}) + loop {sample.Game.Average() - stages.Sum():F3}; fair {sample.Fair.Average():F3} = Jitter's steps {fairJitter.Milliseconds / frames:F3} + {sample.Fair.Average() - (fairJitter.Milliseconds / frames):F3}"));
    }

    // The crowd as the window shows it with --stress: dropped over the level and left alone, every frame counted.
    private static void MeasureDropped(int count, bool parallel)
    {
        var host = Boot(count, parallel);
        using var fair = new BareWorld(host.Platform, parallel, fair: true);
        using var plain = new BareWorld(host.Platform, parallel, fair: false);
        var pusher = new CrowdPusher(fair, plain);
        var sample = new Sample();
        for (var frame = 0; frame < DroppedFrames; frame++)
        {
            Interleave(host, fair, plain, sample, pusher);
        }

        sample.Print($"{count} dropped");
        host.Platform.Shutdown();
    }

    /// <summary>
    /// One frame of the game and of each bare world; timed into <paramref name="sample"/> if given. The order
    /// turns round every frame, so no world always starts on caches another one just filled.
    /// </summary>
    internal static void Interleave(HeadlessHost host, BareWorld fair, BareWorld? plain, Sample? sample, CrowdPusher? pusher)
    {
        var forward = (_frames++ & 1) == 0;
        double gameMs;
        double fairMs;
        double plainMs;
        if (forward)
        {
            gameMs = Time(host, null);
            fairMs = Time(null, fair);
            plainMs = Time(null, plain);
        }
        else
        {
            plainMs = Time(null, plain);
            fairMs = Time(null, fair);
            gameMs = Time(host, null);
        }

        if (sample is not null)
        {
            sample.Game.Add(gameMs);
            sample.Fair.Add(fairMs);
            sample.Plain.Add(plainMs);
            sample.StickmanFrames += pusher?.Live ?? 0;
            sample.FairStickmanFrames += fair.LiveStickmen;
        }
    }

    private static long _frames;

    private static double Time(HeadlessHost? host, BareWorld? world)
    {
        var start = Stopwatch.GetTimestamp();
        host?.Step();
        world?.Frame(FrameSeconds);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// The game booted into the level with the crowd dropped and built into the simulation; with
    /// <paramref name="parallel"/> its steps go to Jitter's workers once enough bodies are awake, as the window's do.
    /// </summary>
    internal static HeadlessHost Boot(int count, bool parallel = false, int level = Level, int seed = 3, CrowdDrop? drop = null)
    {
        var host = new HeadlessHost(FrameSeconds, seed: seed);
        GameContent.Install(host.Platform);
        host.Prefs.Set(PrefKeys.Level, level);
        host.Platform.Scenes.LoadNow(BootScene.Name);
        host.StepUntil(() => host.Scene.Name == GameScene.Name, 5, "the level scene");
        var crowd = new StressCrowd(count, drop ?? CrowdArgs.Drop);
        crowd.DropWhenReady(host.Platform);
        host.Platform.Physics.ParallelSteps = parallel;
        host.Step(2);
        return host;
    }

    internal static double Percentile(List<double> values, double percentile)
    {
        var sorted = values.Order().ToArray();
        var index = (int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>Frame times of the game and both bare worlds over one scene, and the live stickmen in its frames.</summary>
    internal sealed class Sample
    {
        public const string Header = "scene                       game p50    p99 |  fair p50    p99 | game/fair p50  p99 | plain p50    p99 | game/plain p50  p99 | live  us/stickman";

        public List<double> Game { get; } = [];

        public List<double> Fair { get; } = [];

        public List<double> Plain { get; } = [];

        /// <summary>Live stickmen summed over the frames.</summary>
        public long StickmanFrames { get; set; }

        /// <summary>Live stickmen in the fair world summed over the frames (its death walls take its own).</summary>
        public long FairStickmanFrames { get; set; }

        /// <summary>Live stickmen in a frame, on average.</summary>
        public double Live => Game.Count > 0 ? (double)StickmanFrames / Game.Count : 0;

        /// <summary>Live stickmen in a frame of the fair world, on average.</summary>
        public double FairLive => Fair.Count > 0 ? (double)FairStickmanFrames / Fair.Count : 0;

        public void Print(string scene)
        {
            var g50 = Percentile(Game, 50);
            var g99 = Percentile(Game, 99);
            var f50 = Percentile(Fair, 50);
            var f99 = Percentile(Fair, 99);
            var p50 = Percentile(Plain, 50);
            var p99 = Percentile(Plain, 99);
            var live = Live;
            var perStickman = StickmanFrames > 0 ? 1000.0 * Game.Sum() / StickmanFrames : 0;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{scene,-26} {g50,9:F3} {g99,6:F2} | {f50,9:F3} {f99,6:F2} | {g50 / f50,9:F2}x {g99 / f99,5:F2}x | {p50,9:F3} {p99,6:F2} | {g50 / p50,10:F2}x {g99 / p99,5:F2}x | {live,4:F0} {perStickman,8:F2}"));
        }
    }
}
