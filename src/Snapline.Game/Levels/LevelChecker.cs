using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Snapline.Engine.Hosting;
using Snapline.Engine.Logging;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Levels.Format;
using Snapline.Game.Levels.Generation;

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
        var countdown = level.Countdown is { } c ? string.Create(CultureInfo.InvariantCulture, $", countdown {c:0.#} s") : "";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Level {level.Name} \"{OneLine.Escape(level.Title)}\": {Wording.Count(pieces, "piece")} ({level.MoveablePieces} sliding, {level.RotateablePieces} turning), {Wording.Count(lifts.Count, "lift")}, {Wording.Count(level.Stickmen, "stickman", "stickmen")} ({string.Join(" + ", lifts.Select(l => $"{l.Count} {l.Color}"))}), {Wording.Count(level.DeathWalls, "death wall")}, par {level.Par:0.#} s{countdown}");
    }

    /// <summary>
    /// Generates, checks and plays the first <paramref name="count"/> generated levels, one line each with
    /// the candidate taken, how the built-in player did on seeds 1 to <paramref name="seeds"/> and a hash of
    /// the file's bytes; exit code 1 when any level is not won on every seed.
    /// </summary>
    public static int RunGenerated(TextWriter output, int count, int seeds = 3)
    {
        var stickman = StickmanTemplate.Create();
        var failed = 0;
        for (var i = 1; i <= count; i++)
        {
            var number = LevelGenerator.LastAuthored + i;
            var level = GeneratedLevels.For(number, stickman);
            var closes = new List<string>();
            var won = level.File.Countdown is not null;
            for (var seed = 1; seed <= seeds; seed++)
            {
                var trial = seed == GeneratedLevels.TrialSeed ? level.Trial : LevelTrial.Play(level.File, number, seed, stickman);
                won &= trial.Won;
                closes.Add(trial is { Won: true, CloseSeconds: { } close } ? close.ToString("0.0", CultureInfo.InvariantCulture) : "lost");
            }

            failed += won ? 0 : 1;
            var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(level.Json)))[..16];
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{Describe(level.File)}; difficulty {LevelGenerator.Difficulty(number)}/1000, candidate {level.Candidate}, closed in {string.Join(" / ", closes)} s on seeds 1-{seeds}, sha256 {hash}{(won ? "" : " NOT WON")}"));
        }

        output.WriteLine(failed == 0
            ? $"{count.ToString(CultureInfo.InvariantCulture)} generated levels: all accepted and won."
            : $"{failed.ToString(CultureInfo.InvariantCulture)} of {count.ToString(CultureInfo.InvariantCulture)} generated levels were not won on every seed.");
        return failed == 0 ? 0 : 1;
    }

    // Builds a copy in a scratch scene: what the game would make of the model, without playing it.
    private static void BuildOnce(Template template)
    {
        using var host = new HeadlessHost(prefs: new MemoryPreferenceStore());
        host.Platform.Scenes.Register("LevelCheck", _ => { });
        host.Platform.Scenes.LoadNow("LevelCheck");
        host.Scene.Copy(template, null);
    }
}
