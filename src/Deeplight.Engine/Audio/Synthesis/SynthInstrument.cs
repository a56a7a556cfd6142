namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// A subtractive synthesizer voice: a few oscillators (and noise) through a filter whose cutoff
/// can follow its own envelope and the note's pitch, shaped by an amplitude envelope, with an
/// optional pitch drop at the start (drums, blips) and a vibrato. Its fields are the patch.
/// </summary>
public sealed class SynthInstrument : IInstrument
{
    /// <summary>One oscillator of the voice: its shape, pitch ratio to the note, level and detune.</summary>
    public readonly record struct Partial(Waveform Waveform, float Ratio = 1f, float Level = 1f, float DetuneCents = 0f);

    private const int ControlInterval = 16;

    public Partial[] Partials = [new(Waveform.Saw)];
    public float NoiseLevel;
    public Envelope Amplitude = new(0.01f, 0.2f, 0.7f, 0.2f);

    public bool Filtered = true;
    public FilterKind FilterKind = FilterKind.LowPass;
    public float CutoffHz = 8000f;
    public float Resonance = 0.7071f;
    /// <summary>Cutoff added at the filter envelope's peak.</summary>
    public float FilterEnvelopeHz;
    public Envelope FilterEnvelope = new(0.005f, 0.3f, 0f, 0.2f);
    /// <summary>Cutoff added per hertz of the note, so high notes stay as bright as low ones.</summary>
    public float KeyTracking;
    /// <summary>Two filters in a row, for a steeper slope.</summary>
    public bool SteepFilter;

    /// <summary>The note starts this many semitones away and slides to its pitch.</summary>
    public float GlideSemitones;
    public float GlideSeconds = 0.05f;

    public float VibratoSemitones;
    public float VibratoHz = 5f;
    public float VibratoDelaySeconds = 0.2f;

    /// <summary>Soft saturation; 0 leaves the sound clean.</summary>
    public float Drive;

    public float Release => Amplitude.Release;

    public float Length(float gateSeconds) => Amplitude.Length(gateSeconds);

    public void Render(Span<float> output, float frequency, float velocity, float gateSeconds, uint seed)
    {
        var noise = new Noise(seed * 2654435761u + 1u);
        Span<Oscillator> oscillators = stackalloc Oscillator[Partials.Length];
        Span<float> ratios = stackalloc float[Partials.Length];
        for (int k = 0; k < Partials.Length; k++)
        {
            var p = Partials[k];
            oscillators[k] = new Oscillator(p.Waveform, p.Waveform == Waveform.Sine && GlideSemitones != 0f ? 0f : noise.NextUnit());
            ratios[k] = p.Ratio * MathF.Pow(2f, p.DetuneCents / 1200f);
        }
        var first = new BiquadFilter(FilterKind, CutoffHz, Resonance);
        var second = first;
        const float dt = 1f / AudioClip.SampleRate;
        float pitch = 1f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i * dt;
            if (i % ControlInterval == 0)
            {
                pitch = PitchFactor(t);
                if (Filtered)
                {
                    float cutoff = CutoffHz + KeyTracking * frequency + FilterEnvelopeHz * FilterEnvelope.Level(t, gateSeconds);
                    first.Set(FilterKind, cutoff, Resonance);
                    if (SteepFilter) second.Set(FilterKind, cutoff, Resonance);
                }
            }
            float f = frequency * pitch;
            float s = 0f;
            for (int k = 0; k < oscillators.Length; k++) s += oscillators[k].Next(f * ratios[k]) * Partials[k].Level;
            if (NoiseLevel != 0f) s += noise.Next() * NoiseLevel;
            if (Filtered)
            {
                s = first.Process(s);
                if (SteepFilter) s = second.Process(s);
            }
            if (Drive > 0f) s = MathF.Tanh(s * (1f + Drive)) / MathF.Tanh(1f + Drive);
            output[i] = s * Amplitude.Level(t, gateSeconds) * velocity;
        }
    }

    private float PitchFactor(float t)
    {
        float semitones = 0f;
        if (GlideSemitones != 0f) semitones += GlideSemitones * MathF.Exp(-t / MathF.Max(GlideSeconds, 1e-4f));
        if (VibratoSemitones != 0f && t > VibratoDelaySeconds)
        {
            float depth = VibratoSemitones * MathF.Min(1f, (t - VibratoDelaySeconds) / 0.3f);
            semitones += depth * MathF.Sin(2f * MathF.PI * VibratoHz * t);
        }
        return semitones == 0f ? 1f : MathF.Pow(2f, semitones / 12f);
    }
}
