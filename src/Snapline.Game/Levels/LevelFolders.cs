using System.Globalization;

namespace Snapline.Game.Levels;

/// <summary>
/// Where level files are found: the folder shipped with the game, then the player's folders (the data
/// folder's <c>levels/</c>, then one named on the command line). A player's <c>N.json</c> stands in for
/// the shipped level N; the later folder wins when two hold the same file name.
/// </summary>
public sealed class LevelFolders
{
    /// <summary>The player's level folder inside the data folder.</summary>
    public const string PlayerFolderName = "levels";

    /// <summary>Levels from <paramref name="shipped"/>, overridden by the files of <paramref name="player"/> in order.</summary>
    public LevelFolders(string shipped, IReadOnlyList<string> player)
    {
        Shipped = shipped;
        Player = player;
    }

    /// <summary>The shipped levels alone.</summary>
    public static LevelFolders ShippedOnly { get; } = new(LevelLoader.DefaultFolder, []);

    /// <summary>The folder shipped with the game.</summary>
    public string Shipped { get; }

    /// <summary>The player's folders, lowest precedence first; any of them may be missing.</summary>
    public IReadOnlyList<string> Player { get; }

    /// <summary>Whether any player folder exists; only then does the stored level count follow the files.</summary>
    public bool HasPlayerFolder => Player.Any(Directory.Exists);

    /// <summary>The shipped folder and the player's: the data folder's <c>levels/</c>, then <paramref name="extra"/> when given.</summary>
    public static LevelFolders For(string dataFolder, string? extra)
    {
        var player = new List<string> { Path.Combine(dataFolder, PlayerFolderName) };
        if (extra is not null)
        {
            player.Add(Path.GetFullPath(extra));
        }

        return new LevelFolders(LevelLoader.DefaultFolder, player);
    }

    /// <summary>
    /// The most levels these folders can hold (the shipped count, or the highest player level number past
    /// it), named by their files alone: the stored level count may not go beyond it.
    /// </summary>
    public int CountBound()
    {
        var bound = LevelLoader.CountFiles(Shipped);
        foreach (var name in PlayerFiles().Keys)
        {
            if (int.TryParse(Path.GetFileNameWithoutExtension(name), NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > bound)
            {
                bound = number;
            }
        }

        return bound;
    }

    /// <summary>The player's level files by file name, each from the folder that wins it.</summary>
    public IReadOnlyDictionary<string, string> PlayerFiles()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in Player.Where(Directory.Exists))
        {
            foreach (var path in Directory.GetFiles(folder, "*.json"))
            {
                files[Path.GetFileName(path)] = path;
            }
        }

        return files;
    }
}
