namespace Snapline.Engine.Storage;

/// <summary>The persisted integer preference store: text keys, 32-bit signed values; an absent key reads 0.</summary>
public interface IPreferenceStore
{
    /// <summary>Whether the key holds a value.</summary>
    bool Has(string key);

    /// <summary>The value under the key, or 0 when absent.</summary>
    int Get(string key);

    /// <summary>Stores a value; it reaches the disk by the end of the frame.</summary>
    void Set(string key, int value);

    /// <summary>Writes pending changes; the loop calls it at the end of every frame.</summary>
    void Flush();
}
