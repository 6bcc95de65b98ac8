using System.Globalization;
using System.Text;
using System.Text.Json;
using Snapline.Engine.Logging;

namespace Snapline.Engine.Storage;

/// <summary>
/// The preference store kept in <c>prefs.json</c> in the data folder. Changes are written by
/// <see cref="Flush"/> with an atomic replace (temp file in the same folder, flushed, renamed over the
/// old one). A file that does not parse is renamed aside and the store starts empty.
/// </summary>
public sealed class JsonFilePreferenceStore : IPreferenceStore
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly ILogSink _log;
    private readonly Func<DateTime> _utcNow;
    private bool _dirty;
    private bool _writeFailing;

    /// <summary>Opens the store in <paramref name="folder"/>, creating the folder when missing.</summary>
    public JsonFilePreferenceStore(string folder, ILogSink log, Func<DateTime>? utcNow = null)
    {
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>Full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>Opens the temp file a flush writes; tests swap it to watch the write reach the disk.</summary>
    internal Func<string, FileStream> OpenTempFile { get; init; } = path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public int GetInt(string key) => _values.GetValueOrDefault(key);

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && File.Exists(FilePath))
        {
            return;
        }

        _values[key] = value;
        _dirty = true;
    }

    /// <inheritdoc />
    public void Flush()
    {
        if (!_dirty)
        {
            return;
        }

        var temp = FilePath + ".tmp";
        try
        {
            using (var stream = OpenTempFile(temp))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the change and try again next frame; say so once, not every frame.
            if (!_writeFailing)
            {
                _log.Write($"Could not save preferences to {FilePath}: {e.Message}");
                _writeFailing = true;
            }
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        }
        catch (JsonException e)
        {
            MoveAside($"it is not valid JSON ({e.Message})");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside($"it holds a JSON {document.RootElement.ValueKind} instead of an object");
                return;
            }

            var ignored = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
                {
                    _values[property.Name] = value;
                }
                else
                {
                    ignored.Add($"\"{property.Name}\" = {Shorten(property.Value.GetRawText())}");
                }
            }

            if (ignored.Count > 0)
            {
                _log.Write($"Preferences in {FilePath}: ignored values that are not 32-bit integers, read as absent: {string.Join(", ", ignored)}");
            }
        }
    }

    private void MoveAside(string reason)
    {
        var stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        File.Move(FilePath, aside, overwrite: true);
        _log.Write($"Preferences file {FilePath} could not be read because {reason}; it was kept as {aside} and the game starts as on a first launch.");
    }

    private static string Shorten(string raw)
    {
        var text = raw.Length > 40 ? raw[..40] + "…" : raw;
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            builder.Append(char.IsControl(c) ? ' ' : c);
        }

        return builder.ToString();
    }
}
