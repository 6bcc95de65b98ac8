using Snapline.Engine.Loop;

namespace Snapline.Engine.Tests.Loop;

public class TimeHistogramTests
{
    public static TheoryData<string> Spreads => ["frames near 16.7 ms", "a long tail of stalls", "microseconds to minutes"];

    // Against the nearest rank of the sorted values, which is what the statistics printed before.
    [Theory]
    [MemberData(nameof(Spreads))]
    public void Percentiles_are_within_a_bucket_of_the_sorted_values_and_the_ends_are_exact(string spread)
    {
        var random = new Random(5);
        var values = Enumerable.Range(0, 20_000).Select(_ => spread switch
        {
            "frames near 16.7 ms" => 16.7 + (random.NextDouble() - 0.5),
            "a long tail of stalls" => random.NextDouble() < 0.02 ? 100 + (random.NextDouble() * 400) : 2 + random.NextDouble(),
            _ => Math.Pow(10, -3 + (random.NextDouble() * 8)),
        }).ToArray();
        var histogram = new TimeHistogram();
        foreach (var value in values)
        {
            histogram.Record(value);
        }

        var sorted = values.Order().ToArray();
        foreach (var percentile in new[] { 50.0, 95, 99, 99.9 })
        {
            var exact = sorted[(int)Math.Ceiling(percentile / 100 * sorted.Length) - 1];
            Assert.InRange(histogram.Percentile(percentile), exact * 0.99, exact * 1.01);
        }

        Assert.Equal(sorted[0], histogram.Percentile(0));
        Assert.Equal(sorted[^1], histogram.Percentile(100));
        Assert.Equal(values.Length, histogram.Count);
    }

    [Fact]
    public void Zero_and_out_of_range_values_count_and_recording_allocates_nothing()
    {
        var histogram = new TimeHistogram();
        Assert.Equal(0, histogram.Percentile(50));

        histogram.Record(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100_000; i++)
        {
            histogram.Record(1e9);
        }

        // Under a byte a call: an allocation in Record costs at least 24 bytes each time, while the runtime may
        // charge this thread a few hundred bytes once when it recompiles the hot loop.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 100_000, $"100000 records allocated {bytes} B");
        histogram.Record(double.NaN);
        Assert.Equal(100_001, histogram.Count);
        Assert.Equal(0, histogram.Percentile(0));
        Assert.Equal(1e9, histogram.Percentile(50));
    }
}
