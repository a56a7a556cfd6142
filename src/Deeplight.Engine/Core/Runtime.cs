using System.Buffers;
using System.Numerics;
using Deeplight.Engine.Animation;
using Deeplight.Engine.Audio;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Input;
using Deeplight.Engine.Physics;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Storage;
using Deeplight.Engine.Timing;
using Deeplight.Engine.UI;

namespace Deeplight.Engine.Core;

public sealed class RuntimeOptions
{
    /// <summary>Where preferences, the log and local data live.</summary>
    public required string DataDirectory { get; init; }
    public bool IsMobile { get; init; }
    /// <summary>Seeds the random generator so a run repeats; null lets the system seed it.</summary>
    public int? RandomSeed { get; init; }
}

/// <summary>
/// The world of one running game: its objects, scenes, clocks and systems, and the frame loop
/// that calls every component's steps in a fixed order. Exactly one runtime is current at a time.
/// </summary>
public sealed partial class Runtime
{
    private static Runtime? current;

    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running.");

    public static bool HasCurrent => current is not null;

    private long nextCreationId;
    private int wakeSuspended;
    private readonly List<GameObject> sceneRoots = [];
    private readonly List<GameObject> persistentRoots = [];
    private readonly List<Component> awake = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<EngineObject> pendingDestroy = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Camera> cameras = [];
    private readonly List<IRebuildBeforeDraw> rebuilders = [];
    private readonly List<InputEvent> inputEvents = [];
    private readonly Dictionary<string, Action> scenes = new(StringComparer.Ordinal);
    private readonly DrawContext drawContext;
    private Component[] stepBuffer = new Component[256];
    private Renderer[] renderBuffer = new Renderer[64];
    private string? queuedScene;
    private bool focused = true;

    public Runtime(IBackend backend, RuntimeOptions options)
    {
        if (current is not null) throw new InvalidOperationException("Another engine runtime is still running.");
        Backend = backend;
        Options = options;
        Clock = new FrameClock();
        Routines = new RoutineScheduler(Clock);
        Invokes = new InvokeScheduler(Clock);
        MainThread = new MainThreadContext();
        InputState = new InputState();
        Preferences = new PreferenceStore(Path.Combine(options.DataDirectory, "preferences.json"));
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem();
        DrawList = new DrawList();
        drawContext = new DrawContext(DrawList);
        current = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    public IBackend Backend { get; }
    public RuntimeOptions Options { get; }
    public FrameClock Clock { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    public MainThreadContext MainThread { get; }
    public InputState InputState { get; }
    public PreferenceStore Preferences { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public DrawList DrawList { get; }

    public string ActiveSceneName { get; private set; } = "";
    public bool QuitRequested { get; internal set; }

    /// <summary>Objects of the loaded scene, roots in scene order.</summary>
    public IReadOnlyList<GameObject> SceneRoots => sceneRoots;

    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    internal long NextCreationId() => ++nextCreationId;

    // ---- scenes ----

    public void RegisterScene(string name, Action build) => scenes[name] = build;

    /// <summary>Queues a scene load for the start of the next frame; the last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        queuedScene = name;
    }

    private void LoadQueuedScene()
    {
        var name = queuedScene!;
        queuedScene = null;
        var old = sceneRoots.ToArray();
        sceneRoots.Clear();
        DestroyTrees(old);
        Purge();

        ActiveSceneName = name;
        wakeSuspended++;
        try { scenes[name](); }
        catch (Exception e) { Log.Exception(e, $"Building scene '{name}' failed"); }
        finally { wakeSuspended--; }
        foreach (var root in sceneRoots.ToArray())
            if (!root.destroyed) ActivateTree(root);
    }

    // ---- objects ----

    internal void RegisterNewObject(GameObject go, Transform? parent)
    {
        go.transform.awoken = true;
        if (parent is not null)
        {
            go.transform.parent = parent;
            parent.children.Add(go.transform);
        }
        else sceneRoots.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Renderer r) renderers.Add(r);
        if (c is Camera cam) cameras.Add(cam);
        if (c is IRebuildBeforeDraw rb) rebuilders.Add(rb);
        if (wakeSuspended == 0 && c.gameObject.ActiveInHierarchy) Wake(c);
    }

    public GameObject Instantiate(Template template, Vector2? position, float rotation, Transform? parent)
    {
        GameObject root;
        wakeSuspended++;
        try
        {
            root = template.Build();
            if (parent is not null) Reparent(root, parent, worldPositionStays: false);
            if (position is { } p)
            {
                root.transform.position = p;
                root.transform.rotation = rotation;
            }
        }
        finally { wakeSuspended--; }
        if (wakeSuspended == 0 && root.ActiveInHierarchy) ActivateTree(root);
        return root;
    }

    internal void SetActive(GameObject go, bool value)
    {
        if (wakeSuspended > 0)
        {
            go.activeSelf = value;
            return;
        }
        if (value)
        {
            go.activeSelf = true;
            if (go.ActiveInHierarchy) ActivateTree(go);
        }
        else
        {
            bool was = go.ActiveInHierarchy;
            go.activeSelf = false;
            if (was) DeactivateTree(go);
        }
    }

    internal void Reparent(GameObject go, Transform? newParent, bool worldPositionStays)
    {
        var t = go.transform;
        if (ReferenceEquals(t.parent, newParent)) return;
        if (newParent is not null && newParent.IsChildOf(t)) throw new InvalidOperationException("An object cannot be parented to its own child.");
        bool wasActive = go.ActiveInHierarchy;
        var worldPos = t.position;
        var worldRot = t.rotation;
        if (t.parent is not null) t.parent.children.Remove(t);
        else if (!sceneRoots.Remove(go)) persistentRoots.Remove(go);
        t.parent = newParent;
        Transform.changeCount++;
        if (newParent is not null) newParent.children.Add(t);
        else sceneRoots.Add(go);
        if (worldPositionStays)
        {
            t.position = worldPos;
            t.rotation = worldRot;
        }
        if (wakeSuspended > 0) return;
        bool isActive = go.ActiveInHierarchy;
        if (wasActive && !isActive) DeactivateTree(go);
        else if (!wasActive && isActive) ActivateTree(go);
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.transform;
        while (root.parent is not null) root = root.parent;
        var rootObject = root.gameObject;
        if (rootObject.persistent) return;
        sceneRoots.Remove(rootObject);
        persistentRoots.Add(rootObject);
        rootObject.persistent = true;
    }

    public GameObject CreatePrimitiveSphere(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<ShapeRenderer>(s => { s.shape = ShapeKind.Circle; s.size = Vector2.One; });
        return go;
    }

    // ---- waking and activation ----

    private void Wake(Component c)
    {
        var go = c.gameObject;
        if (!c.awoken)
        {
            c.awoken = true;
            InsertAwake(c);
            pendingStart.Add(c);
            Call(c, static x => x.Awake(), "Awake");
            if (!go.ActiveInHierarchy || c.destroyed) return;
        }
        if (c.Enabled && !c.enabledState)
        {
            c.enabledState = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    // Pooled objects are activated and deactivated many times a second, so the snapshots
    // these walks take of components and children are rented, not allocated.
    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        int n = go.components.Count;
        var components = Rent(go.components);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (c.destroyed || c is Transform) continue;
                Wake(c);
                if (!go.ActiveInHierarchy) return;
            }
        }
        finally { ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        WalkActiveChildren(go, activate: true);
    }

    private void DeactivateTree(GameObject go)
    {
        int n = go.components.Count;
        var components = Rent(go.components);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (!c.enabledState) continue;
                c.enabledState = false;
                Call(c, static x => x.OnDisable(), "OnDisable");
            }
        }
        finally { ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        Routines.StopAllOf(go);
        WalkActiveChildren(go, activate: false);
    }

    private void WalkActiveChildren(GameObject go, bool activate)
    {
        int n = go.transform.children.Count;
        var children = Rent(go.transform.children);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var child = children[i].gameObject;
                if (!child.activeSelf) continue;
                if (activate) ActivateTree(child);
                else DeactivateTree(child);
            }
        }
        finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    private static T[] Rent<T>(List<T> list)
    {
        var array = ArrayPool<T>.Shared.Rent(list.Count);
        list.CopyTo(array);
        return array;
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.awoken || wakeSuspended > 0) return;
        if (c.Enabled && !c.enabledState && c.gameObject.ActiveInHierarchy)
        {
            c.enabledState = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!c.Enabled && c.enabledState)
        {
            c.enabledState = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    private void InsertAwake(Component c)
    {
        int index = awake.BinarySearch(c, ExecutionOrders.Comparer);
        awake.Insert(index < 0 ? ~index : index, c);
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject target)
    {
        if (target.destroyPending) return;
        if (target is Transform t)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy '{t.gameObject.Name}' instead.");
            return;
        }
        target.destroyPending = true;
        pendingDestroy.Add(target);
    }

    private void ProcessDestroys()
    {
        for (int guard = 0; pendingDestroy.Count > 0 && guard < 16; guard++)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var target in batch)
            {
                if (target.destroyed) continue;
                if (target is GameObject go)
                {
                    Detach(go);
                    DestroyTrees([go]);
                }
                else if (target is Component c)
                {
                    DestroyComponent(c);
                }
            }
        }
        Purge();
    }

    private void Detach(GameObject go)
    {
        var t = go.transform;
        if (t.parent is not null) t.parent.children.Remove(t);
        else if (!sceneRoots.Remove(go)) persistentRoots.Remove(go);
        t.parent = null;
    }

    /// <summary>Runs the disable step of every enabled component and then the destruction step of every woken one.</summary>
    private void DestroyTrees(IReadOnlyList<GameObject> roots)
    {
        var all = new List<GameObject>();
        foreach (var root in roots) Collect(root, all);
        foreach (var go in all)
        {
            foreach (var c in go.components.ToArray())
            {
                if (!c.enabledState) continue;
                c.enabledState = false;
                Call(c, static x => x.OnDisable(), "OnDisable");
            }
        }
        foreach (var go in all)
        {
            Routines.StopAllOf(go);
            foreach (var c in go.components.ToArray())
            {
                if (c.awoken && c is not Transform) Call(c, static x => x.OnDestroy(), "OnDestroy");
                Invokes.RemoveOwner(c);
                c.destroyed = true;
            }
            go.destroyed = true;
        }

        static void Collect(GameObject go, List<GameObject> into)
        {
            if (go.destroyed) return;
            into.Add(go);
            foreach (var child in go.transform.children) Collect(child.gameObject, into);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.enabledState)
        {
            c.enabledState = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        StopRoutinesOf(c);
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        Invokes.RemoveOwner(c);
        c.destroyed = true;
        c.gameObject.components.Remove(c);
    }

    private void StopRoutinesOf(Component c) => Routines.StopAll(c);

    private void Purge()
    {
        awake.RemoveAll(static c => c.destroyed);
        pendingStart.RemoveAll(static c => c.destroyed);
        renderers.RemoveAll(static c => c.destroyed);
        cameras.RemoveAll(static c => c.destroyed);
        rebuilders.RemoveAll(static c => ((Component)c).destroyed);
    }

    // ---- lookup ----

    internal GameObject? FindActiveByName(string name) => FindActive(go => go.Name == name);

    internal GameObject? FindActiveByTag(string tag) => FindActive(go => go.Tag == tag);

    private GameObject? FindActive(Func<GameObject, bool> match)
    {
        foreach (var root in sceneRoots)
        {
            var found = Search(root, match);
            if (found is not null) return found;
        }
        foreach (var root in persistentRoots)
        {
            var found = Search(root, match);
            if (found is not null) return found;
        }
        return null;

        static GameObject? Search(GameObject go, Func<GameObject, bool> match)
        {
            if (go.destroyed || !go.activeSelf) return null;
            if (match(go)) return go;
            foreach (var child in go.transform.children)
            {
                var found = Search(child.gameObject, match);
                if (found is not null) return found;
            }
            return null;
        }
    }

    internal T? FindFirstComponent<T>() where T : class
    {
        foreach (var c in awake)
            if (c is T t && !c.destroyed && c.gameObject.ActiveInHierarchy) return t;
        return null;
    }

    internal void CollectComponents<T>(List<T> into) where T : class
    {
        foreach (var c in awake)
            if (c is T t && !c.destroyed && c.gameObject.ActiveInHierarchy) into.Add(t);
    }

    internal Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var cam in cameras)
            {
                if (!cam.enabledState) continue;
                if (cam.gameObject.Tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }

    // ---- application ----

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every active component that the application lost or regained focus.</summary>
    public void SetFocused(bool isFocused)
    {
        if (focused == isFocused) return;
        focused = isFocused;
        foreach (var c in awake.ToArray())
            if (c.enabledState) Call(c, x => x.OnApplicationPause(!isFocused), "OnApplicationPause");
    }

    public bool IsFocused => focused;

    /// <summary>Quit notices to every woken component, then the preferences are saved and the runtime ends.</summary>
    public void Shutdown()
    {
        if (current != this) return;
        foreach (var c in awake.ToArray())
            if (!c.destroyed) Call(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        Preferences.Save();
        current = null;
        ProcessState.ResetAll();
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(null);
    }

    /// <summary>Ends whatever runtime is still current, without its quit notices (for test hosts).</summary>
    internal static void AbandonCurrent()
    {
        current = null;
        ProcessState.ResetAll();
    }

    internal static void Call(Component c, Action<Component> step, string stepName)
    {
        try { step(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{stepName} on '{c.Name}' failed"); }
    }
}
