using Microsoft.Data.Sqlite;
using Snapline.Reporting.Store;

namespace Snapline.Desktop;

/// <summary><c>--events</c>: prints the outbox, one JSON line per event, so anyone can see what would be sent.</summary>
public static class EventsCommand
{
    /// <summary>Prints the outbox of the data folder; 0, or 1 when it cannot be read.</summary>
    public static int Run(string? dataDir, TextWriter output, TextWriter error)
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
            OutboxPrinter.Print(folder, output);
            return 0;
        }
        catch (SqliteException e)
        {
            error.WriteLine($"Snapline cannot read its outbox {Outbox.PathIn(folder)}: {Outbox.Reason(e)}");
            return 1;
        }
    }
}
