using System.Globalization;
using Deeplight.Engine.Audio.Analysis;
using Deeplight.Engine.Audio.Synthesis;

namespace Deeplight.Game.Content.Audio;

/// <summary>
/// Writing music compactly: step patterns for drums and bass, phrases for melodies, and the
/// mix-down of a looping piece (tracks with a reverb send, tails wrapped round the loop seam).
/// </summary>
internal static class Composer
{
    /// <summary>
    /// One note per character on a grid of <paramref name="stepBeats"/>: 'X' loud, 'x' normal, 'o' soft,
    /// '.' rest. The pattern repeats <paramref name="times"/> times.
    /// </summary>
    public static Track Steps(this Track track, string pattern, float pitch, float startBeat, float stepBeats = 0.25f, float lengthBeats = 0.25f, int times = 1)
    {
        float beat = startBeat;
        for (int t = 0; t < times; t++)
        {
            foreach (char c in pattern)
            {
                float velocity = c switch { 'X' => 1f, 'x' => 0.75f, 'o' => 0.45f, _ => 0f };
                if (velocity > 0f) track.Add(pitch, beat, lengthBeats, velocity);
                beat += stepBeats;
            }
        }
        return track;
    }

    /// <summary>
    /// A melody as "name:beats" words, for example "E5:1 D5:0.5 -:0.5 A4:2"; "-" is a rest and a
    /// trailing "!" marks an accent.
    /// </summary>
    public static Track Phrase(this Track track, float startBeat, string words, float velocity = 0.8f, float legato = 0.95f)
    {
        float beat = startBeat;
        foreach (var word in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = word.TrimEnd('!').Split(':');
            float beats = float.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] != "-")
                track.Add(Pitch.Parse(parts[0]), beat, beats * legato, word.EndsWith('!') ? MathF.Min(1f, velocity * 1.25f) : velocity);
            beat += beats;
        }
        return track;
    }

    /// <summary>The notes of a chord name list, one chord per <paramref name="beatsEach"/> beats, played on each beat listed in <paramref name="rhythm"/>.</summary>
    public static Track Chords(this Track track, string[] chords, float startBeat, float beatsEach, float[] rhythm, float lengthBeats, float velocity = 0.7f)
    {
        for (int i = 0; i < chords.Length; i++)
            foreach (float at in rhythm)
                track.Add(chords[i], startBeat + i * beatsEach + at, lengthBeats, velocity);
        return track;
    }

    /// <summary>A named track with how much of it goes to the reverb.</summary>
    public sealed record Part(string name, Track track, float reverbSend);

    /// <summary>A looping piece: its timing, its parts and the room they share.</summary>
    /// <param name="loudness">Integrated loudness of the finished loop, LUFS.</param>
    public sealed record Piece(Sequence sequence, IReadOnlyList<Part> parts, Reverb reverb, FeedbackDelay? echo, float toneHz, float loudness = MusicLoudness);

    /// <summary>The sounds a mix is made of, each at its level in the finished mix.</summary>
    public sealed record Stems(StereoBuffer mix, StereoBuffer dry, StereoBuffer reverb, IReadOnlyList<(string name, StereoBuffer sound)> parts);

    /// <summary>
    /// The loudness music is brought to, measured as the ear hears it (K-weighted, gated), so
    /// switching pieces keeps the level and energy nobody hears takes no level from the rest.
    /// </summary>
    public const float MusicLoudness = -21f;

    /// <summary>Below this nothing a speaker plays is lost; the mix takes it off so it costs no level.</summary>
    private const float RumbleHz = 38f;

    /// <summary>The music's peaks stay this far down (-6 dB full scale), leaving room for the effects over it.</summary>
    private const float MusicPeak = 0.5f;

    /// <summary>
    /// Renders the parts as one seamless loop into <paramref name="output"/>: the dry sound plus a
    /// shared reverb (and echo), then a gentle low-pass for the underwater feel, no rumble or
    /// offset, and the piece's loudness with headroom to spare.
    /// </summary>
    public static void MixLoop(Piece piece, StereoBuffer output) => Mix(piece, output, keepStems: false);

    /// <summary>The finished mix with every part, the dry sum and the reverb return beside it.</summary>
    public static Stems MixStems(Piece piece) => Mix(piece, piece.sequence.CreateBuffer(), keepStems: true)!;

    private static Stems? Mix(Piece piece, StereoBuffer output, bool keepStems)
    {
        var sequence = piece.sequence;
        var scratch = sequence.CreateBuffer();
        var wet = sequence.CreateBuffer();
        var parts = new List<(string, StereoBuffer)>();
        sequence.Render(piece.parts.Select(p => p.track).ToList(), scratch, loop: true, index =>
        {
            var part = piece.parts[index];
            output.Mix(scratch);
            if (part.reverbSend > 0f) wet.Mix(scratch, part.reverbSend);
            if (keepStems) parts.Add((part.name, Copy(scratch)));
            Array.Clear(scratch.Samples);
        });
        if (piece.echo is not null) wet.Apply(piece.echo, loop: true);
        wet.Apply(piece.reverb, loop: true);
        var dry = keepStems ? Copy(output) : null;
        output.Mix(wet);
        output.ApplySides(new Tone(piece.toneHz), new Tone(piece.toneHz), loop: true);
        output.RemoveDc();
        // Bring the loop to its loudness, then hold the few peaks that rise above the ceiling;
        // a second pass makes up the little loudness the limiter took.
        float gain = 1f;
        var limit = new float[output.Frames];
        for (int pass = 0; pass < 2; pass++)
        {
            float loudness = Loudness.Integrated(output.Samples);
            if (loudness <= Loudness.Silence) break;
            float step = MathF.Pow(10f, (piece.loudness - loudness) / 20f);
            output.Scale(step);
            gain *= step;
            var curve = PeakLimiter.GainCurve(output, MusicPeak, loop: true);
            PeakLimiter.ApplyGain(output, curve);
            for (int f = 0; f < limit.Length; f++) limit[f] = pass == 0 ? curve[f] : limit[f] * curve[f];
        }
        if (!keepStems) return null;

        // The filter and the gains are linear, so each stem through them is its share of the mix.
        StereoBuffer Finish(StereoBuffer stem)
        {
            stem.ApplySides(new Tone(piece.toneHz), new Tone(piece.toneHz), loop: true);
            stem.Scale(gain);
            PeakLimiter.ApplyGain(stem, limit);
            return stem;
        }
        return new Stems(output, Finish(dry!), Finish(wet), parts.Select(p => (p.Item1, Finish(p.Item2))).ToList());
    }

    private static StereoBuffer Copy(StereoBuffer buffer) => new((float[])buffer.Samples.Clone());

    /// <summary>A one-pole low-pass, and a high-pass under what speakers play.</summary>
    private struct Tone(float cutoffHz) : IMonoEffect
    {
        private OnePoleFilter lowPass = new(cutoffHz);
        private BiquadFilter rumble = new(FilterKind.HighPass, RumbleHz);

        public float Process(float sample) => rumble.Process(lowPass.LowPass(sample));
    }
}
