namespace Deeplight.Engine.Core;

/// <summary>
/// Base of everything the engine owns. Once destroyed (at the end of the frame in which
/// Destroy was called) an engine object compares equal to null, so game code can keep
/// references around and test them with == null or as a bool.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => destroyed ? "null (destroyed)" : Name;

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.destroyed) return;
        Runtime.Current.QueueDestroy(target);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.GameObject;
        if (go is null || go.destroyed) return;
        Runtime.Current.MakePersistent(go);
    }

    public static T? FindFirstObjectByType<T>() where T : class
    {
        return Runtime.Current.FindFirstComponent<T>();
    }

    public static List<T> FindObjectsByType<T>() where T : class
    {
        var list = new List<T>();
        Runtime.Current.CollectComponents(list);
        return list;
    }

    public static GameObject Instantiate(Template template, System.Numerics.Vector2 position, float rotation = 0f, Transform? parent = null)
        => Runtime.Current.Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(Template template, Transform? parent = null)
        => Runtime.Current.Instantiate(template, null, 0f, parent);
}
