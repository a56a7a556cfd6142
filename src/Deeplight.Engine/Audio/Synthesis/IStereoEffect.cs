namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>An effect that changes a stereo stream one frame at a time and keeps its own state.</summary>
public interface IStereoEffect
{
    void Process(ref float left, ref float right);
}
