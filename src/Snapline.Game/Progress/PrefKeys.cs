namespace Snapline.Game.Progress;

/// <summary>The keys of the preference store.</summary>
public static class PrefKeys
{
    public const string Level = "Level";
    public const string Money = "Money";
    public const string LevelsCount = "LevelsCount";
    public const string Vibrate = "Vibrate";
    public const string Sound = "Sound";
    public const string Ftue = "FTUE";

    /// <summary>1 once the panel that says every authored level is done was shown.</summary>
    public const string MilestoneShown = "MilestoneShown";

    /// <summary>The fixed keys the game reads or writes; each level's records come on top (see GameReplay.StoreKeys).</summary>
    public static IReadOnlyList<string> All { get; } = [Level, Money, LevelsCount, Vibrate, Sound, Ftue, MilestoneShown, .. PlayerSettings.Keys];
}
