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
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Rl.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Rl.IsWindowReady())
        {
            // Some drivers offer no multisampled surface: try again without.
            Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Rl.InitWindow(DefaultWidth, DefaultHeight, Title);
            if (!Rl.IsWindowReady()) throw new InvalidOperationException("The game window could not be opened.");
        }
        Rl.SetWindowMinSize(480, 270);
        Rl.SetExitKey(KeyboardKey.Null);
        // Vsync paces the loop; the cap keeps it from spinning where vsync is not honoured.
        int refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        Rl.SetTargetFPS(refresh > 0 ? refresh : 60);
        text = new TextPainter();
        painter = new DrawListPainter(text);
    }

    public int ScreenWidth => Rl.GetScreenWidth();
    public int ScreenHeight => Rl.GetScreenHeight();
    public bool CloseRequested => Rl.WindowShouldClose();
    public bool IsFocused => Rl.IsWindowFocused();

    public void PollInput(List<InputEvent> events) => input.Poll(events);

    public void Render(DrawList list)
    {
        lastFrame = list;
        Rl.BeginDrawing();
        painter.Paint(list);
        Rl.EndDrawing();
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
        text.Dispose();
        Rl.CloseWindow();
    }
}
