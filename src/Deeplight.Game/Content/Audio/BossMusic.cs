/*
 * Builds one looping boss piece as note data and mixes it to samples. GameSounds takes the clip
 * length from Frames and hands Render to the clip generator, which waits for the menu music.
 * Render calls Compose, which fills the tracks from the bar table and phrase strings, then
 * Composer.MixLoop plays them into the caller's array. All positions are in beats from the loop's
 * start, four to a bar, so table, phrases and Timing must agree on the length.
 */
using Deeplight.Engine.Audio.Synthesis;

namespace Deeplight.Game.Content.Audio;

/// <summary>
/// Tense boss music at 126 beats a minute, sixteen bars around E: a gritty sixteenth-note bass
/// ostinato, heavy drums with tom fills, syncopated low stabs, trembling strings that creep up
/// by semitones, and an urgent lead that ends on the dominant to fall back into the loop.
/// </summary>
internal static class BossMusic
{
    /// <summary>
    /// 64 beats at 126 a minute last about 30.5 seconds. Compose builds its own Sequence from these
    /// two values, so Frames and the mix buffers keep one length.
    /// </summary>
    private static readonly Sequence Timing = new(tempo: 126f, beats: 64f);

    /// <summary>
    /// One row per bar: 16 rows of 4 beats fill the 64 beats of Timing, so a change in the row
    /// count needs a matching change there and in the phrases.
    /// </summary>
    private static readonly (string bass, string stab)[] Bars =
    [
        ("E2", "E3 G3 B3"), ("E2", "E3 G3 B3"), ("F2", "F3 A3 C4"), ("E2", "E3 G3 B3"),
        ("E2", "E3 G3 B3"), ("E2", "E3 G3 B3"), ("F2", "F3 A3 C4"), ("B1", "B2 D#3 F#3 A3"),
        ("A1", "A2 C3 E3"), ("A1", "A2 C3 E3"), ("E2", "E3 G3 B3"), ("E2", "E3 G3 B3"),
        ("C2", "C3 E3 G3"), ("C2", "C3 E3 G3"), ("B1", "B2 D#3 F#3 A3"), ("B1", "B2 D#3 F#3 A3"),
    ];

    public static int Frames => Timing.Frames;

    public static void Render(float[] output) => Composer.MixLoop(Compose(), new StereoBuffer(output));

    public static Composer.Piece Compose()
    {
        var sequence = new Sequence(Timing.Tempo, Timing.Beats);
        var bass = new Track(Instruments.DrivingBass(drive: 1.4f), gain: 0.22f);
        var stab = new Track(Instruments.Stab(), gain: 0.14f, pan: 0.3f);
        var strings = new Track(Instruments.Strings(), gain: 0.22f, pan: -0.4f);
        var lead = new Track(Instruments.Lead(5200f), gain: 0.19f, pan: 0.15f);
        var kick = new Track(Instruments.Kick(0.28f), gain: 0.5f);
        var snare = new Track(Instruments.Snare(2400f), gain: 0.8f, pan: -0.1f);
        var hat = new Track(Instruments.HiHat(0.05f), gain: 0.38f, pan: 0.45f);
        var ride = new Track(Instruments.HiHat(0.16f), gain: 0.2f, pan: -0.45f);
        var tom = new Track(Instruments.Tom(), gain: 0.35f, pan: -0.15f);

        float[] stabRhythm = [0f, 0.75f, 1.5f, 2.5f, 3.25f];
        for (int bar = 0; bar < Bars.Length; bar++)
        {
            var (root, chord) = Bars[bar];
            float at = bar * 4f;
            int rootPitch = Pitch.Parse(root);
            const string accents = "XxoxXxoxXxoxXxox";
            for (int step = 0; step < 16; step++)
            {
                float velocity = accents[step] switch { 'X' => 1f, 'x' => 0.7f, _ => 0.5f };
                // Steps 7 and 15 jump an octave and step 11 leans a semitone up: over E2 that
                // gives E3, E3 and F2.
                int pitch = rootPitch + (step is 7 or 15 ? 12 : step == 11 ? 1 : 0);
                bass.Add(pitch, at + step * 0.25f, 0.2f, velocity);
            }
            foreach (float beat in stabRhythm) stab.Add(chord, at + beat, 0.35f, beat == 0f ? 0.9f : 0.65f);

            // True for bars 7 and 15, the last of each half.
            bool fill = bar % 8 == 7;
            // In a fill the kick stops after step 8, which is beat 2, leaving the rest of the bar
            // to the toms and the snare roll.
            kick.Steps(fill ? "X..xX..xX......." : "X..xX...X..xX...", pitch: 31, startBeat: at);
            snare.Steps(fill ? "....X.......XxXX" : "....X.......X...", pitch: 55, startBeat: at);
            hat.Steps("xoxoxoxoxoxoxoxo", pitch: 60, startBeat: at);
            ride.Steps("..x...x...x...X.", pitch: 60, startBeat: at);
            if (fill) tom.Add("A2", at + 2f, 0.25f, 0.9f).Add("F2", at + 2.5f, 0.25f, 0.9f).Add("D2", at + 3f, 0.25f, 0.9f).Add("A1", at + 3.5f, 0.25f, 1f);
        }

        // The lengths add up to 64 beats, and legato 1 holds each note until the next begins,
        // without the default 5% gap.
        strings.Phrase(0f, "B4:8 C5:4 B4:4 B4:8 C5:4 D#5:4 C5:8 B4:8 E5:8 D#5:8", velocity: 0.7f, legato: 1f);
        // Each lead phrase must end where the next starts: this one lasts 32 beats including
        // rests, the two after it 16 each.
        lead.Phrase(0f, "-:6 E5:0.5 F5:0.5 E5:1 -:6 G5:0.5 F5:0.5 E5:1 -:6 E5:0.5 F5:0.5 G5:1 -:4 F#5:1 A5:1 D#5:2");
        lead.Phrase(32f, "A4:0.5 C5:0.5 E5:1.5 D5:0.5 C5:1 B4:0.5 C5:0.5 A4:3 G4:0.5 B4:0.5 E5:1.5 F#5:0.5 G5:1 F#5:1 E5:1 B4:2");
        lead.Phrase(48f, "C5:0.5 E5:0.5 G5:1.5 F#5:0.5 E5:1 G5:1 A5:1 G5:1 E5:1 F#5:1.5 D#5:0.5 B4:1 C5:1 B4:1 A4:1 D#5:2");

        // The mix already holds the dry parts, so the reverb returns only its wet sound; dry above
        // 0 would add the sends a second time. A send of 0 keeps bass and kick out of the room.
        // The loudness comes to -19 LUFS, 2 above the default for music.
        return new Composer.Piece(sequence,
            [new("bass", bass, 0f), new("stab", stab, 0.35f), new("strings", strings, 0.6f), new("lead", lead, 0.35f), new("kick", kick, 0f), new("snare", snare, 0.35f), new("hat", hat, 0.1f), new("ride", ride, 0.2f), new("tom", tom, 0.3f)],
            new Reverb(roomSize: 0.7f, damping: 0.45f, wet: 2.0f, dry: 0f),
            echo: null,
            toneHz: 16000f,
            loudness: Composer.MusicLoudness + 2f);
    }
}
