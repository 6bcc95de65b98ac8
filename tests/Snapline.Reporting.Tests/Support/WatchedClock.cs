using Microsoft.Extensions.Time.Testing;

namespace Snapline.Reporting.Tests.Support;

/// <summary>
/// A fake clock that tells when code starts waiting on it, so a test moves the time only once the wait is
/// set: moved any earlier, the wait would be counted from the later time.
/// </summary>
public sealed class WatchedClock(DateTimeOffset start) : FakeTimeProvider(start)
{
    private readonly Lock _gate = new();
    private (TimeSpan[] Dues, TaskCompletionSource<TimeSpan> Made)? _watch;

    /// <summary>
    /// The due time of the next timer made with one of <paramref name="dues"/>, so a test sees which wait the
    /// code chose (an interval or a backoff) at once, right or wrong.
    /// </summary>
    public Task<TimeSpan> NextTimer(params TimeSpan[] dues)
    {
        var made = new TaskCompletionSource<TimeSpan>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            _watch = (dues, made);
        }

        return made.Task;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = base.CreateTimer(callback, state, dueTime, period);
        lock (_gate)
        {
            if (_watch is { } watch && watch.Dues.Contains(dueTime))
            {
                _watch = null;
                watch.Made.TrySetResult(dueTime);
            }
        }

        return timer;
    }
}
