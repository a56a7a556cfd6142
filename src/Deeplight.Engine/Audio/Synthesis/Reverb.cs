using System.Runtime.CompilerServices;

namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// A small room of parallel damped comb filters and series all-pass filters per side, the two
/// sides a few samples apart for width. Cheap enough for rendering a few minutes of sound; over
/// a whole buffer the filters run side by side on worker threads.
/// </summary>
public sealed class Reverb : IBufferEffect
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    private readonly Comb[] combsLeft;
    private readonly Comb[] combsRight;
    private readonly AllPass[] allPassLeft;
    private readonly AllPass[] allPassRight;
    private readonly float wet;
    private readonly float dry;

    /// <param name="roomSize">0 (small) to 1 (a long tail).</param>
    /// <param name="damping">0 (bright) to 1 (dark).</param>
    public Reverb(float roomSize, float damping, float wet, float dry = 1f)
    {
        float feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        float scale = AudioClip.SampleRate / 44100f;
        combsLeft = CombLengths.Select(n => new Comb((int)(n * scale), feedback, damp)).ToArray();
        combsRight = CombLengths.Select(n => new Comb((int)((n + StereoSpread) * scale), feedback, damp)).ToArray();
        allPassLeft = AllPassLengths.Select(n => new AllPass((int)(n * scale))).ToArray();
        allPassRight = AllPassLengths.Select(n => new AllPass((int)((n + StereoSpread) * scale))).ToArray();
        this.wet = wet;
        this.dry = dry;
    }

    public void Process(ref float left, ref float right)
    {
        ReadOnlySpan<float> input = [(left + right) * 0.015f];
        Span<float> outL = [0f];
        Span<float> outR = [0f];
        RenderSide(combsLeft, allPassLeft, input, outL);
        RenderSide(combsRight, allPassRight, input, outR);
        left = left * dry + outL[0] * wet;
        right = right * dry + outR[0] * wet;
    }

    public void Process(StereoBuffer buffer, bool loop)
    {
        var samples = buffer.Samples;
        int frames = buffer.Frames;
        var input = new float[frames];
        for (int f = 0; f < frames; f++) input[f] = (samples[2 * f] + samples[2 * f + 1]) * 0.015f;

        // The input runs through the combs once, or twice as a loop so its start hears its end,
        // a stretch at a time. Every comb takes a stretch on a worker of its own; while they make
        // the next one, each side adds up the last one in the order frame-by-frame processing
        // adds it, and runs it through its all-passes.
        var stretches = new List<(int from, int count, int at)>();
        for (int pass = 0; pass < (loop ? 2 : 1); pass++)
            for (int start = 0; start < frames; start += StretchFrames)
                stretches.Add((start, Math.Min(StretchFrames, frames - start), pass * frames + start));
        var combs = combsLeft.Concat(combsRight).ToArray();
        var made = new float[2][][];
        for (int set = 0; set < 2; set++)
        {
            made[set] = new float[combs.Length][];
            for (int c = 0; c < combs.Length; c++) made[set][c] = new float[Math.Min(StretchFrames, frames)];
        }
        var outL = new float[loop ? 2 * frames : frames];
        var outR = new float[outL.Length];
        for (int k = 0; k <= stretches.Count; k++)
        {
            int next = k;
            Parallel.Invoke(
                () =>
                {
                    if (next == stretches.Count) return;
                    var (from, count, _) = stretches[next];
                    Parallel.For(0, combs.Length, c =>
                    {
                        var sum = made[next % 2][c].AsSpan(0, count);
                        sum.Clear();
                        combs[c].AddInto(input.AsSpan(from, count), sum);
                    });
                },
                () => FinishStretch(next - 1, made, 0, combsLeft.Length, allPassLeft, outL),
                () => FinishStretch(next - 1, made, combsLeft.Length, combsRight.Length, allPassRight, outR));
        }

        void FinishStretch(int k, float[][][] made, int firstComb, int combCount, AllPass[] allPasses, float[] output)
        {
            if (k < 0) return;
            var (_, count, at) = stretches[k];
            var sum = output.AsSpan(at, count);
            foreach (var part in made[k % 2].AsSpan(firstComb, combCount))
                for (int f = 0; f < count; f++) sum[f] += part[f];
            RunAllPasses(allPasses, sum);
        }

        int kept = outL.Length - frames;
        for (int f = 0; f < frames; f++)
        {
            samples[2 * f] = samples[2 * f] * dry + outL[kept + f] * wet;
            samples[2 * f + 1] = samples[2 * f + 1] * dry + outR[kept + f] * wet;
        }
    }

    /// <summary>Frames each comb takes at a time over a whole buffer.</summary>
    private const int StretchFrames = 1 << 16;

    /// <summary>One side's room over the input, into <paramref name="output"/> (the same length), frame after frame.</summary>
    private static void RenderSide(Comb[] combs, AllPass[] allPasses, ReadOnlySpan<float> input, Span<float> output)
    {
        foreach (var comb in combs) comb.AddInto(input, output);
        RunAllPasses(allPasses, output);
    }

    private static void RunAllPasses(AllPass[] allPasses, Span<float> stream)
    {
        foreach (var allPass in allPasses) allPass.Run(stream);
    }

    private sealed class Comb(int length, float feedback, float damp)
    {
        private readonly float[] buffer = new float[length];
        private float store;
        private int at;

        /// <summary>Runs the input through the comb, adding what comes out into <paramref name="sum"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddInto(ReadOnlySpan<float> input, Span<float> sum)
        {
            var line = buffer;
            float held = store, keep = 1f - damp, hold = damp, back = feedback;
            int i = at;
            for (int f = 0; f < sum.Length; f++)
            {
                float output = line[i];
                held = output * keep + held * hold;
                line[i] = input[f] + held * back;
                if (++i == line.Length) i = 0;
                sum[f] += output;
            }
            store = held;
            at = i;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly float[] buffer = new float[length];
        private int at;

        /// <summary>Passes the stream through in place.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(Span<float> stream)
        {
            var line = buffer;
            int i = at;
            for (int f = 0; f < stream.Length; f++)
            {
                float input = stream[f];
                float delayed = line[i];
                line[i] = input + delayed * 0.5f;
                if (++i == line.Length) i = 0;
                stream[f] = delayed - input;
            }
            at = i;
        }
    }
}
