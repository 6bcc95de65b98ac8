using Snapline.Engine.Logging;

namespace Snapline.Desktop.Logging;

/// <summary>
/// The log on the desktop: every line goes to the console and to <c>snapline.log</c> in the data folder
/// (rolled at 1 MiB into <c>snapline.log.1</c>). The reporting threads write here too, so each line is
/// written whole under a lock. Writing never throws: a full disk or a closed console costs lines, not the game.
/// </summary>
public sealed class DesktopLog : ILogSink, IDisposable
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string FileName = "snapline.log";

    private readonly Lock _lock = new();
    private readonly TextWriter _console;
    private readonly LogFile _file;

    /// <summary>Opens (appends to) the log file in <paramref name="folder"/>.</summary>
    public DesktopLog(string folder, TextWriter console)
    {
        _console = console;
        _file = new LogFile(Path.Combine(folder, FileName), line => ConsoleLine.Write(_console, line));
    }

    /// <inheritdoc />
    public void Write(string line)
    {
        line = LogLine.Cut(line);
        lock (_lock)
        {
            ConsoleLine.Write(_console, line);
            _file.Write(line);
        }
    }

    /// <summary>Writes a line to the file only (for what was already said on stderr).</summary>
    public void WriteToFile(string line) => _file.Write(line);

    /// <inheritdoc />
    public void Dispose() => _file.Dispose();
}
