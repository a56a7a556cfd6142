/*
 * Ties a piece of behaviour to one game object and lets the runtime drive it through overridable
 * steps that do nothing by default. Attach has to come first, because most members forward to the
 * owner or to its runtime's routine and invoke schedulers. Enabled holds what the game asked for,
 * while enabledState records whether OnEnable has been given without a later OnDisable. The
 * runtime compares the two to decide which step to call.
 */
using System.Collections;
using Deeplight.Engine.Physics;
using Deeplight.Engine.Timing;

namespace Deeplight.Engine.Core;

/// <summary>
/// A piece of behaviour on a game object. The engine calls the lifecycle steps:
/// Awake (creation), OnEnable, Start, Update, LateUpdate, OnDisable and OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;
    private bool enabled = true;

    /// <summary>
    /// Breaks ties between equal execution orders, so that sorted component lists have one definite
    /// order.
    /// </summary>
    internal long creationId;
    internal int executionOrder;
    internal bool awoken;
    internal bool enabledState;
    internal bool started;
    internal bool startQueued;

    /// <summary>
    /// The ?? operator tests the bare reference, not the overloaded ==, so a destroyed owner is
    /// still returned here instead of throwing.
    /// </summary>
    public GameObject GameObject => owner ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        // Falls back to the type name before attachment. The setter has no such fallback: it
        // throws when unattached, and otherwise renames the whole game object.
        get => owner?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag => GameObject.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Before Attach only the field changes. After it the runtime is told, and it ignores
            // components that have not woken, since waking reads Enabled anyway.
            if (!destroyed && owner is not null) owner.runtime.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabledState;

    internal void Attach(GameObject go, long id)
    {
        owner = go;
        creationId = id;
        executionOrder = ExecutionOrders.For(GetType());
    }

    internal bool HasPendingDestroy
    {
        get
        {
            if (destroyPending) return true;
            // A destroy queued on the owner or on an ancestor counts as well, so the walk climbs
            // to the root.
            for (var t = owner?.Transform; t is not null; t = t.parentTransform)
                if (t.GameObject.destroyPending) return true;
            return false;
        }
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // Lifecycle steps.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Notices.
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Timed routines.
    public Routine StartRoutine(IEnumerator routine) => GameObject.runtime.Routines.Start(this, routine);

    /// <summary>
    /// Null is accepted, so a caller can pass a field that was never set.
    /// </summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameObject.runtime.Routines.StopAll(this);

    // Delayed and repeating calls of a named operation, on scaled time.
    public void Invoke(string operation, float delay) => GameObject.runtime.Invokes.Schedule(this, operation, delay, 0f);

    public void InvokeRepeating(string operation, float delay, float interval)
    {
        // Invoke passes an interval of 0 for a single call, so a repeating call has to be above 0
        // to differ from it.
        if (interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs a positive interval.");
        GameObject.runtime.Invokes.Schedule(this, operation, delay, interval);
    }

    public void CancelInvoke(string operation) => GameObject.runtime.Invokes.Cancel(this, operation);

    public void CancelInvoke() => GameObject.runtime.Invokes.Cancel(this, null);

    public bool IsInvoking(string operation) => GameObject.runtime.Invokes.IsScheduled(this, operation);
}
