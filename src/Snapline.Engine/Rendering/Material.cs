namespace Snapline.Engine.Rendering;

/// <summary>
/// How a surface looks: a main colour, an emission colour and further colour properties by name.
/// A material may be shared by many renderers; changing it changes them all.
/// </summary>
public sealed class Material
{
    /// <summary>The property name of the emission colour.</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>Makes a material with a name and a main colour.</summary>
    public Material(string name, Color mainColor)
    {
        Name = name;
        MainColor = mainColor;
    }

    /// <summary>A name for logs and level files.</summary>
    public string Name { get; }

    /// <summary>The main (albedo) colour.</summary>
    public Color MainColor { get; set; }

    /// <summary>Light the surface gives off by itself; black for none.</summary>
    public Color Emission
    {
        get => GetColor(EmissionColorProperty);
        set => SetColor(EmissionColorProperty, value);
    }

    /// <summary>Shininess of the highlight, 0 (matte) to 1.</summary>
    public float Glossiness { get; set; } = 0.3f;

    /// <summary>A new material with this one's name, colours and glossiness; changing either leaves the other as it was.</summary>
    public Material Copy()
    {
        var copy = new Material(Name, MainColor) { Glossiness = Glossiness };
        foreach (var (property, color) in _colors)
        {
            copy._colors[property] = color;
        }

        return copy;
    }

    /// <summary>A colour property by name (black when never set).</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var color) ? color : Color.Black;

    /// <summary>Sets a colour property by name.</summary>
    public void SetColor(string property, Color color) => _colors[property] = color;
}
