using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Snapline.Desktop;

/// <summary>
/// Flags whose values are checked while the command line is parsed. A bad value becomes one usage error
/// that names the flag and what it accepts; nothing throws and no .NET type name reaches the player.
/// </summary>
public static class CheckedOptions
{
    /// <summary>A flag taking one whole number from <paramref name="min"/> to <paramref name="max"/>; absent reads null.</summary>
    public static Option<int?> WholeNumber(string name, int min, int max, string description)
        => new(name)
        {
            HelpName = "N",
            Description = description,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result => ParseWholeNumber(result, name, min, max),
        };

    /// <summary>A flag naming a folder; an empty or blank name is refused rather than read as "the default".</summary>
    public static Option<string?> Folder(string name, string description) => PathFlag(name, "DIR", "a folder name", description);

    /// <summary>A flag naming a file; an empty or blank name is refused.</summary>
    public static Option<string?> File(string name, string description) => PathFlag(name, "FILE", "a file name", description);

    /// <summary>A flag naming a PNG file to write: the name must end in ".png" and must not be a folder.</summary>
    public static Option<string?> PngFile(string name, string description)
        => new(name)
        {
            HelpName = "FILE",
            Description = description,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                var text = Single(result);
                if (result.Tokens.Count == 0)
                {
                    result.AddError($"{name} takes the name of a .png file to write, and was given none.");
                    return null;
                }

                if (string.IsNullOrWhiteSpace(text) || Directory.Exists(text) || text.EndsWith('/') || text.EndsWith(Path.DirectorySeparatorChar))
                {
                    result.AddError($"{name} takes the name of a .png file to write, not the folder \"{text}\".");
                    return null;
                }

                if (!string.Equals(Path.GetExtension(text), ".png", StringComparison.OrdinalIgnoreCase))
                {
                    result.AddError($"{name} writes PNG images only: give a file name ending in .png, not \"{text}\".");
                    return null;
                }

                return text;
            },
        };

    /// <summary>
    /// A flag that may stand alone (reading <paramref name="alone"/>) or take one of <paramref name="choices"/>,
    /// matched without regard to case; absent reads null.
    /// </summary>
    public static Option<T?> Choice<T>(string name, T alone, IReadOnlyDictionary<string, T> choices, string description)
        where T : struct
    {
        var accepted = string.Join(" or ", choices.Keys);
        return new Option<T?>(name)
        {
            HelpName = string.Join('|', choices.Keys),
            Description = description,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0)
                {
                    return alone;
                }

                var text = result.Tokens[0].Value;
                foreach (var (key, value) in choices)
                {
                    if (string.Equals(key, text, StringComparison.OrdinalIgnoreCase))
                    {
                        return value;
                    }
                }

                result.AddError($"{name} takes {accepted} (or nothing), not \"{text}\".");
                return null;
            },
        };
    }

    private static Option<string?> PathFlag(string name, string helpName, string what, string description)
        => new(name)
        {
            HelpName = helpName,
            Description = description,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                var text = Single(result);
                if (string.IsNullOrWhiteSpace(text))
                {
                    result.AddError($"{name} takes {what}, and was given {(result.Tokens.Count == 0 ? "none" : "an empty one")}.");
                    return null;
                }

                return text;
            },
        };

    private static int? ParseWholeNumber(ArgumentResult result, string name, int min, int max)
    {
        var text = Single(result);
        if (result.Tokens.Count == 0)
        {
            result.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} takes a whole number from {min} to {max}, and was given none."));
            return null;
        }

        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return (int)value;
        }

        result.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} takes a whole number from {min} to {max}, not \"{text}\"."));
        return null;
    }

    private static string Single(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
}
