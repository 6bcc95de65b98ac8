using System.Globalization;
using Snapline.Engine.Hosting;
using Snapline.Engine.Logging;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Levels.Format;

namespace Snapline.Game.Levels;

/// <summary>Loads every level model and prints one line per level, or the first error.</summary>
public static class LevelChecker
{
    /// <summary>Checks the levels shipped next to the game; returns the process exit code (0 all good, 1 an error).</summary>
    public static int Run(TextWriter output) => Run(output, LevelLoader.DefaultFolder);

    /// <summary>Checks the levels of a folder.</summary>
    public static int Run(TextWriter output, string folder)
    {
        try
        {
            var levels = LevelLoader.LoadFolder(folder, output.WriteLine);
            if (levels.Count == 0)
            {
                output.WriteLine($"No level files in {folder}.");
                return 1;
            }

            var stickman = StickmanTemplate.Create();
            foreach (var level in levels)
            {
                BuildOnce(new LevelTemplate(level, stickman));
                output.WriteLine(Describe(level));
            }

            output.WriteLine($"{levels.Count.ToString(CultureInfo.InvariantCulture)} levels in {folder}: all playable.");
            return 0;
        }
        catch (LevelFormatException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Checks the shipped levels, then the player's level files by the same rules; exit code 1 when
    /// either has an error.
    /// </summary>
    public static int Run(TextWriter output, LevelFolders folders)
    {
        var code = Run(output, folders.Shipped);
        if (code != 0 || !folders.HasPlayerFolder)
        {
            return code;
        }

        var templates = new TemplateLibrary();
        var shelf = LevelShelf.Install(templates, folders, StickmanTemplate.Create());
        foreach (var name in shelf.FromPlayer.OrderBy(n => int.Parse(n, CultureInfo.InvariantCulture)))
        {
            var template = (LevelTemplate)templates.Load(name);
            BuildOnce(template);
            output.WriteLine($"{Describe(template.Level)} (player file)");
        }

        foreach (var error in shelf.Errors)
        {
            output.WriteLine(error.Line);
        }

        output.WriteLine(shelf.Errors.Count == 0
            ? $"{shelf.FromPlayer.Count.ToString(CultureInfo.InvariantCulture)} player levels: all playable; {shelf.Count.ToString(CultureInfo.InvariantCulture)} levels in all."
            : $"{shelf.Errors.Count.ToString(CultureInfo.InvariantCulture)} player level files cannot be played.");
        return shelf.Errors.Count == 0 ? 0 : 1;
    }

    internal static string Describe(LevelFile level)
    {
        var lifts = level.Lifts;
        var pieces = level.MoveablePieces + level.RotateablePieces;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Level {level.Name} \"{OneLine.Escape(level.Title)}\": {Wording.Count(pieces, "piece")} ({level.MoveablePieces} sliding, {level.RotateablePieces} turning), {Wording.Count(lifts.Count, "lift")}, {Wording.Count(level.Stickmen, "stickman", "stickmen")} ({string.Join(" + ", lifts.Select(l => $"{l.Count} {l.Color}"))}), {Wording.Count(level.DeathWalls, "death wall")}");
    }

    // Builds a copy in a scratch scene: what the game would make of the model, without playing it.
    private static void BuildOnce(Template template)
    {
        var host = new HeadlessHost(prefs: new MemoryPreferenceStore());
        host.Platform.Scenes.Register("LevelCheck", _ => { });
        host.Platform.Scenes.LoadNow("LevelCheck");
        host.Scene.Copy(template, null);
        host.Platform.Shutdown();
    }
}
