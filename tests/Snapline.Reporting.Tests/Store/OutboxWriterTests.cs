/*
 * Tests the event outbox, a SQLite file, and the writer that fills it from a thread of its own.
 * Tests queue numbered events through Record, wait with Flush, then read the rows back through
 * ReadAll and compare the numbers. The trouble cases damage, fill, block or lock the file and
 * check which events survive and how few log lines result. Flush also returns true when events
 * were lost, so the losses are read from Committed, the rows and the log.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Snapline.Engine.Tests.Support;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;

namespace Snapline.Reporting.Tests.Store;

/// <summary>The outbox and its writer thread: order, the size cap, and the troubles that cost events but never the game.</summary>
public sealed class OutboxWriterTests
{
    private static readonly InstallIdentity _install = new("00000000-0000-0000-0000-0000000000aa", 4);

    [Fact]
    public void Rows_land_in_the_order_queued_with_their_session_and_install()
    {
        using var folder = new TempFolder();
        using (var writer = new OutboxWriter(folder.Path, new LinesLog()))
        {
            Record(writer, 1, 20);
            // The writer works on another thread, so Committed means something only after this
            // wait.
            Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(20, writer.Committed);
        }

        var rows = ReadAll(folder);
        Assert.Equal(Enumerable.Range(1, 20).Select(Text), rows.Select(r => r.Progression));
        Assert.All(rows, r => Assert.Equal((_install.InstallId, 4, "session"), (r.InstallId, r.SessionNumber, r.SessionId)));
        // Each row is paired with the next: ids must rise strictly, while two times may be equal.
        Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First.Id < p.Second.Id && p.First.TimeUtc <= p.Second.TimeUtc));
    }

    [Fact]
    public void Past_the_cap_the_oldest_rows_are_dropped_and_the_drop_counted_in_one_line()
    {
        using var folder = new TempFolder();
        var log = new LinesLog();
        using (var outbox = Outbox.Open(folder.Path, log))
        {
            outbox.Append([.. Enumerable.Range(1, Outbox.MaxRows).Select(i => Row(i))]);
        }

        // The thread is held back so that all three events wait in the queue before it looks. Had
        // it been running, it might have taken them in several batches and logged a drop for each.
        using (var writer = new OutboxWriter(folder.Path, log, start: false))
        {
            // Three events in one burst, as a level's end brings them.
            Record(writer, Outbox.MaxRows + 1, 3);
            writer.Start();
            writer.Flush(TimeSpan.FromSeconds(10));
        }

        var rows = ReadAll(folder);
        Assert.Equal(Outbox.MaxRows, rows.Count);
        // Of 50,003 events, numbers 1 to 3 go, which leaves 4 as the oldest and 50,003 as the
        // newest.
        Assert.Equal("4", rows[0].Progression);
        Assert.Equal(Text(Outbox.MaxRows + 3), rows[^1].Progression);
        Assert.Equal("Reporting: the outbox holds 50000 events at most; the 3 oldest were dropped.", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData("not a database")]
    [InlineData("torn pages")]
    public void A_damaged_file_is_kept_aside_and_a_fresh_outbox_takes_the_next_events(string damage)
    {
        using var folder = new TempFolder();
        var log = new LinesLog();
        var path = folder.File(Outbox.FileName);
        Damage(folder, damage);
        // Taken before the writer touches the folder, to prove below that the damaged file was
        // kept byte for byte.
        var broken = File.ReadAllBytes(path);

        using (var writer = new OutboxWriter(folder.Path, log))
        {
            Record(writer, 1, 5);
            writer.Flush(TimeSpan.FromSeconds(10));
        }

        // SQLite's write-ahead log may be set aside along with the database; only the database
        // itself is counted.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, Outbox.FileName + ".broken-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.Equal(broken, File.ReadAllBytes(aside));
        Assert.Equal(["1", "2", "3", "4", "5"], ReadAll(folder).Select(r => r.Progression));
        Assert.Contains("damaged", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_fresh_outbox_numbers_its_rows_past_every_earlier_file_so_an_id_and_the_install_name_one_event()
    {
        using var folder = new TempFolder();
        long earlier;
        using (var outbox = Outbox.Open(folder.Path, new LinesLog()))
        {
            outbox.Append([.. Enumerable.Range(1, 3).Select(i => Row(i))]);
            earlier = outbox.Read(client: null).Max(r => r.Id);
        }

        // The outbox is closed by now, so its file can be moved away and the next Open has to
        // start a new one.
        Outbox.KeepAside(folder.File(Outbox.FileName));
        using var fresh = Outbox.Open(folder.Path, new LinesLog());
        fresh.Append([Row(4)]);

        var id = fresh.Read(client: null).Single().Id;
        // Numbering that began again at 1 would give two events of one install the same id.
        Assert.True(id > earlier, $"the fresh file's first id {id} is not past the earlier file's last {earlier}");
    }

    [Fact]
    public void A_full_disk_costs_the_events_with_one_line_and_never_throws_at_the_game()
    {
        using var folder = new TempFolder();
        var log = new LinesLog();
        // The page limit makes SQLite report a full database after a few pages, with no need for a
        // full disk.
        using (var writer = new OutboxWriter(folder.Path, log) { PageLimit = 4 })
        {
            for (var i = 0; i < 20; i++)
            {
                Record(writer, (i * 200) + 1, 200);
                Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
            }

            // The loop queues 20 x 200 = 4,000 events, so this upper bound means that at least one
            // was lost.
            Assert.InRange(writer.Committed, 0, 3_999);
        }

        // Batch after batch fails, yet the trouble is told once.
        var line = Assert.Single(log.Lines);
        Assert.Contains("could not be kept", line);
        Assert.Contains("full", line, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void An_outbox_that_cannot_be_opened_is_tried_again_and_keeps_the_events_once_it_can()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        File.WriteAllText(data, "a file where the data folder should be");
        var log = new LinesLog();
        // With no delay between tries, each new batch attempts to open the outbox again, and the
        // test need not wait.
        using var writer = new OutboxWriter(data, log) { RetryOpen = TimeSpan.Zero };

        Record(writer, 1, 3);
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        Record(writer, 4, 2);
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        File.Delete(data);
        Record(writer, 6, 2);
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));

        // Events 1 to 5 were lost while the file stood in the way; only 6 and 7 arrive after its
        // removal. The second log line carries the count of five.
        Assert.Equal(2, writer.Committed);
        Assert.Collection(
            log.Lines,
            l => Assert.Contains("cannot be opened", l, StringComparison.Ordinal),
            l => Assert.Equal("Reporting: the outbox keeps events again; 5 events could not be kept before.", l));
    }

    [SmallDiskFact]
    public void On_a_real_full_disk_the_events_of_that_time_are_lost_and_later_ones_are_kept_once_there_is_room()
    {
        using var disk = new SmallDisk();
        var log = new LinesLog();
        using var writer = new OutboxWriter(disk.DataFolder, log) { RetryOpen = TimeSpan.Zero };
        Record(writer, 1, 1);
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));

        disk.Fill();
        // These events are numbered 2 to 1001. The later ones start at 5000, so the two groups
        // cannot be confused.
        for (var i = 0; i < 10; i++)
        {
            Record(writer, 2 + (i * 100), 100);
            Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        }

        disk.Free();
        Record(writer, 5000, 3);
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        // Closes the writer before the rows are read. The using declaration disposes it again at
        // the end, so Dispose has to bear a second call.
        writer.Dispose();

        var kept = ReadAll(disk.DataFolder).Select(r => r.Progression).ToList();
        Assert.Equal(["5000", "5001", "5002"], kept.TakeLast(3));
        // At least the first event and the last three are kept, which makes 4. All 1,004 would
        // mean that the full disk cost nothing, so the bound is 1,003.
        Assert.InRange(kept.Count, 4, 1003);
        Assert.InRange(log.Lines.Count, 1, 3);
        Assert.All(log.Lines, l => Assert.Matches("could not be kept in the outbox|cannot be opened|keeps events again", l));
    }

    [Fact]
    public void A_locked_file_costs_the_events_of_that_moment_and_later_ones_are_kept()
    {
        using var folder = new TempFolder();
        var log = new LinesLog();
        // Creates the database first, so that the other connection locks a finished file and not
        // an empty one.
        Outbox.Open(folder.Path, log).Dispose();
        using var writer = new OutboxWriter(folder.Path, log);
        using (var other = new SqliteConnection($"Data Source={folder.File(Outbox.FileName)};Pooling=False"))
        {
            other.Open();
            using var lockAll = other.CreateCommand();
            // The exclusive lock lasts until this connection closes at the end of the block, which
            // rolls the open transaction back.
            lockAll.CommandText = "BEGIN EXCLUSIVE";
            lockAll.ExecuteNonQuery();
            Record(writer, 1, 3);
            // The writer may wait for the lock before it gives up, hence the longer limit here.
            Assert.True(writer.Flush(TimeSpan.FromSeconds(20)));
        }

        Record(writer, 4, 3);
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));

        Assert.Equal(["4", "5", "6"], ReadAll(folder).Select(r => r.Progression));
        Assert.Contains("locked", Assert.Single(log.Lines), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Queues events numbered first to first + count - 1. Each call makes its own recorder but uses
    /// the same session id, so the rows look like one session.
    /// </summary>
    private static void Record(OutboxWriter writer, int first, int count)
    {
        var recorder = new EventRecorder(writer, _install, "session");
        for (var i = first; i < first + count; i++)
        {
            recorder.Record(OutboxClients.GameAnalytics, OutboxOperations.Progression, status: "Start", progression: Text(i));
        }
    }

    /// <summary>
    /// Builds a row for appending without the writer. The id of 0 is only a filler, since the
    /// outbox numbers rows itself.
    /// </summary>
    private static OutboxRow Row(int i)
        => new(0, DateTimeOffset.UtcNow, OutboxClients.GameAnalytics, OutboxOperations.Progression, null, null, null, "Start", Text(i), "old", 1, _install.InstallId);

    private static string Text(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static List<OutboxRow> ReadAll(TempFolder folder) => ReadAll(folder.Path);

    /// <summary>
    /// Copies the rows into a list before the outbox is closed. Its log is thrown away, so opening
    /// here adds no line to the one a test counts.
    /// </summary>
    private static List<OutboxRow> ReadAll(string folder)
    {
        using var outbox = Outbox.Open(folder, new LinesLog());
        return [.. outbox.Read(client: null)];
    }

    /// <summary>
    /// Makes one of two kinds of damage: plain text in place of a database, or, for any other name,
    /// a real outbox with ruined pages.
    /// </summary>
    private static void Damage(TempFolder folder, string damage)
    {
        var path = folder.File(Outbox.FileName);
        if (damage == "not a database")
        {
            File.WriteAllText(path, "these bytes were never a database, and the game must not mind");
            return;
        }

        // The 2,000 rows make the file far longer than the 4,096 bytes that are kept, and the
        // block closes the outbox before its bytes are read and rewritten.
        using (var outbox = Outbox.Open(folder.Path, new LinesLog()))
        {
            outbox.Append([.. Enumerable.Range(1, 2_000).Select(i => Row(i))]);
        }

        // Keep the header, scribble over the pages behind it.
        var bytes = File.ReadAllBytes(path);
        // The start still reads as a SQLite database, so unlike the plain text this damage lies
        // behind a valid header. The fixed seed makes it the same on every run.
        new Random(7).NextBytes(bytes.AsSpan(4096, bytes.Length - 4096));
        File.WriteAllBytes(path, bytes);
    }
}
