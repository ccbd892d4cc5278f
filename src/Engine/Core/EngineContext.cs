using Bowling.Engine.Storage;

namespace Bowling.Engine.Core;

/// <summary>
/// Everything one running game owns: scenes, time, random source, log, settings and the engine systems.
/// Static accessors (<see cref="Time"/>, <see cref="SceneManager"/>, component <c>instance</c> fields)
/// resolve through <see cref="Current"/>, which the host sets on the thread that runs its frames only while
/// it runs them (or inside <see cref="Enter"/>), so two hosts on two threads never see each other. Per-host
/// objects (systems, services, caches, static slots) live in one registry keyed by type.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, object> _registry = new();

    /// <summary>Makes the context of one host: log, settings, random source, clock, scenes and their objects.</summary>
    public EngineContext(EngineOptions options)
    {
        Options = options;
        var settingsDir = options.SettingsDirectory ?? SettingsStore.DefaultDirectory(options.Name);
        // The log sits beside the settings unless told otherwise; an empty path means no file.
        Log = new GameLog(options.LogFilePath ?? Path.Combine(settingsDir, options.Name + ".log"), options.LogToConsole);
        Settings = new SettingsStore(settingsDir, Log);
        Random = new RandomSource(options.Seed);
        Time = new TimeState(options.FixedDeltaTime);
        Queries = new SceneQueries(this);
        Steps = new ComponentSteps(this);
        Removals = new DestroyQueue(this);
        Scenes = new SceneLoader(this);
        Templates = new TemplateRegistry();
        Coroutines = new CoroutineScheduler(this);
    }

    /// <summary>The context of the host running on this thread (inside its frame or an <see cref="Enter"/> scope).</summary>
    public static EngineContext Current =>
        CurrentOrNull ?? throw new InvalidOperationException("No game host is running on this thread.");

    /// <summary>The context of this thread, or null outside any host (a disposed host counts as none).</summary>
    public static EngineContext? CurrentOrNull => _current is { IsDisposed: false } c ? c : null;

    /// <summary>Set once the host has shut down; its objects and services are gone for good.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Marks the context shut down and stops it being current on the calling thread.</summary>
    internal void MarkDisposed()
    {
        IsDisposed = true;
        if (_current == this) _current = null;
    }

    /// <summary>How the host was set up.</summary>
    public EngineOptions Options { get; }
    /// <summary>The host's diagnostic log.</summary>
    public GameLog Log { get; }
    /// <summary>The host's persistent settings.</summary>
    public SettingsStore Settings { get; }
    /// <summary>The host's random source.</summary>
    public RandomSource Random { get; }
    /// <summary>The host's clock.</summary>
    public TimeState Time { get; }
    /// <summary>The scenes by number, the loaded one and the kept objects.</summary>
    public SceneLoader Scenes { get; }

    /// <summary>Finding live objects and components by tag, type or name.</summary>
    public SceneQueries Queries { get; }

    internal ComponentSteps Steps { get; }

    internal DestroyQueue Removals { get; }
    /// <summary>Object templates by name (networked creation finds them there).</summary>
    public TemplateRegistry Templates { get; }
    /// <summary>The timed sequences of this host.</summary>
    public CoroutineScheduler Coroutines { get; }

    /// <summary>Screen size in pixels (the window's, or the headless host's fixed size).</summary>
    public int ScreenWidth { get; set; } = 1280;
    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>
    /// Raised when a component step, an event step or a scene builder threw: the engine logs it and goes
    /// on with the frame, so tests listen here to fail on it.
    /// </summary>
    public event Action<string, Exception>? ComponentFaulted;

    internal void ReportFault(string where, Exception e)
    {
        Log.Line($"{where}: {e}");
        ComponentFaulted?.Invoke(where, e);
    }

    /// <summary>Opens an address for the player; the window host installs a real one.</summary>
    public Func<string, bool> OpenUrlHandler { get; set; } = _ => false;

    /// <summary>Makes this context current until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    /// <summary>While it lives, its context is the current one of the thread; disposing it restores the one before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _previous;
        internal Scope(EngineContext? previous) => _previous = previous;
        /// <summary>Restores the context that was current before (none, if that one has been disposed).</summary>
        public void Dispose() => _current = _previous is { IsDisposed: false } ? _previous : null;
    }

    /// <summary>The engine systems, in the order they run their phases.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Adds a system; systems run their phases in ascending <see cref="EngineSystem.Order"/>.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        Add(system);
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    /// <summary>
    /// Registers a per-host object under its type <typeparamref name="T"/>: a system, a service, a cache, a
    /// component's static slot. Each type has one entry; a second one is an error, never a silent copy.
    /// </summary>
    public T Add<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!_registry.TryAdd(typeof(T), value))
            throw new InvalidOperationException($"This host already has a {typeof(T).Name}.");
        return value;
    }

    /// <summary>Puts <paramref name="value"/> in place of the host's <typeparamref name="T"/>, if any (a deliberate swap).</summary>
    public T Replace<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        _registry[typeof(T)] = value;
        return value;
    }

    /// <summary>The host's <typeparamref name="T"/>; throws when it has none.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"This host has no {typeof(T).Name}.");

    /// <summary>The host's <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class =>
        _registry.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>The host's <typeparamref name="T"/>, made by <paramref name="factory"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> factory) where T : class
    {
        if (_registry.TryGetValue(typeof(T), out var v)) return (T)v;
        var made = factory();
        // The factory may itself have registered one (a constructor that installs itself).
        if (_registry.TryGetValue(typeof(T), out v)) return (T)v;
        _registry.Add(typeof(T), made);
        return made;
    }

    /// <summary>The host's slot for a static "the one of its kind" reference (a component's <c>instance</c>).</summary>
    public InstanceSlot<T> Slot<T>() where T : class => GetOrAdd(static () => new InstanceSlot<T>());
}
