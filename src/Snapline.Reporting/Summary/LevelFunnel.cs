namespace Snapline.Reporting.Summary;

/// <summary>One level's line of the funnel the outbox holds.</summary>
/// <param name="Level">The level number, as reported.</param>
/// <param name="Starts">Progression starts.</param>
/// <param name="Completions">Progression completions (won levels).</param>
/// <param name="Fails">Lost attempts; a loss reported twice (a fall, then the verdict) counts once.</param>
/// <param name="FenceTimes">Seconds from the level's start until its fence was closed, one per attempt that closed it.</param>
public sealed record LevelFunnel(int Level, int Starts, int Completions, int Fails, IReadOnlyList<double> FenceTimes)
{
    /// <summary>The median of <see cref="FenceTimes"/>, or null when no attempt closed the fence.</summary>
    public double? MedianFenceSeconds
    {
        get
        {
            if (FenceTimes.Count == 0)
            {
                return null;
            }

            var sorted = FenceTimes.Order().ToArray();
            var middle = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        }
    }
}
