using System.Globalization;
using System.Text;
using System.Text.Json;
using Snapline.Engine.Logging;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Levels.Format;

namespace Snapline.Game.Levels;

/// <summary>
/// Reads the level files (Levels/1.json, 2.json, … next to the game) and registers each as the template
/// of its number. A file that cannot be played is refused with a <see cref="LevelFormatException"/>.
/// </summary>
internal static class LevelLoader
{
    /// <summary>The folder of level files in the game's output.</summary>
    public const string FolderName = "Levels";

    private static readonly JsonDocumentOptions _json = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>The level folder next to the game's assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>A level file larger than this is refused; the shipped ones are a few KiB.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads and checks one level from its text; the file name ("7.json") gives the level's name.</summary>
    public static LevelFile Parse(string fileName, string json)
    {
        var name = LevelNameOf(fileName);
        if (FirstLoneSurrogate(json) is { } at)
        {
            throw new LevelFormatException(fileName, "$", $"text of valid Unicode characters; character {at.ToString(CultureInfo.InvariantCulture)} is half of a surrogate pair");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, _json);
        }
        catch (JsonException e)
        {
            var line = ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
            var column = ((e.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
            throw new LevelFormatException(fileName, e.Path ?? "$", $"expected well-formed JSON; line {line}, column {column}: {FirstSentence(e.Message)}", e);
        }

        using (document)
        {
            var level = LevelReader.Read(fileName, name, document.RootElement);
            LevelRules.Check(level);
            return level;
        }
    }

    /// <summary>Reads and checks one level file: a regular file of at most <see cref="MaxFileBytes"/> of UTF-8 text.</summary>
    public static LevelFile Load(string path)
    {
        var fileName = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = DiskFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(fileName, "$", $"a readable regular file of at most {MaxFileBytes / 1024} KiB; it cannot be read: {e.Message}", e);
        }

        string json;
        try
        {
            var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            json = _strictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new LevelFormatException(fileName, "$", $"text in UTF-8; byte {e.Index.ToString(CultureInfo.InvariantCulture)} is not", e);
        }

        return Parse(fileName, json);
    }

    /// <summary>
    /// Every level of a folder in number order; they must run from 1 without a gap. A missing folder
    /// holds no levels. Entries not named like <c>7.json</c> are named in one line to
    /// <paramref name="warn"/> and left out.
    /// </summary>
    public static IReadOnlyList<LevelFile> LoadFolder(string folder, Action<string>? warn = null)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var (numbered, strays) = Sort(folder);
        if (strays.Count > 0)
        {
            warn?.Invoke($"Ignored in {OneLine.Escape(folder)}, not named like 7.json: {string.Join(", ", strays.Take(10).Select(OneLine.Escape))}{(strays.Count > 10 ? $" and {strays.Count - 10} more" : "")}");
        }

        var levels = numbered.Select(Load).OrderBy(l => int.Parse(l.Name, CultureInfo.InvariantCulture)).ToList();
        for (var i = 0; i < levels.Count; i++)
        {
            var expected = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (levels[i].Name != expected)
            {
                throw new LevelFormatException(expected + ".json", "$", $"the level files run from 1.json to {levels.Count.ToString(CultureInfo.InvariantCulture)}.json without a gap, and this one is missing from {folder}");
            }
        }

        return levels;
    }

    /// <summary>How many level files a folder holds, by their names alone (nothing is read).</summary>
    public static int CountFiles(string folder)
        => Directory.Exists(folder) ? Sort(folder).Numbered.Count : 0;

    /// <summary>Registers every level of the folder as a template; returns how many.</summary>
    public static int Register(TemplateLibrary templates, string folder, Template stickman, Action<string>? warn = null)
    {
        var levels = LoadFolder(folder, warn);
        foreach (var level in levels)
        {
            templates.Register(new LevelTemplate(level, stickman));
        }

        templates.AddSource(levels.Count > 0 ? $"level files in {folder}" : $"level files in {folder} (none found)");
        return levels.Count;
    }

    private static string LevelNameOf(string fileName)
        => IsLevelName(fileName)
            ? Path.GetFileNameWithoutExtension(fileName)
            : throw new LevelFormatException(fileName, "$", "a level file is named by its level number, like 7.json");

    private static bool IsLevelName(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        // Any level a player can reach: 1 to int.MaxValue, written without leading zeros.
        return stem.Length is > 0 and <= 10 && stem[0] != '0' && stem.All(char.IsAsciiDigit)
            && int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out _) && Path.GetExtension(fileName) == ".json";
    }

    private static (List<string> Numbered, List<string> Strays) Sort(string folder)
    {
        var numbered = new List<string>();
        var strays = new List<string>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(entry);
            if (IsLevelName(name))
            {
                numbered.Add(entry);
            }
            else
            {
                strays.Add(name);
            }
        }

        return (numbered, strays);
    }

    private static int? FirstLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return i;
            }
        }

        return null;
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (end > 0 ? message[..end] : message).Trim();
    }
}
