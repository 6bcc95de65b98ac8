using System.Globalization;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Levels;

/// <summary>The level models shipped with the game: templates named "1", "2", … in a row.</summary>
public static class LevelCatalog
{
    /// <summary>How many level models "1" … "N" the library holds without a gap.</summary>
    public static int CountIn(TemplateLibrary templates)
    {
        var count = 0;
        while (templates.Contains((count + 1).ToString(CultureInfo.InvariantCulture)))
        {
            count++;
        }

        return count;
    }

    /// <summary>
    /// The model a level plays: its own number's. Past the authored levels the shelf lays a generated one
    /// there before the level loads, so no level borrows another's layout. Only a level of 0 or below,
    /// which no file can be named for, wraps onto the models in turn.
    /// </summary>
    public static string ModelName(int level, int storedCount, TemplateLibrary templates)
        => (level >= 1 ? level : ModelIndex(level, storedCount, CountIn(templates))).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The model number of a level when levels repeat the models in turn. A level of 0 or below wraps to a
    /// positive model (level 0 plays the last model), and a count of 0 or below falls back to the shipped one.
    /// </summary>
    public static int ModelIndex(int level, int storedCount, int shippedCount)
    {
        var n = storedCount > 0 ? storedCount : Math.Max(1, shippedCount);
        var remainder = (int)((((long)level - 1) % n + n) % n);
        return remainder + 1;
    }
}
