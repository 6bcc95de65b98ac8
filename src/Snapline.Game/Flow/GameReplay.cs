using Snapline.Engine;
using Snapline.Engine.Replays;
using Snapline.Engine.Storage;
using Snapline.Game.Progress;
using Snapline.Game.Services;

namespace Snapline.Game.Flow;

/// <summary>What a replay of this game holds besides the input: its version, the store it starts from and the hashes compared at the end.</summary>
public static class GameReplay
{
    /// <summary>The game's version as a replay names it; a replay of another version is refused.</summary>
    public static string Version => GameBuild.Version;

    // Marks a value the run read for its session only (--level, a setting's flag), over what the store kept.
    private const string HeldPrefix = "held:";

    /// <summary>
    /// The header of a run about to start on <paramref name="platform"/>: its seed and its store as it stands,
    /// what the store keeps under a key and, apart, a value held over it for the session.
    /// </summary>
    public static ReplayHeader Header(Platform platform, int stress = 0)
    {
        var prefs = platform.Prefs;
        var session = prefs as SessionPreferenceStore;
        var store = new List<KeyValuePair<string, int>>();
        foreach (var key in PrefKeys.All)
        {
            if (session?.IsHeld(key) == true)
            {
                if (session.Kept(key) is { } kept)
                {
                    store.Add(new KeyValuePair<string, int>(key, kept));
                }

                store.Add(new KeyValuePair<string, int>(HeldPrefix + key, prefs.Get(key)));
            }
            else if (prefs.Has(key))
            {
                store.Add(new KeyValuePair<string, int>(key, prefs.Get(key)));
            }
        }

        return new ReplayHeader(Version, platform.Random.Seed, stress, store);
    }

    /// <summary>A store holding what the recorded run started from, held values held again, so playing it back touches no player's progress.</summary>
    public static SessionPreferenceStore StartingStore(ReplayHeader header)
    {
        var kept = new MemoryPreferenceStore();
        var store = new SessionPreferenceStore(kept);
        foreach (var (key, value) in header.Store)
        {
            if (key.StartsWith(HeldPrefix, StringComparison.Ordinal))
            {
                store.Hold(key[HeldPrefix.Length..], value);
            }
            else
            {
                kept.Set(key, value);
            }
        }

        return store;
    }

    /// <summary>The hashes compared when a replay ends: the store's, and the reports' where they were hashed.</summary>
    public static IReadOnlyList<ReplayHash> EndHashes(Platform platform, ReportHash? reports = null)
        => reports is null
            ? [new ReplayHash("store", StateHash.Of(platform.Prefs, PrefKeys.All))]
            : [new ReplayHash("store", StateHash.Of(platform.Prefs, PrefKeys.All)), new ReplayHash("reports", reports.Value)];
}
