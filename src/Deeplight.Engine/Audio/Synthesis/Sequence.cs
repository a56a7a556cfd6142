namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>A note on a beat grid: MIDI pitch (fractions allowed), first beat, length in beats, loudness 0 to 1.</summary>
public readonly record struct Note(float Pitch, float Beat, float Beats, float Velocity = 1f)
{
    public static Note Named(string name, float beat, float beats, float velocity = 1f) => new(Synthesis.Pitch.Parse(name), beat, beats, velocity);
}

/// <summary>The notes one instrument plays, and where it sits in the mix.</summary>
public sealed class Track(IInstrument instrument, float gain = 1f, float pan = 0f)
{
    public IInstrument Instrument { get; } = instrument;
    public float Gain { get; } = gain;
    public float Pan { get; } = pan;
    public List<Note> Notes { get; } = [];

    public Track Add(float pitch, float beat, float beats, float velocity = 1f)
    {
        Notes.Add(new Note(pitch, beat, beats, velocity));
        return this;
    }

    /// <summary>Adds every note of "A3 C4 E4" at once.</summary>
    public Track Add(string names, float beat, float beats, float velocity = 1f)
    {
        foreach (int pitch in Pitch.ParseMany(names)) Add(pitch, beat, beats, velocity);
        return this;
    }
}

/// <summary>A stretch of music at a tempo: renders tracks of notes into a stereo buffer, as a loop or not.</summary>
public sealed class Sequence(float tempo, float beats)
{
    private float[] scratch = new float[AudioClip.SampleRate];

    public float Tempo { get; } = tempo;
    public float Beats { get; } = beats;
    public float SecondsPerBeat => 60f / Tempo;
    public float Seconds => Beats * SecondsPerBeat;
    public int Frames => StereoBuffer.FramesFor(Seconds);

    public int FrameAt(float beat) => StereoBuffer.FramesFor(beat * SecondsPerBeat);

    public StereoBuffer CreateBuffer() => new(Frames);

    /// <summary>Adds the track into the buffer. As a loop, notes that ring past the end sound again at its start.</summary>
    public void Render(Track track, StereoBuffer into, bool loop)
    {
        for (int n = 0; n < track.Notes.Count; n++)
        {
            var note = track.Notes[n];
            float gate = note.Beats * SecondsPerBeat;
            int length = StereoBuffer.FramesFor(track.Instrument.Length(gate));
            if (scratch.Length < length) scratch = new float[length];
            var span = scratch.AsSpan(0, length);
            span.Clear();
            track.Instrument.Render(span, Pitch.Frequency(note.Pitch), note.Velocity, gate, (uint)n + 1u);
            into.AddMono(FrameAt(note.Beat), span, track.Gain, track.Pan, wrap: loop);
        }
    }
}
