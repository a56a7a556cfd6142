namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>A filter on one side of a stream, one sample at a time, keeping its own state.</summary>
public interface IMonoEffect
{
    float Process(float sample);
}
