using System.Collections;
using Snapline.Engine.Scenes;
using Snapline.Engine.Timing;

namespace Snapline.Engine.Tasks;

/// <summary>
/// Runs frame tasks. The rules, once: a task is an <see cref="IEnumerator"/>; each step is
/// <see cref="IEnumerator.MoveNext"/>; after a step, <see cref="IEnumerator.Current"/> null means
/// "step again next frame" and a <see cref="Wait"/> means "step again once that much game
/// time has passed". A task is stepped at once when started, never twice in one frame, and dropped when
/// it answers false or its behaviour stops being live.
/// </summary>
public sealed class TaskRunner
{
    [ThreadStatic]
    private static FrameClock? _steppingClock;

    private readonly List<Entry> _running = [];
    private readonly List<Entry> _started = [];
    private readonly Platform _platform;

    internal TaskRunner(Platform platform) => _platform = platform;

    /// <summary>
    /// The clock of the platform whose runner is stepping a task on this thread right now, or null outside
    /// a step. A task with no scene object of its own (a number tween) reads its frame time here.
    /// </summary>
    public static FrameClock? SteppingClock => _steppingClock;

    /// <summary>Number of tasks still running.</summary>
    public int Count => _running.Count + _started.Count;

    internal void Start(Behaviour owner, IEnumerator task)
    {
        var entry = new Entry(owner, task);
        if (Step(entry))
        {
            _started.Add(entry);
        }
    }

    /// <summary>Steps every task that is due; tasks started during this stage wait for the next frame.</summary>
    internal void RunDue()
    {
        _running.AddRange(_started);
        _started.Clear();
        var count = _running.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var entry = _running[read];
            if (entry.LastStepFrame == _platform.Clock.FrameCount || Step(entry))
            {
                _running[write++] = entry;
            }
        }

        _running.RemoveRange(write, count - write);
    }

    internal void Clear()
    {
        _running.Clear();
        _started.Clear();
    }

    private bool Step(Entry entry)
    {
        if (!entry.Owner.IsLive)
        {
            return false;
        }

        var clock = _platform.Clock;
        if (entry.ResumeAt > clock.Time)
        {
            return true;
        }

        entry.LastStepFrame = clock.FrameCount;
        var outer = _steppingClock;
        _steppingClock = clock;
        try
        {
            if (!entry.Task.MoveNext())
            {
                return false;
            }
        }
        finally
        {
            // A task started from inside another task's step nests; the outer step keeps its clock.
            _steppingClock = outer;
        }

        entry.ResumeAt = entry.Task.Current is Wait wait && wait.Seconds > 0f ? clock.Time + wait.Seconds : double.NegativeInfinity;
        return true;
    }

    private sealed class Entry(Behaviour owner, IEnumerator task)
    {
        public Behaviour Owner { get; } = owner;

        public IEnumerator Task { get; } = task;

        public double ResumeAt { get; set; } = double.NegativeInfinity;

        public long LastStepFrame { get; set; } = -1;
    }
}
