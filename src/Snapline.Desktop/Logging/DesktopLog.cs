using System.Globalization;
using Snapline.Engine.Logging;

namespace Snapline.Desktop.Logging;

/// <summary>
/// The log on the desktop: every line goes to the console and to <c>snapline.log</c> in the data folder.
/// The file is rolled at 1 MiB; one older file is kept as <c>snapline.log.1</c>. The reporting threads write
/// here too, so each line is written whole under a lock.
/// </summary>
public sealed class DesktopLog : ILogSink, IDisposable
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string FileName = "snapline.log";

    /// <summary>Size at which the file is rolled.</summary>
    public const long MaxBytes = 1024 * 1024;

    private readonly Lock _lock = new();
    private readonly TextWriter _console;
    private readonly string _path;
    private StreamWriter? _file;

    /// <summary>Opens (appends to) the log file in <paramref name="folder"/>.</summary>
    public DesktopLog(string folder, TextWriter console)
    {
        _console = console;
        _path = Path.Combine(folder, FileName);
        try
        {
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <inheritdoc />
    public void Write(string line)
    {
        line = LogLine.Cut(line);
        lock (_lock)
        {
            _console.WriteLine(line);
            WriteToFile(line);
        }
    }

    /// <summary>Writes a line to the file only (for what was already said on stderr).</summary>
    public void WriteToFile(string line)
    {
        lock (_lock)
        {
            WriteLocked(line);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void WriteLocked(string line)
    {
        if (_file is null)
        {
            return;
        }

        try
        {
            if (_file.BaseStream.Length >= MaxBytes)
            {
                Roll();
            }

            _file.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture));
            _file.WriteLine(LogLine.Cut(line));
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Open()
    {
        if (File.Exists(_path) && new FileInfo(_path).Length >= MaxBytes)
        {
            File.Move(_path, _path + ".1", overwrite: true);
        }

        _file = new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read));
    }

    private void Roll()
    {
        _file!.Dispose();
        _file = null;
        Open();
    }

    // The game keeps running on the console alone; one line says why the file stopped.
    private void Fail(Exception e)
    {
        _file?.Dispose();
        _file = null;
        _console.WriteLine($"The log file {_path} cannot be written ({e.Message}); logging to the console only.");
    }
}
