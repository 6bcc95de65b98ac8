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
/// The game's logic and physics on a shipped level with a dropped crowd, beside a bare Jitter2 world of
/// the same bodies, in one process with the frames interleaved (game frame, bare frame, …), so the
/// ratio holds on a machine whose other cores are busy. Prints p50 and p99 of both and their ratio:
/// for the crowd pushed about once a second, for the same crowd at rest (and its share of the pushed
/// cost), and for the crowd just dropped and left to itself, falling, piling up and spreading out;
/// then box stacks, which have no stickman in them.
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
        var (parallel, counts) = CrowdArgs.Parse(args, [100, 300, 1000]);
        var threads = parallel ? $"parallel from {PhysicsWorld.ParallelFromAwakeBodies} awake bodies" : "one thread";
        Console.WriteLine($"level {Level}, frames of 1/60 s, steps of {PhysicsWorld.FixedStep} s, {Environment.ProcessorCount} cores, {threads}");
        Console.WriteLine("scene                    game p50   p99  |  bare p50   p99  |  ratio p50  p99");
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
        using var bare = new BareWorld(host.Platform, parallel);
        var pusher = new CrowdPusher(bare);

        var game = new List<double>();
        var plain = new List<double>();
        for (var frame = 0; frame < WarmFrames + MovingFrames; frame++)
        {
            if (frame % PushEvery == 0)
            {
                pusher.Push();
            }

            Interleave(host, bare, frame >= WarmFrames ? game : null, frame >= WarmFrames ? plain : null);
        }

        Print($"{count} moving", game, plain);
        var burst = Percentile(game, 50);

        // Left alone until every body sleeps in both worlds.
        for (var frame = 0; frame < 600; frame++)
        {
            Interleave(host, bare, null, null);
        }

        game.Clear();
        plain.Clear();
        var stages = new double[host.Platform.Stats.LastStageMilliseconds.Count];
        for (var frame = 0; frame < RestFrames; frame++)
        {
            Interleave(host, bare, game, plain);
            for (var i = 0; i < stages.Length; i++)
            {
                stages[i] += host.Platform.Stats.LastStageMilliseconds[i] / RestFrames;
            }
        }

        Console.WriteLine("  at rest, mean ms by stage: " + string.Join(" ", stages.Select((v, i) => string.Create(CultureInfo.InvariantCulture, $"{(Snapline.Engine.Loop.FrameStage)i} {v:F3}"))));

        var awake = host.Platform.Physics.SimulatedBodies.Count(b => b.Body is { IsActive: true });
        Print($"{count} at rest ({awake} awake)", game, plain);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  at rest p50 is {100 * Percentile(game, 50) / burst:F1} % of the moving p50"));
        host.Platform.Shutdown();
    }

    // The crowd as the window shows it with --stress: dropped over the level and left alone, every frame counted.
    private static void MeasureDropped(int count, bool parallel)
    {
        var host = Boot(count, parallel);
        using var bare = new BareWorld(host.Platform, parallel);
        var game = new List<double>();
        var plain = new List<double>();
        for (var frame = 0; frame < DroppedFrames; frame++)
        {
            Interleave(host, bare, game, plain);
        }

        Print($"{count} dropped", game, plain);
        host.Platform.Shutdown();
    }

    internal static void Interleave(HeadlessHost host, BareWorld bare, List<double>? game, List<double>? plain)
    {
        var start = Stopwatch.GetTimestamp();
        host.Step();
        var middle = Stopwatch.GetTimestamp();
        bare.Frame(FrameSeconds);
        var end = Stopwatch.GetTimestamp();
        game?.Add(Stopwatch.GetElapsedTime(start, middle).TotalMilliseconds);
        plain?.Add(Stopwatch.GetElapsedTime(middle, end).TotalMilliseconds);
    }

    /// <summary>
    /// The game booted into the level with the crowd dropped and built into the simulation; with
    /// <paramref name="parallel"/> its steps go to Jitter's workers once enough bodies are awake, as the window's do.
    /// </summary>
    internal static HeadlessHost Boot(int count, bool parallel = false, int level = Level)
    {
        var host = new HeadlessHost(FrameSeconds, seed: 3);
        GameContent.Install(host.Platform);
        host.Prefs.Set(PrefKeys.Level, level);
        host.Platform.Scenes.LoadNow(BootScene.Name);
        host.StepUntil(() => host.Scene.Name == GameScene.Name, 5, "the level scene");
        var crowd = new StressCrowd(count);
        crowd.DropWhenReady(host.Platform);
        host.Platform.Physics.ParallelSteps = parallel;
        host.Step(2);
        return host;
    }

    internal static void Print(string scene, List<double> game, List<double> plain)
    {
        var g50 = Percentile(game, 50);
        var g99 = Percentile(game, 99);
        var b50 = Percentile(plain, 50);
        var b99 = Percentile(plain, 99);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{scene,-22} {g50,8:F3} {g99,6:F2}  | {b50,8:F3} {b99,6:F2}  | {g50 / b50,8:F2}x {g99 / b99,5:F2}x"));
    }

    internal static double Percentile(List<double> values, double percentile)
    {
        var sorted = values.Order().ToArray();
        var index = (int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
