namespace Snapline.Engine.Storage;

/// <summary>
/// A preference store that answers some keys with values of this session only: a held key reads its
/// session value until the game writes that key, after which the store underneath holds it as usual.
/// Nothing held ever reaches the store underneath by itself.
/// </summary>
public sealed class SessionPreferenceStore(IPreferenceStore inner) : IPreferenceStore
{
    private readonly Dictionary<string, int> _held = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="key"/> read <paramref name="value"/> until the key is next written.</summary>
    public void Hold(string key, int value) => _held[key] = value;

    /// <summary>Whether <paramref name="key"/> reads a value of this session only.</summary>
    public bool IsHeld(string key) => _held.ContainsKey(key);

    /// <summary>What the store underneath keeps under <paramref name="key"/> for later sessions, held or not; null when absent.</summary>
    public int? Kept(string key) => inner.Has(key) ? inner.Get(key) : null;

    /// <inheritdoc />
    public bool Has(string key) => _held.ContainsKey(key) || inner.Has(key);

    /// <inheritdoc />
    public int Get(string key) => _held.TryGetValue(key, out var value) ? value : inner.Get(key);

    /// <inheritdoc />
    public void Set(string key, int value)
    {
        _held.Remove(key);
        inner.Set(key, value);
    }

    /// <inheritdoc />
    public void Flush() => inner.Flush();
}
