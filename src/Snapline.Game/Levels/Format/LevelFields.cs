/*
 * Turns one JSON object into a table of raw values with checked names, then hands them out as
 * typed values or throws LevelFormatException. Read is the way in: it checks the names at once,
 * while kinds and ranges are checked later, when a caller asks for a field. Getters such as Number
 * and String go through Required when no fallback is given; a fallback stands in just for an
 * absent field, so a written null or a wrong kind is still refused. Nested objects go back through
 * Read with a longer path. The stored elements read from their JsonDocument, which must stay
 * undisposed until reading ends.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Snapline.Engine.Rendering;
using Snapline.Game.Content.Art;

namespace Snapline.Game.Levels.Format;

/// <summary>
/// The fields of one JSON object of a level file, read by name with its JSON path kept, so every refusal
/// names the file, the field and what it should hold. Unknown and repeated field names are refused.
/// </summary>
internal sealed class LevelFields
{
    /// <summary>
    /// Ordinal keys make "Par" and "par" different names. Nothing is added after Read has returned.
    /// </summary>
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    private LevelFields(string fileName, string path)
    {
        FileName = fileName;
        Path = path;
    }

    public string FileName { get; }

    public string Path { get; }

    public IEnumerable<string> Names => _values.Keys;

    /// <summary>Reads an object whose field names must all be in <paramref name="known"/>.</summary>
    public static LevelFields Read(string fileName, JsonElement element, string path, IReadOnlyCollection<string> known)
    {
        // Created before the checks because Error takes the file name from the instance.
        var fields = new LevelFields(fileName, path);
        // EnumerateObject throws InvalidOperationException on other kinds, so the kind is tested
        // first and the error can carry the JSON path.
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw fields.Error(path, $"expected an object {{ … }}, found {Describe(element)}");
        }

        foreach (var property in element.EnumerateObject())
        {
            // The name is unescaped when it is read, so the read is passed as a lambda for TextOf
            // to catch its exception. The error uses the object's own path, as there is no name to
            // join to it.
            var name = TextOf(() => property.Name) ?? throw fields.Error(path, "field names of valid Unicode text; one holds a lone surrogate");
            var at = Join(path, name);
            // Without this test a misspelt optional field would go unnoticed and its fallback
            // would be used.
            if (!known.Contains(name))
            {
                throw fields.Error(at, $"unknown field \"{name}\"; the fields here are {string.Join(", ", known)}");
            }

            // Enumeration yields both of two equal names. TryAdd keeps the first and fails on the
            // second, so {"par": 10, "par": 20} is refused at "$.par" instead of one value
            // silently winning.
            if (!fields._values.TryAdd(name, property.Value))
            {
                throw fields.Error(at, $"the field \"{name}\" is given twice");
            }
        }

        return fields;
    }

    public static string Join(string path, string name) => $"{path}.{name}";

    /// <summary>
    /// Index("$.objects", 2) gives "$.objects[2]", and Join on that with "mesh" gives
    /// "$.objects[2].mesh".
    /// </summary>
    public static string Index(string path, int index) => $"{path}[{index.ToString(CultureInfo.InvariantCulture)}]";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(…)" inside
    /// ?? and ?: expressions and the compiler sees that the path ends there.
    /// </summary>
    public LevelFormatException Error(string path, string expected) => new(FileName, path, expected);

    public LevelFormatException Error(string expected) => new(FileName, Path, expected);

    /// <summary>
    /// True for a field written as null too; callers use it where an absent field must be told
    /// apart from a value.
    /// </summary>
    public bool Has(string name) => _values.ContainsKey(name);

    public string At(string name) => Join(Path, name);

    public LevelFields Object(string name, IReadOnlyCollection<string> known)
        => Read(FileName, Required(name), At(name), known);

    /// <summary>
    /// Null means the field is absent. A written {} gives an empty LevelFields, and a written null
    /// is refused by Read.
    /// </summary>
    public LevelFields? OptionalObject(string name, IReadOnlyCollection<string> known)
        => _values.TryGetValue(name, out var value) ? Read(FileName, value, At(name), known) : null;

    /// <summary>The elements of an array field with their paths; an absent field is an empty array.</summary>
    public IEnumerable<(JsonElement Element, string Path)> Array(string name)
    {
        // This is an iterator, so nothing here runs until the result is enumerated: a value of the
        // wrong kind is reported at the caller's first step, not at the call.
        if (!_values.TryGetValue(name, out var value))
        {
            yield break;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Error(At(name), $"expected an array [ … ], found {Describe(value)}");
        }

        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            yield return (item, Index(At(name), i++));
        }
    }

    public string String(string name) => ReadString(Required(name), At(name));

    /// <summary>
    /// The fallback is returned unchecked, so it may be empty although a written text may not.
    /// </summary>
    public string String(string name, string fallback) => _values.TryGetValue(name, out var v) ? ReadString(v, At(name)) : fallback;

    /// <summary>
    /// The collection expression enumerates Array at once, so a bad element is refused during this
    /// call, under its own path such as "$.celebration.rise[1]".
    /// </summary>
    public IReadOnlyList<string> Strings(string name) => [.. Array(name).Select(p => ReadString(p.Element, p.Path))];

    public bool Bool(string name, bool fallback)
    {
        if (!_values.TryGetValue(name, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(At(name), $"expected true or false, found {Describe(value)}"),
        };
    }

    public float Number(string name) => ReadNumber(Required(name), At(name));

    public float Number(string name, float fallback) => _values.TryGetValue(name, out var v) ? ReadNumber(v, At(name)) : fallback;

    /// <summary>A number that must lie in [min, max].</summary>
    public float Number(string name, float fallback, float min, float max)
    {
        // The range, both ends included, is applied to the fallback as well. A caller whose
        // fallback lies outside it must ask Has first, or an absent field would throw.
        var value = Number(name, fallback);
        return value >= min && value <= max
            ? value
            : throw Error(At(name), $"expected a number from {Text(min)} to {Text(max)}, found {Text(value)}");
    }

    public int Integer(string name, int min, int max)
    {
        var element = Required(name);
        // TryGetInt32 throws on an element that is no number, so the kind is tested first. It
        // returns false for 2.5 and for values beyond the int range.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value))
        {
            throw Error(At(name), $"expected a whole number, found {Describe(element)}");
        }

        return value >= min && value <= max
            ? value
            : throw Error(At(name), $"expected a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, found {value.ToString(CultureInfo.InvariantCulture)}");
    }

    public Vector3 Vector3(string name, Vector3 fallback)
        => _values.TryGetValue(name, out var v) ? ToVector3(ReadVector(v, At(name), 3)) : fallback;

    public Vector3 Vector3(string name) => ToVector3(ReadVector(Required(name), At(name), 3));

    /// <summary>A point on the ground plane, written [x, z].</summary>
    public Vector2 Point(string name)
    {
        // The second number is z but lands in the Y of the Vector2; a caller placing the point in
        // 3D must map it back.
        var c = ReadVector(Required(name), At(name), 2);
        return new Vector2(c[0], c[1]);
    }

    /// <summary>A scale: one number for all three axes, or [x, y, z].</summary>
    public Vector3 Scale(string name, Vector3 fallback)
    {
        if (!_values.TryGetValue(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.Number)
        {
            // A single 2 becomes (2, 2, 2).
            return new Vector3(ReadNumber(value, At(name)));
        }

        return ToVector3(ReadVector(value, At(name), 3));
    }

    /// <summary>A palette colour by name.</summary>
    public string PaletteColor(string name, string? fallback = null)
    {
        if (!_values.TryGetValue(name, out var value))
        {
            // With no fallback the field is required. A given fallback is returned without being
            // looked up in the palette, so callers must pass a name it contains.
            return fallback ?? throw Error(At(name), "a palette colour is required here");
        }

        var color = ReadString(value, At(name));
        return Palette.Contains(color)
            ? color
            : throw Error(At(name), $"expected a palette colour ({string.Join(", ", Palette.Names)}), found \"{color}\"");
    }

    /// <summary>A glow colour: a palette name or "#RRGGBB".</summary>
    public Color? Glow(string name)
    {
        if (!_values.TryGetValue(name, out var value))
        {
            // Null is returned just for an absent field, which lets the caller pick its own colour
            // or none.
            return null;
        }

        var text = ReadString(value, At(name));
        // Palette names are tried first, so the hex parser sees just the texts the palette does
        // not know.
        if (Palette.Contains(text))
        {
            return Palette.ColorOf(text);
        }

        try
        {
            // A FormatException would carry neither file nor path, so it is turned into a level
            // error below.
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw Error(At(name), $"expected a palette colour or a colour like \"#FFD23F\", found \"{text}\"");
        }
    }

    /// <summary>One of a fixed set of words, compared without case.</summary>
    public T Choice<T>(string name, IReadOnlyDictionary<string, T> choices)
        => ReadChoice(Required(name), At(name), choices);

    public T Choice<T>(string name, IReadOnlyDictionary<string, T> choices, T fallback)
        => _values.TryGetValue(name, out var v) ? ReadChoice(v, At(name), choices) : fallback;

    /// <summary>
    /// Wording for the "found …" part of errors. Numbers keep the spelling of the file, so 1e3 is
    /// shown as 1e3; arrays and objects are named by kind, which keeps the message short.
    /// </summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => TextOf(element.GetString) is { } text ? $"\"{text}\"" : "a text with a lone surrogate",
        JsonValueKind.Number => element.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => element.ValueKind.ToString(),
    };

    private static Vector3 ToVector3(float[] c) => new(c[0], c[1], c[2]);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private JsonElement Required(string name)
        => _values.TryGetValue(name, out var value) ? value : throw Error(At(name), $"the field \"{name}\" is required here");

    private T ReadChoice<T>(JsonElement element, string path, IReadOnlyDictionary<string, T> choices)
    {
        var text = ReadString(element, path);
        // Compares key by key because the dictionaries passed in may be case-sensitive: with the
        // key "box", a written "BOX" misses a lookup but matches here.
        foreach (var (key, value) in choices)
        {
            if (string.Equals(key, text, StringComparison.OrdinalIgnoreCase))
            {
                return value;
            }
        }

        throw Error(path, $"expected one of {string.Join(", ", choices.Keys)}, found \"{text}\"");
    }

    /// <summary>
    /// The pattern fails for null as well as for "", so a lone surrogate ends in the same error. A
    /// text of spaces passes.
    /// </summary>
    private string ReadString(JsonElement element, string path)
        => element.ValueKind == JsonValueKind.String && TextOf(element.GetString) is { Length: > 0 } text
            ? text
            : throw Error(path, $"expected a non-empty text of valid Unicode, found {Describe(element)}");

    /// <summary>A JSON text as a .NET string, or null where it holds an escaped lone surrogate ("\ud800"), which no string can hold.</summary>
    public static string? TextOf(JsonElement element) => TextOf(element.GetString);

    // A JSON escape of a lone surrogate is well-formed JSON but no .NET string.
    private static string? TextOf(Func<string?> read)
    {
        // GetString also throws InvalidOperationException on an element that is not a text, so
        // callers test for JsonValueKind.String first; otherwise null would wrongly read as a lone
        // surrogate.
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private float ReadNumber(JsonElement element, string path)
    {
        // The order matters: TryGetSingle throws on other kinds. It can also succeed with infinity
        // for a number too large for a float, such as 1e39, hence the IsFinite test.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out var value) || !float.IsFinite(value))
        {
            throw Error(path, $"expected a number, found {Describe(element)}");
        }

        // This bound holds for plain numbers and for components of vectors, before any narrower
        // range a caller asks for.
        return Math.Abs(value) <= LevelRules.MaxNumber
            ? value
            : throw Error(path, $"expected a number from {Text(-LevelRules.MaxNumber)} to {Text(LevelRules.MaxNumber)}, found {Describe(element)}");
    }

    private float[] ReadVector(JsonElement element, string path, int length)
    {
        var shape = length == 2 ? "[x, z]" : "[x, y, z]";
        // GetArrayLength throws on anything but an array, so it must stay behind the kind test. An
        // exact length lets the callers index the result without checks.
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != length)
        {
            throw Error(path, $"expected {length} numbers {shape}, found {Describe(element)}");
        }

        var values = new float[length];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            // Each component is read under its own path, so a bad y is reported at, say,
            // "$.objects[2].position[1]".
            values[i] = ReadNumber(item, Index(path, i));
            i++;
        }

        return values;
    }
}
