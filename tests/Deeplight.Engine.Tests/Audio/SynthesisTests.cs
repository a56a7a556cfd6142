using Deeplight.Engine.Audio;
using Deeplight.Engine.Audio.Synthesis;

namespace Deeplight.Engine.Tests.Audio;

public class SynthesisTests
{
    private const int Rate = AudioClip.SampleRate;

    private static float[] Tone(Waveform waveform, float hz, int frames)
    {
        var osc = new Oscillator(waveform);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = osc.Next(hz);
        return samples;
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    [InlineData("E#4", 65)]
    public void NoteNames_GiveMidiNumbers(string name, int midi) => Assert.Equal(midi, Pitch.Parse(name));

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    public void BadNoteNames_AreRejected(string name) => Assert.Throws<FormatException>(() => Pitch.Parse(name));

    [Fact]
    public void Frequencies_FollowEqualTemperamentFromA440()
    {
        Assert.Equal(440f, Pitch.Frequency(69), 3);
        Assert.Equal(261.626f, Pitch.Frequency(60), 2);
        Assert.Equal(880f, Pitch.Frequency(81), 2);
    }

    [Theory]
    [InlineData(Waveform.Sine, 0.7071f)]
    [InlineData(Waveform.Triangle, 0.5774f)]
    [InlineData(Waveform.Saw, 0.5774f)]
    [InlineData(Waveform.Square, 1f)]
    public void Oscillators_HaveTheirShapesLevel_NoOffset_AndStayInRange(Waveform waveform, float rms)
    {
        var samples = Tone(waveform, 441f, Rate);
        Assert.Equal(rms, Rms(samples), 0.02f);
        Assert.InRange(samples.Average(), -0.01f, 0.01f);
        Assert.All(samples, s => Assert.InRange(s, -1.1f, 1.1f));
    }

    [Fact]
    public void BandLimitedSaw_HasLessFizzAboveTheBandThanANaiveOne()
    {
        // A high saw: a naive one folds energy into the top octave; the smoothed edges keep it out.
        const float hz = 3137f;
        var smooth = Tone(Waveform.Saw, hz, Rate);
        var naive = new float[Rate];
        for (int i = 0; i < Rate; i++) naive[i] = 2f * (i * hz / Rate % 1f) - 1f;
        float Top(float[] x)
        {
            var hp = new BiquadFilter(FilterKind.HighPass, 18000f);
            var hp2 = new BiquadFilter(FilterKind.HighPass, 18000f);
            return Rms(x.Select(s => hp2.Process(hp.Process(s))).ToArray());
        }
        Assert.True(Top(smooth) < Top(naive) * 0.6f, $"{Top(smooth)} vs {Top(naive)}");
    }

    [Fact]
    public void Envelope_RisesHoldsAndReleasesToExactlyZero()
    {
        var env = new Envelope(attack: 0.1f, decay: 0.2f, sustain: 0.5f, release: 0.3f);
        Assert.Equal(0f, env.Level(0f, gate: 1f));
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 4);
        Assert.Equal(1f, env.Level(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.Level(0.9f, 1f), 2);
        Assert.InRange(env.Level(1.15f, 1f), 0.01f, 0.2f);
        Assert.Equal(0f, env.Level(1.3f, 1f), 6);
        Assert.Equal(0f, env.Level(1.31f, 1f));
        Assert.Equal(1.3f, env.Length(1f), 4);
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 100f, 8000f)]
    [InlineData(FilterKind.HighPass, 8000f, 100f)]
    public void Filters_PassOneSideOfTheCutoffAndCutTheOther(FilterKind kind, float passHz, float stopHz)
    {
        float Through(float hz)
        {
            var filter = new BiquadFilter(kind, 1000f);
            return Rms(Tone(Waveform.Sine, hz, Rate).Select(filter.Process).Skip(Rate / 10).ToArray());
        }
        Assert.InRange(Through(passHz), 0.68f, 0.72f);
        Assert.True(Through(stopHz) < 0.7071f * 0.05f);

        var onePole = new OnePoleFilter(1000f);
        float low = Rms(Tone(Waveform.Sine, stopHz, Rate).Select(s => kind == FilterKind.LowPass ? onePole.LowPass(s) : onePole.HighPass(s)).Skip(Rate / 10).ToArray());
        Assert.True(low < 0.7071f * 0.2f);
    }

    [Fact]
    public void LoopedSequence_WrapsANoteThatRingsPastTheEnd_AndAPlainOneCutsIt()
    {
        var sequence = new Sequence(tempo: 120f, beats: 4f);
        var bell = new SynthInstrument { partials = [new(Waveform.Sine)], filtered = false, amplitude = new Envelope(0.001f, 1f, 0f, 1f) };
        var track = new Track(bell).Add("A4", beat: 3.5f, beats: 0.5f);

        var looped = sequence.CreateBuffer();
        sequence.Render(track, looped, loop: true);
        var plain = sequence.CreateBuffer();
        sequence.Render(track, plain, loop: false);

        Assert.Equal(2f, looped.Seconds, 3);
        Assert.True(Rms(looped.Samples.AsSpan(0, Rate / 5)) > 0.01f);
        Assert.Equal(0f, Rms(plain.Samples.AsSpan(0, Rate / 5)));
    }

    [Fact]
    public void LoopedEffect_StartsWithTheLoopsOwnTail()
    {
        var buffer = StereoBuffer.ForSeconds(1f);
        var click = Enumerable.Repeat(0.5f, 200).ToArray();
        buffer.AddMono(buffer.Frames - 400, click, 1f);
        var plain = StereoBuffer.ForSeconds(1f);
        plain.AddMono(plain.Frames - 400, click, 1f);

        buffer.Apply(new Reverb(0.8f, 0.3f, wet: 1f, dry: 0f), loop: true);
        plain.Apply(new Reverb(0.8f, 0.3f, wet: 1f, dry: 0f), loop: false);

        Assert.True(Rms(buffer.Samples.AsSpan(0, 9600)) > 1e-3f);
        Assert.Equal(0f, Rms(plain.Samples.AsSpan(0, 9600)));
    }
}
