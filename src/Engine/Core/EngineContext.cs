using Bowling.Engine.Storage;

namespace Bowling.Engine.Core;

/// <summary>
/// Everything one running game owns: scenes, time, random source, log, settings and the engine systems.
/// Static accessors (<see cref="Time"/>, <see cref="SceneManager"/>, component <c>instance</c> fields)
/// resolve through <see cref="Current"/>, which the host sets on the thread that runs its frames, so two
/// hosts on two threads never see each other.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<string, object> _perHostStatics = new();

    public EngineContext(EngineOptions options)
    {
        Options = options;
        var settingsDir = options.SettingsDirectory ?? SettingsStore.DefaultDirectory();
        // The log sits beside the settings unless told otherwise; an empty path means no file.
        Log = new GameLog(options.LogFilePath ?? Path.Combine(settingsDir, "bowling.log"), options.LogToConsole);
        Settings = new SettingsStore(settingsDir, Log);
        Random = new RandomSource(options.Seed);
        Time = new TimeState(options.FixedDeltaTime);
        Scenes = new SceneRegistry(this);
        Templates = new TemplateRegistry();
        Coroutines = new CoroutineScheduler(this);
    }

    /// <summary>The context of the host running on this thread.</summary>
    public static EngineContext Current =>
        _current ?? throw new InvalidOperationException("No game host is running on this thread.");

    /// <summary>The context of this thread, or null outside any host.</summary>
    public static EngineContext? CurrentOrNull => _current;

    public EngineOptions Options { get; }
    public GameLog Log { get; }
    public SettingsStore Settings { get; }
    public RandomSource Random { get; }
    public TimeState Time { get; }
    public SceneRegistry Scenes { get; }
    public TemplateRegistry Templates { get; }
    public CoroutineScheduler Coroutines { get; }

    /// <summary>Screen size in pixels (the window's, or the headless host's fixed size).</summary>
    public int ScreenWidth { get; set; } = 1280;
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

    /// <summary>Makes this context the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Makes this context current until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _previous;
        internal Scope(EngineContext? previous) => _previous = previous;
        public void Dispose() => _current = _previous;
    }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Adds a system; systems run their phases in ascending <see cref="EngineSystem.Order"/>.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _services[typeof(T)] = system;
        return system;
    }

    public T? GetSystem<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Registers any per-host service (ads backend, network client) by type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Storage for a "static" field that must be per host (a component's static instance).</summary>
    public T? GetStatic<T>(string key) where T : class =>
        _perHostStatics.TryGetValue(key, out var v) ? (T)v : null;

    public void SetStatic<T>(string key, T? value) where T : class
    {
        if (value is null) _perHostStatics.Remove(key);
        else _perHostStatics[key] = value;
    }
}
