namespace Snapline.Reporting.Settings;

/// <summary>The shape of an attribution API key: 32 upper-case letters and digits.</summary>
public static class AttributionKey
{
    /// <summary>Length of a well-formed key.</summary>
    public const int Length = 32;

    /// <summary>Whether <paramref name="key"/> has the shape of an attribution key.</summary>
    public static bool IsWellFormed(string? key)
        => key is { Length: Length } && key.All(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9'));
}
