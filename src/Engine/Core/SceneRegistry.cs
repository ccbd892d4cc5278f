namespace Bowling.Engine.Core;

/// <summary>
/// Scenes by number and the objects of the loaded ones: component life steps, per-frame steps,
/// deferred and delayed removal, and scene loads at the end of the frame.
/// </summary>
public sealed class SceneRegistry
{
    private readonly EngineContext _context;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _snapshot = new();
    // Only components whose type has the step: most (renderers, colliders, UI) have no per-frame code.
    private readonly List<Component> _unstarted = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly Dictionary<Type, (bool Update, bool LateUpdate)> _steps = new();
    private readonly List<Component> _pendingActivation = new();
    private readonly List<EngineObject> _removeAtEndOfFrame = new();
    private readonly List<(EngineObject Target, double Due)> _delayed = new();
    private int _constructionDepth;
    private int? _pendingLoad;
    private Scene? _building;

    internal SceneRegistry(EngineContext context)
    {
        _context = context;
        PersistentScene = new Scene(-1, "DontDestroyOnLoad");
    }

    /// <summary>The loaded scene, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Holds objects kept across loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Number of the loaded scene, or -1.</summary>
    public int ActiveBuildIndex => ActiveScene?.buildIndex ?? -1;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene ?? PersistentScene;

    /// <summary>Registers the builder of scene <paramref name="buildIndex"/>: it creates the scene's objects.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Asks for a load at the end of the frame; the last request of a frame wins.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            _context.Log.Line($"Scene {buildIndex} is not registered.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Unloads the current scene and builds the given one now (host start-up and tests).</summary>
    public void LoadNow(int buildIndex)
    {
        if (!_builders.TryGetValue(buildIndex, out var entry))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene {buildIndex} is not registered.");
        _pendingLoad = null;
        if (ActiveScene is { } old) Unload(old);
        var scene = new Scene(buildIndex, entry.Name);
        ActiveScene = scene;
        _building = scene;
        BeginConstruction();
        try
        {
            entry.Build(scene);
        }
        catch (Exception e)
        {
            _context.ReportFault($"Scene {buildIndex} failed to build", e);
        }
        finally
        {
            _building = null;
            EndConstruction();
        }
        SceneLoaded?.Invoke(scene);
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Components woken during construction wait until the whole tree is built.</summary>
    internal void BeginConstruction() => _constructionDepth++;

    internal void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // Waking may construct more objects; index loop picks those up too.
        for (var i = 0; i < _pendingActivation.Count; i++)
        {
            var c = _pendingActivation[i];
            if (!c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy) Activate(c);
            else if (!c.IsDestroyed && !c.Awoken && c.gameObject.activeInHierarchy) Wake(c);
        }
        _pendingActivation.Clear();
    }

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        _unstarted.Add(c);
        var type = c.GetType();
        if (!_steps.TryGetValue(type, out var steps))
        {
            steps = (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate)));
            _steps[type] = steps;
        }
        if (steps.Update) _updaters.Add(c);
        if (steps.LateUpdate) _lateUpdaters.Add(c);
    }

    /// <summary>Whether the type or a base below <see cref="Component"/> overrides the parameterless step.</summary>
    private static bool Overrides(Type type, string step)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(step, flags, Type.EmptyTypes);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    /// <summary>The object is active: wake the component once, then enable it if it is enabled.</summary>
    internal void Activate(Component c)
    {
        if (_constructionDepth > 0)
        {
            if (!_pendingActivation.Contains(c)) _pendingActivation.Add(c);
            return;
        }
        if (!c.Awoken) Wake(c);
        if (c.IsDestroyed || !c.enabled || c.EnabledCalled || !c.gameObject.activeInHierarchy) return;
        c.EnabledCalled = true;
        Invoke(c, static x => x.OnEnable());
    }

    internal void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Invoke(c, static x => x.OnDisable());
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        Invoke(c, static x => x.Awake());
    }

    /// <summary>Runs a component step; a fault in one component is logged and the frame goes on.</summary>
    internal void Invoke(Component c, Action<Component> step)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            _context.ReportFault($"{c.GetType().Name} on {c.gameObject.name}", e);
        }
    }

    internal void RunStarts()
    {
        if (_unstarted.Count == 0) return;
        TakeSnapshot(_unstarted);
        foreach (var c in _snapshot)
        {
            if (c.Started || !IsRunnable(c)) continue;
            c.Started = true;
            Invoke(c, static x => x.Start());
        }
        // Disabled ones wait for a later frame; those added during the pass start next frame.
        _unstarted.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    internal void RunUpdates()
    {
        TakeSnapshot(_updaters);
        foreach (var c in _snapshot)
            if (c.Started && IsRunnable(c)) Invoke(c, static x => x.Update());
    }

    internal void RunLateUpdates()
    {
        TakeSnapshot(_lateUpdaters);
        foreach (var c in _snapshot)
            if (c.Started && IsRunnable(c)) Invoke(c, static x => x.LateUpdate());
    }

    private static bool IsRunnable(Component c) => !c.IsDestroyed && c.EnabledCalled;

    private void TakeSnapshot(List<Component> from)
    {
        _snapshot.Clear();
        _snapshot.AddRange(from);
    }

    /// <summary>All components of live objects, in creation order (systems use this to find theirs).</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) _delayed.Add((obj, _context.Time.GameTime + delay));
        else if (!_removeAtEndOfFrame.Contains(obj)) _removeAtEndOfFrame.Add(obj);
    }

    /// <summary>End of frame: delayed removals that came due, then every removal of this frame, then a pending load.</summary>
    internal void EndOfFrame()
    {
        var now = _context.Time.GameTime;
        for (var i = 0; i < _delayed.Count; i++)
        {
            if (_delayed[i].Due > now) continue;
            if (!_removeAtEndOfFrame.Contains(_delayed[i].Target)) _removeAtEndOfFrame.Add(_delayed[i].Target);
            _delayed.RemoveAt(i--);
        }
        // Removal steps may destroy more; those go in the same pass.
        for (var i = 0; i < _removeAtEndOfFrame.Count; i++)
        {
            switch (_removeAtEndOfFrame[i])
            {
                case GameObject go: RemoveObject(go, detach: true); break;
                case Component c: RemoveComponent(c); break;
            }
        }
        _removeAtEndOfFrame.Clear();
        if (_components.Count != 0 && _removedSinceCompact > 0) Compact();
        if (_pendingLoad is { } load) LoadNow(load);
    }

    private int _removedSinceCompact;

    private void Compact()
    {
        _components.RemoveAll(static c => c.IsDestroyed);
        _unstarted.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _delayed.RemoveAll(static d => d.Target.IsDestroyed);
        _removedSinceCompact = 0;
    }

    private void RemoveObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        // Children first, as their parent still stands while they go.
        for (var i = go.transform.childCount - 1; i >= 0; i--)
            RemoveObject(go.transform.GetChild(i).gameObject, detach: false);
        foreach (var c in go.Components.ToArray()) RemoveComponentSteps(c);
        go.IsDestroyed = true;
        _context.Coroutines.StopAllOf(go);
        if (detach)
        {
            if (go.transform.parent is { } p) p.DetachChildForDestroy(go.transform);
            else go.Scene.RemoveRoot(go);
        }
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsDestroyed) return;
        RemoveComponentSteps(c);
        c.gameObject.RemoveComponent(c);
    }

    private void RemoveComponentSteps(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        _context.Coroutines.StopAll(c);
        _removedSinceCompact++;
    }

    private void Unload(Scene scene)
    {
        foreach (var system in _context.Systems) system.SceneUnloading(scene);
        foreach (var root in scene.RootObjects.ToArray()) RemoveObject(root, detach: false);
        scene.isLoaded = false;
        Compact();
        _pendingActivation.RemoveAll(static c => c.IsDestroyed);
    }

    internal GameObject[] FindWithTag(string tag)
    {
        var found = new List<GameObject>();
        Collect(PersistentScene);
        if (ActiveScene is { } s) Collect(s);
        return found.ToArray();

        void Collect(Scene scene)
        {
            foreach (var root in scene.RootObjects) Walk(root);
        }

        void Walk(GameObject go)
        {
            if (go.IsDestroyed) return;
            if (go.activeInHierarchy && go.CompareTag(tag)) found.Add(go);
            foreach (var child in go.transform.Children) Walk(child.gameObject);
        }
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
        {
            if (scene is null) continue;
            foreach (var root in scene.RootObjects)
                if (FindIn(root, name) is { } hit) return hit;
        }
        return null;

        static GameObject? FindIn(GameObject go, string name)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) return null;
            if (go.name == name) return go;
            foreach (var child in go.transform.Children)
                if (FindIn(child.gameObject, name) is { } hit) return hit;
            return null;
        }
    }
}
