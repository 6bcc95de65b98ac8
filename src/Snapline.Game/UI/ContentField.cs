using System.Runtime.CompilerServices;

namespace Snapline.Game.UI;

/// <summary>Reads a field the scene builder must have set, naming it when it did not.</summary>
internal static class ContentField
{
    public static T Required<T>(this T? value, [CallerArgumentExpression(nameof(value))] string field = "")
        where T : class
        => value ?? throw new InvalidOperationException($"The scene left {field} empty; the scene content must set it.");
}
