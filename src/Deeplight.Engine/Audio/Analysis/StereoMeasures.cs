namespace Deeplight.Engine.Audio.Analysis;

/// <summary>Plain measures of an interleaved stereo sound.</summary>
public static class StereoMeasures
{
    /// <summary>The loudest sample in dB full scale.</summary>
    public static float PeakDb(ReadOnlySpan<float> stereo)
    {
        float peak = 0f;
        foreach (float s in stereo) peak = MathF.Max(peak, MathF.Abs(s));
        return ToDb(peak);
    }

    /// <summary>How alike the two sides are: 1 is mono, 0 unrelated, -1 opposite.</summary>
    public static float Correlation(ReadOnlySpan<float> stereo)
    {
        double lr = 0, ll = 0, rr = 0;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            lr += stereo[i] * (double)stereo[i + 1];
            ll += stereo[i] * (double)stereo[i];
            rr += stereo[i + 1] * (double)stereo[i + 1];
        }
        return ll <= 0 || rr <= 0 ? 0f : (float)(lr / Math.Sqrt(ll * rr));
    }

    /// <summary>How long the sound stays below <paramref name="floorDb"/> under its peak at its end, in seconds.</summary>
    public static float SilentTail(ReadOnlySpan<float> stereo, float floorDb = -60f)
    {
        float peak = 0f;
        foreach (float s in stereo) peak = MathF.Max(peak, MathF.Abs(s));
        float floor = peak * MathF.Pow(10f, floorDb / 20f);
        int last = stereo.Length - 1;
        while (last >= 0 && MathF.Abs(stereo[last]) <= floor) last--;
        return (stereo.Length - 1 - last) / 2 / (float)AudioClip.SampleRate;
    }

    /// <summary>The sound through a small speaker: nothing much below <paramref name="cutoffHz"/> (12 dB per octave).</summary>
    public static float[] SmallSpeaker(ReadOnlySpan<float> stereo, float cutoffHz = 180f)
    {
        var output = new float[stereo.Length];
        for (int side = 0; side < 2; side++)
        {
            var highPass = new Synthesis.BiquadFilter(Synthesis.FilterKind.HighPass, cutoffHz);
            for (int i = side; i < stereo.Length; i += 2) output[i] = highPass.Process(stereo[i]);
        }
        return output;
    }

    public static float ToDb(float linear) => linear <= 0f ? -120f : 20f * MathF.Log10(linear);
}
