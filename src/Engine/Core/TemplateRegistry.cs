namespace Bowling.Engine.Core;

/// <summary>Templates by name, for creation requests that arrive as names (the online mode).</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, ObjectTemplate> _byName = new(StringComparer.Ordinal);

    public ObjectTemplate Register(ObjectTemplate template)
    {
        _byName[template.Name] = template;
        return template;
    }

    public ObjectTemplate? Find(string name) => _byName.GetValueOrDefault(name);
}
