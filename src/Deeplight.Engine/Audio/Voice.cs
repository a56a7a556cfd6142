namespace Deeplight.Engine.Audio;

/// <summary>One play head over a clip, with a gain that slides to its target (full scale in about 5 ms) so volume changes never click.</summary>
internal sealed class Voice
{
    /// <summary>About 5 ms: the longest a gain change or a cut-off takes.</summary>
    public const int RampFrames = 240;

    public AudioClip clip = null!;
    public long position;
    public float gain;
    public bool snapGain;
    public float volumeScale = 1f;

    public Voice Start(AudioClip c, long from, float scale)
    {
        clip = c;
        position = from;
        volumeScale = scale;
        // A clip that starts at its beginning has its own attack; anywhere else it fades in.
        snapGain = from == 0;
        gain = 0f;
        return this;
    }

    /// <summary>Adds up to <paramref name="frames"/> frames into <paramref name="output"/>; false when a clip that does not loop has ended.</summary>
    public bool MixInto(Span<float> output, int frames, float targetGain, bool loop)
    {
        var data = clip.Data;
        int total = clip.samples;
        if (data is null) return true;
        if (total == 0) return false;
        if (snapGain)
        {
            gain = targetGain;
            snapGain = false;
        }
        int channels = clip.channels;
        const float slew = 1f / RampFrames;
        long pos = position;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= total)
            {
                if (!loop)
                {
                    position = 0;
                    return false;
                }
                pos = 0;
            }
            if (gain != targetGain)
                gain = gain < targetGain ? MathF.Min(gain + slew, targetGain) : MathF.Max(gain - slew, targetGain);
            int at = (int)pos * channels;
            float left = data[at];
            float right = channels == 2 ? data[at + 1] : left;
            output[2 * i] += left * gain;
            output[2 * i + 1] += right * gain;
            pos++;
        }
        position = pos;
        return true;
    }

    /// <summary>A fade-out of what this voice plays now, so that cutting it off does not click.</summary>
    public Voice? TailForCutOff()
    {
        if (snapGain || gain <= 0f || clip.Data is null) return null;
        return new Voice { clip = clip, position = position, gain = gain, volumeScale = volumeScale };
    }
}
