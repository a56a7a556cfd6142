namespace Deeplight.Engine.Audio;

/// <summary>A bus of the mixer. Its volume applies on top of its parent's, up to the master bus.</summary>
public sealed class AudioMixerGroup
{
    /// <summary>Below this a bus is silent.</summary>
    public const float SilenceDecibels = -80f;

    public const float MaxDecibels = 20f;

    private float volumeDecibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        AudioMixer = mixer;
        this.Name = name;
        this.Parent = parent;
    }

    public string Name { get; }

    public AudioMixer AudioMixer { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The bus's own volume in decibels, -80 (silent) to +20.</summary>
    public float Volume
    {
        get => Volatile.Read(ref volumeDecibels);
        set => Volatile.Write(ref volumeDecibels, float.IsNaN(value) ? SilenceDecibels : Math.Clamp(value, SilenceDecibels, MaxDecibels));
    }

    /// <summary>The linear gain of this bus and every bus above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= DecibelsToGain(g.Volume);
            return gain;
        }
    }

    public static float DecibelsToGain(float decibels) => decibels <= SilenceDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => Name;
}
