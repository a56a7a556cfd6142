using Deeplight.Engine.Audio.Synthesis;

namespace Deeplight.Game.Content.Audio;

/// <summary>The patches the game's music and sounds are played on.</summary>
internal static class Instruments
{
    /// <summary>A soft, dark pad: detuned saws under a low cutoff, slow to swell and to fade.</summary>
    public static SynthInstrument Pad(float cutoffHz = 900f, float attack = 0.8f) => new()
    {
        Partials = [new(Waveform.Saw, 1f, 0.5f, -7f), new(Waveform.Saw, 1f, 0.5f, 7f), new(Waveform.Triangle, 0.5f, 0.6f)],
        Amplitude = new Envelope(attack, 1.5f, 0.75f, 1.4f),
        CutoffHz = cutoffHz,
        FilterEnvelopeHz = cutoffHz * 0.6f,
        FilterEnvelope = new Envelope(attack * 1.5f, 2f, 0.3f, 1f),
        SteepFilter = true,
    };

    /// <summary>Round sub bass for calm passages.</summary>
    public static SynthInstrument SoftBass() => new()
    {
        Partials = [new(Waveform.Sine), new(Waveform.Triangle, 1f, 0.35f)],
        Amplitude = new Envelope(0.02f, 0.6f, 0.7f, 0.35f),
        CutoffHz = 400f,
    };

    /// <summary>
    /// A plucked saw bass whose filter snaps open on every note: the engine of the game music.
    /// Its weight is in the note and the octave above, which small speakers still play.
    /// </summary>
    public static SynthInstrument DrivingBass(float drive = 0.6f) => new()
    {
        Partials = [new(Waveform.Saw, 1f, 0.7f), new(Waveform.Square, 2f, 0.25f)],
        Amplitude = new Envelope(0.004f, 0.25f, 0.55f, 0.06f),
        CutoffHz = 260f,
        FilterEnvelopeHz = 1400f,
        FilterEnvelope = new Envelope(0.002f, 0.14f, 0f, 0.05f),
        Resonance = 1.6f,
        Drive = drive,
    };

    /// <summary>A glassy bubble of a note: sine and a quiet octave, quick to fade.</summary>
    public static SynthInstrument Bubble(float decay = 0.35f) => new()
    {
        Partials = [new(Waveform.Sine), new(Waveform.Triangle, 2f, 0.18f)],
        Amplitude = Envelope.Strike(0.003f, decay, decay * 0.3f),
        Filtered = false,
        GlideSemitones = -0.6f,
        GlideSeconds = 0.02f,
    };

    /// <summary>A short, soft square pluck for arpeggios.</summary>
    public static SynthInstrument Pluck(float cutoffHz = 1200f) => new()
    {
        Partials = [new(Waveform.Square, 1f, 0.5f), new(Waveform.Saw, 1f, 0.3f, 5f)],
        Amplitude = Envelope.Strike(0.002f, 0.22f, 0.06f),
        CutoffHz = cutoffHz,
        FilterEnvelopeHz = 1800f,
        FilterEnvelope = new Envelope(0.001f, 0.08f, 0f, 0.05f),
    };

    /// <summary>A breathy, flute-like lead with a gentle vibrato.</summary>
    public static SynthInstrument Flute() => new()
    {
        Partials = [new(Waveform.Sine), new(Waveform.Triangle, 2f, 0.12f)],
        NoiseLevel = 0.03f,
        Amplitude = new Envelope(0.06f, 0.4f, 0.8f, 0.35f),
        CutoffHz = 3000f,
        VibratoSemitones = 0.12f,
        VibratoHz = 4.8f,
        VibratoDelaySeconds = 0.25f,
    };

    /// <summary>A singing saw lead for the game and boss themes.</summary>
    public static SynthInstrument Lead(float cutoffHz = 2200f) => new()
    {
        Partials = [new(Waveform.Saw, 1f, 0.5f, -5f), new(Waveform.Square, 1f, 0.35f, 5f)],
        Amplitude = new Envelope(0.01f, 0.3f, 0.75f, 0.2f),
        CutoffHz = cutoffHz,
        FilterEnvelopeHz = 1500f,
        FilterEnvelope = new Envelope(0.01f, 0.25f, 0.2f, 0.2f),
        VibratoSemitones = 0.18f,
        VibratoHz = 5.5f,
        VibratoDelaySeconds = 0.18f,
    };

    /// <summary>A bright bell: inharmonic partials of a struck bar.</summary>
    public static SynthInstrument Bell(float decay = 0.8f) => new()
    {
        Partials = [new(Waveform.Sine), new(Waveform.Sine, 2.76f, 0.3f), new(Waveform.Sine, 5.4f, 0.12f)],
        Amplitude = Envelope.Strike(0.002f, decay, decay * 0.25f),
        Filtered = false,
    };

    /// <summary>Low brass-like stabs for the boss.</summary>
    public static SynthInstrument Stab() => new()
    {
        Partials = [new(Waveform.Saw, 1f, 0.5f, -9f), new(Waveform.Saw, 1f, 0.5f, 9f)],
        Amplitude = new Envelope(0.01f, 0.18f, 0.35f, 0.12f),
        CutoffHz = 500f,
        FilterEnvelopeHz = 1600f,
        FilterEnvelope = new Envelope(0.01f, 0.12f, 0.1f, 0.1f),
        Drive = 0.8f,
    };

    /// <summary>A bowed, trembling string line for tension.</summary>
    public static SynthInstrument Strings() => new()
    {
        Partials = [new(Waveform.Saw, 1f, 0.5f, -4f), new(Waveform.Saw, 1f, 0.5f, 6f)],
        Amplitude = new Envelope(0.25f, 0.5f, 0.85f, 0.5f),
        CutoffHz = 2800f,
        SteepFilter = true,
        VibratoSemitones = 0.25f,
        VibratoHz = 7f,
        VibratoDelaySeconds = 0f,
    };

    // ---- drums, made from sines and noise ----

    /// <summary>A sine that drops from high above the note: play it on a low note (about G1).</summary>
    public static SynthInstrument Kick(float decay = 0.32f) => new()
    {
        Partials = [new(Waveform.Sine)],
        Amplitude = Envelope.Percussive(decay, 0.001f),
        Filtered = false,
        GlideSemitones = 30f,
        GlideSeconds = 0.028f,
        Drive = 0.7f,
    };

    /// <summary>Noise through a band with a short tone under it: play it on about G3. A higher band cracks brighter.</summary>
    public static SynthInstrument Snare(float bandHz = 1900f) => new()
    {
        Partials = [new(Waveform.Triangle, 1f, 0.7f)],
        NoiseLevel = 1.1f,
        Amplitude = Envelope.Percussive(0.16f, 0.001f),
        FilterKind = FilterKind.BandPass,
        CutoffHz = bandHz,
        Resonance = 0.6f,
        GlideSemitones = 5f,
        GlideSeconds = 0.02f,
    };

    /// <summary>A struck burst of noise in one band: a crack, a crackle, the strike of metal.</summary>
    public static SynthInstrument NoiseHit(float decay, float centreHz, float resonance, float attack = 0.001f) => new()
    {
        Partials = [],
        NoiseLevel = 1f,
        Amplitude = Envelope.Percussive(decay, attack),
        FilterKind = FilterKind.BandPass,
        CutoffHz = centreHz,
        Resonance = resonance,
    };

    public static SynthInstrument HiHat(float decay = 0.045f) => new()
    {
        Partials = [],
        NoiseLevel = 1f,
        Amplitude = Envelope.Percussive(decay, 0.001f),
        FilterKind = FilterKind.HighPass,
        CutoffHz = 7500f,
    };

    public static SynthInstrument Shaker() => new()
    {
        Partials = [],
        NoiseLevel = 1f,
        Amplitude = new Envelope(0.012f, 0.06f, 0f, 0.04f),
        FilterKind = FilterKind.BandPass,
        CutoffHz = 5200f,
        Resonance = 0.9f,
    };

    public static SynthInstrument Tom() => new()
    {
        Partials = [new(Waveform.Sine), new(Waveform.Triangle, 1.5f, 0.15f)],
        Amplitude = Envelope.Percussive(0.28f, 0.001f),
        Filtered = false,
        GlideSemitones = 7f,
        GlideSeconds = 0.05f,
    };
}
