namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>The gentlest filter: 6 dB per octave, for smoothing and taking off rumble or fizz.</summary>
public struct OnePoleFilter
{
    private float a;
    private float z;

    public OnePoleFilter(float cutoffHz) : this() => SetCutoff(cutoffHz);

    public void SetCutoff(float cutoffHz)
        => a = MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, AudioClip.SampleRate * 0.45f) / AudioClip.SampleRate);

    public float LowPass(float x)
    {
        z = x + a * (z - x);
        return z;
    }

    public float HighPass(float x) => x - LowPass(x);
}
