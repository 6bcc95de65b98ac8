using BenchmarkDotNet.Running;
using Snapline.Benchmarks.Crowd;
using Snapline.Benchmarks.Replays;

namespace Snapline.Benchmarks;

public static class Program
{
    // "crowd", "phases", "alloc", "kept", "pile" and "hash" are runs of their own (interleaved frames, per-frame counts); anything else goes to BenchmarkDotNet.
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "crowd":
                return CrowdComparison.Run(args[1..]);
            case "phases":
                return StepPhases.Run(args[1..]);
            case "alloc":
                return AllocationRun.Run(args[1..]);
            case "kept":
                return KeptCrowdRun.Run(args[1..]);
            case "pile":
                return PileSleep.Run(args[1..]);
            case "hash":
                return StateHashRun.Run(args[1..]);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
