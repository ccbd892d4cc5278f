namespace Bowling.Engine.Core;

/// <summary>
/// Removal at the end of the frame, now or after a delay of game time (a time scale of 0 holds the
/// delays). Objects go children first; their components are told before the object is marked removed.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly EngineContext _context;
    private readonly List<EngineObject> _now = new();
    private readonly HashSet<EngineObject> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly List<(EngineObject Target, double Due)> _delayed = new();
    private readonly List<GameObject> _roots = new();
    private int _removedSinceCompact;

    public DestroyQueue(EngineContext context) => _context = context;

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay > 0f) _delayed.Add((obj, _context.Time.GameTime + delay));
        else Queue(obj);
    }

    private void Queue(EngineObject obj)
    {
        if (_queued.Add(obj)) _now.Add(obj);
    }

    /// <summary>Delayed removals that came due, then every removal of this frame.</summary>
    public void EndOfFrame()
    {
        var now = _context.Time.GameTime;
        for (var i = 0; i < _delayed.Count; i++)
        {
            if (_delayed[i].Due > now) continue;
            Queue(_delayed[i].Target);
            _delayed.RemoveAt(i--);
        }
        // Removal steps may destroy more; those go in the same pass.
        for (var i = 0; i < _now.Count; i++)
        {
            switch (_now[i])
            {
                case GameObject go: RemoveObject(go, detach: true); break;
                case Component c: RemoveComponent(c); break;
            }
        }
        _now.Clear();
        _queued.Clear();
        if (_removedSinceCompact > 0) Compact();
    }

    /// <summary>Removes a whole scene's objects at once (an unload).</summary>
    public void RemoveScene(Scene scene)
    {
        // A removal step may add or move roots of the scene; go by the roots it had.
        _roots.Clear();
        _roots.AddRange(scene.RootObjects);
        foreach (var root in _roots) RemoveObject(root, detach: false);
        _roots.Clear();
        Compact();
    }

    private void Compact()
    {
        _context.Steps.Compact();
        _context.Queries.Compact();
        _delayed.RemoveAll(static d => d.Target.IsDestroyed);
        _removedSinceCompact = 0;
    }

    private void RemoveObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        // Children first, as their parent still stands while they go.
        for (var i = go.transform.childCount - 1; i >= 0; i--)
            RemoveObject(go.transform.GetChild(i).gameObject, detach: false);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) Retire(components[i]);
        go.IsDestroyed = true;
        _removedSinceCompact++;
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
        Retire(c);
        c.gameObject.RemoveComponent(c);
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        _context.Steps.Retire(c);
        _removedSinceCompact++;
    }
}
