namespace Deeplight.Engine.Audio;

/// <summary>
/// The buses of the game under one master bus, and exposed parameters: named bus volumes in
/// decibels that game code sets and reads by name.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroupName = "Master";
    public const string MusicGroupName = "Music";
    public const string EffectsGroupName = "SFX";
    public const string InterfaceGroupName = "UI";

    private readonly List<AudioMixerGroup> groups = [];
    private readonly Dictionary<string, AudioMixerGroup> exposedVolumes = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        this.Name = name;
        Master = new AudioMixerGroup(this, MasterGroupName, null);
        groups.Add(Master);
    }

    /// <summary>The master bus with music, effects and interface buses under it, their volumes exposed as
    /// "MasterVolume", "MusicVolume", "SFXVolume" and "UIVolume".</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("Master Mixer");
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        mixer.ExposeVolume("MusicVolume", mixer.AddGroup(MusicGroupName));
        mixer.ExposeVolume("SFXVolume", mixer.AddGroup(EffectsGroupName));
        mixer.ExposeVolume("UIVolume", mixer.AddGroup(InterfaceGroupName));
        return mixer;
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.AudioMixer != this) throw new ArgumentException("The parent bus belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, groupName, parent ?? Master);
        groups.Add(group);
        return group;
    }

    /// <summary>The first bus with exactly this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string groupName) => groups.Find(g => g.Name == groupName);

    /// <summary>Makes a bus's volume settable by a parameter name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.AudioMixer != this) throw new ArgumentException("The bus belongs to another mixer.", nameof(group));
        exposedVolumes[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in decibels; false when there is no such parameter.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!exposedVolumes.TryGetValue(parameter, out var group)) return false;
        group.Volume = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false when there is no such parameter.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (exposedVolumes.TryGetValue(parameter, out var group))
        {
            decibels = group.Volume;
            return true;
        }
        decibels = 0f;
        return false;
    }
}
