namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// Holds the loudest moments of a stereo sound under a ceiling without clipping them: the gain
/// dips just before a peak (a short look-ahead), both sides together, and recovers smoothly after.
/// Quieter passages pass untouched, so a sound keeps its loudness with fewer dB of peak.
/// </summary>
public static class PeakLimiter
{
    private const float LookAheadSeconds = 0.0015f;
    private const float ReleaseSeconds = 0.06f;

    /// <summary>The gain of every frame that keeps <paramref name="buffer"/> under <paramref name="ceiling"/>; a loop wraps round its seam.</summary>
    public static float[] GainCurve(StereoBuffer buffer, float ceiling, bool loop)
    {
        int frames = buffer.Frames;
        var samples = buffer.Samples;
        var need = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float level = MathF.Max(MathF.Abs(samples[2 * f]), MathF.Abs(samples[2 * f + 1]));
            need[f] = level > ceiling ? ceiling / level : 1f;
        }
        int window = Math.Max(1, StereoBuffer.FramesFor(LookAheadSeconds));

        // The need of frames -window to frames + window: past either end a loop goes on with its
        // other end, a plain sound with silence.
        var padded = new float[frames + 2 * window];
        for (int j = -window; j < frames + window; j++)
            padded[j + window] = j >= 0 && j < frames ? need[j] : loop && frames > 0 ? need[((j % frames) + frames) % frames] : 1f;

        // The lowest need ahead within the window, then averaged over the window behind: the gain
        // ramps down in a straight line and is at or under every peak's need when it arrives.
        var ahead = new float[frames + window];
        var rising = new int[ahead.Length + window];
        int head = 0, tail = 0;
        for (int j = 0; j < padded.Length; j++)
        {
            // A running minimum over the last window + 1 needs: the ones kept rise in need from head to tail.
            float value = padded[j];
            while (tail > head && padded[rising[tail - 1]] >= value) tail--;
            rising[tail++] = j;
            if (rising[head] < j - window) head++;
            if (j >= window) ahead[j - window] = padded[rising[head]];
        }
        var gain = new float[frames];
        double sum = 0;
        for (int i = 0; i < ahead.Length; i++)
        {
            sum += ahead[i];
            if (i > window) sum -= ahead[i - window - 1];
            if (i >= window) gain[i - window] = (float)(sum / (window + 1));
        }

        // Recover slowly; a loop goes round twice so its start carries the end's recovery.
        float recover = 1f - MathF.Exp(-1f / (ReleaseSeconds * AudioClip.SampleRate));
        float current = 1f;
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (int f = 0; f < frames; f++)
            {
                current = gain[f] < current ? gain[f] : current + (gain[f] - current) * recover;
                if (pass == 1) gain[f] = current;
            }
        }
        return gain;
    }

    /// <summary>Limits the buffer in place.</summary>
    public static void Apply(StereoBuffer buffer, float ceiling, bool loop) => ApplyGain(buffer, GainCurve(buffer, ceiling, loop));

    /// <summary>Multiplies every frame by its own gain.</summary>
    public static void ApplyGain(StereoBuffer buffer, float[] gain)
    {
        var samples = buffer.Samples;
        for (int f = 0; f < gain.Length && 2 * f + 1 < samples.Length; f++)
        {
            samples[2 * f] *= gain[f];
            samples[2 * f + 1] *= gain[f];
        }
    }
}
