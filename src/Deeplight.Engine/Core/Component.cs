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

    internal long creationId;
    internal int executionOrder;
    internal bool awoken;
    internal bool enabledState;
    internal bool started;
    internal bool startQueued;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");

    public Transform transform => gameObject.transform;

    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set => gameObject.Name = value;
    }

    public string Tag => gameObject.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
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
            for (var t = owner?.transform; t is not null; t = t.parent)
                if (t.gameObject.destroyPending) return true;
            return false;
        }
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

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
    public Routine StartRoutine(IEnumerator routine) => gameObject.runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => gameObject.runtime.Routines.StopAll(this);

    // Delayed and repeating calls of a named operation, on scaled time.
    public void Invoke(string operation, float delay) => gameObject.runtime.Invokes.Schedule(this, operation, delay, 0f);

    public void InvokeRepeating(string operation, float delay, float interval)
    {
        if (interval <= 0f) throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs a positive interval.");
        gameObject.runtime.Invokes.Schedule(this, operation, delay, interval);
    }

    public void CancelInvoke(string operation) => gameObject.runtime.Invokes.Cancel(this, operation);

    public void CancelInvoke() => gameObject.runtime.Invokes.Cancel(this, null);

    public bool IsInvoking(string operation) => gameObject.runtime.Invokes.IsScheduled(this, operation);
}
