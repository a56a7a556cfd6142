namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// Interleaved stereo samples being composed: notes and sounds are added in, effects run over
/// it, and the result becomes a clip. A buffer that is a loop wraps whatever runs past its end
/// back to its start, and runs effects as if it had already been playing, so the seam is clean.
/// </summary>
public sealed class StereoBuffer
{
    public StereoBuffer(float[] interleaved) => Samples = interleaved;

    public StereoBuffer(int frames) : this(new float[frames * 2]) { }

    public static StereoBuffer ForSeconds(float seconds) => new(FramesFor(seconds));

    public static int FramesFor(float seconds) => (int)MathF.Round(seconds * AudioClip.SampleRate);

    public float[] Samples { get; }

    public int Frames => Samples.Length / 2;

    public float Seconds => Frames / (float)AudioClip.SampleRate;

    /// <summary>
    /// Adds a mono sound at <paramref name="startFrame"/>, panned -1 (left) to 1 (right). With
    /// <paramref name="wrap"/> the part past the end goes round to the start; without it, it is cut.
    /// </summary>
    public void AddMono(int startFrame, ReadOnlySpan<float> mono, float gain, float pan = 0f, bool wrap = false)
    {
        float gainL = gain * MathF.Min(1f, 1f - pan);
        float gainR = gain * MathF.Min(1f, 1f + pan);
        int frames = Frames;
        if (frames == 0) return;
        for (int i = 0; i < mono.Length; i++)
        {
            int f = startFrame + i;
            if (f >= frames)
            {
                if (!wrap) break;
                f %= frames;
            }
            if (f < 0) continue;
            Samples[2 * f] += mono[i] * gainL;
            Samples[2 * f + 1] += mono[i] * gainR;
        }
    }

    /// <summary>Adds another buffer of the same length, scaled.</summary>
    public void Mix(StereoBuffer other, float gain = 1f)
    {
        int n = Math.Min(Samples.Length, other.Samples.Length);
        for (int i = 0; i < n; i++) Samples[i] += other.Samples[i] * gain;
    }

    /// <summary>
    /// Runs an effect over the buffer. As a loop, a first pass over the whole buffer fills the
    /// effect's memory with the loop's own end, and the second pass is kept.
    /// </summary>
    public void Apply(IStereoEffect effect, bool loop)
    {
        if (effect is IBufferEffect whole)
        {
            whole.Process(this, loop);
            return;
        }
        if (loop)
        {
            for (int i = 0; i < Samples.Length; i += 2)
            {
                float l = Samples[i], r = Samples[i + 1];
                effect.Process(ref l, ref r);
            }
        }
        for (int i = 0; i < Samples.Length; i += 2)
            effect.Process(ref Samples[i], ref Samples[i + 1]);
    }

    /// <summary>
    /// Runs a filter over each side, the two at once on two threads; as a loop, each filter first
    /// runs over its whole side to take in the loop's end, as <see cref="Apply"/> does.
    /// </summary>
    public void ApplySides<T>(T left, T right, bool loop) where T : struct, IMonoEffect
        => Parallel.Invoke(() => ApplySide(left, 0, loop), () => ApplySide(right, 1, loop));

    private void ApplySide<T>(T filter, int side, bool loop) where T : struct, IMonoEffect
    {
        var samples = Samples;
        if (loop)
            for (int i = side; i < samples.Length; i += 2) filter.Process(samples[i]);
        for (int i = side; i < samples.Length; i += 2) samples[i] = filter.Process(samples[i]);
    }

    /// <summary>Takes off any constant offset, per side.</summary>
    public void RemoveDc()
    {
        for (int side = 0; side < 2; side++)
        {
            double sum = 0;
            for (int i = side; i < Samples.Length; i += 2) sum += Samples[i];
            float mean = Frames == 0 ? 0f : (float)(sum / Frames);
            for (int i = side; i < Samples.Length; i += 2) Samples[i] -= mean;
        }
    }

    public float Rms()
    {
        double sum = 0;
        foreach (float s in Samples) sum += s * (double)s;
        return Samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / Samples.Length);
    }

    public float Peak()
    {
        float peak = 0f;
        foreach (float s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Scales the whole buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public void NormalizeTo(float peak)
    {
        float current = Peak();
        if (current <= 0f) return;
        Scale(peak / current);
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= gain;
    }

    /// <summary>Eases the first and last moments to silence (for sounds that do not loop).</summary>
    public void FadeEdges(float inSeconds, float outSeconds)
    {
        int fadeIn = Math.Min(FramesFor(inSeconds), Frames);
        int fadeOut = Math.Min(FramesFor(outSeconds), Frames);
        for (int f = 0; f < fadeIn; f++)
        {
            float g = f / (float)fadeIn;
            Samples[2 * f] *= g;
            Samples[2 * f + 1] *= g;
        }
        for (int k = 0; k < fadeOut; k++)
        {
            int f = Frames - 1 - k;
            float g = k / (float)fadeOut;
            Samples[2 * f] *= g;
            Samples[2 * f + 1] *= g;
        }
    }

    public AudioClip ToClip(string name) => new(name, Samples, channels: 2);
}
