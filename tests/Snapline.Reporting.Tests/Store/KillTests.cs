/*
 * Starts a child process that writes events, has it killed, and repeats this 50 times on the same
 * folder, noting the last event each child reported as kept. Afterwards it checks the database and
 * compares the stored events with those notes.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;

namespace Snapline.Reporting.Tests.Store;

/// <summary>A process killed while it writes events leaves a readable outbox holding every event it was told was kept.</summary>
public sealed class KillTests
{
    private const int Kills = 50;

    [Fact]
    public void Fifty_sigkills_mid_write_lose_no_acknowledged_event()
    {
        using var folder = new TempFolder();
        // The fixed seed gives the same 50 values, each from 1 to 39, on every run of the test.
        var random = new Random(11);
        var acknowledged = new Dictionary<string, long>();
        for (var run = 0; run < Kills; run++)
        {
            var name = "run" + run.ToString(CultureInfo.InvariantCulture);
            acknowledged[name] = KilledChild.Run(random.Next(1, 40), folder.Path, name).LastAck;
        }

        // A file set aside here would mean that a later child found the outbox damaged by an
        // earlier kill.
        Assert.Empty(Directory.GetFiles(folder.Path, Outbox.FileName + ".broken-*"));
        using var outbox = Outbox.Open(folder.Path, new LinesLog(), repair: false);
        using (var check = new SqliteConnection($"Data Source={folder.File(Outbox.FileName)};Pooling=False"))
        {
            check.Open();
            using var command = check.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", command.ExecuteScalar());
        }

        // Each child writes under its run name as session id and puts a running number in the
        // progression field, so grouping by session gives one number list per run.
        var kept = outbox.Read(client: null).GroupBy(r => r.SessionId).ToDictionary(g => g.Key, g => g.Select(r => int.Parse(r.Progression!, CultureInfo.InvariantCulture)).ToList());
        foreach (var (run, acks) in acknowledged)
        {
            Assert.True(acks > 0, $"{run} acknowledged nothing before it was killed");
            var events = kept[run];

            // Every acknowledged event is there, once, in the order written; later ones may be too.
            Assert.Equal(Enumerable.Range(1, events.Count), events);
            // A kill can fall between the commit and its acknowledgement, so more may be kept than
            // was reported: with 17 acknowledged, 1 to 18 passes and 1 to 16 fails.
            Assert.True(events.Count >= acks, $"{run}: {acks} events acknowledged, {events.Count} kept");
        }
    }
}
