/*
 * Builds the whole summary page as one string. Html appends the head, a dated note and the legend
 * to a StringBuilder, then hands that same builder to Chart and Table, so the order of the calls
 * is the order of the page. The series table drives the legend and the bars, while the HTML table
 * names its columns by hand. An empty list ends the page after the note, and Chart relies on that
 * because it takes a maximum over the levels.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Snapline.Reporting.Summary;

/// <summary>
/// The funnel as one HTML page that needs nothing else: its styles inline, the bar chart an inline SVG, no
/// script and no address of anywhere, so it opens the same offline, from a mail or an archive.
/// </summary>
public static class SummaryPage
{
    private const int ChartHeight = 220;
    private const int BarWidth = 18;
    /// <summary>
    /// Three bars of 18 and a gap of 26 give 80 pixels a level. The 3 has to match the number of
    /// series, or neighbouring groups overlap.
    /// </summary>
    private const int GroupWidth = 3 * BarWidth + 26;
    private const int Left = 40;
    private const int Top = 20;

    /// <summary>
    /// The order here is the order of the legend entries and of the bars within a group, left to
    /// right.
    /// </summary>
    private static readonly (string Name, string Colour, Func<LevelFunnel, int> Value)[] _series =
    [
        ("starts", "#4c78a8", l => l.Starts),
        ("completions", "#54a24b", l => l.Completions),
        ("fails", "#e45756", l => l.Fails),
    ];

    /// <summary>The page for <paramref name="levels"/>, made at <paramref name="madeAt"/>.</summary>
    public static string Html(IReadOnlyList<LevelFunnel> levels, DateTimeOffset madeAt)
    {
        var html = new StringBuilder();
        html.Append("""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <title>Snapline: levels played</title>
            <style>
            body { font-family: "DejaVu Sans", Arial, sans-serif; margin: 24px; color: #222; background: #fafafa; }
            h1 { font-size: 22px; margin: 0 0 4px; }
            p.note { color: #666; margin: 0 0 16px; font-size: 13px; }
            table { border-collapse: collapse; margin-top: 16px; font-size: 14px; }
            th, td { padding: 4px 12px; border-bottom: 1px solid #ddd; text-align: right; }
            th { background: #eee; }
            .legend span { display: inline-block; margin-right: 16px; font-size: 13px; }
            .legend i { display: inline-block; width: 12px; height: 12px; margin-right: 4px; vertical-align: -1px; }
            svg text { font-size: 11px; fill: #333; }
            </style>
            </head>
            <body>
            <h1>Snapline: levels played</h1>

            """);
        // The time is converted to UTC before formatting, so the literal UTC suffix holds whatever
        // offset the caller passes.
        html.Append(CultureInfo.InvariantCulture, $"<p class=\"note\">From the events in the outbox, {Encode(madeAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture))}. A loss reported twice counts once.</p>\n");
        // Closes the document here, since Max in Chart throws on an empty list.
        if (levels.Count == 0)
        {
            html.Append("<p>The outbox holds no level events.</p>\n</body>\n</html>\n");
            return html.ToString();
        }

        html.Append("<div class=\"legend\">");
        foreach (var (name, colour, _) in _series)
        {
            html.Append(CultureInfo.InvariantCulture, $"<span><i style=\"background:{colour}\"></i>{name}</span>");
        }

        html.Append("</div>\n");
        Chart(html, levels);
        Table(html, levels);
        html.Append("</body>\n</html>\n");
        return html.ToString();
    }

    private static void Chart(StringBuilder html, IReadOnlyList<LevelFunnel> levels)
    {
        // All bars share one scale. The floor of 1 avoids dividing by zero when the levels have
        // fence times but no counts.
        var max = Math.Max(1, levels.Max(l => _series.Max(s => s.Value(l))));
        // Two levels give 40 + 160 + 10 = 210 pixels.
        var width = Left + (levels.Count * GroupWidth) + 10;
        var height = Top + ChartHeight + 30;
        html.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" role=\"img\" aria-label=\"Starts, completions and fails per level\">\n");
        html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" y1=\"{Top + ChartHeight}\" x2=\"{width - 5}\" y2=\"{Top + ChartHeight}\" stroke=\"#888\"/>\n");
        html.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 6}\" y=\"{Top + 4}\" text-anchor=\"end\">{max}</text><text x=\"{Left - 6}\" y=\"{Top + ChartHeight}\" text-anchor=\"end\">0</text>\n");
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            // Groups start at 50, 130, 210 and so on.
            var x = Left + 10 + (i * GroupWidth);
            for (var s = 0; s < _series.Length; s++)
            {
                var value = _series[s].Value(level);
                // With a maximum of 4, a value of 3 gives 165 of the 220 pixels; the maximum
                // itself fills the full height.
                var bar = (int)Math.Round((double)value / max * ChartHeight);
                var bx = x + (s * BarWidth);
                // SVG's y grows downwards, so a bar starts its own height above the baseline: 240
                // - 165 = 75. Drawing it 2 narrower than its slot keeps neighbours apart, and the
                // title element shows as a tooltip.
                html.Append(CultureInfo.InvariantCulture, $"<rect x=\"{bx}\" y=\"{Top + ChartHeight - bar}\" width=\"{BarWidth - 2}\" height=\"{bar}\" fill=\"{_series[s].Colour}\"><title>level {level.Level}: {value} {_series[s].Name}</title></rect>");
                // Centred over the drawn bar, 3 pixels above it. Over the tallest bar that is y =
                // 17, still inside the top margin.
                html.Append(CultureInfo.InvariantCulture, $"<text x=\"{bx + ((BarWidth - 2) / 2)}\" y=\"{Top + ChartHeight - bar - 3}\" text-anchor=\"middle\">{value}</text>\n");
            }

            // Half of the three bar slots, 27 pixels, centres the label under the bars and leaves
            // the gap out.
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + (3 * BarWidth / 2)}\" y=\"{Top + ChartHeight + 16}\" text-anchor=\"middle\">level {level.Level}</text>\n");
        }

        html.Append("</svg>\n");
    }

    private static void Table(StringBuilder html, IReadOnlyList<LevelFunnel> levels)
    {
        html.Append("<table>\n<tr><th>level</th><th>starts</th><th>completions</th><th>fails</th><th>median time to close the fence</th></tr>\n");
        foreach (var l in levels)
        {
            // A null median means no attempt closed the fence, which a dash keeps apart from a
            // time of 0.0 s.
            var median = l.MedianFenceSeconds is { } m ? m.ToString("F1", CultureInfo.InvariantCulture) + " s" : "–";
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>{l.Level}</td><td>{l.Starts}</td><td>{l.Completions}</td><td>{l.Fails}</td><td>{median}</td></tr>\n");
        }

        html.Append("</table>\n");
    }

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
