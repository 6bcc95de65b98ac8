using System.Text.Json;
using System.Text.Json.Nodes;
using Snapline.Engine.Logging;
using Snapline.Engine.Storage;

namespace Snapline.Reporting.Store;

/// <summary>
/// The random id this install reports under, made at its first launch and kept in <c>install.json</c> in the
/// data folder, and the number of the current run. Nothing about the machine or the player goes into it.
/// </summary>
/// <param name="InstallId">A random id, lower-case hexadecimal with dashes.</param>
/// <param name="SessionNumber">How many runs of the game this install had, this one included.</param>
public sealed record InstallIdentity(string InstallId, int SessionNumber)
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "install.json";

    // A few dozen bytes are written; anything much larger is not this file.
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads the install's id (making one at the first launch), counts this run and writes the file back
    /// atomically. A damaged file gets a new id and one log line; an entry that is not a regular file (a
    /// folder, a pipe) is left alone, and the run reports under an id of its own.
    /// </summary>
    public static InstallIdentity BeginSession(string folder, ILogSink log)
    {
        var path = Path.Combine(folder, FileName);
        if (DiskFile.InTheWay(path) is { } why)
        {
            log.Write($"Reporting: {path} is left alone: {why}; this run reports under an id of its own, which is not kept.");
            return new InstallIdentity(Guid.NewGuid().ToString("D"), 1);
        }

        var (id, sessions) = Read(path, log);
        var identity = new InstallIdentity(id ?? Guid.NewGuid().ToString("D"), sessions + 1);
        try
        {
            var temp = DiskFile.TempBeside(path);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                JsonSerializer.Serialize(file, new JsonObject { ["install_id"] = identity.InstallId, ["sessions"] = identity.SessionNumber }, ReportingJson.Default.JsonObject);
                file.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Reporting: {path} cannot be written ({e.Message}); this run's install id is not kept.");
        }

        return identity;
    }

    private static (string? Id, int Sessions) Read(string path, ILogSink log)
    {
        if (!File.Exists(path))
        {
            return (null, 0);
        }

        try
        {
            var node = JsonNode.Parse(DiskFile.ReadAll(path, MaxFileBytes));
            var id = (string?)node?["install_id"];
            var sessions = (int?)node?["sessions"] ?? 0;
            if (Guid.TryParse(id, out _) && sessions >= 0)
            {
                return (id, sessions);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            // Falls through to a new id.
        }

        log.Write($"Reporting: {path} is damaged; this install reports under a new id from now on.");
        return (null, 0);
    }
}
