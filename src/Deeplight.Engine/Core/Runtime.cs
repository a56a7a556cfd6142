/*
 * Holds the state that the runtime's steps share and builds its services. A component is listed
 * when added, waits in pendingStart until its Start has run, gets its steps through awake, and is
 * dropped from the lists after destruction. The constructor makes the new runtime current, and
 * Shutdown or AbandonCurrent must clear it before another can be built.
 */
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
    /// <summary>
    /// Depth of nested builds; components wake only at zero. Each increment is undone in a finally
    /// block, so a failed build cannot leave waking blocked.
    /// </summary>
    private int wakeSuspended;
    private readonly List<GameObject> sceneRoots = [];
    private readonly List<GameObject> persistentRoots = [];
    private readonly List<Component> awake = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<EngineObject> pendingDestroy = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Camera> cameras = [];
    /// <summary>
    /// OnComponentAdded adds only components here, which the casts in RebuildShapes and Purge rely
    /// on.
    /// </summary>
    private readonly List<IRebuildBeforeDraw> rebuilders = [];
    private readonly List<InputEvent> inputEvents = [];
    private readonly Dictionary<string, Action> scenes = new(StringComparer.Ordinal);
    private readonly DrawContext drawContext;
    private readonly ListSnapshot<Component> stepSnapshot = new();
    private Renderer[] renderBuffer = new Renderer[64];
    private string? queuedScene;
    /// <summary>
    /// Starts true, so a game launched with focus gets no notice from its first SetFocused.
    /// </summary>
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
        // Physics, Ui and Animation receive a runtime still under construction: the services
        // assigned further down are null and Current still throws.
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem { ClipCache = options.SoundCacheDirectory is { } cache ? new ClipCache(cache) : null };
        DrawList = new DrawList();
        drawContext = new DrawContext(DrawList);
        // Set once the services exist, so a service constructor that throws leaves no half-built
        // runtime current.
        current = this;
        // Lets an await on this thread resume inside RunFrame, at MainThread.RunPending.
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

    /// <summary>
    /// The first id is 1, as the count is raised before it is returned.
    /// </summary>
    internal long NextCreationId() => ++nextCreationId;
}
