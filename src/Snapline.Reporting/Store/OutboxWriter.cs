using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Snapline.Engine.Logging;

namespace Snapline.Reporting.Store;

/// <summary>
/// Takes rows from the frame loop without waiting and writes them to the outbox on a thread of its own,
/// committing as soon as a row arrives, so a killed process loses at most the rows of its last moments.
/// A full disk, a locked or damaged file costs the rows, never the game: each trouble gets one log line,
/// and an outbox that could not be opened is tried again every <see cref="RetryOpenEvery"/>, so rows are
/// kept again once the disk has room.
/// </summary>
public sealed class OutboxWriter : IDisposable
{
    /// <summary>Rows waiting at most; past it new rows are dropped (the disk cannot keep up at all).</summary>
    public const int MaxQueued = 10_000;

    /// <summary>How long the writer waits before it tries again to open an outbox that could not be opened.</summary>
    public static readonly TimeSpan RetryOpenEvery = TimeSpan.FromSeconds(5);

    private const int MaxRowsPerCommit = 1_000;

    private readonly ConcurrentQueue<OutboxRow> _queue = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _progress = new();
    private readonly string _folder;
    private readonly ILogSink _log;
    private readonly Thread _thread;
    private Outbox? _outbox;
    private long _queued;
    private long _done;
    private long _committed;
    private long _overflow;
    private long _trimmed;
    private readonly HashSet<int> _troublesLogged = [];
    private readonly TimeProvider _time;
    private long _retryOpenAt;
    private bool _openFailureTold;
    private long _lostRows;
    private bool _keptAgainTold;
    private volatile bool _stopping;
    private bool _wakeClosed;

    /// <summary>Starts the writer thread for the outbox in <paramref name="folder"/>; the file is opened there, not here.</summary>
    public OutboxWriter(string folder, ILogSink log, TimeProvider? time = null)
        : this(folder, log, start: true, time)
    {
    }

    /// <summary>A writer whose thread waits for <see cref="Start"/> (tests queue a burst first).</summary>
    internal OutboxWriter(string folder, ILogSink log, bool start, TimeProvider? time = null)
    {
        _folder = folder;
        _log = log;
        _time = time ?? TimeProvider.System;
        _thread = new Thread(Run) { IsBackground = true, Name = "Snapline outbox writer" };
        if (start)
        {
            _thread.Start();
        }
    }

    /// <summary>Starts the thread of a writer made without it.</summary>
    internal void Start() => _thread.Start();

    /// <summary>Rows written and committed so far.</summary>
    public long Committed => Interlocked.Read(ref _committed);

    /// <summary>Runs on the writer thread when a damaged outbox was set aside and a fresh one started.</summary>
    public Action? Damaged { get; set; }

    /// <summary>Runs on the writer thread after every commit, with the number of rows committed so far (tests).</summary>
    internal Action<long>? AfterCommit { get; set; }

    /// <summary>Caps the outbox file's pages, as a full disk would (tests).</summary>
    internal int? PageLimit { get; set; }

    /// <summary>The wait before another try at opening the outbox; tests shorten it.</summary>
    internal TimeSpan RetryOpen { get; init; } = RetryOpenEvery;

    /// <summary>Queues a row; never blocks.</summary>
    public void Enqueue(OutboxRow row)
    {
        if (_stopping)
        {
            return;
        }

        if (_queue.Count >= MaxQueued)
        {
            Interlocked.Increment(ref _overflow);
            return;
        }

        Interlocked.Increment(ref _queued);
        _queue.Enqueue(row);
        _wake.Set();
    }

    /// <summary>Waits until every row queued before the call is committed or lost; false when time ran out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _queued);
        // A bound on waiting for a thread, so on the real monotonic clock: a clock a test holds still must not make it endless.
        var start = Stopwatch.GetTimestamp();
        lock (_progress)
        {
            while (_done < target)
            {
                var left = timeout - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero || !_thread.IsAlive)
                {
                    return false;
                }

                Monitor.Wait(_progress, left);
            }
        }

        return true;
    }

    /// <summary>Writes what is queued (waiting 2 s at most) and stops the thread.</summary>
    public void Dispose()
    {
        if (_wakeClosed)
        {
            return;
        }

        _wakeClosed = true;
        _stopping = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(2));
        _wake.Dispose();
    }

    // Whatever goes wrong here must not take the game down with the thread.
    private void Run()
    {
        try
        {
            Loop();
        }
        catch (Exception e)
        {
            _stopping = true;
            _log.Write($"Reporting: the outbox writer stopped ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}); events of this session are not kept from now on.");
        }
        finally
        {
            Close();
            lock (_progress)
            {
                Monitor.PulseAll(_progress);
            }
        }
    }

    private void Loop()
    {
        var batch = new List<OutboxRow>(MaxRowsPerCommit);
        while (true)
        {
            if (_queue.IsEmpty)
            {
                if (_stopping)
                {
                    break;
                }

                _wake.WaitOne();
                continue;
            }

            batch.Clear();
            while (batch.Count < MaxRowsPerCommit && _queue.TryDequeue(out var row))
            {
                batch.Add(row);
            }

            Write(batch);
            ReportTrimmed();
            lock (_progress)
            {
                _done += batch.Count;
                Monitor.PulseAll(_progress);
            }
        }
    }

    private void Write(List<OutboxRow> batch)
    {
        ReportOverflow();
        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                var outbox = OpenOnce();
                if (outbox is null)
                {
                    _lostRows += batch.Count;
                    return;
                }

                _trimmed += outbox.Append(batch);
                Interlocked.Add(ref _committed, batch.Count);
                KeptAgain();

                AfterCommit?.Invoke(Committed);
                return;
            }
            catch (SqliteException e) when (attempt == 0 && Outbox.IsCorrupt(e))
            {
                // Damaged under our feet: start afresh once, then write the batch there.
                Close();
                try
                {
                    var aside = Outbox.KeepAside(Outbox.PathIn(_folder), _time);
                    _log.Write($"Reporting: the outbox was damaged ({Outbox.Reason(e)}); it is kept as {Path.GetFileName(aside)} and a fresh one started. Its events are lost.");
                    Damaged?.Invoke();
                }
                catch (Exception io) when (io is IOException or UnauthorizedAccessException)
                {
                    Lose(batch.Count, -1, io.Message);
                    return;
                }
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                Close();
                Lose(batch.Count, e is SqliteException s ? s.SqliteErrorCode & 0xFF : -1, e is SqliteException t ? Outbox.Reason(t) : e.Message);
                return;
            }
        }
    }

    private Outbox? OpenOnce()
    {
        if (_outbox is not null || _time.GetTimestamp() < _retryOpenAt)
        {
            return _outbox;
        }

        try
        {
            Directory.CreateDirectory(_folder);
            _outbox = Outbox.Open(_folder, _log, damaged: Damaged, time: _time);
            if (PageLimit is { } pages)
            {
                _outbox.LimitPages(pages);
            }

            return _outbox;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Not even a fresh file could be made (a full disk, a folder gone): rows are lost until it can.
            _retryOpenAt = _time.GetTimestamp() + (long)(RetryOpen.TotalSeconds * _time.TimestampFrequency);
            if (!_openFailureTold)
            {
                _openFailureTold = true;
                _log.Write($"Reporting: the outbox in {_folder} cannot be opened ({e.Message.ReplaceLineEndings(" ")}); events are not kept until it can be.");
            }

            return null;
        }
    }

    // Said after the outbox could not be opened, whose line promised it; once a run, so that a disk that
    // fills and frees again does not flood the log.
    private void KeptAgain()
    {
        if (_lostRows > 0 && !_keptAgainTold)
        {
            _keptAgainTold = true;
            _log.Write($"Reporting: the outbox keeps events again; {Wording.Count(_lostRows, "event")} could not be kept before.");
        }

        _lostRows = 0;
    }

    // One line per kind of trouble and run: a disk that stays full must not flood the log.
    private void Lose(int rows, int kind, string reason)
    {
        if (_troublesLogged.Add(kind))
        {
            _log.Write($"Reporting: {rows} event(s) could not be kept in the outbox ({reason}); the game goes on, and later failures of this kind are not logged.");
        }
    }

    // Counted over a burst of commits and told once the queue is empty, so one burst makes one line.
    private void ReportTrimmed()
    {
        if (_trimmed > 0 && _queue.IsEmpty)
        {
            _log.Write($"Reporting: the outbox holds {Outbox.MaxRows} events at most; the {_trimmed} oldest were dropped.");
            _trimmed = 0;
        }
    }

    private void ReportOverflow()
    {
        var overflow = Interlocked.Exchange(ref _overflow, 0);
        if (overflow > 0)
        {
            _log.Write($"Reporting: {overflow} event(s) were dropped because the outbox could not keep up.");
        }
    }

    private void Close()
    {
        _outbox?.Dispose();
        _outbox = null;
    }
}
