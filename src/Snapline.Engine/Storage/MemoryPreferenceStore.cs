namespace Snapline.Engine.Storage;

/// <summary>A preference store kept in memory, for tests and headless runs without a data folder.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Every stored key and value.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Number of writes made so far.</summary>
    public int Writes { get; private set; }

    /// <inheritdoc />
    public bool Has(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public int Get(string key) => _values.GetValueOrDefault(key);

    /// <inheritdoc />
    public void Set(string key, int value)
    {
        _values[key] = value;
        Writes++;
    }

    /// <inheritdoc />
    public void Flush()
    {
    }
}
