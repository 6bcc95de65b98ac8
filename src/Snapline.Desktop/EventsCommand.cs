using Microsoft.Data.Sqlite;
using Snapline.Reporting.Store;
using Snapline.Reporting.Summary;

namespace Snapline.Desktop;

/// <summary>
/// <c>--events</c>: prints the outbox, one JSON line per event, so anyone can see what would be sent. With
/// <c>--summary</c> it prints the levels' funnel instead, and with <c>--html FILE</c> writes it as a page too.
/// </summary>
public static class EventsCommand
{
    /// <summary>Prints the outbox of the data folder (or its summary); 0, or 1 when it cannot be read or the page written.</summary>
    public static int Run(string? dataDir, TextWriter output, TextWriter error, bool summary = false, string? html = null, TimeProvider? time = null)
    {
        string folder;
        try
        {
            folder = Engine.Storage.DataFolder.Resolve(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"Snapline cannot use its data folder: {e.Message}");
            return 1;
        }

        try
        {
            if (!summary)
            {
                OutboxPrinter.Print(folder, output);
                return 0;
            }

            var levels = EventSummary.OfFolder(folder);
            EventSummary.Print(levels, output);
            return html is null ? 0 : WritePage(levels, html, (time ?? TimeProvider.System).GetUtcNow(), output, error);
        }
        catch (SqliteException e)
        {
            error.WriteLine($"Snapline cannot read its outbox {Outbox.PathIn(folder)}: {Outbox.Reason(e)}");
            return 1;
        }
    }

    private static int WritePage(IReadOnlyList<LevelFunnel> levels, string path, DateTimeOffset now, TextWriter output, TextWriter error)
    {
        try
        {
            File.WriteAllText(path, SummaryPage.Html(levels, now));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Snapline cannot write the summary page {path}: {e.Message}");
            return 1;
        }

        output.WriteLine($"The summary page is {Path.GetFullPath(path)}.");
        return 0;
    }
}
