using Deeplight.Engine.Audio;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Game.Scripts.Managers;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Tests.Audio;

/// <summary>
/// A fresh host with a scene "AudioOnly" that holds just an audio service, and a second empty
/// scene to load over it. The service is built by the given factory, on the engine's mixer.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public const string Scene = "AudioOnly";
    public const string OtherScene = "Elsewhere";

    public AudioRig(Func<GameObject> buildService, string? dataDirectory = null)
    {
        Host = new TestHost(rt =>
        {
            rt.RegisterScene(Scene, () => buildService());
            rt.RegisterScene(OtherScene, () => new GameObject("Nothing"));
        }, dataDirectory: dataDirectory);
        Host.LoadScene(Scene);
    }

    public TestHost Host { get; }

    public AudioManager Service => AudioManager.Instance!;

    public AudioMixer Mixer => Host.Runtime.Audio.Mixer;

    public AudioSource Source(SoundType type) => Service.sounds.First(s => s.type == type).source!;

    public float MixerDb(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out float db));
        return db;
    }

    /// <summary>A service with the given rows on the engine's mixer and buses.</summary>
    public static Func<GameObject> ServiceWith(params (SoundType type, AudioClip? clip, float volume)[] rows) => () =>
    {
        var mixer = Runtime.Current.Audio.Mixer;
        var go = new GameObject("AudioManager");
        go.AddComponent<AudioManager>(m =>
        {
            m.audioMixer = mixer;
            m.masterMixerGroup = mixer.Master;
            m.musicMixerGroup = mixer.FindGroup("Music");
            m.sfxMixerGroup = mixer.FindGroup("SFX");
            m.uiMixerGroup = mixer.FindGroup("UI");
            m.sounds = rows.Select(r => new AudioManager.Sound { type = r.type, clip = r.clip, volume = r.volume }).ToList();
        });
        return go;
    };

    /// <summary>A stereo clip of one constant level, so mixed levels are exact.</summary>
    public static AudioClip Level(float value, float seconds, string name = "level")
        => new(name, Enumerable.Repeat(value, (int)(seconds * AudioClip.SampleRate) * 2).ToArray(), channels: 2);

    public static float Db(float linear) => 20f * MathF.Log10(linear);

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
