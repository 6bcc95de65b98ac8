using System.Globalization;
using Snapline.Game.Bots;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// A crowd run's arguments: "--parallel" for Jitter's workers, "--columns" for the crowd dropped in the
/// columns older replays drop (the staggered layers otherwise), and the crowd sizes to measure.
/// </summary>
internal static class CrowdArgs
{
    public static (bool Parallel, int[] Counts) Parse(IReadOnlyList<string> args, int[] defaultCounts)
    {
        var numbers = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        Drop = args.Contains("--columns") ? CrowdDrop.Columns : CrowdDrop.Staggered;
        return (args.Contains("--parallel"), numbers.Length > 0 ? numbers : defaultCounts);
    }

    /// <summary>How the crowd falls, as the last <see cref="Parse"/> read it.</summary>
    public static CrowdDrop Drop { get; private set; } = CrowdDrop.Staggered;
}
