namespace Bowling.Engine.Core;

/// <summary>A scene object: name, tag, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an empty object at the root of the scene being built, or of the loaded scene.</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        Context = EngineContext.Current;
        Scene = Context.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    /// <summary>The host this object lives in: what it does (destroy, find, keep across loads) goes through it.</summary>
    public EngineContext Context { get; }

    internal override EngineContext Host => Context;

    /// <summary>The object's name (finds by name compare it exactly).</summary>
    public string name { get; set; }

    /// <summary>Compared exactly (case-sensitive) by <see cref="CompareTag"/>.</summary>
    public string tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            var was = _tag;
            _tag = value;
            Context.Queries.Retagged(this, was, value);
        }
    }

    private string _tag = "Untagged";

    /// <summary>Layer number 0 to 31; ray casts with the default mask skip layer 2 (ignore ray casts).</summary>
    public int layer { get; set; }

    /// <summary>The object's position, rotation, scale and place in the hierarchy.</summary>
    public Transform transform { get; }

    /// <summary>The scene that owns the object; persistent objects belong to the registry's own scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Its own active flag, whatever its parents say.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every parent active: only then do its components run.</summary>
    public bool activeInHierarchy => _activeSelf && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);

    /// <summary>Its components, removed ones included until the end of their frame.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Whether the tag is exactly <paramref name="other"/>.</summary>
    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    /// <summary>Switches the object on or off; its components are enabled or disabled to match.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = activeInHierarchy;
        _activeSelf = value;
        HierarchyActiveMayHaveChanged(was);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; it wakes at once unless a tree is being built.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (used by templates that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject is not null) throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        Context.Steps.Register(component);
        if (activeInHierarchy) Context.Steps.Activate(component);
        return component;
    }

    /// <summary>The first live component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first live component of type <typeparamref name="T"/>; false if there is none.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Depth-first, this object first; inactive children are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        // Indexed: a foreach over the read-only list would box its enumerator on every call.
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> here and below, depth-first; inactive objects are skipped unless asked for.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            foreach (var c in go._components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            var children = go.transform.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i].gameObject, into, inactive);
        }
    }

    /// <summary>Every object not yet removed that carries the tag, in any loaded scene.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineContext.Current.Queries.FindWithTag(tag);

    /// <summary>The first live, active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        var all = FindGameObjectsWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>A live object of any loaded scene by name, or null.</summary>
    public static GameObject? Find(string name) => EngineContext.Current.Queries.FindByName(name);

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c)) ComponentsVersion++;
    }

    /// <summary>Changes whenever a component is added or removed, so what was learnt from the list can be kept until then.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void MoveToScene(Scene? scene)
    {
        if (scene is null || scene == Scene) return;
        Scene = scene;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].gameObject.MoveToScene(scene);
    }

    internal void HierarchyActiveMayHaveChanged(bool wasActive)
    {
        var now = activeInHierarchy;
        if (now != wasActive) Propagate(now);
    }

    private void Propagate(bool nowActive)
    {
        if (IsDestroyed) return;
        var steps = Context.Steps;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.enabled || c.IsDestroyed) continue;
            if (nowActive) steps.Activate(c);
            else steps.Deactivate(c);
        }
        // Indexed: switching objects on and off is part of play and must not allocate.
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObject._activeSelf) children[i].gameObject.Propagate(nowActive);
    }

    /// <summary>The object's name.</summary>
    public override string ToString() => name;
}
