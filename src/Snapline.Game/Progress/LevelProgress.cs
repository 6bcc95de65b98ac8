using Snapline.Engine.Storage;

namespace Snapline.Game.Progress;

/// <summary>
/// How far the player has got, and which level plays. The store's "Level" is the progress; a session may
/// play another reached level over it (<c>--level</c>, a level select) without lowering it.
/// </summary>
public static class LevelProgress
{
    /// <summary>The level reached: what the store keeps for later sessions, whatever this session plays.</summary>
    public static int Reached(IPreferenceStore prefs)
        => prefs is SessionPreferenceStore session ? session.Kept(PrefKeys.Level) ?? 0 : prefs.Get(PrefKeys.Level);

    /// <summary>Plays <paramref name="level"/> from the next level scene on, for this session only.</summary>
    public static void Play(SessionPreferenceStore prefs, int level) => prefs.Hold(PrefKeys.Level, level);

    /// <summary>
    /// Level <paramref name="level"/> was won: the progress becomes max(reached, level + 1), and the level
    /// after it plays next.
    /// </summary>
    public static void Won(IPreferenceStore prefs, int level)
    {
        // Saturate: a level past the last number would wrap negative and ruin the save.
        var next = level == int.MaxValue ? level : level + 1;
        var reached = Math.Max(Reached(prefs), next);
        prefs.Set(PrefKeys.Level, reached);

        // A level played again leads on to the one after it, below the progress kept.
        if (next < reached && prefs is SessionPreferenceStore session)
        {
            Play(session, next);
        }
    }
}
