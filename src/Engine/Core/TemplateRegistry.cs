namespace Bowling.Engine.Core;

/// <summary>Templates by name, for creation requests that arrive as names (the online mode).</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, ObjectTemplate> _byName = new(StringComparer.Ordinal);

    /// <summary>Adds a template under its name (a later one of the same name replaces it).</summary>
    public ObjectTemplate Register(ObjectTemplate template)
    {
        _byName[template.Name] = template;
        return template;
    }

    /// <summary>The template of that name, or null.</summary>
    public ObjectTemplate? Find(string name) => _byName.GetValueOrDefault(name);
}
