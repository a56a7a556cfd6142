using System.Diagnostics;
using Deeplight.Engine.Audio;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Deeplight.Engine.Raylib;

/// <summary>
/// The desktop backend: a resizable window with vsync, mouse, touch and keyboard input, the
/// draw list rendered by raylib, the mixer streamed to the sound card, and screenshots.
/// Creating it opens the window; on Linux that needs a desktop session (DISPLAY or WAYLAND_DISPLAY).
/// </summary>
public sealed class RaylibBackend : IBackend
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Deeplight";

    private readonly RaylibInput input = new();
    private readonly TextPainter text;
    private readonly DrawListPainter painter;
    private RaylibAudioOutput? audio;
    private DrawList? lastFrame;
    private bool disposed;

    public RaylibBackend()
    {
        // The engine log reports what matters (no font, no audio device); raylib's own notes would repeat it.
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        // Multisampling is nearly free on a GPU but costs a software renderer about three times
        // the fill. Where no GPU can be there the window opens without it; where one may be but
        // the driver turns out to render in software, the window is opened again without it.
        bool tryMultisampling = RendererName.MayHaveGpu();
        if (!OpenWindow(tryMultisampling) || tryMultisampling && RendererName.IsSoftware(RendererName.Current()))
        {
            if (Rl.IsWindowReady()) Rl.CloseWindow();
            if (!OpenWindow(multisampled: false)) throw new InvalidOperationException("The game window could not be opened.");
        }
        Multisampled = multisampledWindow;
        Log.Info($"Renderer: {RendererName.Current()}; multisampling {(Multisampled ? "on" : "off")}.");
        Rl.SetWindowMinSize(480, 270);
        Rl.SetExitKey(KeyboardKey.Null);
        // Vsync paces the loop; the cap keeps it from spinning where vsync is not honoured.
        int refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        Rl.SetTargetFPS(refresh > 0 ? refresh : 60);
        text = new TextPainter();
        painter = new DrawListPainter(text);
    }

    /// <summary>Whether the window draws with 4x multisampling (not on software renderers).</summary>
    public bool Multisampled { get; }

    private bool multisampledWindow;

    private bool OpenWindow(bool multisampled)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(multisampled ? flags | ConfigFlags.Msaa4xHint : flags);
        Rl.InitWindow(DefaultWidth, DefaultHeight, Title);
        multisampledWindow = multisampled;
        return Rl.IsWindowReady();
    }

    public int ScreenWidth => Rl.GetScreenWidth();
    public int ScreenHeight => Rl.GetScreenHeight();
    public bool CloseRequested => Rl.WindowShouldClose();
    public bool IsFocused => Rl.IsWindowFocused();

    public void PollInput(List<InputEvent> events) => input.Poll(events);

    /// <summary>Real seconds the last frame spent handing its draw list to the GPU.</summary>
    public double LastPaintSeconds { get; private set; }

    /// <summary>Real seconds the last frame spent in the buffer swap and the frame pacing.</summary>
    public double LastPresentSeconds { get; private set; }

    public void Render(DrawList list)
    {
        lastFrame = list;
        long start = Stopwatch.GetTimestamp();
        Rl.BeginDrawing();
        painter.Paint(list);
        // Flushing here puts the last texts in paint, not in present.
        Rlgl.DrawRenderBatchActive();
        long painted = Stopwatch.GetTimestamp();
        Rl.EndDrawing();
        LastPaintSeconds = Stopwatch.GetElapsedTime(start, painted).TotalSeconds;
        LastPresentSeconds = Stopwatch.GetElapsedTime(painted).TotalSeconds;
        audio?.Pump();
    }

    public bool StartAudio(IAudioRenderer renderer)
    {
        audio?.Dispose();
        audio = RaylibAudioOutput.Open(renderer);
        return audio is not null;
    }

    public string GetClipboardText() => Rl.GetClipboardText_() ?? "";

    public void SetClipboardText(string text) => Rl.SetClipboardText(text);

    /// <summary>
    /// Draws the last frame again into the back buffer and saves that, so the picture is whole
    /// whatever the driver keeps after a buffer swap. The redraw is not shown.
    /// </summary>
    public float MeasureText(string text, float fontSize) => this.text.Measure(text, fontSize);

    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rl.BeginDrawing();
        if (lastFrame is not null) painter.Paint(lastFrame);
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            if (!Rl.ExportImage(image, full)) throw new IOException($"The screenshot could not be written to '{full}'.");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
        Log.Info($"Screenshot saved to {full}");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio?.Dispose();
        painter.Dispose();
        text.Dispose();
        Rl.CloseWindow();
    }
}
