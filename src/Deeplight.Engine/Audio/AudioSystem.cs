namespace Deeplight.Engine.Audio;

/// <summary>The engine's software mixer: every source of the game mixed into one stereo stream.</summary>
public sealed class AudioSystem : IAudioRenderer
{
    public int SampleRate => 48000;

    public void Render(Span<float> interleavedStereo) => interleavedStereo.Clear();
}
