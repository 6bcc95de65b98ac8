namespace Snapline.Game.Tests.Support;

// Alone in the process: the runtime's shared caches (casts, for one) grow on whichever thread finds
// them full, so other tests running beside this one could make its frames pay for their growth.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "allocation counts";
}

/// <summary>
/// What each of a run of frames allocated on the thread that ran it. Whatever the frame itself allocates
/// shows in frame after frame; the runtime may charge a frame or two for a shared cache it grows or a type
/// it loads late (seen: 8 KB on a loaded machine), so that much is let pass and no more.
/// </summary>
internal sealed class FrameAllocations
{
    private const int RuntimeOneOffFrames = 2;
    private const long RuntimeOneOffBytes = 16 * 1024;

    private readonly long[] _bytes;

    private FrameAllocations(long[] bytes) => _bytes = bytes;

    public long Total => _bytes.Sum();

    /// <summary>Runs <paramref name="frames"/> frames; <paramref name="excluded"/>, when given, is a running
    /// count of bytes that are someone else's (a library's own step) and are taken off each frame.</summary>
    public static FrameAllocations Measure(int frames, Action<int> frame, Func<long>? excluded = null)
    {
        var bytes = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread() - (excluded?.Invoke() ?? 0);
            frame(i);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - (excluded?.Invoke() ?? 0) - start;
        }

        return new FrameAllocations(bytes);
    }

    public void AssertNothingSteady(string what)
    {
        var allocating = _bytes.Count(b => b != 0);
        var first = string.Join(", ", _bytes.Select((b, f) => (b, f)).Where(p => p.b != 0).Take(5).Select(p => $"frame {p.f}: {p.b} B"));
        Assert.True(
            allocating <= RuntimeOneOffFrames && Total <= RuntimeOneOffBytes,
            $"{_bytes.Length} frames {what} allocated {Total} B in {allocating} frames ({first})");
    }
}
