using System.Collections.Concurrent;
using System.Globalization;
using Snapline.Engine.Scenes;
using Snapline.Game.Levels.Format;

namespace Snapline.Game.Levels.Generation;

/// <summary>
/// The generated level of a number: the first candidate the checker accepts and the built-in player wins
/// within its countdown. Found once per number and process; the search is the same on every machine, so
/// the same number always settles on the same candidate.
/// </summary>
public static class GeneratedLevels
{
    /// <summary>Candidates tried before the last resort.</summary>
    public const int MaxCandidates = 12;

    /// <summary>The seed the trial plays with; the pieces' displacement is the seed's draw.</summary>
    public const int TrialSeed = 1;

    private static readonly ConcurrentDictionary<int, GeneratedLevel> _found = new();

    /// <summary>The generated level <paramref name="number"/>, tried and won.</summary>
    internal static GeneratedLevel For(int number, Template stickman) => _found.GetOrAdd(number, n => Search(n, stickman));

    private static GeneratedLevel Search(int number, Template stickman)
    {
        var fileName = number.ToString(CultureInfo.InvariantCulture) + ".json";
        GeneratedLevel? accepted = null;
        for (var candidate = 0; candidate < MaxCandidates; candidate++)
        {
            var json = LevelGenerator.Json(number, candidate);
            LevelFile file;
            try
            {
                file = LevelLoader.Parse(fileName, json);
            }
            catch (LevelFormatException)
            {
                continue;
            }

            var trial = LevelTrial.Play(file, number, TrialSeed, stickman);
            if (trial.Won)
            {
                return new GeneratedLevel(number, candidate, json, file, trial);
            }

            // The last resort: the first accepted layout without its countdown, which the player can always finish.
            accepted ??= new GeneratedLevel(number, candidate, json, file, trial);
        }

        return accepted is { } fallback
            ? fallback with { File = new LevelFile(fallback.File.Name, fallback.File.FileName, fallback.File.Title, fallback.File.Root, fallback.File.WinEffects) { GivenPar = fallback.File.GivenPar } }
            : throw new InvalidOperationException($"No generated layout of level {number} passes the level checks.");
    }
}
