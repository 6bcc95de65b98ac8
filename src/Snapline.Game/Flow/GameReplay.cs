using System.Globalization;
using Snapline.Engine;
using Snapline.Engine.Logging;
using Snapline.Engine.Replays;
using Snapline.Engine.Storage;
using Snapline.Game.Bots;
using Snapline.Game.Progress;
using Snapline.Game.Services;

namespace Snapline.Game.Flow;

/// <summary>What a replay of this game holds besides the input: its version, the store it starts from and the hashes compared at the end.</summary>
public static class GameReplay
{
    /// <summary>The game's version as a replay names it; a replay of another version is refused.</summary>
    public static string Version => GameBuild.Version;

    /// <summary>
    /// The largest crowd a run drops (<c>--stress</c> stops here, and a replay asking for more is refused);
    /// more would only measure the machine running out of memory.
    /// </summary>
    public const int MaxStress = 10_000;

    // Marks a value the run read for its session only (--level, a setting's flag), over what the store kept.
    private const string HeldPrefix = "held:";

    /// <summary>The levels whose records a replay carries; a store claiming more was edited by hand, and a header that long helps no one.</summary>
    public const int MaxRecordedLevels = 10_000;

    // The start option naming the extra stickmen dropped on the level.
    private const string StressOption = "stress";

    /// <summary>
    /// The header of a run about to start on <paramref name="platform"/>: its seed and its store as it stands,
    /// what the store keeps under a key and, apart, a value held over it for the session.
    /// </summary>
    public static ReplayHeader Header(Platform platform, int stress = 0)
    {
        var prefs = platform.Prefs;
        var session = prefs as SessionPreferenceStore;
        var store = new List<KeyValuePair<string, int>>();
        foreach (var key in StoreKeys(prefs))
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

        return new ReplayHeader(Version, platform.Random.Seed, stress > 0 ? [new(StressOption, stress)] : [], store);
    }

    /// <summary>
    /// The stored keys a run may read or write: the fixed ones and the records of every level reached (up to
    /// <see cref="MaxRecordedLevels"/>), so a replay starts from all of them and is judged by all of them.
    /// </summary>
    public static IReadOnlyList<string> StoreKeys(IPreferenceStore prefs)
    {
        var reached = Math.Clamp(LevelProgress.Reached(prefs), 1, MaxRecordedLevels);
        var keys = new List<string>(PrefKeys.All.Count + (2 * reached));
        keys.AddRange(PrefKeys.All);
        for (var level = 1; level <= reached; level++)
        {
            keys.Add(LevelRecords.StarsKey(level));
            keys.Add(LevelRecords.BestTimeKey(level));
        }

        return keys;
    }

    /// <summary>The extra stickmen the recorded run dropped on the level (0 for a plain run).</summary>
    public static int Stress(ReplayHeader header)
    {
        foreach (var (name, value) in header.Options)
        {
            if (name == StressOption)
            {
                return value;
            }
        }

        return 0;
    }

    /// <summary>The first replay format whose stress crowd falls in staggered layers; older replays dropped columns.</summary>
    public const int StaggeredDropFormat = 6;

    /// <summary>How the recorded run laid out its stress crowd, so an older replay drops the crowd it dropped.</summary>
    public static CrowdDrop Drop(ReplayHeader header) => header.Format < StaggeredDropFormat ? CrowdDrop.Columns : CrowdDrop.Staggered;

    /// <summary>Reads a replay file of this game, refusing in one line one it cannot play (see <see cref="Replay.Read(string, string)"/>).</summary>
    public static Replay Read(string path) => Checked(Replay.Read(path, Version), Path.GetFileName(path));

    /// <summary>Reads a replay of this game from a stream; <paramref name="name"/> names it in messages.</summary>
    public static Replay Read(Stream stream, string name) => Checked(Replay.Read(stream, name, Version), name);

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

    private static Replay Checked(Replay replay, string name)
    {
        var stress = Stress(replay.Header);
        if (stress is < 0 or > MaxStress)
        {
            throw new ReplayFormatException($"{OneLine.Escape(name)} asks for a crowd of {stress.ToString(CultureInfo.InvariantCulture)} stickmen, where a run drops 0 to {MaxStress.ToString(CultureInfo.InvariantCulture)}.");
        }

        return replay;
    }

    /// <summary>The hashes compared when a replay ends: the store's, and the reports' where they were hashed.</summary>
    public static IReadOnlyList<ReplayHash> EndHashes(Platform platform, ReportHash? reports = null)
        => reports is null
            ? [new ReplayHash("store", StateHash.Of(platform.Prefs, StoreKeys(platform.Prefs)))]
            : [new ReplayHash("store", StateHash.Of(platform.Prefs, StoreKeys(platform.Prefs))), new ReplayHash("reports", reports.Value)];
}
