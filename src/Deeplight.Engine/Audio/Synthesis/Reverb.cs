using System.Runtime.CompilerServices;

namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// A small room of parallel damped comb filters and series all-pass filters per side, the two
/// sides a few samples apart for width. Cheap enough for rendering a few minutes of sound; over
/// a whole buffer the two sides are rendered at once on two threads.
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
        RenderSide(combsLeft, allPassLeft, input, outL, loop: false);
        RenderSide(combsRight, allPassRight, input, outR, loop: false);
        left = left * dry + outL[0] * wet;
        right = right * dry + outR[0] * wet;
    }

    public void Process(StereoBuffer buffer, bool loop)
    {
        var samples = buffer.Samples;
        var input = new float[buffer.Frames];
        for (int f = 0; f < input.Length; f++) input[f] = (samples[2 * f] + samples[2 * f + 1]) * 0.015f;
        var outL = new float[loop ? 2 * input.Length : input.Length];
        var outR = new float[outL.Length];
        Parallel.Invoke(() => RenderSide(combsLeft, allPassLeft, input, outL, loop), () => RenderSide(combsRight, allPassRight, input, outR, loop));
        // As a loop, the second time round is kept.
        int kept = outL.Length - input.Length;
        for (int f = 0; f < input.Length; f++)
        {
            samples[2 * f] = samples[2 * f] * dry + outL[kept + f] * wet;
            samples[2 * f + 1] = samples[2 * f + 1] * dry + outR[kept + f] * wet;
        }
    }

    /// <summary>
    /// One side's room over the input, into <paramref name="output"/> (twice the input's length
    /// as a loop: it runs the input twice so its start hears its end). Each filter runs down the
    /// whole stream in turn, which gives every frame what frame-by-frame processing gives it.
    /// </summary>
    private static void RenderSide(Comb[] combs, AllPass[] allPasses, ReadOnlySpan<float> input, Span<float> output, bool loop)
    {
        foreach (var comb in combs)
        {
            comb.AddInto(input, output[..input.Length]);
            if (loop) comb.AddInto(input, output[input.Length..]);
        }
        foreach (var allPass in allPasses) allPass.Run(output);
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
            float held = store;
            int i = at;
            for (int f = 0; f < sum.Length; f++)
            {
                float output = line[i];
                held = output * (1f - damp) + held * damp;
                line[i] = input[f] + held * feedback;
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
