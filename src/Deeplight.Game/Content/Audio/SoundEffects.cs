using Deeplight.Engine.Audio.Synthesis;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Content.Audio;

/// <summary>
/// The game's short sounds. Each is a length and a way to fill a stereo buffer of that length;
/// hits and deaths are short and punchy because every new request cuts the last one off.
/// </summary>
internal static class SoundEffects
{
    public sealed record Recipe(float seconds, Action<StereoBuffer> compose, float peak = 0.75f);

    /// <summary>About 1.6 s: the lens gives way and sinks; the menu music returns after it.</summary>
    public static readonly Recipe PlayerDeath = new(1.62f, b =>
    {
        Note(b, Instruments.Bell(0.9f), "E5", 0f, 0.2f, 0.35f, -0.3f);
        Note(b, Instruments.Bell(0.9f), "C5", 0.18f, 0.2f, 0.33f, 0.3f);
        Note(b, Instruments.Bell(1.0f), "A4", 0.36f, 0.2f, 0.33f, -0.15f);
        Note(b, Instruments.Bell(0.95f), "E4", 0.54f, 0.3f, 0.35f, 0.15f);
        var sink = new SynthInstrument
        {
            Partials = [new(Waveform.Saw, 1f, 0.5f, -8f), new(Waveform.Saw, 1f, 0.5f, 8f)],
            Amplitude = new Envelope(0.05f, 1.2f, 0.3f, 0.5f),
            CutoffHz = 500f,
            FilterEnvelopeHz = 1200f,
            FilterEnvelope = new Envelope(0.05f, 1.0f, 0f, 0.4f),
            GlideSemitones = 14f,
            GlideSeconds = 0.5f,
        };
        Note(b, sink, "A1", 0f, 1.2f, 0.55f);
        Note(b, Instruments.Kick(0.7f), "A1", 0f, 0.05f, 0.6f);
        Bubbles(b, seed: 3, count: 9, from: 0.3f, to: 1.3f, gain: 0.16f);
    }, peak: 0.45f);

    /// <summary>An enemy under the light: a tiny wet tick (it may sound many times a second).</summary>
    public static readonly Recipe PlayerHit = new(0.07f, b =>
    {
        var tick = new SynthInstrument
        {
            Partials = [new(Waveform.Sine)],
            Amplitude = Envelope.Percussive(0.05f, 0.001f),
            Filtered = false,
            GlideSemitones = -7f,
            GlideSeconds = 0.015f,
        };
        Note(b, tick, "E6", 0f, 0.01f, 0.8f);
    }, peak: 0.5f);

    /// <summary>The lens takes a blow: a dull thud with a cracking glass ping.</summary>
    public static readonly Recipe EnemyAttack = new(0.27f, b =>
    {
        Note(b, Instruments.Kick(0.2f), "A1", 0f, 0.02f, 0.9f);
        var crack = Instruments.NoiseHit(0.09f, 2400f, 1.2f);
        Note(b, crack, "C4", 0f, 0.01f, 0.5f);
        Note(b, Instruments.Bell(0.22f), "B5", 0.005f, 0.01f, 0.22f, -0.2f);
        Note(b, Instruments.Bell(0.22f), "C6", 0.01f, 0.01f, 0.2f, 0.2f);
        HoldPeaks(b, crestDb: 5f);
    }, peak: 0.36f);

    /// <summary>An enemy bursts: a falling pop and a spray of bubbles.</summary>
    public static readonly Recipe EnemyDeath = new(0.28f, b =>
    {
        var pop = new SynthInstrument
        {
            Partials = [new(Waveform.Sine), new(Waveform.Triangle, 2f, 0.2f)],
            Amplitude = Envelope.Percussive(0.14f, 0.001f),
            Filtered = false,
            GlideSemitones = 14f,
            GlideSeconds = 0.03f,
        };
        Note(b, pop, "G4", 0f, 0.02f, 0.8f);
        var burst = new SynthInstrument
        {
            Partials = [],
            NoiseLevel = 1f,
            Amplitude = Envelope.Percussive(0.06f, 0.001f),
            CutoffHz = 1800f,
        };
        Note(b, burst, "C4", 0f, 0.01f, 0.5f);
        Bubbles(b, seed: 11, count: 5, from: 0.03f, to: 0.22f, gain: 0.3f);
        HoldPeaks(b, crestDb: 5f);
    }, peak: 0.32f);

    /// <summary>A soft wooden click.</summary>
    public static readonly Recipe ButtonClick = new(0.05f, b =>
    {
        var click = new SynthInstrument
        {
            Partials = [new(Waveform.Sine), new(Waveform.Sine, 2.3f, 0.3f)],
            NoiseLevel = 0.3f,
            Amplitude = Envelope.Percussive(0.03f, 0.0005f),
            CutoffHz = 5000f,
            GlideSemitones = 5f,
            GlideSeconds = 0.006f,
        };
        Note(b, click, "D6", 0f, 0.005f, 0.8f);
    }, peak: 0.55f);

    /// <summary>A faint glassy tick under the pointer.</summary>
    public static readonly Recipe ButtonHover = new(0.06f, b =>
        Note(b, Instruments.Bubble(0.035f), "B6", 0f, 0.005f, 0.8f), peak: 0.3f);

    public static readonly Recipe MenuOpen = new(0.49f, b =>
    {
        Note(b, Instruments.Bell(0.3f), "E5", 0f, 0.05f, 0.6f, -0.2f);
        Note(b, Instruments.Bell(0.35f), "B5", 0.08f, 0.05f, 0.6f, 0.2f);
    }, peak: 0.5f);

    public static readonly Recipe MenuClose = new(0.49f, b =>
    {
        Note(b, Instruments.Bell(0.3f), "B5", 0f, 0.05f, 0.6f, 0.2f);
        Note(b, Instruments.Bell(0.35f), "E5", 0.08f, 0.05f, 0.6f, -0.2f);
    }, peak: 0.5f);

    /// <summary>A rising arpeggio: off we go again.</summary>
    public static readonly Recipe GameRestart = new(0.66f, b =>
    {
        string[] notes = ["A4", "C5", "E5", "A5"];
        for (int i = 0; i < notes.Length; i++)
            Note(b, Instruments.Bubble(0.35f), notes[i], i * 0.08f, 0.05f, 0.7f, -0.3f + i * 0.2f);
    }, peak: 0.6f);

    /// <summary>A short bright fanfare that settles on a shimmering chord and fades out with it.</summary>
    public static readonly Recipe PlayerWin = new(2.13f, b =>
    {
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++)
            Note(b, Instruments.Bell(0.6f), notes[i], i * 0.1f, 0.05f, 0.5f, -0.3f + i * 0.2f);
        var chord = Instruments.Pad(cutoffHz: 2500f, attack: 0.05f);
        foreach (string n in new[] { "C4", "E4", "G4", "C5" })
            Note(b, chord, n, 0.4f, 0.5f, 0.25f);
    }, peak: 0.65f);

    /// <summary>A tap on a puffer fish: a rubbery squeak with a bubble.</summary>
    public static readonly Recipe FishHit = new(0.15f, b =>
    {
        var squeak = new SynthInstrument
        {
            Partials = [new(Waveform.Triangle), new(Waveform.Sine, 2f, 0.3f)],
            Amplitude = Envelope.Strike(0.004f, 0.1f, 0.03f),
            Filtered = false,
            GlideSemitones = -9f,
            GlideSeconds = 0.05f,
            VibratoSemitones = 0.8f,
            VibratoHz = 28f,
            VibratoDelaySeconds = 0f,
        };
        Note(b, squeak, "A5", 0f, 0.05f, 0.7f);
        Bubbles(b, seed: 5, count: 2, from: 0.04f, to: 0.1f, gain: 0.3f);
    });

    /// <summary>
    /// A torpedo blows up under water: a falling roar with a crackle over a thump. The thump sits
    /// where small speakers still play it, so the blast is felt on a laptop too.
    /// </summary>
    public static readonly Recipe TorpedaDeath = new(0.55f, b =>
    {
        var roar = new SynthInstrument
        {
            Partials = [],
            NoiseLevel = 1f,
            Amplitude = Envelope.Strike(0.012f, 0.5f, 0.1f),
            CutoffHz = 400f,
            FilterEnvelopeHz = 3200f,
            FilterEnvelope = Envelope.Strike(0.002f, 0.3f, 0.08f),
            SteepFilter = true,
        };
        var crackle = Instruments.NoiseHit(0.2f, 1300f, 0.8f);
        Note(b, roar, "C4", 0f, 0.15f, 1f);
        Note(b, crackle, "C4", 0.01f, 0.05f, 0.6f);
        Note(b, Instruments.Kick(0.35f), "A1", 0.015f, 0.05f, 0.7f);
        Bubbles(b, seed: 17, count: 6, from: 0.15f, to: 0.45f, gain: 0.18f);
        HoldPeaks(b, crestDb: 5f);
    }, peak: 0.33f);

    /// <summary>The submarine takes a hit: a metal clang, bright with the partials of a struck plate, over a thump.</summary>
    public static readonly Recipe SubmarineHit = new(0.36f, b =>
    {
        var clang = new SynthInstrument
        {
            Partials = [new(Waveform.Sine), new(Waveform.Sine, 2.76f, 0.5f), new(Waveform.Sine, 5.4f, 0.35f), new(Waveform.Sine, 8.93f, 0.3f),
                        new(Waveform.Sine, 13.34f, 0.25f), new(Waveform.Sine, 17.2f, 0.2f)],
            Amplitude = Envelope.Percussive(0.3f, 0.0008f),
            Filtered = false,
        };
        var strike = Instruments.NoiseHit(0.05f, 4200f, 1.2f, attack: 0.0005f);
        Note(b, clang, "A3", 0f, 0.02f, 0.5f, 0.1f);
        Note(b, strike, "C4", 0f, 0.02f, 0.4f, -0.1f);
        Note(b, Instruments.Kick(0.18f), "G1", 0f, 0.02f, 0.7f);
    });

    /// <summary>Every sound of the game that is not music.</summary>
    public static IReadOnlyList<(SoundType type, Recipe recipe)> All =>
    [
        (SoundType.PlayerDeath, PlayerDeath),
        (SoundType.PlayerHit, PlayerHit),
        (SoundType.EnemyAttack, EnemyAttack),
        (SoundType.EnemyDeath, EnemyDeath),
        (SoundType.ButtonClick, ButtonClick),
        (SoundType.ButtonHover, ButtonHover),
        (SoundType.MenuOpen, MenuOpen),
        (SoundType.MenuClose, MenuClose),
        (SoundType.GameRestart, GameRestart),
        (SoundType.PlayerWin, PlayerWin),
        (SoundType.FishHit, FishHit),
        (SoundType.TorpedaDeath, TorpedaDeath),
        (SoundType.SubmarineHit, SubmarineHit),
    ];

    /// <summary>Renders one note into the buffer, cut at its end.</summary>
    private static void Note(StereoBuffer into, IInstrument instrument, string pitch, float atSeconds, float gateSeconds, float gain, float pan = 0f)
    {
        var mono = new float[StereoBuffer.FramesFor(instrument.Length(gateSeconds))];
        instrument.Render(mono, Pitch.Frequency(Pitch.Parse(pitch)), 1f, gateSeconds, (uint)(atSeconds * 1000f) + 1u);
        into.AddMono(StereoBuffer.FramesFor(atSeconds), mono, gain, pan);
    }

    /// <summary>
    /// Takes the first instant of a hit down by up to <paramref name="crestDb"/> against the rest, so
    /// a sound that lands with others over the music keeps its loudness with a lower peak.
    /// </summary>
    private static void HoldPeaks(StereoBuffer b, float crestDb)
        => PeakLimiter.Apply(b, b.Peak() * MathF.Pow(10f, -crestDb / 20f), loop: false);

    /// <summary>Little rising blips scattered between two moments.</summary>
    private static void Bubbles(StereoBuffer into, uint seed, int count, float from, float to, float gain)
    {
        var random = new Noise(seed);
        var bubble = new SynthInstrument
        {
            Partials = [new(Waveform.Sine)],
            Amplitude = Envelope.Percussive(0.04f, 0.002f),
            Filtered = false,
            GlideSemitones = -10f,
            GlideSeconds = 0.025f,
        };
        for (int i = 0; i < count; i++)
        {
            float at = from + random.NextUnit() * (to - from);
            float pitch = 80f + random.NextUnit() * 14f;
            var mono = new float[StereoBuffer.FramesFor(bubble.Length(0.01f))];
            bubble.Render(mono, Pitch.Frequency(pitch), 1f, 0.01f, seed + (uint)i);
            into.AddMono(StereoBuffer.FramesFor(at), mono, gain * (0.5f + 0.5f * random.NextUnit()), random.Next() * 0.6f);
        }
    }
}
