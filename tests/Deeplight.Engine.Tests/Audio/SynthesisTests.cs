/*
 * Checks the synthesis code from single building blocks up to whole rendered sequences, mostly by
 * measuring the level of the output. SynthesisTests covers pitch, oscillators, envelopes, filters
 * and looping; ParallelSynthesisTests compares the engine's bulk rendering bit for bit with a
 * plain sequential reference; StruckSoundTests covers strike envelopes and the peak limiter.
 * Stereo buffers are interleaved, so an index or span over Samples counts two values per frame.
 * Oscillators, filters and effects carry state from sample to sample, so each measurement starts
 * with new ones.
 */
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

    /// <summary>
    /// Expects at least one sample; an empty span would give NaN, which fails the comparisons made
    /// with it.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// The number is (octave + 1) × 12 plus the semitone, so F#3 is 48 + 6 = 54. Lower case is
    /// accepted, the minus in "c-1" belongs to the octave, and E# is the same key as F.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    [InlineData("E#4", 65)]
    public void NoteNames_GiveMidiNumbers(string name, int midi) => Assert.Equal(midi, Pitch.Parse(name));

    /// <summary>
    /// In turn: nothing at all, a letter outside A to G, and a note without its octave.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    public void BadNoteNames_AreRejected(string name) => Assert.Throws<FormatException>(() => Pitch.Parse(name));

    /// <summary>
    /// Each semitone multiplies by the twelfth root of 2, so 12 steps above note 69 double 440 Hz
    /// to 880 Hz.
    /// </summary>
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
        // One second at 441 Hz holds whole cycles, so the average shows a real offset and not a
        // cut-off period. The range below leaves a little room above 1 for overshoot.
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
        // Takes the phase straight from the frame index and jumps from 1 to -1 without smoothing,
        // which gives the aliasing to compare against.
        for (int i = 0; i < Rate; i++) naive[i] = 2f * (i * hz / Rate % 1f) - 1f;
        float Top(float[] x)
        {
            // Two high-pass filters in series cut more steeply, so the strong lower harmonics
            // don't hide the difference in the top band. They are made per call so that one
            // signal's history doesn't leak into the other.
            var hp = new BiquadFilter(FilterKind.HighPass, 18000f);
            var hp2 = new BiquadFilter(FilterKind.HighPass, 18000f);
            return Rms(x.Select(s => hp2.Process(hp.Process(s))).ToArray());
        }
        Assert.True(Top(smooth) < Top(naive) * 0.6f, $"{Top(smooth)} vs {Top(naive)}");
    }

    [Fact]
    public void Envelope_RisesHoldsAndReleasesToExactlyZero()
    {
        var env = new Envelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.3f);
        Assert.Equal(0f, env.Level(0f, gate: 1f));
        // Halfway through the 0.1 s attack the level is half, so the rise is linear.
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 4);
        Assert.Equal(1f, env.Level(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.Level(0.9f, 1f), 2);
        // Halfway through the release the level must be under 0.2, below the 0.25 that a straight
        // line from 0.5 would give.
        Assert.InRange(env.Level(1.15f, 1f), 0.01f, 0.2f);
        Assert.Equal(0f, env.Level(1.3f, 1f), 6);
        Assert.Equal(0f, env.Level(1.31f, 1f));
        // The length is the gate plus the release, 1 + 0.3; the decay adds nothing because it runs
        // inside the gate.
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
            // Skips the first tenth of a second, where the filter is still settling and would
            // distort the level.
            return Rms(Tone(Waveform.Sine, hz, Rate).Select(filter.Process).Skip(Rate / 10).ToArray());
        }
        Assert.InRange(Through(passHz), 0.68f, 0.72f);
        Assert.True(Through(stopHz) < 0.7071f * 0.05f);

        var onePole = new OnePoleFilter(1000f);
        float low = Rms(Tone(Waveform.Sine, stopHz, Rate).Select(s => kind == FilterKind.LowPass ? onePole.LowPass(s) : onePole.HighPass(s)).Skip(Rate / 10).ToArray());
        // The one-pole filter has a gentler slope than the biquad, so it gets a looser limit: 20%
        // of the sine's level instead of 5%.
        Assert.True(low < 0.7071f * 0.2f);
    }

    [Fact]
    public void LoopedSequence_WrapsANoteThatRingsPastTheEnd_AndAPlainOneCutsIt()
    {
        var sequence = new Sequence(tempo: 120f, beats: 4f);
        var bell = new SynthInstrument { Partials = [new(Waveform.Sine)], Filtered = false, Amplitude = new Envelope(0.001f, 1f, 0f, 1f) };
        // At 120 bpm a beat is 0.5 s, so the note starts at 1.75 s and its gate closes exactly at
        // the 2 s end. Whatever sounds afterwards is its release.
        var track = new Track(bell).Add("A4", beat: 3.5f, beats: 0.5f);

        var looped = sequence.CreateBuffer();
        sequence.Render(track, looped, loop: true);
        var plain = sequence.CreateBuffer();
        sequence.Render(track, plain, loop: false);

        Assert.Equal(2f, looped.Seconds, 3);
        // Rate / 5 values are 0.1 s of stereo. The looped buffer must hold the wrapped release
        // there, while the plain one must be exactly silent.
        Assert.True(Rms(looped.Samples.AsSpan(0, Rate / 5)) > 0.01f);
        Assert.Equal(0f, Rms(plain.Samples.AsSpan(0, Rate / 5)));
    }

    [Fact]
    public void LoopedEffect_StartsWithTheLoopsOwnTail()
    {
        var buffer = StereoBuffer.ForSeconds(1f);
        var click = Enumerable.Repeat(0.5f, 200).ToArray();
        // The click ends 200 frames before the buffer does, so the reverb is still ringing at the
        // end. With dry at 0 the output is reverb alone.
        buffer.AddMono(buffer.Frames - 400, click, 1f);
        var plain = StereoBuffer.ForSeconds(1f);
        plain.AddMono(plain.Frames - 400, click, 1f);

        buffer.Apply(new Reverb(0.8f, 0.3f, wet: 1f, dry: 0f), loop: true);
        plain.Apply(new Reverb(0.8f, 0.3f, wet: 1f, dry: 0f), loop: false);

        // These 4,800 frames come before the click, so sound here can only be the tail carried
        // round from the end of the loop.
        Assert.True(Rms(buffer.Samples.AsSpan(0, 9600)) > 1e-3f);
        Assert.Equal(0f, Rms(plain.Samples.AsSpan(0, 9600)));
    }
}

/// <summary>
/// Synthesis spread over threads must give exactly what one thread gives, note after note and
/// frame after frame, so a clip sounds the same (and caches the same) however many cores made it.
/// </summary>
public class ParallelSynthesisTests
{
    /// <summary>
    /// The seed makes the noise repeatable, and two values per frame give the sides different
    /// content.
    /// </summary>
    private static float[] NoiseSamples(int frames, uint seed)
    {
        var noise = new Noise(seed);
        var samples = new float[frames * 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = noise.Next() * 0.5f;
        return samples;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TracksOfManyOverlappingNotes_AddUpAsNoteAfterNote_TrackAfterTrack_ToTheBit(bool loop)
    {
        var sequence = new Sequence(tempo: 240f, beats: 16f);
        var saw = new SynthInstrument { Partials = [new(Waveform.Saw), new(Waveform.Square, 2f, 0.3f)], NoiseLevel = 0.2f, Amplitude = new Envelope(0.01f, 0.3f, 0.6f, 0.8f), SteepFilter = true };
        var bell = new SynthInstrument { Partials = [new(Waveform.Sine)], Filtered = false, Amplitude = Envelope.Strike(0.001f, 0.6f, 0.1f) };
        // The saw instrument includes noise, so the comparison also covers the seed given to each
        // note.
        var chords = new Track(saw, gain: 0.7f, pan: 0.3f);
        // More notes than are made at once, overlapping, and the last ones ringing past the end.
        for (int n = 0; n < 300; n++) chords.Add(48 + n % 24, beat: n * 0.05f, beats: 0.2f + n % 5 * 0.6f, velocity: 0.4f + n % 3 * 0.2f);
        var bells = new Track(bell, gain: 0.5f, pan: -0.6f).Add("A5", 1f, 0.5f).Add("C6", 15.5f, 0.5f);
        // The middle track has no notes; it must still be reported in its turn, with a silent
        // result.
        Track[] tracks = [chords, new Track(bell), bells];

        var made = new List<float[]>();
        var into = sequence.CreateBuffer();
        sequence.Render(tracks, into, loop, index =>
        {
            Assert.Equal(made.Count, index);
            // Copies the samples before clearing them, because the same buffer takes the next
            // track. Clearing also makes each track's sums start from zero, as the reference's do;
            // float addition depends on order, so a running mix would not match bit for bit.
            made.Add((float[])into.Samples.Clone());
            Array.Clear(into.Samples);
        });

        Assert.Equal(tracks.Length, made.Count);
        for (int t = 0; t < tracks.Length; t++) Assert.Equal(NoteAfterNote(sequence, tracks[t], loop), made[t]);
    }

    /// <summary>
    /// The sequential reference: renders each note alone into a mono buffer long enough for its
    /// gate and ring-out, then adds it at its start frame, in list order.
    /// </summary>
    private static float[] NoteAfterNote(Sequence sequence, Track track, bool loop)
    {
        var expected = sequence.CreateBuffer();
        for (int n = 0; n < track.Notes.Count; n++)
        {
            var note = track.Notes[n];
            float gate = note.Beats * sequence.SecondsPerBeat;
            var mono = new float[StereoBuffer.FramesFor(track.Instrument.Length(gate))];
            // The seed is the note's index plus one and has to match what Sequence.Render uses, or
            // the noise in the saw track would differ.
            track.Instrument.Render(mono, Pitch.Frequency(note.Pitch), note.Velocity, gate, (uint)n + 1u);
            expected.AddMono(sequence.FrameAt(note.Beat), mono, track.Gain, track.Pan, wrap: loop);
        }
        return expected.Samples;
    }

    public static TheoryData<string, bool> Effects => new()
    {
        { "reverb", true }, { "reverb", false }, { "sides", true }, { "sides", false },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void AnEffectOverAWholeBuffer_GivesWhatItGivesFrameByFrame_ToTheBit(string effect, bool loop)
    {
        var samples = NoiseSamples(AudioClip.SampleRate / 2, seed: 3);
        // Both buffers get their own copy, so the untouched input remains for the last assertion.
        var byFrame = new StereoBuffer((float[])samples.Clone());
        var whole = new StereoBuffer((float[])samples.Clone());
        if (effect == "reverb")
        {
            byFrame.Apply(new FrameByFrame(new Reverb(0.85f, 0.5f, wet: 0.9f, dry: 0.4f)), loop);
            whole.Apply(new Reverb(0.85f, 0.5f, wet: 0.9f, dry: 0.4f), loop);
        }
        else
        {
            byFrame.Apply(new FrameByFrame(new LowAndHigh(), new LowAndHigh(300f)), loop);
            whole.ApplySides(new LowAndHigh(), new LowAndHigh(300f), loop);
        }

        Assert.Equal(byFrame.Samples, whole.Samples);
        // Guards against a hollow pass in which both paths leave the samples unchanged.
        Assert.NotEqual(samples, whole.Samples);
    }

    /// <summary>Hides the effect's whole-buffer path, so the buffer runs it one frame at a time.</summary>
    private sealed class FrameByFrame : IStereoEffect
    {
        private readonly IStereoEffect? stereo;
        /// <summary>
        /// Set as a pair by the second constructor and null after the first, which is why Process
        /// tests stereo before using them. A struct effect is boxed once here, so the same instance
        /// serves all frames.
        /// </summary>
        private IMonoEffect? left, right;

        public FrameByFrame(IStereoEffect stereo) => this.stereo = stereo;

        public FrameByFrame(IMonoEffect left, IMonoEffect right) => (this.left, this.right) = (left, right);

        public void Process(ref float l, ref float r)
        {
            if (stereo is not null)
            {
                stereo.Process(ref l, ref r);
                return;
            }
            l = left!.Process(l);
            r = right!.Process(r);
        }
    }

    private struct LowAndHigh(float cutoffHz = 2000f) : IMonoEffect
    {
        private OnePoleFilter low = new(cutoffHz);
        private BiquadFilter high = new(FilterKind.HighPass, 40f);

        /// <summary>
        /// The low-pass result feeds the high-pass, and samples must arrive in playing order
        /// because filtering depends on earlier ones.
        /// </summary>
        public float Process(float sample) => high.Process(low.LowPass(sample));
    }
}

public class StruckSoundTests
{
    private const int Rate = AudioClip.SampleRate;

    [Fact]
    public void StruckEnvelope_RingsItsWholeDecay_HoweverShortOrLongTheGate()
    {
        var struck = Envelope.Strike(attack: 0.002f, decay: 0.5f, release: 0.1f);
        // Halfway through its decay a struck note is at a tenth of its peak, even after a 10 ms gate.
        Assert.Equal(MathF.Exp(-4.6f * 0.248f / 0.5f), struck.Level(0.25f, gate: 0.01f), 3);
        // The length is attack + decay + release, 0.002 + 0.5 + 0.1, for a 10 ms gate and a 2 s
        // gate alike.
        Assert.Equal(0.602f, struck.Length(0.01f), 4);
        Assert.Equal(0.602f, struck.Length(2f), 4);
        Assert.Equal(0f, struck.Level(0.602f, 0.01f), 6);
        Assert.True(Envelope.Percussive(0.3f).Level(0.2f, gate: 0.005f) > 0.01f);
    }

    [Fact]
    public void StruckNote_InASequence_IsNotCutAtItsGate()
    {
        var sequence = new Sequence(tempo: 120f, beats: 4f);
        var bell = new SynthInstrument { Partials = [new(Waveform.Sine)], Filtered = false, Amplitude = Envelope.Strike(0.001f, 1f, 0.1f) };
        var buffer = sequence.CreateBuffer();
        sequence.Render(new Track(bell).Add("A4", beat: 0f, beats: 0.05f), buffer, loop: false);
        // 0.8 s in, long after the 25 ms gate, the bell still rings.
        float late = 0f;
        // Takes the largest value over 50 ms, about 22 cycles of A4, because a single sample could
        // fall on a zero crossing. The index 2 * f reads the left side.
        for (int f = (int)(0.8f * Rate); f < (int)(0.85f * Rate); f++) late = MathF.Max(late, MathF.Abs(buffer.Samples[2 * f]));
        Assert.InRange(late, 0.01f, 0.1f);
    }

    [Fact]
    public void Limiter_HoldsAPeakUnderTheCeiling_SmoothlyAndOnlyAroundIt()
    {
        var buffer = StereoBuffer.ForSeconds(1f);
        var sound = new float[buffer.Frames];
        // A quiet sine with 0.7 added for 480 frames, so the input peaks near 0.9 in that stretch
        // and stays at 0.2 elsewhere.
        for (int f = 0; f < sound.Length; f++) sound[f] = 0.2f * MathF.Sin(2f * MathF.PI * 220f * f / Rate) + (f is >= 24000 and < 24480 ? 0.7f : 0f);
        buffer.AddMono(0, sound, 1f);
        var original = (float[])buffer.Samples.Clone();

        // GainCurve is computed from the unlimited buffer and ApplyGain then scales it; the copy
        // above has to be taken before that.
        var gain = PeakLimiter.GainCurve(buffer, ceiling: 0.5f, loop: false);
        PeakLimiter.ApplyGain(buffer, gain);

        Assert.True(buffer.Peak() <= 0.5f + 1e-6f, $"peak {buffer.Peak()}");
        // Exact equality needs a gain of exactly 1 there, so the limiter may begin to turn down no
        // earlier than 1,000 frames before the peak at frame 24,000.
        Assert.Equal(original.AsSpan(0, 2 * 23000).ToArray(), buffer.Samples.AsSpan(0, 2 * 23000).ToArray());
        Assert.Equal(1f, gain[^1], 3);
        float largestStep = 0f;
        // Compares neighbouring gains, since a sudden jump would be heard as a click.
        for (int f = 1; f < gain.Length; f++) largestStep = MathF.Max(largestStep, MathF.Abs(gain[f] - gain[f - 1]));
        Assert.True(largestStep < 0.01f, $"the gain jumps by {largestStep}");
    }

    [Fact]
    public void Limiter_OnALoop_SeesAPeakAtTheStartFromTheEnd()
    {
        var buffer = StereoBuffer.ForSeconds(0.5f);
        buffer.AddMono(0, Enumerable.Repeat(0.9f, 100).ToArray(), 1f);
        // On a loop the last frame leads into the peak at frame 0, so the gain must already be
        // falling there; without a loop nothing follows and it stays at 1.
        Assert.True(PeakLimiter.GainCurve(buffer, 0.5f, loop: true)[^1] < 0.9f);
        Assert.Equal(1f, PeakLimiter.GainCurve(buffer, 0.5f, loop: false)[^1], 3);
    }
}
