namespace Bowling.Engine.Core;

/// <summary>
/// Scenes by number: their builders, the loaded scene and the scene of kept objects. A load asked for
/// during a frame happens at its end, after the frame's removals; the old scene's objects go first.
/// </summary>
public sealed class SceneLoader
{
    private readonly EngineContext _context;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private int? _pendingLoad;
    private Scene? _building;

    internal SceneLoader(EngineContext context)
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

    /// <summary>All components of live objects, in creation order (systems use this to find theirs).</summary>
    public IReadOnlyList<Component> AllComponents => _context.Queries.AllComponents;

    /// <summary>Registers the builder of scene <paramref name="buildIndex"/>: it creates the scene's objects.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    /// <summary>Whether a scene has that number.</summary>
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
        _context.Steps.BeginConstruction();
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
            _context.Steps.EndConstruction();
        }
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>End of frame, after the removals: the load asked for during the frame, if any.</summary>
    internal void LoadPending()
    {
        if (_pendingLoad is { } load) LoadNow(load);
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    private void Unload(Scene scene)
    {
        foreach (var system in _context.Systems) system.SceneUnloading(scene);
        _context.Removals.RemoveScene(scene);
        scene.isLoaded = false;
    }
}
