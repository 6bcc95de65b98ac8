using System.Globalization;
using Snapline.Game.Services;
using Snapline.Reporting.Store;

namespace Snapline.Reporting.Summary;

/// <summary>
/// Per level: starts, completions, fails and the median time to close the fence, from the progression rows the
/// outbox holds (every event when no service is configured; what waits to be sent otherwise) and the fence
/// times it keeps for this summary.
/// </summary>
public static class EventSummary
{
    /// <summary>The levels that <paramref name="rows"/> name, in level order.</summary>
    public static IReadOnlyList<LevelFunnel> Of(IEnumerable<OutboxRow> rows)
    {
        var levels = new SortedDictionary<int, Counts>();
        var lastFailed = new HashSet<(string Session, int Level)>();
        foreach (var row in rows.OrderBy(r => r.Id))
        {
            if (row is { Client: OutboxClients.GameAnalytics, Operation: OutboxOperations.Progression } && Level(row.Progression) is { } level)
            {
                var counts = At(levels, level);
                var attempt = (row.SessionId, level);
                switch (row.Status)
                {
                    case "Start":
                        counts.Starts++;
                        lastFailed.Remove(attempt);
                        break;
                    case "Complete":
                        counts.Completions++;
                        break;
                    case "Fail" when lastFailed.Add(attempt):
                        counts.Fails++;
                        break;
                }
            }
            else if (row is { Client: OutboxClients.Local, Operation: OutboxOperations.Measure, Name: { } id, ValueToSum: { } seconds }
                && id.StartsWith(PlayReports.FenceClosed, StringComparison.Ordinal) && Level(id[PlayReports.FenceClosed.Length..]) is { } closed)
            {
                At(levels, closed).FenceTimes.Add(seconds);
            }
        }

        return [.. levels.Select(l => new LevelFunnel(l.Key, l.Value.Starts, l.Value.Completions, l.Value.Fails, l.Value.FenceTimes))];
    }

    /// <summary>The summary of the outbox in <paramref name="folder"/>; empty when there is none.</summary>
    public static IReadOnlyList<LevelFunnel> OfFolder(string folder)
    {
        using var outbox = Outbox.OpenExisting(folder);
        return outbox is null ? [] : Of(outbox.Read(client: null));
    }

    /// <summary>The summary as a text table, one line per level.</summary>
    public static void Print(IReadOnlyList<LevelFunnel> levels, TextWriter output)
    {
        if (levels.Count == 0)
        {
            output.WriteLine("The outbox holds no level events.");
            return;
        }

        output.WriteLine("level  starts  completions  fails  median fence s");
        foreach (var l in levels)
        {
            var median = l.MedianFenceSeconds is { } m ? m.ToString("F1", CultureInfo.InvariantCulture) : "-";
            output.WriteLine(FormattableString.Invariant($"{l.Level,5}  {l.Starts,6}  {l.Completions,11}  {l.Fails,5}  {median,14}"));
        }
    }

    private static int? Level(string? text)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : null;

    private static Counts At(SortedDictionary<int, Counts> levels, int level)
    {
        if (!levels.TryGetValue(level, out var counts))
        {
            levels[level] = counts = new Counts();
        }

        return counts;
    }

    private sealed class Counts
    {
        public int Starts { get; set; }

        public int Completions { get; set; }

        public int Fails { get; set; }

        public List<double> FenceTimes { get; } = [];
    }
}
