using Snapline.Engine.Storage;

namespace Snapline.Game.Progress;

/// <summary>The values each progress and settings key may hold; the store reads anything else as the nearest valid value.</summary>
public static class ProgressRules
{
    /// <summary>The rules for a game that ships <paramref name="shippedLevels"/> level models.</summary>
    public static IReadOnlyDictionary<string, PreferenceRule> For(int shippedLevels)
    {
        var rules = new Dictionary<string, PreferenceRule>(StringComparer.Ordinal)
        {
            [PrefKeys.Level] = new(1, int.MaxValue),
            [PrefKeys.Money] = new(0, int.MaxValue),
            [PrefKeys.Vibrate] = new(0, 1, OutOfRange: 1),
            [PrefKeys.Sound] = new(0, 1, OutOfRange: 1),
            [PrefKeys.MilestoneShown] = new(0, 1),
        };

        foreach (var (key, rule) in PlayerSettings.Rules)
        {
            rules[key] = rule;
        }

        // A count beyond the shipped models would ask for a model that is not there.
        if (shippedLevels > 0)
        {
            rules[PrefKeys.LevelsCount] = new(1, shippedLevels, OutOfRange: shippedLevels);
        }

        return rules;
    }
}
