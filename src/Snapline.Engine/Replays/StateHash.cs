using Snapline.Engine.Storage;

namespace Snapline.Engine.Replays;

/// <summary>
/// FNV-1a hashes of what a run changes: the active scene (its name, and every object's active flag,
/// local position, rotation and scale, depth first) and the preference store. Two runs that part show
/// it here in the frame they do. Walks the scene without allocating once a thread's buffer has grown.
/// </summary>
public static class StateHash
{
    /// <summary>The hash of nothing, to start a hash of one's own with <see cref="Add(ulong, string)"/>.</summary>
    public const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    // What the scene's hash folds in, and in which order, is the snapshot's alone; one buffer a thread.
    [ThreadStatic]
    private static StateSnapshot? _snapshot;

    /// <summary>The hash of the active scene of <paramref name="platform"/> and of its game clock.</summary>
    public static ulong Of(Platform platform)
    {
        var snapshot = _snapshot ??= new StateSnapshot();
        snapshot.Take(platform);
        return snapshot.Hash();
    }

    /// <summary>
    /// The hash of the store's <paramref name="keys"/>: whether each is present, and its value; for a key a
    /// <see cref="SessionPreferenceStore"/> holds, also what it keeps underneath for later sessions.
    /// </summary>
    public static ulong Of(IPreferenceStore store, IReadOnlyList<string> keys)
    {
        var hash = Offset;
        for (var i = 0; i < keys.Count; i++)
        {
            hash = Add(hash, keys[i]);
            hash = store.Has(keys[i]) ? Add(Add(hash, 1u), unchecked((uint)store.Get(keys[i]))) : Add(hash, 0u);
            if (store is SessionPreferenceStore session && session.IsHeld(keys[i]))
            {
                hash = session.Kept(keys[i]) is { } kept ? Add(Add(hash, 2u), unchecked((uint)kept)) : Add(hash, 3u);
            }
        }

        return hash;
    }

    /// <summary>Folds <paramref name="text"/> into <paramref name="hash"/>.</summary>
    public static ulong Add(ulong hash, string text)
    {
        foreach (var c in text)
        {
            hash = (hash ^ c) * Prime;
        }

        return hash;
    }

    // Four bytes, lowest first.
    internal static ulong Add(ulong hash, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            hash = (hash ^ (value & 0xFF)) * Prime;
            value >>= 8;
        }

        return hash;
    }
}
