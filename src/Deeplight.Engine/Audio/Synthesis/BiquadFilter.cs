/*
 * Turns a shape, cutoff and resonance into five coefficients, then filters one sample per Process
 * call using two values carried over from earlier samples. That state sits in the struct, so a
 * copy of the filter runs on separately.
 */
namespace Deeplight.Engine.Audio.Synthesis;

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>A two-pole filter (12 dB per octave) with a resonance; the classic cookbook shapes.</summary>
public struct BiquadFilter
{
    private float b0, b1, b2, a1, a2;
    private float z1, z2;

    public BiquadFilter(FilterKind kind, float cutoffHz, float q = 0.7071f) : this() => Set(kind, cutoffHz, q);

    /// <summary>Changes the shape and keeps the state, so a cutoff can sweep while sound passes.</summary>
    public void Set(FilterKind kind, float cutoffHz, float q = 0.7071f)
    {
        // At the upper limit w is 0.9 pi, so its sine, and with it alpha, stays above zero and the
        // feedback dies away.
        float f = Math.Clamp(cutoffHz, 10f, AudioClip.SampleRate * 0.45f);
        float w = 2f * MathF.PI * f / AudioClip.SampleRate;
        float cos = MathF.Cos(w);
        float alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float a0 = 1f + alpha;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1f - cos) / 2f;
                b1 = 1f - cos;
                b2 = b0;
                break;
            case FilterKind.HighPass:
                b0 = (1f + cos) / 2f;
                b1 = -(1f + cos);
                b2 = b0;
                break;
            default:
                b0 = alpha;
                b1 = 0f;
                b2 = -alpha;
                break;
        }
        // Dividing through by a0 here spares Process a division per sample.
        b0 /= a0;
        b1 /= a0;
        b2 /= a0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + z1;
        // Takes in the old z2, so it must run before z2 is overwritten.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}
