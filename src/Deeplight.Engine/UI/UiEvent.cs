namespace Deeplight.Engine.UI;

/// <summary>
/// A widget's notice with two kinds of listeners: those bound by the scene (persistent) and
/// those added at run time. Persistent listeners run first; <see cref="RemoveAllListeners"/>
/// removes only the run-time ones, as the scene's bindings belong to the scene.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> persistent = [];
    private readonly List<Action> runtime = [];

    public int PersistentListenerCount => persistent.Count;
    public int ListenerCount => runtime.Count;

    public void AddPersistentListener(Action listener) => persistent.Add(listener);
    public void AddListener(Action listener) => runtime.Add(listener);
    public void RemoveListener(Action listener) => runtime.Remove(listener);
    public void RemoveAllListeners() => runtime.Clear();

    public void Invoke()
    {
        foreach (var l in persistent.ToArray()) UiEvents.Call(l);
        foreach (var l in runtime.ToArray()) UiEvents.Call(l);
    }
}

/// <summary>A widget's notice carrying a value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> persistent = [];
    private readonly List<Action<T>> runtime = [];

    public int PersistentListenerCount => persistent.Count;
    public int ListenerCount => runtime.Count;

    public void AddPersistentListener(Action<T> listener) => persistent.Add(listener);
    public void AddListener(Action<T> listener) => runtime.Add(listener);
    public void RemoveListener(Action<T> listener) => runtime.Remove(listener);
    public void RemoveAllListeners() => runtime.Clear();

    public void Invoke(T value)
    {
        foreach (var l in persistent.ToArray()) UiEvents.Call(() => l(value));
        foreach (var l in runtime.ToArray()) UiEvents.Call(() => l(value));
    }
}

internal static class UiEvents
{
    /// <summary>A failing listener is logged; the others still run.</summary>
    public static void Call(Action listener)
    {
        try { listener(); }
        catch (Exception e) { Core.Log.Exception(e, "A widget listener failed"); }
    }
}
