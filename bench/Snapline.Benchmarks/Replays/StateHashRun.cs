using System.Diagnostics;
using System.Globalization;
using Snapline.Benchmarks.Crowd;
using Snapline.Engine.Replays;

namespace Snapline.Benchmarks.Replays;

/// <summary>
/// What a recorded frame costs the frame's own thread: the state hash worked out on it, against a copy of
/// what the hash folds in (the thread's part when the hash is worked out on another one), and that hash
/// from the copy. The crowd of <c>--stress</c>, one second after its drop, so most of it is on the level.
/// </summary>
internal static class StateHashRun
{
    private const int Rounds = 5;
    private const int Reps = 200;

    public static int Run(IReadOnlyList<string> args)
    {
        var counts = args.Count > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [300, 1000];
        foreach (var count in counts)
        {
            var host = CrowdComparison.Boot(count);
            for (var frame = 0; frame < 60; frame++)
            {
                host.Step();
            }

            var platform = host.Platform;
            var snapshot = new StateSnapshot();
            snapshot.Take(platform);
            if (snapshot.Hash() != StateHash.Of(platform))
            {
                Console.WriteLine("the copy's hash differs from the scene's");
                return 1;
            }

            Console.WriteLine($"{count} stickmen, {snapshot.Objects} objects hashed, ms each (median of {Rounds} rounds of {Reps}), rounds interleaved:");
            var direct = new double[Rounds];
            var take = new double[Rounds];
            var fold = new double[Rounds];
            var sink = 0UL;
            for (var round = 0; round < Rounds; round++)
            {
                direct[round] = Time(() => sink ^= StateHash.Of(platform));
                take[round] = Time(() => snapshot.Take(platform));
                fold[round] = Time(() => sink ^= snapshot.Hash());
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  hash on the frame's thread {Median(direct):F3}; copy {Median(take):F3}; hash of the copy {Median(fold):F3}; copy ÷ hash {Median(take) / Median(direct):F2} ({sink & 1})"));
        }

        return 0;
    }

    private static double Time(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Reps; i++)
        {
            action();
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / Reps;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
