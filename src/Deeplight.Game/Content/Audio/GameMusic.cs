/*
 * Turns a table of sixteen chords and three lead phrases into the looping music of normal play.
 * GameSounds reads Frames for the clip length and passes Render to the generator, to run once the
 * menu music is ready. Render has Compose write the notes into tracks, bar by bar and then the
 * lead across bars, and Composer.MixLoop renders them into the given array. Nothing is kept
 * between calls except the constant timing and table.
 */
using Deeplight.Engine.Audio.Synthesis;

namespace Deeplight.Game.Content.Audio;

/// <summary>
/// Driving game music at 120 beats a minute, sixteen bars in A minor: a pumping octave bass,
/// four-on-the-floor kicks, sixteenth-note plucks, a soft pad, and a lead theme from bar five
/// that turns to the dominant at the end so the loop falls back into its start.
/// </summary>
internal static class GameMusic
{
    /// <summary>
    /// 64 beats at 120 a minute make exactly 32 seconds. The echo time in Compose is given in
    /// seconds and fits this tempo only.
    /// </summary>
    private static readonly Sequence Timing = new(tempo: 120f, beats: 64f);

    /// <summary>
    /// One row per four-beat bar, sixteen in all to fill Timing. The arp column needs at least four
    /// notes, since arpOrder picks indexes 0 to 3.
    /// </summary>
    private static readonly (string bass, string pad, string arp)[] Bars =
    [
        ("A1", "A3 C4 E4", "A4 C5 E5 A5"),
        ("F1", "A3 C4 F4", "F4 A4 C5 F5"),
        ("C2", "G3 C4 E4", "G4 C5 E5 G5"),
        ("G1", "G3 B3 D4", "G4 B4 D5 G5"),
        ("A1", "A3 C4 E4", "A4 C5 E5 A5"),
        ("F1", "A3 C4 F4", "F4 A4 C5 F5"),
        ("C2", "G3 C4 E4", "G4 C5 E5 G5"),
        ("G1", "G3 B3 D4", "G4 B4 D5 G5"),
        ("F1", "A3 C4 F4", "F4 A4 C5 F5"),
        ("G1", "G3 B3 D4", "G4 B4 D5 G5"),
        ("E1", "G3 B3 E4", "E4 G4 B4 E5"),
        ("A1", "A3 C4 E4", "A4 C5 E5 A5"),
        ("F1", "A3 C4 F4", "F4 A4 C5 F5"),
        ("G1", "G3 B3 D4", "G4 B4 D5 G5"),
        ("E1", "G#3 B3 E4", "E4 G#4 B4 E5"),
        ("E1", "G#3 B3 D4", "E4 G#4 B4 D5"),
    ];

    public static int Frames => Timing.Frames;

    public static void Render(float[] output) => Composer.MixLoop(Compose(), new StereoBuffer(output));

    public static Composer.Piece Compose()
    {
        var sequence = new Sequence(Timing.Tempo, Timing.Beats);
        var bass = new Track(Instruments.DrivingBass(), gain: 0.25f);
        var pad = new Track(Instruments.Pad(cutoffHz: 1100f, attack: 0.3f), gain: 0.12f);
        var arp = new Track(Instruments.Pluck(1000f), gain: 0.3f, pan: 0.45f);
        var lead = new Track(Instruments.Lead(2000f), gain: 0.2f, pan: -0.2f);
        var kick = new Track(Instruments.Kick(), gain: 0.45f);
        var snare = new Track(Instruments.Snare(1500f), gain: 0.75f, pan: 0.1f);
        var hat = new Track(Instruments.HiHat(0.06f), gain: 0.42f, pan: -0.45f);
        var shaker = new Track(Instruments.Shaker(), gain: 0.15f, pan: 0.55f);

        // One index per sixteenth note, so the 16 entries cover a bar; over the first row the run
        // opens A4 C5 E5 A5 E5 C5.
        int[] arpOrder = [0, 1, 2, 3, 2, 1, 2, 3, 0, 1, 2, 3, 2, 3, 2, 1];
        for (int bar = 0; bar < Bars.Length; bar++)
        {
            var (root, chord, tones) = Bars[bar];
            float at = bar * 4f;
            int rootPitch = Pitch.Parse(root);
            // Eighth notes: steps 2 and 6, which are beats 1 and 3 counted from 0, jump an octave,
            // so A1 becomes A2. Steps on the beat are louder than those between.
            for (int step = 0; step < 8; step++)
                bass.Add(rootPitch + (step % 4 == 2 ? 12 : 0), at + step * 0.5f, 0.42f, step % 2 == 0 ? 0.95f : 0.7f);
            pad.Add(chord, at, 3.9f, 0.6f);
            var arpPitches = Pitch.ParseMany(tones);
            for (int step = 0; step < 16; step++)
                arp.Add(arpPitches[arpOrder[step]], at + step * 0.25f, 0.2f, step % 4 == 0 ? 0.8f : 0.5f);

            // Each fourth bar adds a kick at step 14, half a beat before the next bar.
            kick.Steps(bar % 4 == 3 ? "X...X...X...X.x." : "X...X...X...X...", pitch: 31, startBeat: at);
            // The snare stays out of the first two bars, so the loop opens thinner, and bar 15
            // plays a fill into the restart.
            if (bar >= 2) snare.Steps(bar == 15 ? "....X...X.x.XxXx" : "....X.......X...", pitch: 55, startBeat: at);
            hat.Steps("o.x.o.x.o.x.o.x.", pitch: 60, startBeat: at);
            shaker.Steps("oooooooooooooooo", pitch: 60, startBeat: at);
        }

        // Beat 16 is the start of bar 4 counted from 0. Each of the three phrases adds up to 16
        // beats, rests included, so the last ends at 64.
        lead.Phrase(16f, "A4:0.5 C5:0.5 E5:1 D5:0.5 C5:0.5 E5:1 F5:1.5 E5:0.5 C5:1 A4:1 G4:0.5 C5:0.5 E5:1 G5:1 E5:1 D5:2 B4:1 D5:1");
        lead.Phrase(32f, "C5:1 F5:1 A5:1.5 G5:0.5 G5:1 F5:0.5 E5:0.5 D5:2 E5:1 G5:1 B5:1 A5:0.5 G5:0.5 A5:3 -:1");
        lead.Phrase(48f, "C6:1 A5:1 F5:1 A5:1 B5:1.5 A5:0.5 G5:1 D5:1 E5:1 G#5:1 B5:1 G#5:1 E5:3 -:1");

        // An echo of 0.375 seconds is three sixteenths at this tempo, where a beat lasts 0.5. It
        // works on the reverb sends only, so bass and kick, sent at 0, are neither echoed nor
        // blurred.
        return new Composer.Piece(sequence,
            [new("bass", bass, 0f), new("pad", pad, 0.4f), new("arp", arp, 0.45f), new("lead", lead, 0.35f), new("kick", kick, 0f), new("snare", snare, 0.35f), new("hat", hat, 0.15f), new("shaker", shaker, 0.2f)],
            new Reverb(roomSize: 0.6f, damping: 0.5f, wet: 1.9f, dry: 0f),
            new FeedbackDelay(seconds: 0.375f, feedback: 0.3f, wet: 0.35f, toneHz: 3000f),
            toneHz: 10000f);
    }
}
