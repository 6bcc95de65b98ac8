using System.Diagnostics;
using Jitter2;

namespace Snapline.Benchmarks.Crowd;

/// <summary>
/// Real time one world spends inside Jitter's own steps, between their PreStep and PostStep events:
/// what of a frame is Jitter's, told apart from the work around it.
/// </summary>
internal sealed class JitterStepTime
{
    private long _stepStart;
    private long _ticks;

    public JitterStepTime(World world)
    {
        world.PreStep += _ => _stepStart = Stopwatch.GetTimestamp();
        world.PostStep += _ => _ticks += Stopwatch.GetTimestamp() - _stepStart;
    }

    /// <summary>Milliseconds inside Jitter's steps since the last <see cref="Reset"/>.</summary>
    public double Milliseconds => Stopwatch.GetElapsedTime(0, _ticks).TotalMilliseconds;

    public void Reset() => _ticks = 0;
}
