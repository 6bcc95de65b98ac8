using System.Globalization;
using System.Text;
using Snapline.Engine.Storage;

namespace Snapline.Engine.Logging;

/// <summary>
/// A log file that never throws. Each line is appended whole, stamped with its UTC time; the file is rolled
/// at <see cref="MaxBytes"/>, one older file kept as <c>NAME.1</c>. A write that fails (a full disk, a folder
/// gone) closes the file and costs that line; the caller hears of the first such trouble through <c>problem</c>, the file
/// is tried again every <see cref="RetryEvery"/>, and the first line that reaches it after that says how many
/// were lost. Safe to call from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>Size in bytes at which the file is rolled.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>How long a failed file is left alone before it is tried again.</summary>
    public static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(5);

    private readonly Lock _lock = new();
    private readonly Action<string> _problem;
    private readonly Func<DateTime> _utcNow;
    private readonly Func<string, Stream> _open;
    private Stream? _file;
    private long _length;
    private long _wholeLength = -1;
    private DateTime _retryAt = DateTime.MinValue;
    private long _lostSinceFailure;
    private long _lost;
    private bool _told;
    private bool _disposed;

    /// <summary>
    /// A log file at <paramref name="path"/>, opened (appended to) at once. <paramref name="problem"/> gets one
    /// line when the file stops taking lines; <paramref name="utcNow"/> and <paramref name="open"/> let tests
    /// play the clock and the disk.
    /// </summary>
    public LogFile(string path, Action<string> problem, Func<DateTime>? utcNow = null, Func<string, Stream>? open = null)
    {
        Path = path;
        _problem = problem;
        _utcNow = utcNow ?? (() => TimeProvider.System.GetUtcNow().UtcDateTime);

        // Unbuffered: a line is on disk or lost when Write returns, and closing has nothing left to flush.
        _open = open ?? OpenForAppend;
        lock (_lock)
        {
            TryOpen();
        }
    }

    /// <summary>Full path of the file.</summary>
    public string Path { get; }

    /// <summary>Lines that could not be written so far.</summary>
    public long LinesLost
    {
        get
        {
            lock (_lock)
            {
                return _lost;
            }
        }
    }

    /// <summary>Appends <paramref name="line"/>; when the file cannot take it, the line is counted as lost.</summary>
    public void Write(string line)
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            if (_file is null && (_utcNow() < _retryAt || !TryOpen()))
            {
                Lose();
                return;
            }

            if (_lostSinceFailure > 0 && Append($"{Wording.Count(_lostSinceFailure, "log line")} could not be written to this file before this one."))
            {
                _lostSinceFailure = 0;
            }

            if (_file is null || !Append(line))
            {
                Lose();
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            Close();
        }
    }

    private bool Append(string line)
    {
        var text = _utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + LogLine.Cut(line) + "\n";
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            if (_length + bytes.Length > MaxBytes && _length > 0)
            {
                Close();
                File.Move(Path, Path + ".1", overwrite: true);
                if (!TryOpen())
                {
                    return false;
                }
            }

            _file!.Write(bytes);
            _length += bytes.Length;
            _wholeLength = _length;
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    // Opening a pipe for writing waits for a reader, for ever.
    private static FileStream OpenForAppend(string path)
        => DiskFile.InTheWay(path) is { } why
            ? throw new IOException(why)
            : new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    private bool TryOpen()
    {
        try
        {
            _file = _open(Path);
            _length = _file.CanSeek ? _file.Length : 0;

            // A full disk can take the start of a line and refuse the rest: the next line starts on a line of its own.
            if (_wholeLength >= 0 && _length > _wholeLength)
            {
                _file.Write("\n"u8);
                _length++;
            }

            _wholeLength = _length;
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private void Lose()
    {
        _lost++;
        _lostSinceFailure++;
    }

    private void Fail(Exception e)
    {
        Close();
        _retryAt = _utcNow() + RetryEvery;
        // Told once a run: a disk that fills and frees again must not fill the console instead.
        if (_told)
        {
            return;
        }

        _told = true;
        try
        {
            _problem($"The log file {Path} cannot be written ({e.Message}); lines go to the console only until it can be.");
        }
        catch (Exception)
        {
            // Whoever hears of the trouble must not turn it into a second one.
        }
    }

    private void Close()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception)
        {
            // Closing a file that failed can fail again; it is let go either way.
        }

        _file = null;
    }
}
