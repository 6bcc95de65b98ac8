namespace Snapline.Engine.Loop;

/// <summary>
/// Counts of millisecond values in buckets a little over 1 % wide, so percentiles of a session of any
/// length cost a fixed few kilobytes and recording one allocates nothing.
/// </summary>
public sealed class TimeHistogram
{
    // 64 buckets an octave, from 2⁻¹⁰ ms (about 1 µs) to 2¹⁷ ms (over two minutes); values outside land
    // in the end buckets, and the smallest and largest values are kept exactly.
    private const int PerOctave = 64;
    private const int LowestOctave = -10;
    private const int Octaves = 27;

    private readonly int[] _counts = new int[PerOctave * Octaves];
    private double _min = double.PositiveInfinity;
    private double _max = double.NegativeInfinity;

    /// <summary>Values recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Counts one value.</summary>
    public void Record(double milliseconds)
    {
        if (double.IsNaN(milliseconds))
        {
            return;
        }

        _counts[BucketOf(milliseconds)]++;
        _min = Math.Min(_min, milliseconds);
        _max = Math.Max(_max, milliseconds);
        Count++;
    }

    /// <summary>
    /// The value at <paramref name="percentile"/> (0..100) by nearest rank, to within half a bucket (about
    /// 0.6 %); the lowest and highest are exact, and 0 when nothing was recorded.
    /// </summary>
    public double Percentile(double percentile)
    {
        if (Count == 0)
        {
            return 0;
        }

        var rank = Math.Clamp((long)Math.Ceiling(percentile / 100.0 * Count), 1, Count);
        if (rank == 1)
        {
            return _min;
        }

        if (rank == Count)
        {
            return _max;
        }

        long seen = 0;
        for (var bucket = 0; bucket < _counts.Length; bucket++)
        {
            seen += _counts[bucket];
            if (seen >= rank)
            {
                // The end buckets are open: the exact extreme stands for them.
                return bucket == 0 ? _min : bucket == _counts.Length - 1 ? _max : Math.Clamp(Middle(bucket), _min, _max);
            }
        }

        return _max;
    }

    private static int BucketOf(double milliseconds)
    {
        if (milliseconds <= 0)
        {
            return 0;
        }

        var position = (Math.Log2(milliseconds) - LowestOctave) * PerOctave;
        return (int)Math.Clamp(Math.Floor(position), 0, (PerOctave * Octaves) - 1);
    }

    private static double Middle(int bucket) => Math.Pow(2, ((bucket + 0.5) / PerOctave) + LowestOctave);
}
