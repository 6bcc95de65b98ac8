/*
 * Checks that the log loses lines quietly on a full disk, counts them, reports the trouble once
 * and recovers, and that it rolls to a second file by size. Most tests pass in a clock based on
 * _now, because the log waits RetryEvery after a failure before it tries the file again.
 * MemoryDisk plays a disk that can be switched between full and free, SmallDisk is a real one, and
 * _problems collects what the log reports.
 */
using System.Text;
using Snapline.Engine.Logging;
using Snapline.Engine.Tests.Support;

namespace Snapline.Engine.Tests.Logging;

/// <summary>The log file on a disk that fills and frees: lines are lost and counted, nothing is thrown.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-log-").FullName;
    private readonly List<string> _problems = [];
    private DateTime _now = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_full_disk_costs_the_lines_written_while_it_lasts_says_so_once_and_the_file_counts_them_when_it_takes_lines_again()
    {
        var disk = new MemoryDisk();
        using var log = new LogFile("snapline.log", _problems.Add, () => _now, disk.Open);

        log.Write("before");
        disk.Full = true;
        log.Write("lost 1");
        log.Write("lost 2");
        disk.Full = false;
        // The disk has room again, but the clock has not moved, so the log is still waiting and
        // this line is lost too. That makes the count 3 and not 2.
        log.Write("lost 3, the file is let alone for a while");
        _now += LogFile.RetryEvery;
        log.Write("after");

        // Read while the log is still open, so a line must have reached the stream by the time
        // Write returns. The count goes in ahead of the line that found the disk free.
        Assert.Equal(["before", "3 log lines could not be written to this file before this one.", "after"], disk.Lines());
        Assert.Equal(3, log.LinesLost);
        var problem = Assert.Single(_problems);
        Assert.Contains("snapline.log cannot be written (No space left on device", problem, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Lines_from_many_threads_never_throw_while_the_disk_fills_and_frees_and_each_is_written_or_counted()
    {
        var disk = new MemoryDisk();
        // Each reading moves the clock on by a second, so retries fall due during the run without
        // any real waiting.
        using var log = new LogFile("snapline.log", _problems.Add, () => _now = _now.AddSeconds(1), disk.Open);

        var writers = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                log.Write($"thread {t} line {i}");
                // Only thread 0 flips the switch, so no flip is lost between threads. It does so
                // 20 times, at i = 0, 25 and so on to 475, which fills the disk ten times and
                // leaves it free at the end.
                if (t == 0 && i % 25 == 0)
                {
                    disk.Full = !disk.Full;
                }
            }
        })).ToArray();
        await Task.WhenAll(writers);

        // Counts only the writers' lines, since the file also holds the log's own notes about lost
        // ones. The bounds below require that some lines were lost and some written; otherwise the
        // run would not have tested both.
        var written = disk.Lines().Count(l => l.StartsWith("thread ", StringComparison.Ordinal));
        Assert.Equal(2000, written + log.LinesLost);
        Assert.InRange(log.LinesLost, 1, 1999);
        Assert.Single(_problems);
    }

    [Fact]
    public void The_file_rolls_at_one_mebibyte_keeping_one_older_file()
    {
        var path = Path.Combine(_folder, "snapline.log");
        // The log is closed before the files are read. 300 lines of a little over 4,000 bytes come
        // to about 1.2 million bytes, more than one mebibyte and less than two, so the file rolls
        // once and both files together still hold every line.
        using (var log = new LogFile(path, _problems.Add))
        {
            for (var i = 0; i < 300; i++)
            {
                log.Write($"{i} {new string('x', 4000)}");
            }
        }

        var older = File.ReadAllLines(path + ".1");
        var newer = File.ReadAllLines(path);
        Assert.Equal(300, older.Length + newer.Length);
        Assert.EndsWith(" 0 " + new string('x', 4000), older[0], StringComparison.Ordinal);
        Assert.All(new[] { path, path + ".1" }, p => Assert.InRange(new FileInfo(p).Length, 1, LogFile.MaxBytes));
        Assert.Empty(_problems);
    }

    [SmallDiskFact]
    public void On_a_real_full_disk_the_log_says_so_once_and_writes_again_once_there_is_room()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.DataFolder, "snapline.log");
        using var log = new LogFile(path, _problems.Add, () => _now);

        log.Write("before");
        disk.Fill();
        for (var i = 0; i < 100; i++)
        {
            log.Write($"{i} {new string('x', 100)}");
        }

        disk.Free();
        _now += LogFile.RetryEvery;
        log.Write("after");

        var lines = File.ReadAllLines(path);
        Assert.Single(_problems);
        // The first lines may still fit in space left on the disk, so the exact number lost is not
        // fixed.
        Assert.InRange(log.LinesLost, 1, 100);
        // A line the disk took only the start of is cut there, not glued to the next.
        Assert.Equal($"2026-12-24T10:00:05.000Z {log.LinesLost} log lines could not be written to this file before this one.", lines[^2]);
        Assert.Equal("2026-12-24T10:00:05.000Z after", lines[^1]);
    }

    /// <summary>One log file in memory on a disk that can be full; a full disk refuses opens, writes and the last flush at a close.</summary>
    private sealed class MemoryDisk
    {
        /// <summary>
        /// Outlives the streams, so a file opened again after a failure goes on where the last one
        /// stopped. It is also the lock for reading and writing the bytes.
        /// </summary>
        private readonly List<byte> _bytes = [];

        /// <summary>
        /// Volatile because one thread flips it while others read it without taking the lock.
        /// </summary>
        public volatile bool Full;

        public Stream Open(string path) => Full ? throw NoSpace.Error(path) : new AppendStream(this, path);

        // Without the time stamp each line starts with.
        public List<string> Lines()
        {
            lock (_bytes)
            {
                // Cuts up to the first space, which ends the time stamp. A line with no space is
                // kept whole, since -1 + 1 is 0.
                return [.. Encoding.UTF8.GetString([.. _bytes]).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..])];
            }
        }

        private sealed class AppendStream(MemoryDisk disk, string path) : Stream
        {
            public override bool CanRead => false;

            public override bool CanSeek => false;

            public override bool CanWrite => true;

            public override long Length => throw new NotSupportedException();

            public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

            public override void Write(ReadOnlySpan<byte> buffer)
            {
                // Refuses the whole buffer or takes all of it, so half-written lines do not occur
                // here; only the real disk test can meet them.
                if (disk.Full)
                {
                    throw NoSpace.Error(path);
                }

                lock (disk._bytes)
                {
                    disk._bytes.AddRange(buffer);
                }
            }

            public override void Flush()
            {
            }

            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

            public override void SetLength(long value) => throw new NotSupportedException();

            /// <summary>
            /// Throws on a full disk even at the close, as a real file can when its last bytes are
            /// flushed. The log has to survive this when it drops a stream that failed.
            /// </summary>
            protected override void Dispose(bool disposing)
            {
                base.Dispose(disposing);
                if (disk.Full)
                {
                    throw NoSpace.Error(path);
                }
            }
        }
    }
}
