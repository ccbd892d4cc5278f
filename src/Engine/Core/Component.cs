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

    public GameObject gameObject { get; private set; } = null!;

    public Transform transform => gameObject.transform;

    internal override EngineContext Host => gameObject.Context;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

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

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string other) => gameObject.CompareTag(other);

    /// <summary>Starts a timed sequence owned by this component; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.Context.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) gameObject.Context.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => gameObject.Context.Coroutines.StopAll(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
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
