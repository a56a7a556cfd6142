namespace Deeplight.Engine.Audio;

/// <summary>
/// The engine's software mixer: every enabled source, through its bus and the master bus, summed
/// into one interleaved stereo stream at 48 kHz and soft-clipped so loud moments never wrap.
/// Render may run on an audio thread while the main thread changes sources; sources guard
/// their own state and the list of sources is behind a lock. Audio runs on real time only.
/// </summary>
public sealed class AudioSystem : IAudioRenderer
{
    /// <summary>Where the soft clipper starts to bend; below it the mix passes unchanged.</summary>
    public const float ClipKnee = 0.8f;

    private readonly Lock sourcesLock = new();
    private readonly List<AudioSource> sources = [];
    private AudioSource[] snapshot = new AudioSource[32];

    public int SampleRate => AudioClip.SampleRate;

    /// <summary>Where generated clips are kept between runs, when the host keeps them.</summary>
    public ClipCache? ClipCache { get; init; }

    /// <summary>The game's mixer: master, music, effects and interface buses.</summary>
    public AudioMixer Mixer { get; } = AudioMixer.CreateDefault();

    public int SourceCount
    {
        get { lock (sourcesLock) return sources.Count; }
    }

    internal void Add(AudioSource source)
    {
        lock (sourcesLock)
            if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        lock (sourcesLock) sources.Remove(source);
    }

    public void Render(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        int frames = interleavedStereo.Length / 2;
        if (frames == 0) return;
        int count;
        lock (sourcesLock)
        {
            count = sources.Count;
            if (snapshot.Length < count) snapshot = new AudioSource[Math.Max(count, snapshot.Length * 2)];
            sources.CopyTo(snapshot);
        }
        var master = Mixer.Master;
        for (int i = 0; i < count; i++)
        {
            snapshot[i].MixInto(interleavedStereo, frames, master);
            snapshot[i] = null!;
        }
        SoftClip(interleavedStereo[..(frames * 2)]);
    }

    /// <summary>Linear below the knee, then a tanh curve that meets ±1 smoothly.</summary>
    public static void SoftClip(Span<float> samples)
    {
        const float range = 1f - ClipKnee;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float magnitude = MathF.Abs(x);
            if (magnitude <= ClipKnee) continue;
            if (float.IsNaN(x))
            {
                samples[i] = 0f;
                continue;
            }
            float bent = ClipKnee + range * MathF.Tanh((magnitude - ClipKnee) / range);
            samples[i] = x < 0f ? -bent : bent;
        }
    }
}
