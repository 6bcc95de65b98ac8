using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tasks;

/// <summary>
/// Operations of behaviours called after a delay of game time, each kept with its name. Due calls run in
/// the order of their due time, then of scheduling; a call scheduled while others run waits for the next
/// frame. Calls of a destroyed behaviour's object are dropped.
/// </summary>
public sealed class DelayedCalls
{
    private readonly List<Call> _calls = [];
    private readonly List<Call> _due = [];
    private readonly Platform _platform;
    private long _sequence;

    internal DelayedCalls(Platform platform) => _platform = platform;

    /// <summary>The waiting calls as (owner, name, due time), in scheduling order.</summary>
    public IEnumerable<(Behaviour Owner, string Name, double DueAt)> Pending
        => _calls.Select(c => (c.Owner, c.Name, c.DueAt));

    internal void Schedule(Behaviour owner, Action operation, float delay, string name)
        => _calls.Add(new Call(owner, operation, NameOf(name), _platform.Clock.Time + Math.Max(0f, delay), _sequence++));

    internal bool IsPending(Behaviour owner, string name) => _calls.Exists(c => c.Owner == owner && c.Name == name);

    internal void Cancel(Behaviour owner, string name) => _calls.RemoveAll(c => c.Owner == owner && c.Name == name);

    internal void RunDue()
    {
        var now = _platform.Clock.Time;
        _calls.RemoveAll(c => c.Owner.SceneObject.IsDestroyed);
        foreach (var call in _calls)
        {
            if (call.DueAt <= now)
            {
                _due.Add(call);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        foreach (var call in _due)
        {
            _calls.Remove(call);
        }

        foreach (var call in _due)
        {
            if (!call.Owner.SceneObject.IsDestroyed)
            {
                call.Operation();
            }
        }

        _due.Clear();
    }

    internal void Clear() => _calls.Clear();

    // "CheckFinish" from CallLater(CheckFinish, ...) and "HideLift" from CallLater(this.HideLift, ...).
    private static string NameOf(string expression)
    {
        var dot = expression.LastIndexOf('.');
        return dot >= 0 ? expression[(dot + 1)..] : expression;
    }

    private sealed record Call(Behaviour Owner, Action Operation, string Name, double DueAt, long Sequence);
}
