/*
 * Implements IBackend in memory, so that a Runtime can be driven without a window. TestHost pushes
 * scripted events through Enqueue, and PollInput hands them over in order and empties the queue.
 * The settable properties play the platform's state, while Render only counts frames. StartAudio
 * keeps the renderer but pulls no samples from it.
 */
using Deeplight.Engine.Audio;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.Hosting;

/// <summary>A backend with no window: input comes from a script, drawing is only recorded.</summary>
public sealed class HeadlessBackend(int width = 1280, int height = 720) : IBackend
{
    private readonly List<InputEvent> queued = [];

    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public bool CloseRequested { get; set; }
    public bool IsFocused { get; set; } = true;
    public string Clipboard { get; set; } = "";
    public int FramesRendered { get; private set; }
    public IAudioRenderer? AudioRenderer { get; private set; }

    public void Enqueue(InputEvent e) => queued.Add(e);

    public void PollInput(List<InputEvent> events)
    {
        // Appends to the caller's list and then empties the queue, so an event is delivered by one
        // poll only.
        events.AddRange(queued);
        queued.Clear();
    }

    public void Render(DrawList list) => FramesRendered++;

    public bool StartAudio(IAudioRenderer renderer)
    {
        AudioRenderer = renderer;
        return true;
    }

    public string GetClipboardText() => Clipboard;

    public void SetClipboardText(string text) => Clipboard = text;

    public void SaveScreenshot(string path) => throw new NotSupportedException("A headless backend has no picture to save.");

    /// <summary>A fixed stand-in font: narrow letters half the advance of wide ones, so tests see measuring happen.</summary>
    public float MeasureText(string text, float fontSize)
    {
        // Advances are summed in units of the font size: "Mind" at size 10 gives (0.9 + 0.3 + 0.6
        // + 0.6) * 10 = 24.
        float units = 0f;
        foreach (char c in text)
        {
            if (c == '\r') continue;
            units += c switch
            {
                'i' or 'l' or 'j' or 'I' or '.' or ',' or '\'' or '!' or '|' => 0.3f,
                'm' or 'w' or 'M' or 'W' or '@' => 0.9f,
                ' ' => 0.3f,
                _ => 0.6f,
            };
        }
        return units * fontSize;
    }

    public void Dispose() { }
}
