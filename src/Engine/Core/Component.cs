using System.Collections;
using Bowling.Engine.Physics;

namespace Bowling.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Life steps: <see cref="Awake"/> when first active,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/>, <see cref="Start"/> before its first frame,
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame, <see cref="OnDestroy"/> on removal.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject { get; private set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform transform => gameObject.transform;

    internal override EngineContext Host => gameObject.Context;

    /// <summary>The object's tag.</summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>The object's name.</summary>
    public string name => gameObject.name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    /// <summary>Switches the component's per-frame steps on or off.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject is null || IsDestroyed || !gameObject.activeInHierarchy) return;
            if (value) gameObject.Context.Steps.Activate(this);
            else gameObject.Context.Steps.Deactivate(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject is not null && gameObject.activeInHierarchy && !IsDestroyed;

    internal void Attach(GameObject go) => gameObject = go;

    /// <summary>The first live component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    /// <summary>Every live component of type <typeparamref name="T"/> on the same object.</summary>
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    /// <summary>The first component of type <typeparamref name="T"/> on the object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    /// <summary>The first component of type <typeparamref name="T"/> on the object or below it, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>Every component of type <typeparamref name="T"/> on the object and below it, depth-first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    /// <summary>Whether the object's tag is exactly <paramref name="other"/>.</summary>
    public bool CompareTag(string other) => gameObject.CompareTag(other);

    /// <summary>Starts a timed sequence owned by this component; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.Context.Coroutines.Start(this, routine);

    /// <summary>
    /// Starts a run of a sequence built once (see <see cref="TimedSteps"/>): no handle, so nothing is made per
    /// run. It stops with the component, its object or <see cref="StopAllCoroutines"/>.
    /// </summary>
    public void StartCoroutine(TimedSteps steps) => gameObject.Context.Coroutines.Start(this, steps);

    /// <summary>Stops one timed sequence of this component; null does nothing.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) gameObject.Context.Coroutines.Stop(routine);
    }

    /// <summary>Stops every timed sequence this component started.</summary>
    public void StopAllCoroutines() => gameObject.Context.Coroutines.StopAll(this);

    /// <summary>Once, when the object is first active (after the whole tree it came with is built).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first frame step the component takes part in.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame while enabled (only types that override it are stepped).</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame after all updates and timed sequences.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Each time the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, when the component or its object is removed (if it ever woke).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider started to overlap a trigger of this object (or this object's trigger overlapped one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A solid contact with another body began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The pointer went down on a collider of this object.</summary>
    protected internal virtual void OnMouseDown() { }

    /// <summary>Every frame while the pointer that went down on this object is held.</summary>
    protected internal virtual void OnMouseDrag() { }

    /// <summary>The pointer that went down on this object was let go.</summary>
    protected internal virtual void OnMouseUp() { }
}
