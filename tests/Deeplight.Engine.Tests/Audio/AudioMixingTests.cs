/*
 * Checks the audio system end to end by playing clips of known content and comparing the rendered
 * samples and the sources' reported state with exact expectations. A test opens a TestHost, makes
 * sources through Source, changes playback or mixer settings, and pulls interleaved stereo samples
 * with RenderAudio, which is also what moves the play heads on. Constant-level clips make levels
 * predictable, while a ramp reveals the position being played. The last test instead calls Render
 * from a second thread while the main thread changes the sources.
 */
using Deeplight.Engine.Audio;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Timing;

namespace Deeplight.Engine.Tests.Audio;

public class AudioMixingTests
{
    private const int Rate = AudioClip.SampleRate;

    /// <summary>A stereo clip holding one constant level, so the mixed level is exact.</summary>
    private static AudioClip Level(float value, float seconds, string name = "level")
        => new(name, Enumerable.Repeat(value, (int)(seconds * Rate) * 2).ToArray(), channels: 2);

    /// <summary>A mono clip whose sample at frame n is n, so the mix shows where the play head is.</summary>
    private static AudioClip Ramp(int frames) => new("ramp", Enumerable.Range(0, frames).Select(n => n / (float)frames * 0.5f).ToArray(), channels: 1);

    /// <summary>
    /// Builds the source on a new object without starting it, so a test can still set its position
    /// or count before calling Play; a null bus leaves the source without a mixer group.
    /// </summary>
    private static AudioSource Source(AudioClip clip, float volume = 1f, AudioMixerGroup? bus = null, bool loop = false)
        => new GameObject(clip.Name).AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Volume = volume;
            s.Loop = loop;
            s.OutputAudioMixerGroup = bus;
        });

    /// <summary>
    /// Sums in double so that many small squares don't lose precision, and gives 0 for an empty
    /// span instead of dividing by zero. For a constant signal the result is the level itself.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    private static float Db(float linear) => 20f * MathF.Log10(linear);

    [Theory]
    // bus, source volume, bus dB, master dB
    [InlineData("Music", 1.0f, 0f, 0f)]
    [InlineData("Music", 0.5f, -6f, 0f)]
    [InlineData("SFX", 0.8f, -1.94f, -6.02f)]
    [InlineData("UI", 0.25f, -12f, -3f)]
    [InlineData("SFX", 1.0f, 0f, -20f)]
    public void MeasuredLevel_FollowsSourceVolumeTimesBusTimesMaster(string bus, float volume, float busDb, float masterDb)
    {
        using var host = new TestHost();
        var mixer = host.Runtime.Audio.Mixer;
        Assert.True(mixer.SetFloat(bus + "Volume", busDb));
        Assert.True(mixer.SetFloat("MasterVolume", masterDb));
        var source = Source(Level(0.5f, 2f), volume, mixer.FindGroup(bus));
        source.Play();

        float measured = Db(Rms(host.RenderAudio(0.5f)));

        // Gains multiply, so their decibels add: volume 0.5 on a 0.5 clip is 0.25, or -12.04 dB,
        // and a bus at -6 dB brings it to -18.04 dB.
        Assert.Equal(Db(0.5f * volume) + busDb + masterDb, measured, 0.01f);
    }

    [Fact]
    public void EachBusOnlyScalesItsOwnSources_AndMinus80IsSilence()
    {
        using var host = new TestHost();
        var mixer = host.Runtime.Audio.Mixer;
        Source(Level(0.1f, 2f), bus: mixer.FindGroup("Music")).Play();
        Source(Level(0.2f, 2f), bus: mixer.FindGroup("SFX")).Play();
        Source(Level(0.3f, 2f), bus: mixer.FindGroup("UI")).Play();
        // The three levels add up to 0.1 + 0.2 + 0.3 = 0.6, low enough to pass the soft clipper
        // unchanged. Muting SFX below must take away just its 0.2.
        Assert.Equal(0.6f, host.RenderAudio(0.1f)[^1], 4);

        mixer.SetFloat("SFXVolume", -80f);
        host.RenderAudio(0.1f); // lets the gain slide down
        Assert.Equal(0.4f, host.RenderAudio(0.1f)[^1], 4);

        mixer.SetFloat("MasterVolume", -80f);
        host.RenderAudio(0.1f);
        // Needs exact zeros, so -80 dB has to act as a true mute; as a plain gain it would still
        // let through a ten-thousandth of the signal.
        Assert.All(host.RenderAudio(0.1f), s => Assert.Equal(0f, s));
        Assert.True(mixer.GetFloat("MasterVolume", out float db));
        Assert.Equal(-80f, db);
        Assert.False(mixer.SetFloat("NoSuchVolume", 0f));
    }

    [Fact]
    public void OneShot_OverlapsThePlayingClip_WithoutMovingItsPlayHead()
    {
        using var host = new TestHost();
        var source = Source(Level(0.2f, 2f), volume: 0.5f);
        source.Play();
        host.RenderAudio(0.25f);

        // Each shot adds 0.4 × source volume 0.5 × scale 0.5 = 0.1 on top of the clip's own 0.2 ×
        // 0.5 = 0.1, which makes 0.3 in all.
        source.PlayOneShot(Level(0.4f, 0.25f, "shot"), volumeScale: 0.5f);
        source.PlayOneShot(Level(0.4f, 0.25f, "shot"), volumeScale: 0.5f);
        var mixed = host.RenderAudio(0.25f);

        Assert.Equal(0.1f + 2 * 0.1f, mixed[2], 4);
        // Two renders of 0.25 s have moved the clip to 0.5 s; the shots must not add to that. They
        // have also just ended, so the next render holds the clip alone.
        Assert.Equal(0.5f, source.Time, 3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, host.RenderAudio(0.1f)[^1], 4);
    }

    [Fact]
    public void PausedSource_IsSilentAndNotPlaying_ThenResumesWhereItWas()
    {
        using var host = new TestHost();
        int frames = Rate;
        var source = Source(Ramp(frames));
        source.Play();
        host.RenderAudio(0.25f);
        source.Pause();

        Assert.False(source.IsPlaying);
        // Silence is required from the first sample after Pause, and the half second rendered here
        // must not move the play head.
        Assert.All(host.RenderAudio(0.5f), s => Assert.Equal(0f, s));
        Assert.Equal(0.25f, source.Time, 4);

        source.UnPause();
        Assert.True(source.IsPlaying);
        // A second UnPause on a source that already plays must change nothing; a restart or a jump
        // would show in the probe and in the final time.
        source.UnPause();
        var resumed = host.RenderAudio(0.25f);
        // Past the short fade-in the samples continue from the quarter mark.
        int probe = Voice.RampFrames * 2;
        // The ramp rises from 0 to 0.5 over its length, so the sample value gives the frame. The
        // mono clip lands on both sides, hence the index probe * 2 for the left sample of that
        // frame.
        Assert.Equal((frames / 4 + probe) / (float)frames * 0.5f, resumed[probe * 2], 4);
        Assert.Equal(0.5f, source.Time, 4);
    }

    [Fact]
    public void PlayPosition_SetWhileStopped_IsHonoured_PlayRestarts_StopRewinds()
    {
        using var host = new TestHost();
        var source = Source(Level(0.1f, 3f));
        source.Time = 1.5f;
        Assert.False(source.IsPlaying);
        source.Play();
        host.RenderAudio(0.5f);
        Assert.Equal(2f, source.Time, 4);

        // Play on a source that is already playing starts again from 0, unlike Play after Pause,
        // which keeps the position.
        source.Play();
        Assert.Equal(0f, source.Time);
        host.RenderAudio(0.5f);
        Assert.Equal(0.5f, source.Time, 4);

        // A paused source is not playing: Play continues from its position, which may be set meanwhile.
        source.Pause();
        source.Time = 2.5f;
        source.Play();
        host.RenderAudio(0.25f);
        Assert.Equal(2.75f, source.Time, 4);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Stop clears the paused state too, so UnPause has nothing to resume.
        source.UnPause();
        Assert.False(source.IsPlaying);
        // This render is thrown away, and silence is asserted on the one that follows.
        host.RenderAudio(0.1f);
        Assert.All(host.RenderAudio(0.1f), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void ClipEnd_StopsAndRewindsAClipThatDoesNotLoop_AndWrapsOneThatLoops()
    {
        using var host = new TestHost();
        var once = Source(Level(0.1f, 0.5f, "once"));
        var looped = Source(Level(0.1f, 0.5f, "looped"), loop: true);
        once.Play();
        looped.Play();

        host.RenderAudio(0.75f);

        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        Assert.True(looped.IsPlaying);
        // 0.75 s into a 0.5 s loop is 0.25 s into the second pass.
        Assert.Equal(0.25f, looped.Time, 4);
    }

    [Fact]
    public void LoudMix_IsSoftClippedIntoRange_QuietMixPassesUnchanged()
    {
        using var host = new TestHost();
        for (int i = 0; i < 4; i++) Source(Level(0.9f, 1f, $"loud{i}")).Play();
        var loud = host.RenderAudio(0.1f);
        // Four clips at 0.9 sum to 3.6, far beyond full scale, and must come out just below or at
        // 1.
        Assert.All(loud, s => Assert.InRange(s, 0.99f, 1f));

        float[] quiet = [0.5f, -0.79f, 0f];
        AudioSystem.SoftClip(quiet);
        Assert.Equal([0.5f, -0.79f, 0f], quiet);
    }

    [Fact]
    public void DisabledOrDestroyedSource_LeavesTheMix()
    {
        using var host = new TestHost();
        var source = Source(Level(0.1f, 2f));
        source.Play();
        Assert.Equal(1, host.Runtime.Audio.SourceCount);

        source.Enabled = false;
        Assert.Equal(0, host.Runtime.Audio.SourceCount);
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        EngineObject.Destroy(source.GameObject);
        // Destruction is checked after a frame has run, whereas disabling above must lower the
        // count at once.
        host.Step();
        Assert.Equal(0, host.Runtime.Audio.SourceCount);
    }

    [Fact]
    public void Mixing_PlaysOnWhileTimeStandsStill()
    {
        using var host = new TestHost();
        Time.TimeScale = 0f;
        var source = Source(Level(0.1f, 2f));
        source.Play();
        // Frames alone don't advance audio: after ten steps and 0.5 s of rendering the play head
        // is at exactly 0.5 s.
        host.Step(10);
        Assert.Equal(0.1f, host.RenderAudio(0.5f)[^1], 4);
        Assert.Equal(0.5f, source.Time, 4);
    }

    [Fact]
    public void GeneratedClip_KnowsItsLengthAtOnce_AndASourceWaitsSilentlyUntilItIsReady()
    {
        using var host = new TestHost();
        using var gate = new ManualResetEventSlim();
        // The callback blocks on the gate away from the test's thread, which keeps the clip
        // unready for as long as the test wants.
        var clip = AudioClip.Generate("slow", 2, Rate, data =>
        {
            gate.Wait();
            Array.Fill(data, 0.25f);
        });
        Assert.Equal(1f, clip.Length);
        var source = Source(clip);
        source.Play();

        Assert.All(host.RenderAudio(0.1f), s => Assert.Equal(0f, s));
        Assert.Equal(0f, source.Time);

        gate.Set();
        Assert.True(clip.WaitUntilReady(TimeSpan.FromSeconds(5)));
        // The very first sample is already at full level, so a source that waited for its clip
        // starts without a fade-in.
        Assert.Equal(0.25f, host.RenderAudio(0.1f)[0], 4);
    }

    [Fact]
    public void Render_OnAnotherThread_WhileTheMainThreadChangesSources_NeverFaults()
    {
        using var host = new TestHost();
        var clip = Level(0.1f, 0.2f);
        var sources = Enumerable.Range(0, 8).Select(_ => Source(clip, loop: true)).ToArray();
        using var stop = new CancellationTokenSource();
        var audio = host.Runtime.Audio;
        Exception? fault = null;
        var renderer = new Thread(() =>
        {
            var buffer = new float[512];
            try
            {
                while (!stop.IsCancellationRequested) audio.Render(buffer);
            }
            catch (Exception e) { fault = e; }
        });
        renderer.Start();

        // Five operations over eight sources share no common factor, so each source meets each
        // operation, 500 times apiece in 20,000 rounds.
        for (int i = 0; i < 20_000; i++)
        {
            var s = sources[i % sources.Length];
            switch (i % 5)
            {
                case 0: s.Play(); break;
                case 1: s.PlayOneShot(clip, 0.5f); break;
                case 2: s.Time = 0.1f; break;
                case 3: s.Pause(); s.UnPause(); break;
                default: s.Enabled = !s.Enabled; break;
            }
        }
        stop.Cancel();
        // Joining first guarantees that the renderer has finished and that its write to fault is
        // visible here.
        renderer.Join();
        Assert.Null(fault);
    }
}
