namespace Snapline.Reporting.Senders;

/// <summary>Exponential waiting after failures: the first wait, then twice as long each time, up to a cap.</summary>
public sealed class Backoff(TimeSpan first, TimeSpan max)
{
    /// <summary>Failures in a row so far.</summary>
    public int Failures { get; private set; }

    /// <summary>Counts a failure and returns how long to wait before the next try.</summary>
    public TimeSpan Fail()
    {
        Failures++;
        var factor = Math.Pow(2, Math.Min(Failures - 1, 30));
        return TimeSpan.FromTicks((long)Math.Min(first.Ticks * factor, max.Ticks));
    }

    /// <summary>A success: the next failure waits the first wait again.</summary>
    public void Reset() => Failures = 0;
}
