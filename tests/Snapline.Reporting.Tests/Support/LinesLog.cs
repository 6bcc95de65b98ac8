using System.Collections.Concurrent;
using Snapline.Engine.Logging;

namespace Snapline.Reporting.Tests.Support;

/// <summary>A log the reporting threads may write to at once; optionally also a file, for the secret scan.</summary>
public sealed class LinesLog(string? file = null) : ILogSink
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Lock _file = new();

    public IReadOnlyList<string> Lines => [.. _lines];

    public void Write(string line)
    {
        _lines.Enqueue(line);
        if (file is not null)
        {
            lock (_file)
            {
                File.AppendAllLines(file, [line]);
            }
        }
    }

    public int Count(string part) => _lines.Count(l => l.Contains(part, StringComparison.Ordinal));
}
