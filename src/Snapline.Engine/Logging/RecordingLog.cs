namespace Snapline.Engine.Logging;

/// <summary>A log that keeps every line, for tests and for hosts that print at exit.</summary>
public sealed class RecordingLog : ILogSink
{
    private readonly List<string> _lines = [];

    /// <summary>Every line written so far, in order.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <inheritdoc />
    public void Write(string line) => _lines.Add(line);

    /// <summary>How many lines equal <paramref name="line"/>.</summary>
    public int Count(string line) => _lines.Count(l => l == line);
}
