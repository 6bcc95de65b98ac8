using System.Globalization;
using System.Text;
using Snapline.Engine.Logging;

namespace Snapline.Desktop.Logging;

/// <summary>
/// The log on the desktop: every line goes to the console and to <c>snapline.log</c> in the data folder.
/// The file is rolled at 1 MiB; one older file is kept as <c>snapline.log.1</c>.
/// </summary>
public sealed class DesktopLog : ILogSink, IDisposable
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string FileName = "snapline.log";

    /// <summary>Size at which the file is rolled.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>A longer line is cut to this many bytes of UTF-8, with a note of how much was cut.</summary>
    public const int MaxLineBytes = 4 * 1024;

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
        line = Cut(line);
        _console.WriteLine(line);
        WriteToFile(line);
    }

    /// <summary>Writes a line to the file only (for what was already said on stderr).</summary>
    public void WriteToFile(string line)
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
            _file.WriteLine(Cut(line));
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>The line itself when it fits in <see cref="MaxLineBytes"/>, else its start and a note of what was cut.</summary>
    public static string Cut(string line)
    {
        if (line.Length <= MaxLineBytes / 4 || Encoding.UTF8.GetByteCount(line) <= MaxLineBytes)
        {
            return line;
        }

        // Room for the note; never split a surrogate pair.
        var budget = MaxLineBytes - 64;
        var kept = 0;
        var bytes = 0;
        while (kept < line.Length)
        {
            var width = char.IsHighSurrogate(line[kept]) && kept + 1 < line.Length ? 2 : 1;
            var size = Encoding.UTF8.GetByteCount(line.AsSpan(kept, width));
            if (bytes + size > budget)
            {
                break;
            }

            bytes += size;
            kept += width;
        }

        var cut = Encoding.UTF8.GetByteCount(line.AsSpan(kept));
        return string.Create(CultureInfo.InvariantCulture, $"{line[..kept]} … [line cut: {cut} more bytes]");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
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
