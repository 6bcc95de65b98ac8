namespace Snapline.Game.Levels;

/// <summary>The stars a won level earns from how fast its fence was closed, against its par.</summary>
public static class StarRating
{
    /// <summary>The most stars a level gives.</summary>
    public const int Max = 3;

    /// <summary>
    /// 3 at or under <paramref name="par"/> seconds, 2 under twice par, 1 otherwise (a won level always earns one).
    /// </summary>
    public static int For(float closeSeconds, float par)
    {
        if (closeSeconds <= par)
        {
            return 3;
        }

        return closeSeconds < 2f * par ? 2 : 1;
    }
}
