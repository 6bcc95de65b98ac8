using System.Globalization;

namespace Snapline.Engine.Logging;

/// <summary>Small pieces of the English the game prints for people.</summary>
public static class Wording
{
    /// <summary>"1 frame", "3 frames": the count with the noun in the number it takes.</summary>
    public static string Count(long count, string one, string? many = null)
        => string.Create(CultureInfo.InvariantCulture, $"{count} {(count == 1 ? one : many ?? one + "s")}");
}
