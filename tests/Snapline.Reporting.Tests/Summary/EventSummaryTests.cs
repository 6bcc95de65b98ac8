/*
 * Feeds hand-made outbox rows to EventSummary.Of and checks the counts per level, the median fence
 * time, the printed table and the HTML page built from the result. Each test writes its events as
 * a short script, which Rows splits into steps and turns into rows through Row, in script order.
 * The rows stay in memory and share one timestamp, so only their ids and their place in the list
 * tell what came first.
 */
using System.Text.RegularExpressions;
using Snapline.Reporting.Store;
using Snapline.Reporting.Summary;

namespace Snapline.Reporting.Tests.Summary;

/// <summary>The funnel per level that --events --summary prints, from outbox rows.</summary>
public sealed class EventSummaryTests
{
    private static readonly DateTimeOffset _time = new(2026, 12, 24, 18, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Shared by all tests here and never reset, so ids are unique and rising but no test can
    /// expect a particular value.
    /// </summary>
    private static long _id;

    // One session's reports, in order: "S1" a start of level 1, "C1" its completion, "F1" a fail, "M1=2.5" its fence time.
    [Theory]
    [InlineData("S1 C1", 1, 1, 1, 0)]
    [InlineData("S1 F1 F1", 1, 1, 0, 1)]
    [InlineData("S1 F1 S1 F1 F1 S1 C1", 1, 3, 1, 2)]
    [InlineData("S2 C2 S3 F3", 3, 1, 0, 1)]
    [InlineData("S1", 1, 1, 0, 0)]
    [InlineData("F1", 1, 0, 0, 1)]
    public void A_loss_reported_twice_counts_once_and_each_level_is_counted_apart(string script, int level, int starts, int completions, int fails)
    {
        // Other levels may be present, as level 2 is in "S2 C2 S3 F3"; two lines for the same
        // level would fail here. In "S1 F1 S1 F1 F1 S1 C1" the third F1 has no start since the
        // second, so fails are 2.
        var line = Assert.Single(EventSummary.Of(Rows(script)), l => l.Level == level);
        Assert.Equal((starts, completions, fails), (line.Starts, line.Completions, line.Fails));
    }

    /// <summary>
    /// Times 5, 1, 3 sort to 1, 3, 5 and give 3; adding 2 gives 1, 2, 3, 5 and so (2 + 3) / 2 =
    /// 2.5.
    /// </summary>
    [Theory]
    [InlineData("S1 M1=4", 4.0)]
    [InlineData("S1 M1=5 S1 M1=1 S1 M1=3", 3.0)]
    [InlineData("S1 M1=5 S1 M1=1 S1 M1=3 S1 M1=2", 2.5)]
    [InlineData("S1 F1", null)]
    public void The_median_time_to_close_the_fence_is_the_middle_one_or_the_mean_of_the_two_middle_ones(string script, double? median)
        => Assert.Equal(median, EventSummary.Of(Rows(script)).Single().MedianFenceSeconds);

    [Fact]
    public void Two_sessions_fails_are_their_own_and_rows_of_other_clients_or_texts_are_left_out()
    {
        // Were the sessions merged, b's F4 would follow a's with no start between and be dropped
        // as a repeat, leaving one fail instead of two.
        var rows = Rows("S4 F4", session: "a").Concat(Rows("F4", session: "b")).ToList();
        rows.Add(Row(OutboxClients.AppEvents, OutboxOperations.Progression, "Start", "4", null, null, "a"));
        rows.Add(Row(OutboxClients.GameAnalytics, OutboxOperations.Progression, "Start", "tutorial", null, null, "a"));
        // Named like a fence time but not a Local Measure row, so its 9 must stay out of
        // FenceTimes.
        rows.Add(Row(OutboxClients.GameAnalytics, OutboxOperations.Resource, null, null, "Fence:Closed:4", 9, "a"));
        var line = Assert.Single(EventSummary.Of(rows));
        Assert.Equal((4, 1, 0, 2), (line.Level, line.Starts, line.Completions, line.Fails));
        Assert.Empty(line.FenceTimes);
    }

    [Fact]
    public void The_text_table_has_one_line_per_level_in_level_order()
    {
        var output = new StringWriter();
        EventSummary.Print(EventSummary.Of(Rows("S10 M10=12.25 C10 S2 F2 S2 M2=3 C2")), output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Skips the heading and squeezes the column padding. Level 2 comes before 10, which
        // sorting as text would reverse.
        Assert.Equal(["2 2 1 1 3.0", "10 1 1 0 12.2"], lines.Skip(1).Select(l => Regex.Replace(l.Trim(), " +", " ")));
    }

    [Fact]
    public void The_page_holds_its_chart_and_table_and_needs_nothing_from_elsewhere()
    {
        var html = SummaryPage.Html(EventSummary.Of(Rows("S1 C1 S1 F1 S2 S2 S2 F2 M1=2")), _time);
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotMatch(@"(src|href)\s*=", html);
        Assert.DoesNotContain("@import", html, StringComparison.Ordinal);
        Assert.DoesNotContain("url(", html, StringComparison.Ordinal);

        // Three bars a level, in proportion to the tallest (level 2's three starts); a zero draws nothing.
        var bars = Regex.Matches(html, "<rect [^>]*height=\"(\\d+)\"").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(6, bars.Count);
        // Level 1 has 2, 1, 1 and level 2 has 3, 0, 1; with 3 drawn as 220, 2 gives 146.7, rounded
        // to 147, and 1 gives 73.
        Assert.Equal([147, 73, 73, 220, 0, 73], bars);
        Assert.Contains("<td>2.0 s</td>", html, StringComparison.Ordinal);
        // M1=2 belongs to level 1 although it comes last, so level 2 has no time and shows the
        // dash.
        Assert.Contains("<td>–</td>", html, StringComparison.Ordinal);
    }

    [Fact]
    public void An_outbox_without_level_events_says_so_in_the_page_and_the_table()
    {
        var output = new StringWriter();
        EventSummary.Print([], output);
        Assert.Equal("The outbox holds no level events.", output.ToString().Trim());
        Assert.Contains("The outbox holds no level events.", SummaryPage.Html([], _time), StringComparison.Ordinal);
    }

    /// <summary>
    /// Any first letter but S, C or F makes a measure and needs an "=", or the slice throws:
    /// "M10=12.25" becomes "Fence:Closed:10" with 12.25.
    /// </summary>
    private static List<OutboxRow> Rows(string script, string session = "s")
        => [.. script.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(step => step[0] switch
        {
            'S' => Row(OutboxClients.GameAnalytics, OutboxOperations.Progression, "Start", step[1..], null, null, session),
            'C' => Row(OutboxClients.GameAnalytics, OutboxOperations.Progression, "Complete", step[1..], null, null, session),
            'F' => Row(OutboxClients.GameAnalytics, OutboxOperations.Progression, "Fail", step[1..], null, null, session),
            _ => Row(OutboxClients.Local, OutboxOperations.Measure, null, null, "Fence:Closed:" + step[1..step.IndexOf('=')], double.Parse(step[(step.IndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture), session),
        })];

    /// <summary>
    /// OutboxRow takes name and value before status and progression, the reverse of the order here;
    /// swapped strings would still compile.
    /// </summary>
    private static OutboxRow Row(string client, string operation, string? status, string? progression, string? name, double? value, string session)
        => new(Interlocked.Increment(ref _id), _time, client, operation, name, value, null, status, progression, session, 1, "install");
}
