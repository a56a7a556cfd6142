/*
 * Groups components under a transform and answers lookups on the object, its children or its
 * parents. Construction and component adding take creation ids from the current runtime and then
 * hand the new item to it, so a runtime must exist first. Activity has two levels: the object's
 * own flag, and the hierarchy state, which needs that flag set on every ancestor too. Lookups skip
 * components marked destroyed, as these can still be in the list.
 */
using System.Numerics;

namespace Deeplight.Engine.Core;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order of adding with the transform first, which decides which match GetComponent
    /// returns.
    /// </summary>
    internal readonly List<Component> components = [];
    internal readonly Runtime runtime;
    internal bool ownActive = true;
    internal bool persistent;
    private int layer;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        runtime = Runtime.Current;
        Name = name;
        Transform = new Transform();
        // The transform is attached and listed before registration, so the runtime receives an
        // object that already has its transform.
        Transform.Attach(this, runtime.NextCreationId());
        components.Add(Transform);
        runtime.RegisterNewObject(this, parent);
    }

    public override string Name { get; set; } = "";

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (value != layer) Physics.PhysicsWorld.shapeVersion++;   // ray casts keep each collider's layer bit
            layer = value;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => ownActive;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            // One inactive ancestor is enough to make the object inactive, whatever its own flag
            // says.
            for (var t = Transform; t is not null; t = t.parentTransform)
                if (!t.GameObject.ownActive) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        // The flag is not written here; the runtime gets the request. Repeated values and
        // destroyed objects stop at this line, so they cause no further lifecycle steps.
        if (destroyed || ownActive == value) return;
        runtime.SetActive(this, value);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> sets its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var component = new T();
        component.Attach(this, runtime.NextCreationId());
        // Runs after Attach, so the callback can reach GameObject, but before the component is
        // listed or the runtime is told. Setting Enabled to false here therefore calls neither
        // OnEnable nor OnDisable. If the callback throws, the component is never added.
        configure?.Invoke(component);
        components.Add(component);
        runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface or a base class, so the destroyed flag is read from c, and the
        // first match in adding order wins.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The component is null when the method returns false, in spite of its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first: with children B and C, the order is this object, B, everything below
    /// B, then C.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.childList)
        {
            // This object is already known to be active in the hierarchy, so the child's own flag
            // settles whether the child is too.
            if (!includeInactive && !child.GameObject.ownActive) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list through the whole recursion, in the same depth-first order as the
    /// single search.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in Transform.childList)
            if (includeInactive || child.GameObject.ownActive)
                child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object itself, and looks on inactive ancestors as well.
        for (var t = Transform; t is not null; t = t.parentTransform)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name, in the scene first, then among the persistent objects.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindActiveByName(name);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindActiveByTag(tag);

    public static GameObject CreatePrimitiveSphere(string name = "Sphere") => Runtime.Current.CreatePrimitiveSphere(name);

    internal Vector2 Position => Transform.Position;
}
