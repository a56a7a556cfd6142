namespace Deeplight.Engine.Audio.Analysis;

/// <summary>
/// Loudness as a listener hears it (ITU-R BS.1770): both sides K-weighted (a shelf that lifts
/// the presence band and a high-pass that ignores rumble), measured in blocks, in LUFS.
/// Works on interleaved stereo at the engine's sample rate.
/// </summary>
public static class Loudness
{
    /// <summary>The absolute gate, and what silence reads as.</summary>
    public const float Silence = -70f;

    private const double BlockOffset = -0.691;

    /// <summary>The weighted power of every frame, both sides added; the sides are weighted at once on two threads.</summary>
    public static double[] WeightedPower(float[] stereo)
    {
        var power = new double[stereo.Length / 2];
        var right = new double[power.Length];
        Parallel.Invoke(() => SidePower(stereo, 0, power), () => SidePower(stereo, 1, right));
        for (int f = 0; f < power.Length; f++) power[f] += right[f];
        return power;
    }

    private static void SidePower(float[] stereo, int side, double[] power)
    {
        var shelf = KShelf();
        var highPass = KHighPass();
        for (int f = 0; f < power.Length; f++)
        {
            double y = highPass.Process(shelf.Process(stereo[2 * f + side]));
            power[f] = y * y;
        }
    }

    /// <summary>Gated integrated loudness: 400 ms blocks every 100 ms, the absolute and the relative (-10 LU) gate.</summary>
    public static float Integrated(float[] stereo) => Integrated(WeightedPower(stereo));

    public static float Integrated(double[] power)
    {
        var blocks = Blocks(power, 0.4f, 0.1f);
        double absoluteGate = ToPower(Silence);
        double mean = MeanAbove(blocks, absoluteGate);
        if (mean <= 0) return Silence;
        double relativeGate = mean * Math.Pow(10, -1.0);
        return ToLufs(MeanAbove(blocks, Math.Max(absoluteGate, relativeGate)));
    }

    /// <summary>The loudest 400 ms (the highest momentary loudness); a clip shorter than that is heard followed by silence.</summary>
    public static float LoudestMomentary(double[] power) => ToLufs(Blocks(power, 0.4f, 0.1f).DefaultIfEmpty(0).Max());

    /// <summary>The loudness that <paramref name="share"/> of the back-to-back blocks of <paramref name="seconds"/> stay under.</summary>
    public static float Percentile(double[] power, float seconds, float share)
    {
        var blocks = Blocks(power, seconds, seconds);
        if (blocks.Count == 0) return Silence;
        blocks.Sort();
        int at = Math.Clamp((int)Math.Ceiling(share * blocks.Count) - 1, 0, blocks.Count - 1);
        return ToLufs(blocks[at]);
    }

    public static float ToLufs(double meanPower) => meanPower <= 0 ? Silence : Math.Max(Silence, (float)(BlockOffset + 10 * Math.Log10(meanPower)));

    private static double ToPower(float lufs) => Math.Pow(10, (lufs - BlockOffset) / 10);

    /// <summary>Mean power of each block; frames past the end count as silence.</summary>
    private static List<double> Blocks(double[] power, float seconds, float step)
    {
        int size = Math.Max(1, (int)MathF.Round(seconds * AudioClip.SampleRate));
        int hop = Math.Max(1, (int)MathF.Round(step * AudioClip.SampleRate));
        var prefix = new double[power.Length + 1];
        for (int i = 0; i < power.Length; i++) prefix[i + 1] = prefix[i] + power[i];
        var blocks = new List<double>();
        for (int start = 0; start == 0 || start + size <= power.Length; start += hop)
        {
            int end = Math.Min(start + size, power.Length);
            blocks.Add((prefix[end] - prefix[start]) / size);
            if (end == power.Length) break;
        }
        return blocks;
    }

    private static double MeanAbove(List<double> blocks, double gate)
    {
        double sum = 0;
        int count = 0;
        foreach (double b in blocks)
        {
            if (b <= gate) continue;
            sum += b;
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    // The two K-weighting stages as the standard gives them for 48 kHz.
    private static Biquad KShelf() => new(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);

    private static Biquad KHighPass() => new(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double z1, z2;

        public double Process(double x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
