namespace Bowling.Engine.Core;

/// <summary>A loaded scene: its number, name and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    /// <summary>The number the scene is registered under (-1 for the scene of kept objects).</summary>
    public int buildIndex { get; }

    /// <summary>The scene's name.</summary>
    public string name { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool isLoaded { get; internal set; } = true;

    /// <summary>The objects at the top of its hierarchy.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Number and name.</summary>
    public override string ToString() => $"{buildIndex}:{name}";
}
