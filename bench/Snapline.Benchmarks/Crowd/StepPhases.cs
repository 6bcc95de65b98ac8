/*
 * Pushes the crowd in the game's world and in a fair bare world alike, advances both through
 * Interleave, and sums Jitter's stage timings for each once the warm-up frames are over. The sums
 * become means when printed, by dividing by Frames.
 */
using System.Globalization;
using Jitter2;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// Where a step of the pushed crowd goes inside Jitter, for the game's world and the fair bare one
/// side by side: Jitter's own timings of each stage, averaged over the frames after the warm-up.
/// </summary>
internal static class StepPhases
{
    private const int Frames = 600;

    public static int Run(IReadOnlyList<string> args)
    {
        var locked = args.Contains("--locked");
        // The flag belongs to this command, so it is taken out before the shared parser reads the
        // rest.
        var (parallel, counts) = CrowdArgs.Parse([.. args.Where(a => a != "--locked")], [1000]);
        var count = counts[0];
        var host = CrowdComparison.Boot(count, parallel);
        using var bare = new BareWorld(host.Platform, parallel, fair: true) { LockedContacts = locked };
        var pusher = new CrowdPusher(bare);
        // A mirror's original body leads to the game's own Jitter world, so at least one mirror
        // must exist.
        var gameWorld = bare.Mirrors[0].Original.World;
        // Last serves as the stage count: indices below it are summed, then cast back to the enum
        // for the row names.
        var stages = (int)World.Timings.Last;
        var game = new double[stages];
        var plain = new double[stages];
        for (var frame = 0; frame < CrowdComparison.WarmFrames + Frames; frame++)
        {
            if (frame % CrowdComparison.PushEvery == 0)
            {
                // The push comes before the step, so frame 0 already moves the crowd.
                pusher.Push();
            }

            CrowdComparison.Interleave(host, bare, null, null, null);
            if (frame >= CrowdComparison.WarmFrames)
            {
                Add(game, gameWorld.DebugTimings);
                Add(plain, bare.Timings);
            }
        }

        Console.WriteLine($"{count} stickmen pushed once a second, {(parallel ? "on Jitter's workers" : "one thread")}: ms in the last step of a frame, mean of {Frames} frames");
        if (locked)
        {
            Console.WriteLine("the bare world's capsule contacts take Jitter's locked registration; the game's are written without it");
        }

        Console.WriteLine("stage                 game    bare");
        for (var i = 0; i < stages; i++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(World.Timings)i,-18} {game[i] / Frames,7:F3} {plain[i] / Frames,7:F3}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"all",-18} {game.Sum() / Frames,7:F3} {plain.Sum() / Frames,7:F3}"));
        host.Platform.Shutdown();
        return 0;
    }

    private static void Add(double[] sums, ReadOnlySpan<double> timings)
    {
        // The length of sums sets the bound, so timings must hold at least as many entries.
        for (var i = 0; i < sums.Length; i++)
        {
            sums[i] += timings[i];
        }
    }
}
