namespace Bowling.Engine.Core;

/// <summary>
/// Finding the live objects and components of one host: by tag and by type through indexes kept as
/// objects are tagged and removed, by name through the loaded scenes. The list forms fill a list the
/// caller keeps, so asking every frame allocates nothing.
/// </summary>
public sealed class SceneQueries
{
    private const string Untagged = "Untagged";

    private readonly EngineContext _context;
    private readonly List<Component> _components = new();
    // Untagged objects are the many: they are not indexed, and asking for them walks the scenes.
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly List<GameObject> _walk = new();
    private static readonly List<GameObject> None = new();

    internal SceneQueries(EngineContext context) => _context = context;

    /// <summary>All components of live objects, in creation order (removed ones linger until the end of their frame).</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    internal void Add(Component c)
    {
        _components.Add(c);
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var list)) _byType[type] = list = new List<Component>();
        list.Add(c);
    }

    internal void Retagged(GameObject go, string from, string to)
    {
        if (!string.Equals(from, Untagged, StringComparison.Ordinal) && _byTag.TryGetValue(from, out var old)) old.Remove(go);
        if (string.Equals(to, Untagged, StringComparison.Ordinal)) return;
        if (!_byTag.TryGetValue(to, out var list)) _byTag[to] = list = new List<GameObject>();
        list.Add(go);
    }

    internal void Compact()
    {
        _components.RemoveAll(static c => c.IsDestroyed);
        foreach (var list in _byType.Values) list.RemoveAll(static c => c.IsDestroyed);
        foreach (var list in _byTag.Values) list.RemoveAll(static go => go.IsDestroyed);
    }

    /// <summary>Every live, active object with the tag: kept objects first, then the loaded scene's.</summary>
    public GameObject[] FindWithTag(string tag)
    {
        var list = Tagged(tag);
        var count = 0;
        foreach (var go in list)
            if (Counts(go)) count++;
        if (count == 0) return Array.Empty<GameObject>();
        var found = new GameObject[count];
        Fill(list, found);
        return found;
    }

    /// <summary>As <see cref="FindWithTag(string)"/>, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int FindWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        var list = Tagged(tag);
        var persistent = _context.Scenes.PersistentScene;
        foreach (var go in list)
            if (Counts(go) && go.Scene == persistent) results.Add(go);
        foreach (var go in list)
            if (Counts(go) && go.Scene != persistent) results.Add(go);
        return results.Count;
    }

    private void Fill(List<GameObject> list, GameObject[] into)
    {
        var persistent = _context.Scenes.PersistentScene;
        var n = 0;
        foreach (var go in list)
            if (Counts(go) && go.Scene == persistent) into[n++] = go;
        foreach (var go in list)
            if (Counts(go) && go.Scene != persistent) into[n++] = go;
    }

    private static bool Counts(GameObject go) => !go.IsDestroyed && go.activeInHierarchy;

    private List<GameObject> Tagged(string tag)
    {
        if (!string.Equals(tag, Untagged, StringComparison.Ordinal))
            return _byTag.TryGetValue(tag, out var list) ? list : None;
        _walk.Clear();
        Walk(_context.Scenes.PersistentScene);
        if (_context.Scenes.ActiveScene is { } active) Walk(active);
        return _walk;

        void Walk(Scene scene)
        {
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++) Collect(roots[i], _walk);
        }

        static void Collect(GameObject go, List<GameObject> into)
        {
            if (go.IsDestroyed) return;
            if (go.CompareTag(Untagged)) into.Add(go);
            var t = go.transform;
            for (var i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject, into);
        }
    }

    /// <summary>Every live component of type <typeparamref name="T"/> (or derived), into <paramref name="results"/> (cleared first).</summary>
    public int FindComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var (type, list) in _byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
                if (!c.IsDestroyed) results.Add((T)(object)c);
        }
        return results.Count;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (or derived), or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var (type, list) in _byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
                if (!c.IsDestroyed) return (T)(object)c;
        }
        return null;
    }

    /// <summary>A live, active object of the loaded scene or the kept ones by name, or null.</summary>
    public GameObject? FindByName(string name)
    {
        if (_context.Scenes.ActiveScene is { } active && FindIn(active, name) is { } hit) return hit;
        return FindIn(_context.Scenes.PersistentScene, name);

        static GameObject? FindIn(Scene scene, string name)
        {
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++)
                if (Below(roots[i], name) is { } hit) return hit;
            return null;
        }

        static GameObject? Below(GameObject go, string name)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) return null;
            if (go.name == name) return go;
            var t = go.transform;
            for (var i = 0; i < t.childCount; i++)
                if (Below(t.GetChild(i).gameObject, name) is { } hit) return hit;
            return null;
        }
    }
}
