namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>
/// A subtractive synthesizer voice: a few oscillators (and noise) through a filter whose cutoff
/// can follow its own envelope and the note's pitch, shaped by an amplitude envelope, with an
/// optional pitch drop at the start (drums, blips) and a vibrato. Its fields are the patch.
/// </summary>
public sealed class SynthInstrument : IInstrument
{
    /// <summary>One oscillator of the voice: its shape, pitch ratio to the note, level and detune.</summary>
    public readonly record struct Partial(Waveform waveform, float ratio = 1f, float level = 1f, float detuneCents = 0f);

    private const int ControlInterval = 16;

    public Partial[] partials = [new(Waveform.Saw)];
    public float noiseLevel;
    public Envelope amplitude = new(0.01f, 0.2f, 0.7f, 0.2f);

    public bool filtered = true;
    public FilterKind filterKind = FilterKind.LowPass;
    public float cutoffHz = 8000f;
    public float resonance = 0.7071f;
    /// <summary>Cutoff added at the filter envelope's peak.</summary>
    public float filterEnvelopeHz;
    public Envelope filterEnvelope = new(0.005f, 0.3f, 0f, 0.2f);
    /// <summary>Cutoff added per hertz of the note, so high notes stay as bright as low ones.</summary>
    public float keyTracking;
    /// <summary>Two filters in a row, for a steeper slope.</summary>
    public bool steepFilter;

    /// <summary>The note starts this many semitones away and slides to its pitch.</summary>
    public float glideSemitones;
    public float glideSeconds = 0.05f;

    public float vibratoSemitones;
    public float vibratoHz = 5f;
    public float vibratoDelaySeconds = 0.2f;

    /// <summary>Soft saturation; 0 leaves the sound clean.</summary>
    public float drive;

    public float Release => amplitude.release;

    public float Length(float gateSeconds) => amplitude.Length(gateSeconds);

    public void Render(Span<float> output, float frequency, float velocity, float gateSeconds, uint seed)
    {
        var noise = new Noise(seed * 2654435761u + 1u);
        Span<Oscillator> oscillators = stackalloc Oscillator[partials.Length];
        Span<float> ratios = stackalloc float[partials.Length];
        for (int k = 0; k < partials.Length; k++)
        {
            var p = partials[k];
            oscillators[k] = new Oscillator(p.waveform, p.waveform == Waveform.Sine && glideSemitones != 0f ? 0f : noise.NextUnit());
            ratios[k] = p.ratio * MathF.Pow(2f, p.detuneCents / 1200f);
        }
        var first = new BiquadFilter(filterKind, cutoffHz, resonance);
        var second = first;
        const float dt = 1f / AudioClip.SampleRate;
        float pitch = 1f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i * dt;
            if (i % ControlInterval == 0)
            {
                pitch = PitchFactor(t);
                if (filtered)
                {
                    float cutoff = cutoffHz + keyTracking * frequency + filterEnvelopeHz * filterEnvelope.Level(t, gateSeconds);
                    first.Set(filterKind, cutoff, resonance);
                    if (steepFilter) second.Set(filterKind, cutoff, resonance);
                }
            }
            float f = frequency * pitch;
            float s = 0f;
            for (int k = 0; k < oscillators.Length; k++) s += oscillators[k].Next(f * ratios[k]) * partials[k].level;
            if (noiseLevel != 0f) s += noise.Next() * noiseLevel;
            if (filtered)
            {
                s = first.Process(s);
                if (steepFilter) s = second.Process(s);
            }
            if (drive > 0f) s = MathF.Tanh(s * (1f + drive)) / MathF.Tanh(1f + drive);
            output[i] = s * amplitude.Level(t, gateSeconds) * velocity;
        }
    }

    private float PitchFactor(float t)
    {
        float semitones = 0f;
        if (glideSemitones != 0f) semitones += glideSemitones * MathF.Exp(-t / MathF.Max(glideSeconds, 1e-4f));
        if (vibratoSemitones != 0f && t > vibratoDelaySeconds)
        {
            float depth = vibratoSemitones * MathF.Min(1f, (t - vibratoDelaySeconds) / 0.3f);
            semitones += depth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
        }
        return semitones == 0f ? 1f : MathF.Pow(2f, semitones / 12f);
    }
}
