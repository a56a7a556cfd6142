using BenchmarkDotNet.Attributes;
using Deeplight.Engine.Audio;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;

namespace Deeplight.Benchmarks;

/// <summary>
/// One block of the software mixer (1,024 stereo frames, about 21 ms of sound) with as many
/// playing sources as the game has sound rows, spread over the buses, some with one-shots.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    private TestHost host = null!;
    private readonly float[] block = new float[1024 * 2];

    [Params(16)]
    public int Sources { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost();
        var samples = new float[AudioClip.SampleRate * 2 * 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.05f * MathF.Sin(i * 0.01f);
        var clip = new AudioClip("tone", samples, channels: 2);
        var mixer = host.Runtime.Audio.Mixer;
        string[] buses = ["Music", "SFX", "UI"];
        for (int i = 0; i < Sources; i++)
        {
            var source = new GameObject($"source{i}").AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
                s.Volume = 0.8f;
                s.OutputAudioMixerGroup = mixer.FindGroup(buses[i % buses.Length]);
            });
            source.Play();
            if (i % 4 == 0) source.PlayOneShot(clip, 0.5f);
        }
        mixer.SetFloat("MusicVolume", -1.94f);
    }

    [Benchmark(Description = "mix one block")]
    public void Render() => host.Runtime.Audio.Render(block);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
