namespace Deeplight.Engine.Audio;

/// <summary>
/// A piece of sound as 32-bit float PCM at 48 kHz, mono or interleaved stereo. A clip may be
/// generated in the background: its length is known at once, and until its samples are ready
/// a source that plays it waits at its position in silence.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 48000;

    private float[]? data;
    private readonly TaskCompletionSource readySignal = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private AudioClip(string name, int channels, int frames)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        this.Name = name;
        this.Channels = channels;
        Samples = frames;
    }

    /// <summary>A clip over samples already made; <paramref name="interleaved"/> is kept, not copied.</summary>
    public AudioClip(string name, float[] interleaved, int channels) : this(name, channels, interleaved.Length / channels)
    {
        Publish(interleaved);
    }

    /// <summary>
    /// A clip whose samples <paramref name="fill"/> writes on a worker thread into a zeroed buffer of
    /// <paramref name="frames"/> × <paramref name="channels"/> floats.
    /// </summary>
    public static AudioClip Generate(string name, int channels, int frames, Action<float[]> fill)
        => Generate(name, channels, frames, fill, new GenerateOptions());

    /// <summary>
    /// As <see cref="Generate(string, int, int, Action{float[]})"/>, read from a cache when it holds
    /// the clip under the options' key (and saved there once made), and made only after
    /// <see cref="GenerateOptions.After"/> completes, so what is needed first gets the processor first.
    /// </summary>
    public static AudioClip Generate(string name, int channels, int frames, Action<float[]> fill, GenerateOptions options)
    {
        var clip = new AudioClip(name, channels, frames);
        Task.Run(async () =>
        {
            var buffer = new float[frames * channels];
            var cache = options.Cache;
            string key = options.CacheKey ?? "";
            if (cache is not null && cache.TryLoad(name, key, buffer))
            {
                clip.Publish(buffer);
                return;
            }
            if (options.After is { } after)
                await after.ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
            bool made = true;
            try { fill(buffer); }
            catch (Exception e)
            {
                Core.Log.Exception(e, $"Generating the clip '{name}' failed");
                Array.Clear(buffer);
                made = false;
            }
            // Saved before it is published, so a clip that is ready is also in the cache.
            if (made && cache is not null)
            {
                try { cache.Save(name, key, buffer); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Core.Log.Warning($"The sound '{name}' could not be cached: {e.Message}");
                }
            }
            clip.Publish(buffer);
        });
        return clip;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int Channels { get; }

    /// <summary>Length in sample frames.</summary>
    public int Samples { get; }

    public int Frequency => SampleRate;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)SampleRate;

    public bool IsReady => Volatile.Read(ref data) is not null;

    /// <summary>Completes when the samples are ready.</summary>
    public Task Ready => readySignal.Task;

    /// <summary>The samples, or null while they are still being made.</summary>
    internal float[]? Data => Volatile.Read(ref data);

    /// <summary>Blocks until the samples are ready; false when that takes longer than the timeout.</summary>
    public bool WaitUntilReady(TimeSpan timeout) => IsReady || readySignal.Task.Wait(timeout);

    /// <summary>A copy of the interleaved samples (empty while not ready).</summary>
    public float[] GetData() => Data is { } d ? (float[])d.Clone() : [];

    private void Publish(float[] buffer)
    {
        Volatile.Write(ref data, buffer);
        readySignal.TrySetResult();
    }

    public override string ToString() => Name;
}
