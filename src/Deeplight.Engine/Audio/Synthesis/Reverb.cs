namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// A small room of parallel damped comb filters and series all-pass filters per side, the two
/// sides a few samples apart for width. Cheap enough for rendering a few minutes of sound.
/// </summary>
public sealed class Reverb : IStereoEffect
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
        float input = (left + right) * 0.015f;
        float outL = 0f, outR = 0f;
        for (int i = 0; i < combsLeft.Length; i++)
        {
            outL += combsLeft[i].Process(input);
            outR += combsRight[i].Process(input);
        }
        for (int i = 0; i < allPassLeft.Length; i++)
        {
            outL = allPassLeft[i].Process(outL);
            outR = allPassRight[i].Process(outR);
        }
        left = left * dry + outL * wet;
        right = right * dry + outR * wet;
    }

    private sealed class Comb(int length, float feedback, float damp)
    {
        private readonly float[] buffer = new float[length];
        private float store;
        private int at;

        public float Process(float input)
        {
            float output = buffer[at];
            store = output * (1f - damp) + store * damp;
            buffer[at] = input + store * feedback;
            if (++at == buffer.Length) at = 0;
            return output;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly float[] buffer = new float[length];
        private int at;

        public float Process(float input)
        {
            float delayed = buffer[at];
            buffer[at] = input + delayed * 0.5f;
            if (++at == buffer.Length) at = 0;
            return delayed - input;
        }
    }
}
