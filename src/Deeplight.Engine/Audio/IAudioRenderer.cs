namespace Deeplight.Engine.Audio;

/// <summary>Fills interleaved stereo float samples; called by a backend's audio output, possibly off the main thread.</summary>
public interface IAudioRenderer
{
    int SampleRate { get; }

    void Render(Span<float> interleavedStereo);
}
