namespace Deeplight.Engine.Audio;

/// <summary>One play head over a clip, with a gain that slides to its target (full scale in about 5 ms) so volume changes never click.</summary>
internal sealed class Voice
{
    /// <summary>About 5 ms: the longest a gain change or a cut-off takes.</summary>
    public const int RampFrames = 240;

    public AudioClip Clip = null!;
    public long Position;
    public float Gain;
    public bool SnapGain;
    public float VolumeScale = 1f;

    public Voice Start(AudioClip c, long from, float scale)
    {
        Clip = c;
        Position = from;
        VolumeScale = scale;
        // A clip that starts at its beginning has its own attack; anywhere else it fades in.
        SnapGain = from == 0;
        Gain = 0f;
        return this;
    }

    /// <summary>Adds up to <paramref name="frames"/> frames into <paramref name="output"/>; false when a clip that does not loop has ended.</summary>
    public bool MixInto(Span<float> output, int frames, float targetGain, bool loop)
    {
        var data = Clip.Data;
        int total = Clip.Samples;
        if (data is null) return true;
        if (total == 0) return false;
        if (SnapGain)
        {
            Gain = targetGain;
            SnapGain = false;
        }
        int channels = Clip.Channels;
        const float slew = 1f / RampFrames;
        long pos = Position;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= total)
            {
                if (!loop)
                {
                    Position = 0;
                    return false;
                }
                pos = 0;
            }
            if (Gain != targetGain)
                Gain = Gain < targetGain ? MathF.Min(Gain + slew, targetGain) : MathF.Max(Gain - slew, targetGain);
            int at = (int)pos * channels;
            float left = data[at];
            float right = channels == 2 ? data[at + 1] : left;
            output[2 * i] += left * Gain;
            output[2 * i + 1] += right * Gain;
            pos++;
        }
        Position = pos;
        return true;
    }

    /// <summary>A fade-out of what this voice plays now, so that cutting it off does not click.</summary>
    public Voice? TailForCutOff()
    {
        if (SnapGain || Gain <= 0f || Clip.Data is null) return null;
        return new Voice { Clip = Clip, Position = Position, Gain = Gain, VolumeScale = VolumeScale };
    }
}
