using System.Globalization;

namespace Snapline.Benchmarks.Crowd;

/// <summary>A crowd run's arguments: "--parallel" for Jitter's workers, and the crowd sizes to measure.</summary>
internal static class CrowdArgs
{
    public static (bool Parallel, int[] Counts) Parse(IReadOnlyList<string> args, int[] defaultCounts)
    {
        var numbers = args.Where(a => a != "--parallel").Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        return (args.Contains("--parallel"), numbers.Length > 0 ? numbers : defaultCounts);
    }
}
