namespace Snapline.EndToEnd.Tests;

/// <summary>A fresh data folder for one run of the program, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "snapline-e2e-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The game's log in this folder, for a failure's message.</summary>
    public string Log() => System.IO.File.Exists(File("snapline.log")) ? System.IO.File.ReadAllText(File("snapline.log")) : "(no log)";

    /// <summary>
    /// A key of the store the running game keeps here, or null while it holds none (or no store is written
    /// yet). The store is replaced whole by a rename, so a read sees one version or the other.
    /// </summary>
    public int? Stored(string key)
    {
        try
        {
            using var store = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllText(File("prefs.json")));
            return store.RootElement.TryGetProperty(key, out var value) ? value.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Best effort: a leftover temp folder harms nothing.
        }
    }
}
