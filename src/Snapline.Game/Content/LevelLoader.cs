using System.Globalization;
using System.Text.Json;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Content;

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

    /// <summary>Reads and checks one level from its text; the file name ("7.json") gives the level's name.</summary>
    public static LevelFile Parse(string fileName, string json)
    {
        var name = LevelNameOf(fileName);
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

    /// <summary>Reads and checks one level file.</summary>
    public static LevelFile Load(string path)
    {
        var fileName = Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new LevelFormatException(fileName, "$", $"a readable file ({e.Message})", e);
        }

        return Parse(fileName, json);
    }

    /// <summary>
    /// Every level of a folder in number order; they must run from 1 without a gap. A missing folder
    /// holds no levels.
    /// </summary>
    public static IReadOnlyList<LevelFile> LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var levels = Directory.GetFiles(folder, "*.json").Select(Load).OrderBy(l => int.Parse(l.Name, CultureInfo.InvariantCulture)).ToList();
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

    /// <summary>Registers every level of the folder as a template; returns how many.</summary>
    public static int Register(TemplateLibrary templates, string folder, Template stickman)
    {
        var levels = LoadFolder(folder);
        foreach (var level in levels)
        {
            templates.Register(new LevelTemplate(level, stickman));
        }

        templates.AddSource(levels.Count > 0 ? $"level files in {folder}" : $"level files in {folder} (none found)");
        return levels.Count;
    }

    private static string LevelNameOf(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var isNumber = stem.Length is > 0 and < 6 && stem[0] != '0' && stem.All(char.IsAsciiDigit);
        return isNumber && Path.GetExtension(fileName) == ".json"
            ? stem
            : throw new LevelFormatException(fileName, "$", "a level file is named by its level number, like 7.json");
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (end > 0 ? message[..end] : message).Trim();
    }
}
