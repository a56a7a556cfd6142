namespace Deeplight.Engine.Audio.Synthesis;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>
/// A phase-accumulating oscillator. Saw and square are band-limited with polynomial steps at
/// their edges, so high notes do not alias into harsh whistles.
/// </summary>
public struct Oscillator(Waveform waveform, float phase = 0f)
{
    public Waveform Waveform = waveform;

    /// <summary>Position in the cycle, 0 to 1.</summary>
    public float Phase = phase;

    /// <summary>The next sample, -1 to 1, at this frequency in Hz.</summary>
    public float Next(float frequency)
    {
        float dt = MathF.Min(frequency / AudioClip.SampleRate, 0.5f);
        float p = Phase;
        float value = Waveform switch
        {
            Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Waveform.Saw => 2f * p - 1f - Step(p, dt),
            _ => (p < 0.5f ? 1f : -1f) + Step(p, dt) - Step(Wrap(p + 0.5f), dt),
        };
        Phase = Wrap(p + dt);
        return value;
    }

    private static float Wrap(float p) => p >= 1f ? p - 1f : p;

    /// <summary>The correction that rounds off a jump from +1 to -1 at phase 0.</summary>
    private static float Step(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
