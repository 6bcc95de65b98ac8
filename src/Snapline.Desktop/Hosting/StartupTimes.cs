using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Snapline.Desktop.Hosting;

/// <summary>How long each start-up phase of the window took, from the process's start to the first frame on screen, for <c>--stats</c>.</summary>
public sealed class StartupTimes(TimeProvider time)
{
    private readonly DateTimeOffset _processStart = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Phase, double AtMilliseconds)> _marks = [];

    /// <summary>Milliseconds from the process's start until <paramref name="phase"/> ended, or null before it did.</summary>
    public double? At(string phase)
    {
        foreach (var (name, at) in _marks)
        {
            if (name == phase)
            {
                return at;
            }
        }

        return null;
    }

    /// <summary>Notes that <paramref name="phase"/> ended now.</summary>
    public void Mark(string phase)
        => _marks.Add((phase, (time.GetUtcNow() - _processStart).TotalMilliseconds));

    /// <summary>The phases with their own durations: "start 80, window 160, …".</summary>
    public string Phases()
    {
        var text = new StringBuilder();
        var previous = 0.0;
        foreach (var (phase, at) in _marks)
        {
            text.Append(text.Length == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"{phase} {at - previous:F0}");
            previous = at;
        }

        return text.ToString();
    }
}
