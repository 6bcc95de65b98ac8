using Jitter2;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// Bytes the frame loop's thread allocates inside Jitter's own steps of one world, between its PreStep and
/// PostStep events: what Jitter allocates, told apart from what the game's frame around it does. On Jitter's
/// workers the step's other threads are not in it.
/// </summary>
internal sealed class JitterStepBytes
{
    private long _stepStart;

    public JitterStepBytes(World world)
    {
        world.PreStep += _ => _stepStart = GC.GetAllocatedBytesForCurrentThread();
        world.PostStep += _ => Bytes += GC.GetAllocatedBytesForCurrentThread() - _stepStart;
    }

    /// <summary>Bytes since the last <see cref="Reset"/>.</summary>
    public long Bytes { get; private set; }

    public void Reset() => Bytes = 0;
}
