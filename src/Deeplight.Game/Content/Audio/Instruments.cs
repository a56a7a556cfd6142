using Deeplight.Engine.Audio.Synthesis;

namespace Deeplight.Game.Content.Audio;

/// <summary>The patches the game's music and sounds are played on.</summary>
internal static class Instruments
{
    /// <summary>A soft, dark pad: detuned saws under a low cutoff, slow to swell and to fade.</summary>
    public static SynthInstrument Pad(float cutoffHz = 900f, float attack = 0.8f) => new()
    {
        partials = [new(Waveform.Saw, 1f, 0.5f, -7f), new(Waveform.Saw, 1f, 0.5f, 7f), new(Waveform.Triangle, 0.5f, 0.6f)],
        amplitude = new Envelope(attack, 1.5f, 0.75f, 1.4f),
        cutoffHz = cutoffHz,
        filterEnvelopeHz = cutoffHz * 0.6f,
        filterEnvelope = new Envelope(attack * 1.5f, 2f, 0.3f, 1f),
        steepFilter = true,
    };

    /// <summary>Round sub bass for calm passages.</summary>
    public static SynthInstrument SoftBass() => new()
    {
        partials = [new(Waveform.Sine), new(Waveform.Triangle, 1f, 0.35f)],
        amplitude = new Envelope(0.02f, 0.6f, 0.7f, 0.35f),
        cutoffHz = 400f,
    };

    /// <summary>
    /// A plucked saw bass whose filter snaps open on every note: the engine of the game music.
    /// Its weight is in the note and the octave above, which small speakers still play.
    /// </summary>
    public static SynthInstrument DrivingBass(float drive = 0.6f) => new()
    {
        partials = [new(Waveform.Saw, 1f, 0.7f), new(Waveform.Square, 2f, 0.25f)],
        amplitude = new Envelope(0.004f, 0.25f, 0.55f, 0.06f),
        cutoffHz = 260f,
        filterEnvelopeHz = 1400f,
        filterEnvelope = new Envelope(0.002f, 0.14f, 0f, 0.05f),
        resonance = 1.6f,
        drive = drive,
    };

    /// <summary>A glassy bubble of a note: sine and a quiet octave, quick to fade.</summary>
    public static SynthInstrument Bubble(float decay = 0.35f) => new()
    {
        partials = [new(Waveform.Sine), new(Waveform.Triangle, 2f, 0.18f)],
        amplitude = Envelope.Strike(0.003f, decay, decay * 0.3f),
        filtered = false,
        glideSemitones = -0.6f,
        glideSeconds = 0.02f,
    };

    /// <summary>A short, soft square pluck for arpeggios.</summary>
    public static SynthInstrument Pluck(float cutoffHz = 1200f) => new()
    {
        partials = [new(Waveform.Square, 1f, 0.5f), new(Waveform.Saw, 1f, 0.3f, 5f)],
        amplitude = Envelope.Strike(0.002f, 0.22f, 0.06f),
        cutoffHz = cutoffHz,
        filterEnvelopeHz = 1800f,
        filterEnvelope = new Envelope(0.001f, 0.08f, 0f, 0.05f),
    };

    /// <summary>A breathy, flute-like lead with a gentle vibrato.</summary>
    public static SynthInstrument Flute() => new()
    {
        partials = [new(Waveform.Sine), new(Waveform.Triangle, 2f, 0.12f)],
        noiseLevel = 0.03f,
        amplitude = new Envelope(0.06f, 0.4f, 0.8f, 0.35f),
        cutoffHz = 3000f,
        vibratoSemitones = 0.12f,
        vibratoHz = 4.8f,
        vibratoDelaySeconds = 0.25f,
    };

    /// <summary>A singing saw lead for the game and boss themes.</summary>
    public static SynthInstrument Lead(float cutoffHz = 2200f) => new()
    {
        partials = [new(Waveform.Saw, 1f, 0.5f, -5f), new(Waveform.Square, 1f, 0.35f, 5f)],
        amplitude = new Envelope(0.01f, 0.3f, 0.75f, 0.2f),
        cutoffHz = cutoffHz,
        filterEnvelopeHz = 1500f,
        filterEnvelope = new Envelope(0.01f, 0.25f, 0.2f, 0.2f),
        vibratoSemitones = 0.18f,
        vibratoHz = 5.5f,
        vibratoDelaySeconds = 0.18f,
    };

    /// <summary>A bright bell: inharmonic partials of a struck bar.</summary>
    public static SynthInstrument Bell(float decay = 0.8f) => new()
    {
        partials = [new(Waveform.Sine), new(Waveform.Sine, 2.76f, 0.3f), new(Waveform.Sine, 5.4f, 0.12f)],
        amplitude = Envelope.Strike(0.002f, decay, decay * 0.25f),
        filtered = false,
    };

    /// <summary>Low brass-like stabs for the boss.</summary>
    public static SynthInstrument Stab() => new()
    {
        partials = [new(Waveform.Saw, 1f, 0.5f, -9f), new(Waveform.Saw, 1f, 0.5f, 9f)],
        amplitude = new Envelope(0.01f, 0.18f, 0.35f, 0.12f),
        cutoffHz = 500f,
        filterEnvelopeHz = 1600f,
        filterEnvelope = new Envelope(0.01f, 0.12f, 0.1f, 0.1f),
        drive = 0.8f,
    };

    /// <summary>A bowed, trembling string line for tension.</summary>
    public static SynthInstrument Strings() => new()
    {
        partials = [new(Waveform.Saw, 1f, 0.5f, -4f), new(Waveform.Saw, 1f, 0.5f, 6f)],
        amplitude = new Envelope(0.25f, 0.5f, 0.85f, 0.5f),
        cutoffHz = 2800f,
        steepFilter = true,
        vibratoSemitones = 0.25f,
        vibratoHz = 7f,
        vibratoDelaySeconds = 0f,
    };

    // ---- drums, made from sines and noise ----

    /// <summary>A sine that drops from high above the note: play it on a low note (about G1).</summary>
    public static SynthInstrument Kick(float decay = 0.32f) => new()
    {
        partials = [new(Waveform.Sine)],
        amplitude = Envelope.Percussive(decay, 0.001f),
        filtered = false,
        glideSemitones = 30f,
        glideSeconds = 0.028f,
        drive = 0.7f,
    };

    /// <summary>Noise through a band with a short tone under it: play it on about G3. A higher band cracks brighter.</summary>
    public static SynthInstrument Snare(float bandHz = 1900f) => new()
    {
        partials = [new(Waveform.Triangle, 1f, 0.7f)],
        noiseLevel = 1.1f,
        amplitude = Envelope.Percussive(0.16f, 0.001f),
        filterKind = FilterKind.BandPass,
        cutoffHz = bandHz,
        resonance = 0.6f,
        glideSemitones = 5f,
        glideSeconds = 0.02f,
    };

    /// <summary>A struck burst of noise in one band: a crack, a crackle, the strike of metal.</summary>
    public static SynthInstrument NoiseHit(float decay, float centreHz, float resonance, float attack = 0.001f) => new()
    {
        partials = [],
        noiseLevel = 1f,
        amplitude = Envelope.Percussive(decay, attack),
        filterKind = FilterKind.BandPass,
        cutoffHz = centreHz,
        resonance = resonance,
    };

    public static SynthInstrument HiHat(float decay = 0.045f) => new()
    {
        partials = [],
        noiseLevel = 1f,
        amplitude = Envelope.Percussive(decay, 0.001f),
        filterKind = FilterKind.HighPass,
        cutoffHz = 7500f,
    };

    public static SynthInstrument Shaker() => new()
    {
        partials = [],
        noiseLevel = 1f,
        amplitude = new Envelope(0.012f, 0.06f, 0f, 0.04f),
        filterKind = FilterKind.BandPass,
        cutoffHz = 5200f,
        resonance = 0.9f,
    };

    public static SynthInstrument Tom() => new()
    {
        partials = [new(Waveform.Sine), new(Waveform.Triangle, 1.5f, 0.15f)],
        amplitude = Envelope.Percussive(0.28f, 0.001f),
        filtered = false,
        glideSemitones = 7f,
        glideSeconds = 0.05f,
    };
}
