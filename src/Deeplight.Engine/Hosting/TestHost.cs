using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.Hosting;

/// <summary>
/// Runs a game headless, frame by frame, with a fixed time step and scripted input. The log
/// is captured and preferences live in a temporary folder that goes with the host. The random
/// generator starts from a fixed seed, so two hosts made alike replay the same game.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const int DefaultRandomSeed = 20_261_226;

    public TestHost(Action<Runtime>? registerContent = null, float frameSeconds = 1f / 60f, int width = 1280, int height = 720,
        string? dataDirectory = null, int randomSeed = DefaultRandomSeed)
    {
        FrameSeconds = frameSeconds;
        OwnsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "deeplight-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Log.SetSinks(LogCapture);
        Runtime.AbandonCurrent(); // a failed test that never disposed its host, or its singletons, must not fail the next one
        Backend = new HeadlessBackend(width, height);
        Runtime = new Runtime(Backend, new RuntimeOptions { DataDirectory = DataDirectory, RandomSeed = randomSeed });
        Backend.StartAudio(Runtime.Audio);
        registerContent?.Invoke(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessBackend Backend { get; }
    public CapturingLogSink LogCapture { get; } = new();
    public string DataDirectory { get; }
    public float FrameSeconds { get; set; }
    private bool OwnsDataDirectory { get; }

    public DrawList DrawList => Runtime.DrawList;

    public int Frame => Runtime.Clock.Frame;

    /// <summary>Queues a scene and runs the frame that loads it.</summary>
    public void LoadScene(string name)
    {
        Runtime.LoadScene(name);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.RunFrame(FrameSeconds);
    }

    /// <summary>Runs frames until at least this much real time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; returns the frames it took. Throws when it never does.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    // ---- scripted input (screen pixels unless named World) ----

    public void PointerMove(Vector2 screen) => Backend.Enqueue(InputEvent.PointerMove(screen));
    public void PointerDown(Vector2 screen) => Backend.Enqueue(InputEvent.PointerDown(screen));
    public void PointerUp(Vector2 screen) => Backend.Enqueue(InputEvent.PointerUp(screen));

    /// <summary>A press and a release in the same frame.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    public Vector2 WorldToScreen(Vector2 world)
        => (Camera.Main ?? throw new InvalidOperationException("The scene has no camera.")).WorldToScreenPoint(world);

    public void PointerMoveWorld(Vector2 world) => PointerMove(WorldToScreen(world));
    public void PointerDownWorld(Vector2 world) => PointerDown(WorldToScreen(world));
    public void PointerUpWorld(Vector2 world) => PointerUp(WorldToScreen(world));

    public void KeyDown(Key key) => Backend.Enqueue(InputEvent.KeyDown(key));
    public void KeyUp(Key key) => Backend.Enqueue(InputEvent.KeyUp(key));

    /// <summary>A key pressed and released within one frame.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Type(string text) => Backend.Enqueue(InputEvent.Typed(text));
    public void TouchDown(int id, Vector2 screen) => Backend.Enqueue(InputEvent.TouchDown(id, screen));
    public void TouchMove(int id, Vector2 screen) => Backend.Enqueue(InputEvent.TouchMove(id, screen));
    public void TouchUp(int id, Vector2 screen) => Backend.Enqueue(InputEvent.TouchUp(id, screen));

    /// <summary>Mixes this many seconds of the game's sound into a stereo buffer.</summary>
    public float[] RenderAudio(float seconds)
    {
        var buffer = new float[(int)(seconds * Runtime.Audio.SampleRate) * 2];
        Runtime.Audio.Render(buffer);
        return buffer;
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        Log.SetSinks(new ConsoleLogSink());
        if (OwnsDataDirectory)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
        }
    }
}
