namespace Snapline.Engine.Scenes;

/// <summary>Templates by name. Sources (the level folder, the stickman) register here at start-up.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly List<string> _sources = [];

    /// <summary>The registered names, sorted.</summary>
    public IEnumerable<string> Names => _templates.Keys.Order(StringComparer.Ordinal);

    /// <summary>Adds or replaces a template.</summary>
    public void Register(Template template) => _templates[template.Name] = template;

    /// <summary>Records where templates came from, for the message of a failed load.</summary>
    public void AddSource(string description) => _sources.Add(description);

    /// <summary>Whether a template of this name exists.</summary>
    public bool Contains(string name) => _templates.ContainsKey(name);

    /// <summary>The template of this name.</summary>
    /// <exception cref="TemplateNotFoundException">No source provides the name; the message says where it was looked for.</exception>
    public Template Load(string name)
    {
        if (_templates.TryGetValue(name, out var template))
        {
            return template;
        }

        var where = _sources.Count > 0 ? string.Join("; ", _sources) : "no template source is registered";
        throw new TemplateNotFoundException($"No template named \"{name}\": looked in {where}.");
    }
}
