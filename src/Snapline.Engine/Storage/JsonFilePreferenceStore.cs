using System.Globalization;
using System.Text;
using System.Text.Json;
using Snapline.Engine.Logging;

namespace Snapline.Engine.Storage;

/// <summary>
/// The preference store kept in <c>prefs.json</c> in the data folder. Changes are written by
/// <see cref="Flush"/> with an atomic replace (temp file in the same folder, flushed, renamed over the
/// old one, the folder synced). What the file holds is never thrown away: a file that does not parse is
/// renamed aside and the store starts empty; values of the wrong type or out of their
/// <see cref="PreferenceRule"/> are read as the nearest valid ones, after a copy of the file as found is
/// kept. A file the game cannot read or replace is left untouched, and the game plays without keeping
/// progress (<see cref="SaveProblem"/>). A write that fails leaves the old file whole and is tried again
/// at the next flush, so progress made while the disk is full is saved once there is room.
/// </summary>
public sealed class JsonFilePreferenceStore : IPreferenceStore
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>A preferences file larger than this is not read.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private const int NamedInOneLine = 10;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, PreferenceRule> _rules;
    private readonly ILogSink _log;
    private readonly Func<DateTime> _utcNow;
    private readonly string _folder;
    private bool _dirty;
    private bool _writeFailing;
    private bool _writeFailureTold;
    private bool _savedAgainTold;
    private bool _readOnly;

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, creating the folder when missing.
    /// <paramref name="rules"/> give the valid values of some keys; other keys take any 32-bit integer.
    /// </summary>
    public JsonFilePreferenceStore(string folder, ILogSink log, Func<DateTime>? utcNow = null, IReadOnlyDictionary<string, PreferenceRule>? rules = null)
    {
        _log = log;
        _utcNow = utcNow ?? (() => TimeProvider.System.GetUtcNow().UtcDateTime);
        _rules = rules ?? new Dictionary<string, PreferenceRule>();
        Directory.CreateDirectory(folder);
        _folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
        if (SaveProblem is null)
        {
            ProbeWrite();
        }
    }

    /// <summary>Full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>Opens the temp file a flush writes; tests swap it to watch the write reach the disk.</summary>
    internal Func<string, FileStream> OpenTempFile { get; init; } = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>Why progress is not being kept (the file cannot be read or replaced), or null while it is.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Whether the last save failed because the disk is full; the next flush tries again.</summary>
    public bool WaitingForRoom { get; private set; }

    /// <summary>
    /// What was wrong with the file when it was opened, in a few words without its path ("it did not parse",
    /// "it held values out of range"), or null when it read as written.
    /// </summary>
    public string? FoundDamaged { get; private set; }

    /// <inheritdoc />
    public bool Has(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public int Get(string key) => _values.GetValueOrDefault(key);

    /// <inheritdoc />
    public void Set(string key, int value)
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
        if (!_dirty || _readOnly)
        {
            return;
        }

        try
        {
            var temp = DiskFile.TempBeside(FilePath);
            using (var stream = OpenTempFile(temp))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            DiskFile.SyncFolder(_folder);
            _dirty = false;
            if (_writeFailing)
            {
                SavedAgain();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the change and try again next frame; say so once, not every frame.
            WaitingForRoom = DiskFull.Is(e);
            if (!_writeFailing)
            {
                WriteFailed($"Could not save preferences to {FilePath}: {e.Message}; the game plays on, but progress will not be kept until it can be saved.");
            }
        }
    }

    // Each of the two lines is said once a run: a disk that hovers at full must not fill the log.
    private void WriteFailed(string line)
    {
        _writeFailing = true;
        if (_writeFailureTold)
        {
            SaveProblem ??= line;
            return;
        }

        _writeFailureTold = true;
        NotKept(line);
    }

    private void SavedAgain()
    {
        _writeFailing = false;
        WaitingForRoom = false;
        SaveProblem = null;
        if (!_savedAgainTold)
        {
            _savedAgainTold = true;
            _log.Write($"Preferences saved again to {FilePath}.");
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
        var kind = DiskFile.KindOf(FilePath);
        if (kind == FileKind.Missing)
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = DiskFile.ReadAll(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never replace what could not be read: it may hold the player's progress.
            _readOnly = true;
            NotKept($"Preferences file {FilePath} cannot be read ({e.Message}); it is left as it is, the game plays, but progress will not be kept.");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(WithoutByteOrderMark(bytes));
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

            ReadValues(document.RootElement);
        }
    }

    private void ReadValues(JsonElement root)
    {
        var mended = new List<string>();
        foreach (var property in root.EnumerateObject())
        {
            if (TextOf(() => property.Name) is not { } name)
            {
                mended.Add("a key that is not valid text dropped");
                continue;
            }

            var rule = _rules.GetValueOrDefault(name);
            var number = NumberOf(property.Value);
            if (number is not null && property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var whole) && (rule is null || rule.Apply(whole) == whole))
            {
                _values[name] = whole;
                continue;
            }

            int? value = number is { } found ? (rule?.Apply(found) ?? (int)Math.Clamp(found, int.MinValue, int.MaxValue))
                : rule?.Unreadable;
            if (value is { } kept)
            {
                _values[name] = kept;
            }

            mended.Add($"\"{Shorten(name)}\" = {Shorten(property.Value.GetRawText())} {(value is { } v ? "as " + v.ToString(CultureInfo.InvariantCulture) : "dropped")}");
        }

        if (mended.Count == 0)
        {
            return;
        }

        FoundDamaged = "the progress file held values that were not valid; they were read as the nearest valid ones";
        var copy = KeepCopy("as-found");
        var named = mended.Count > NamedInOneLine
            ? string.Join(", ", mended.Take(NamedInOneLine)) + $" and {mended.Count - NamedInOneLine} more"
            : string.Join(", ", mended);
        if (copy is null)
        {
            _readOnly = true;
            NotKept($"Preferences in {FilePath}: read values that were not valid as the nearest valid ones ({named}); no copy of the file could be kept, so it is left as it is and progress will not be kept.");
            return;
        }

        _dirty = true;
        _log.Write($"Preferences in {FilePath}: read values that were not valid as the nearest valid ones: {named}; the file as found was kept as {copy}.");
    }

    // A whole number, from a JSON number or a text holding one; null when the value is no number.
    private static double? NumberOf(JsonElement value)
    {
        double number;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetDouble(out number))
            {
                return null;
            }
        }
        else if (value.ValueKind != JsonValueKind.String || !double.TryParse(TextOf(value.GetString), NumberStyles.Float, CultureInfo.InvariantCulture, out number))
        {
            return null;
        }

        return double.IsFinite(number) ? Math.Round(number, MidpointRounding.AwayFromZero) : null;
    }

    // A JSON text with a lone surrogate ("\ud800") cannot become a .NET string.
    private static string? TextOf(Func<string?> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes)
        => bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    private void MoveAside(string reason)
    {
        FoundDamaged = "the progress file could not be read; the game started as on a first launch";
        var aside = Aside("corrupt", (from, to) => File.Move(from, to, overwrite: false));
        if (aside is null)
        {
            _readOnly = true;
            NotKept($"Preferences file {FilePath} could not be read because {reason}, and it could not be kept aside; it is left as it is, the game plays as on a first launch, but progress will not be kept.");
            return;
        }

        _log.Write($"Preferences file {FilePath} could not be read because {reason}; it was kept as {aside} and the game starts as on a first launch.");
    }

    private string? KeepCopy(string label) => Aside(label, (from, to) => File.Copy(from, to, overwrite: false));

    // prefs.json.corrupt-20261222T103005Z, then -2, -3, … so that no earlier copy is overwritten.
    private string? Aside(string label, Action<string, string> keep)
    {
        var stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? $"{FilePath}.{label}-{stamp}" : $"{FilePath}.{label}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
            if (DiskFile.KindOf(aside) != FileKind.Missing)
            {
                continue;
            }

            try
            {
                keep(FilePath, aside);
                return aside;
            }
            catch (IOException) when (DiskFile.KindOf(aside) != FileKind.Missing)
            {
                // Taken between the look and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    // Finds out at start, not at the first won level, that the folder does not take the file.
    private void ProbeWrite()
    {
        try
        {
            var temp = DiskFile.TempBeside(FilePath);
            using (new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WaitingForRoom = DiskFull.Is(e);
            WriteFailed($"Preferences cannot be saved in {_folder} ({e.Message}); the game plays, but progress will not be kept until it can be saved.");
        }
    }

    private void NotKept(string line)
    {
        SaveProblem ??= line;
        _log.Write(line);
    }

    private static string Shorten(string raw)
    {
        var text = raw.Length > 40 ? raw[..40] + "…" : raw;
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            builder.Append(char.IsControl(c) || char.IsSurrogate(c) ? ' ' : c);
        }

        return builder.ToString();
    }
}
