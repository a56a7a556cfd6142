using System.Buffers;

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

/// <summary>
/// A stretch of music at a tempo: renders tracks of notes into a stereo buffer, as a loop or not.
/// The notes of a track are synthesized side by side on worker threads and then added in the
/// order they were written, so the result is the same to the bit as one note after another.
/// </summary>
public sealed class Sequence(float tempo, float beats)
{
    /// <summary>Notes synthesized before they are added in; bounds the memory held by notes waiting their turn.</summary>
    private const int NotesPerBatch = 64;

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
        var notes = track.Notes;
        var rendered = new float[Math.Min(NotesPerBatch, notes.Count)][];
        var lengths = new int[rendered.Length];
        for (int first = 0; first < notes.Count; first += NotesPerBatch)
        {
            int count = Math.Min(NotesPerBatch, notes.Count - first);
            Parallel.For(0, count, k =>
            {
                int n = first + k;
                var note = notes[n];
                float gate = note.Beats * SecondsPerBeat;
                int length = StereoBuffer.FramesFor(track.Instrument.Length(gate));
                var samples = ArrayPool<float>.Shared.Rent(length);
                var span = samples.AsSpan(0, length);
                span.Clear();
                track.Instrument.Render(span, Pitch.Frequency(note.Pitch), note.Velocity, gate, (uint)n + 1u);
                rendered[k] = samples;
                lengths[k] = length;
            });
            for (int k = 0; k < count; k++)
            {
                into.AddMono(FrameAt(notes[first + k].Beat), rendered[k].AsSpan(0, lengths[k]), track.Gain, track.Pan, wrap: loop);
                ArrayPool<float>.Shared.Return(rendered[k]);
            }
        }
    }
}
