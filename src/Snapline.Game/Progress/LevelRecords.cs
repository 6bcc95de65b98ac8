using System.Globalization;
using Snapline.Engine.Storage;
using Snapline.Game.Levels;

namespace Snapline.Game.Progress;

/// <summary>
/// The best result of each level, kept in the preference store under keys of its own ("Stars.7",
/// "BestTime.7" in milliseconds); a store from before the records reads as no record at all.
/// </summary>
public sealed class LevelRecords(IPreferenceStore prefs)
{
    /// <summary>The key prefix of a level's best stars.</summary>
    public const string StarsPrefix = "Stars.";

    /// <summary>The key prefix of a level's best close time, in whole milliseconds.</summary>
    public const string BestTimePrefix = "BestTime.";

    // A close time is kept to the millisecond and a damaged value never reads past a day.
    private const int MaxMilliseconds = 24 * 60 * 60 * 1000;

    /// <summary>The key of a level's best stars.</summary>
    public static string StarsKey(int level) => StarsPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of a level's best close time.</summary>
    public static string BestTimeKey(int level) => BestTimePrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The levels the player has reached, 1 to the progress kept, in order: the ones a level select offers.</summary>
    public IReadOnlyList<int> Reached => [.. Enumerable.Range(1, Math.Max(1, LevelProgress.Reached(prefs)))];

    /// <summary>The most stars <paramref name="level"/> was ever won with, 0 when it never was.</summary>
    public int BestStars(int level) => prefs.Has(StarsKey(level)) ? Math.Clamp(prefs.Get(StarsKey(level)), 0, StarRating.Max) : 0;

    /// <summary>The fastest close time <paramref name="level"/> was ever won with, in seconds, or null.</summary>
    public float? BestSeconds(int level)
        => prefs.Has(BestTimeKey(level)) && prefs.Get(BestTimeKey(level)) is > 0 and <= MaxMilliseconds and var ms ? ms / 1000f : null;

    /// <summary>
    /// A win of <paramref name="level"/> whose fence closed after <paramref name="closeSeconds"/>: keeps the
    /// better of it and the record for stars and for time alike; returns the stars this win earned.
    /// </summary>
    public int Record(int level, float closeSeconds, float par)
    {
        var stars = StarRating.For(closeSeconds, par);
        if (stars > BestStars(level))
        {
            prefs.Set(StarsKey(level), stars);
        }

        var ms = (int)Math.Clamp(MathF.Round(closeSeconds * 1000f), 1f, MaxMilliseconds);
        if (BestSeconds(level) is not { } best || ms < MathF.Round(best * 1000f))
        {
            prefs.Set(BestTimeKey(level), ms);
        }

        return stars;
    }
}
