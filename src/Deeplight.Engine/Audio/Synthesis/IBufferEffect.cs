namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// An effect that works faster over a whole buffer than frame by frame (say, with its sides on
/// two threads); <see cref="StereoBuffer.Apply"/> hands it the buffer. The result is the same
/// as running it frame by frame.
/// </summary>
public interface IBufferEffect : IStereoEffect
{
    void Process(StereoBuffer buffer, bool loop);
}
