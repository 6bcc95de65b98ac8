using Snapline.Engine;
using Snapline.Engine.Replays;
using Snapline.Engine.Storage;
using Snapline.Game.Services;

namespace Snapline.Game.Core;

/// <summary>What a replay of this game holds besides the input: its version, the store it starts from and the hashes compared at the end.</summary>
public static class GameReplay
{
    /// <summary>The game's version as a replay names it; a replay of another version is refused.</summary>
    public static string Version => GameBuild.Version;

    // Marks what the store kept under a key that read a value of the session only (--level over the progress).
    private const string KeptPrefix = "kept:";

    // Marks a key held for the session over nothing kept (--reduced-motion on a store without the setting).
    private const string HeldPrefix = "held:";

    /// <summary>
    /// The header of a run about to start on <paramref name="platform"/>: its seed and its store as it stands,
    /// with the kept value under each key held for the session.
    /// </summary>
    public static ReplayHeader Header(Platform platform, int stress = 0)
    {
        var prefs = platform.Prefs;
        var store = new List<KeyValuePair<string, int>>();
        foreach (var key in PrefKeys.All)
        {
            if (prefs.Has(key))
            {
                store.Add(new KeyValuePair<string, int>(key, prefs.Get(key)));
            }

            if (prefs is SessionPreferenceStore session && session.IsHeld(key))
            {
                store.Add(session.Kept(key) is { } kept ? new KeyValuePair<string, int>(KeptPrefix + key, kept) : new KeyValuePair<string, int>(HeldPrefix + key, 0));
            }
        }

        return new ReplayHeader(Version, platform.Random.Seed, stress, store);
    }

    /// <summary>A store holding what the recorded run started from, held keys held again, so playing it back touches no player's progress.</summary>
    public static SessionPreferenceStore StartingStore(ReplayHeader header)
    {
        var kept = new Dictionary<string, int>(StringComparer.Ordinal);
        var heldOverNothing = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in header.Store)
        {
            if (key.StartsWith(KeptPrefix, StringComparison.Ordinal))
            {
                kept[key[KeptPrefix.Length..]] = value;
            }
            else if (key.StartsWith(HeldPrefix, StringComparison.Ordinal))
            {
                heldOverNothing.Add(key[HeldPrefix.Length..]);
            }
        }

        var inner = new MemoryPreferenceStore();
        var store = new SessionPreferenceStore(inner);
        foreach (var (key, value) in header.Store)
        {
            if (key.StartsWith(KeptPrefix, StringComparison.Ordinal) || key.StartsWith(HeldPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            if (kept.TryGetValue(key, out var underneath))
            {
                inner.Set(key, underneath);
                store.Hold(key, value);
            }
            else if (heldOverNothing.Contains(key))
            {
                store.Hold(key, value);
            }
            else
            {
                inner.Set(key, value);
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
