using Deeplight.Engine.Audio;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.Hosting;

/// <summary>What the engine needs from a platform: a drawing surface, input, a clipboard and a sound output.</summary>
public interface IBackend : IDisposable
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The player asked to close the window.</summary>
    bool CloseRequested { get; }

    bool IsFocused { get; }

    /// <summary>Appends the raw input events since the last poll, in order.</summary>
    void PollInput(List<InputEvent> events);

    /// <summary>Renders a frame's draw list.</summary>
    void Render(DrawList list);

    /// <summary>Starts streaming the mixer's output. False when there is no audio device.</summary>
    bool StartAudio(IAudioRenderer renderer);

    string GetClipboardText();

    void SetClipboardText(string text);

    /// <summary>Writes what the window shows to a PNG file.</summary>
    void SaveScreenshot(string path);

    /// <summary>Width in pixels of one line of text drawn at this size in the font the backend draws with.</summary>
    float MeasureText(string text, float fontSize);
}
