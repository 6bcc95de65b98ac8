using System.Reflection;
using Snapline.Engine;
using Snapline.Engine.Replays;
using Snapline.Engine.Storage;
using Snapline.Game.Services;

namespace Snapline.Game.Core;

/// <summary>What a replay of this game holds besides the input: its version, the store it starts from and the hashes compared at the end.</summary>
public static class GameReplay
{
    /// <summary>The game's version as a replay names it; a replay of another version is refused.</summary>
    public static string Version { get; } =
        typeof(GameReplay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameReplay).Assembly.GetName().Version?.ToString()
        ?? "0";

    /// <summary>The header of a run about to start on <paramref name="platform"/>: its seed and its store as it stands.</summary>
    public static ReplayHeader Header(Platform platform, int stress = 0)
    {
        var store = new List<KeyValuePair<string, int>>();
        foreach (var key in PrefKeys.All)
        {
            if (platform.Prefs.Has(key))
            {
                store.Add(new KeyValuePair<string, int>(key, platform.Prefs.Get(key)));
            }
        }

        return new ReplayHeader(Version, platform.Random.Seed, stress, store);
    }

    /// <summary>A store holding what the recorded run started from, so playing it back touches no player's progress.</summary>
    public static MemoryPreferenceStore StartingStore(ReplayHeader header)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in header.Store)
        {
            store.Set(key, value);
        }

        return store;
    }

    /// <summary>The hashes compared when a replay ends: the store's, and the reports' where they were hashed.</summary>
    public static IReadOnlyList<ReplayHash> EndHashes(Platform platform, ReportHash? reports = null)
        => reports is null
            ? [new ReplayHash("store", StateHash.Of(platform.Prefs, PrefKeys.All))]
            : [new ReplayHash("store", StateHash.Of(platform.Prefs, PrefKeys.All)), new ReplayHash("reports", reports.Value)];
}
