/*
 * Composes the menu's loop and renders it to samples. GameSounds makes this piece before all other
 * clips, which wait for its Ready task, so slower rendering here delays them too. Render calls
 * Compose, where the bar loop lays down pad, bass, arpeggio and shaker, and single bell notes,
 * flute phrases and scattered bubbles follow at positions counted from the loop's start.
 * Composer.MixLoop then mixes the tracks into the caller's array, whose length comes from Frames.
 */
using Deeplight.Engine.Audio.Synthesis;

namespace Deeplight.Game.Content.Audio;

/// <summary>
/// Calm menu music at 80 beats a minute, twelve bars in D minor: a dark pad, a round bass, an
/// echoing arpeggio of glassy bubbles, and from the fifth bar a breathy flute theme.
/// </summary>
internal static class MenuMusic
{
    /// <summary>
    /// 48 beats at 80 a minute make 36 seconds. The bubbles' spread and the echo time below repeat
    /// this length and tempo as plain numbers and must change with it.
    /// </summary>
    private static readonly Sequence Timing = new(tempo: 80f, beats: 48f);

    // Bass, the bass's pick-up on the fourth beat, the pad's chord, the arpeggio's four notes.
    private static readonly (string bass, string pickup, string pad, string arp)[] Bars =
    [
        ("D2", "A2", "F3 A3 C4 E4", "D5 F5 A5 E5"),
        ("Bb1", "F2", "F3 A3 Bb3 D4", "D5 F5 Bb5 A5"),
        ("F2", "C3", "E3 G3 A3 C4", "C5 E5 A5 G5"),
        ("E2", "G2", "E3 G3 C4 D4", "C5 D5 G5 E5"),
        ("D2", "A2", "F3 A3 C4 E4", "D5 F5 A5 E5"),
        ("Bb1", "F2", "F3 A3 Bb3 D4", "D5 F5 Bb5 A5"),
        ("G1", "D2", "F3 G3 Bb3 D4", "D5 G5 Bb5 F5"),
        ("A1", "E2", "G3 A3 C#4 E4", "A4 E5 G5 A5"),
        ("D2", "A2", "F3 A3 C4 E4", "D5 F5 A5 E5"),
        ("Bb1", "F2", "F3 A3 Bb3 D4", "D5 F5 Bb5 A5"),
        ("F2", "C3", "E3 G3 A3 C4", "C5 E5 A5 G5"),
        ("C2", "G2", "E3 G3 C4 D4", "C5 D5 G5 E5"),
    ];

    public static int Frames => Timing.Frames;

    public static void Render(float[] output) => Composer.MixLoop(Compose(), new StereoBuffer(output));

    public static Composer.Piece Compose()
    {
        var sequence = new Sequence(Timing.Tempo, Timing.Beats);
        var pad = new Track(Instruments.Pad(cutoffHz: 750f, attack: 1.2f), gain: 0.18f);
        var bass = new Track(Instruments.SoftBass(), gain: 0.3f);
        var arpLeft = new Track(Instruments.Bubble(0.45f), gain: 0.36f, pan: -0.5f);
        var arpRight = new Track(Instruments.Bubble(0.45f), gain: 0.36f, pan: 0.5f);
        var flute = new Track(Instruments.Flute(), gain: 0.22f, pan: 0.1f);
        var bell = new Track(Instruments.Bell(1.6f), gain: 0.3f, pan: -0.3f);
        var shaker = new Track(Instruments.Shaker(), gain: 0.4f, pan: 0.4f);
        var bubbles = new Track(Instruments.Bubble(0.12f), gain: 0.3f);

        // Eight eighth notes to a bar, as indexes into the row's four arp notes.
        int[] arpOrder = [0, 1, 2, 3, 2, 1, 3, 1];
        for (int bar = 0; bar < Bars.Length; bar++)
        {
            var (root, pickup, chord, arp) = Bars[bar];
            float at = bar * 4f;
            // Bar 7 is the A chord of the table's eighth row: D4 sounds for two beats, then falls
            // to the C#4 of the row's own chord.
            if (bar == 7)
            {
                // A suspended fourth that resolves halfway through the bar.
                pad.Add("G3 A3 D4 E4", at, 2f, 0.7f);
                pad.Add(chord, at + 2f, 2f, 0.7f);
            }
            else pad.Add(chord, at, 4f, 0.7f);
            // The root ends at beat 2.8, just before the pick-up enters at beat 3 to lead into the
            // next bar.
            bass.Add(root, at, 2.8f, 0.9f);
            bass.Add(pickup, at + 3f, 0.9f, 0.5f);
            var tones = Pitch.ParseMany(arp);
            for (int step = 0; step < 8; step++)
            {
                // Even steps go left and odd steps right, so the first row starts D5 left, F5
                // right, A5 left, E5 right. The louder steps 0 and 4 both fall on the left.
                var side = step % 2 == 0 ? arpLeft : arpRight;
                side.Add(tones[arpOrder[step]], at + step * 0.5f, 0.4f, step % 4 == 0 ? 0.75f : 0.5f);
            }
            if (bar >= 4) shaker.Steps("..x...x...x.o.x.", pitch: 60, startBeat: at);
        }

        bell.Add("A5", 2f, 1f, 0.6f).Add("C6", 10f, 1f, 0.5f).Add("E6", 14f, 1f, 0.4f);
        // Both flute phrases last 16 beats with their rests, filling bars 4 to 7 and 8 to 11
        // counted from 0.
        flute.Phrase(16f, "A5:1.5 G5:0.5 F5:1 E5:1 D5:2 F5:1 A5:1 G5:1.5 F5:0.5 D5:2 D5:2 C#5:2");
        flute.Phrase(32f, "A5:1.5 C6:0.5 A5:1 G5:1 F5:1.5 G5:0.5 D5:2 E5:1 F5:1 G5:1 A5:1 G5:3 -:1");

        // Each bubble takes three draws in the order pitch, beat, velocity. An extra draw or a new
        // order would move the bubbles that follow. Pitch starts at 84, which is C6, and need not
        // land on a whole semitone.
        var scatter = new Noise(7);
        for (int i = 0; i < 14; i++)
            bubbles.Add(84 + scatter.NextUnit() * 12f, scatter.NextUnit() * 48f, 0.1f, 0.4f + scatter.NextUnit() * 0.5f);

        // The echo of 0.5625 seconds is three quarters of a beat, since a beat lasts 0.75 here. It
        // runs before the reverb, so the repeats ring in the room as well, while the bass with a
        // send of 0 stays dry.
        return new Composer.Piece(sequence,
            [new("pad", pad, 0.5f), new("bass", bass, 0f), new("arpLeft", arpLeft, 0.6f), new("arpRight", arpRight, 0.6f), new("flute", flute, 0.45f), new("bell", bell, 0.8f), new("shaker", shaker, 0.2f), new("bubbles", bubbles, 0.7f)],
            new Reverb(roomSize: 0.88f, damping: 0.55f, wet: 0.9f, dry: 0f),
            new FeedbackDelay(seconds: 0.5625f, feedback: 0.35f, wet: 0.45f, toneHz: 2500f),
            toneHz: 12000f);
    }
}
