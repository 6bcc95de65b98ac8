using System.Globalization;
using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Content;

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

    internal static string Describe(LevelFile level)
    {
        var lifts = level.Lifts;
        var pieces = level.MoveablePieces + level.RotateablePieces;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Level {level.Name} \"{level.Title}\": {Count(pieces, "piece")} ({level.MoveablePieces} sliding, {level.RotateablePieces} turning), {Count(lifts.Count, "lift")}, {Count(level.Stickmen, "stickman", "stickmen")} ({string.Join(" + ", lifts.Select(l => $"{l.Count} {l.Color}"))}), {Count(level.DeathWalls, "death wall")}");
    }

    private static string Count(int n, string one, string? many = null)
        => string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many ?? one + "s")}");

    // Builds a copy in a scratch scene: what the game would make of the model, without playing it.
    private static void BuildOnce(Template template)
    {
        var host = new HeadlessHost();
        host.Platform.Scenes.Register("LevelCheck", _ => { });
        host.Platform.Scenes.LoadNow("LevelCheck");
        host.Scene.Instantiate(template, null);
        host.Platform.Shutdown();
    }
}
