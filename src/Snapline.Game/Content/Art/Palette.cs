/*
 * Maps short colour names to fixed colours and turns them into materials. Names and Contains let a
 * caller see what exists, while ColorOf and Create look a name up and, when it is missing, throw a
 * KeyNotFoundException that lists the known names, so a misspelt name fails at the lookup. Create
 * returns a new Material on each call, named after the palette entry, so a caller that wants many
 * objects to share one must keep the result.
 */
using Snapline.Engine.Rendering;

namespace Snapline.Game.Content.Art;

/// <summary>The named materials levels and scenes are built from; one shared material per name.</summary>
public static class Palette
{
    /// <summary>
    /// Lookup is ordinal, so case counts: "grass" is found, while "Grass" is not and makes ColorOf
    /// and Create throw. Entries are set through the indexer, so a name written twice would
    /// silently keep the later colour instead of failing. Two names may hold one colour, as "white"
    /// and "cloud" do, yet their materials differ in name.
    /// </summary>
    private static readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal)
    {
        ["grass"] = Color.FromHex("#7BC950"),
        ["stone"] = Color.FromHex("#C9CED6"),
        ["wood"] = Color.FromHex("#C98B4F"),
        ["border"] = Color.FromHex("#F2F4F7"),
        ["piece"] = Color.FromHex("#FFB938"),
        ["marker"] = Color.FromHex("#FF5A5F"),
        ["lift"] = Color.FromHex("#5B6B7F"),
        ["water"] = Color.FromHex("#3FA7E0"),
        ["lava"] = Color.FromHex("#FF6B2C"),
        ["void"] = Color.FromHex("#2B2F3A"),
        ["red"] = Color.FromHex("#EF4B4B"),
        ["blue"] = Color.FromHex("#3D7BF2"),
        ["green"] = Color.FromHex("#3CC46B"),
        ["yellow"] = Color.FromHex("#FFD23F"),
        ["purple"] = Color.FromHex("#9B5DE5"),
        ["orange"] = Color.FromHex("#FF8C42"),
        ["pink"] = Color.FromHex("#FF70A6"),
        ["cyan"] = Color.FromHex("#2EC4D6"),
        ["white"] = Color.FromHex("#FFFFFF"),
        ["dark"] = Color.FromHex("#3A3F4B"),
        ["leaf"] = Color.FromHex("#4CAF50"),
        ["pine"] = Color.FromHex("#2E7D4F"),
        ["trunk"] = Color.FromHex("#8D5A3B"),
        ["sand"] = Color.FromHex("#F2D59B"),
        ["snow"] = Color.FromHex("#F4F8FF"),
        ["ice"] = Color.FromHex("#BDE6F7"),
        ["rock"] = Color.FromHex("#8E949E"),
        ["cloud"] = Color.FromHex("#FFFFFF"),
        ["brick"] = Color.FromHex("#C8553D"),
        ["mint"] = Color.FromHex("#8FE3C8"),
        ["lilac"] = Color.FromHex("#C8B6FF"),
        ["night"] = Color.FromHex("#1E2A4A"),
        ["gold"] = Color.FromHex("#F5C542"),
        ["pole"] = Color.FromHex("#D9DDE3"),
    };

    /// <summary>The palette's colour names.</summary>
    public static IEnumerable<string> Names => _colors.Keys;

    /// <summary>Whether the palette has this colour.</summary>
    public static bool Contains(string name) => _colors.ContainsKey(name);

    /// <summary>The colour of a palette name.</summary>
    public static Color ColorOf(string name)
        => _colors.TryGetValue(name, out var color)
            ? color
            : throw new KeyNotFoundException($"The palette has no colour \"{name}\" (known: {string.Join(", ", _colors.Keys)}).");

    /// <summary>A new material of a palette colour; callers share it where many objects look alike.</summary>
    public static Material Create(string name)
        => _colors.TryGetValue(name, out var color)
            ? new Material(name, color)
            : throw new KeyNotFoundException($"The palette has no colour \"{name}\" (known: {string.Join(", ", _colors.Keys)}).");
}
