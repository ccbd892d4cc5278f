namespace Bowling.Engine.Core;

/// <summary>
/// The life steps of one host's components: wake and enable (held back while a tree is being built),
/// start before the first frame, the per-frame and late steps, disable and destroy. A step that throws
/// is reported and the frame goes on.
/// </summary>
internal sealed class ComponentSteps
{
    private readonly EngineContext _context;
    private readonly List<Component> _snapshot = new();
    // Only components whose type has the step: most (renderers, colliders, UI) have no per-frame code.
    private readonly List<Component> _unstarted = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _pendingActivation = new();
    private readonly HashSet<Component> _pending = new(ReferenceEqualityComparer.Instance);
    private int _constructionDepth;
    // Whether a component may have become ready to start since the last start pass. Objects built inactive
    // (panels shown later) wait in the unstarted list for good; passing over them every frame cost more than
    // the rest of a still frame.
    private bool _startsDue;

    public ComponentSteps(EngineContext context) => _context = context;

    public void Register(Component c)
    {
        _context.Queries.Add(c);
        _unstarted.Add(c);
        _startsDue = true;
        var type = ComponentType.Of(c.GetType());
        if (type.HasUpdate) _updaters.Add(c);
        if (type.HasLateUpdate) _lateUpdaters.Add(c);
    }

    /// <summary>Components woken during construction wait until the whole tree is built.</summary>
    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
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
        _pending.Clear();
    }

    /// <summary>The object is active: wake the component once, then enable it if it is enabled.</summary>
    public void Activate(Component c)
    {
        if (_constructionDepth > 0)
        {
            if (_pending.Add(c)) _pendingActivation.Add(c);
            return;
        }
        if (!c.Awoken) Wake(c);
        if (c.IsDestroyed || !c.enabled || c.EnabledCalled || !c.gameObject.activeInHierarchy) return;
        c.EnabledCalled = true;
        if (!c.Started) _startsDue = true;
        Invoke(c, static x => x.OnEnable());
    }

    public void Deactivate(Component c)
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

    /// <summary>Runs a component step; a fault in one component is reported and the frame goes on.</summary>
    public void Invoke(Component c, Action<Component> step)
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

    public void RunStarts()
    {
        if (!_startsDue || _unstarted.Count == 0) return;
        _startsDue = false;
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

    public void RunUpdates()
    {
        TakeSnapshot(_updaters);
        foreach (var c in _snapshot)
            if (c.Started && IsRunnable(c)) Invoke(c, static x => x.Update());
    }

    public void RunLateUpdates()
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

    /// <summary>The component goes: disabled, told it is destroyed (if it ever woke), its sequences stopped.</summary>
    public void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        _context.Coroutines.StopAll(c);
    }

    /// <summary>Drops removed components from the step lists.</summary>
    public void Compact()
    {
        _unstarted.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        if (_pendingActivation.RemoveAll(static c => c.IsDestroyed) > 0) _pending.RemoveWhere(static c => c.IsDestroyed);
    }
}
