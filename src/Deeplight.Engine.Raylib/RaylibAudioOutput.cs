using Deeplight.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Deeplight.Engine.Raylib;

/// <summary>
/// Streams the engine's mixer to the sound card through one raylib audio stream (32-bit float,
/// stereo). The stream is fed from the main thread: <see cref="Pump"/> runs once a frame and
/// refills every buffer raylib has finished playing, so the mixer is never called off the main
/// thread. Raylib plays two buffers in turn; with 2048 frames each a frame of up to ~40 ms never
/// starves it, and at most ~85 ms of sound is queued at 48 kHz.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    public const int FramesPerBuffer = 2048;

    private readonly IAudioRenderer renderer;
    private readonly float[] buffer = new float[FramesPerBuffer * 2];
    private AudioStream stream;

    private RaylibAudioOutput(IAudioRenderer renderer) => this.renderer = renderer;

    /// <summary>Opens the audio device and starts the stream; null when there is no device.</summary>
    public static RaylibAudioOutput? Open(IAudioRenderer renderer)
    {
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady()) return null;
        var output = new RaylibAudioOutput(renderer);
        Rl.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        output.stream = Rl.LoadAudioStream((uint)renderer.SampleRate, 32, 2);
        if (!Rl.IsAudioStreamValid(output.stream))
        {
            Rl.CloseAudioDevice();
            return null;
        }
        output.Pump();
        Rl.PlayAudioStream(output.stream);
        return output;
    }

    public void Pump()
    {
        // Raylib has two buffers: at most two refills are ever due.
        for (int i = 0; i < 2 && Rl.IsAudioStreamProcessed(stream); i++)
        {
            renderer.Render(buffer);
            fixed (float* p = buffer) Rl.UpdateAudioStream(stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        Rl.UnloadAudioStream(stream);
        Rl.CloseAudioDevice();
    }
}
