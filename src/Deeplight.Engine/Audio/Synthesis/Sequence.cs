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
/// Notes are synthesized side by side on worker threads and then added in the order they were
/// written, so the result is the same to the bit as one note after another.
/// </summary>
public sealed class Sequence(float tempo, float beats)
{
    /// <summary>Samples of notes made at once before they are added in: bounds the memory of notes waiting their turn.</summary>
    private const int SamplesPerBatch = 1 << 23;

    public float Tempo { get; } = tempo;
    public float Beats { get; } = beats;
    public float SecondsPerBeat => 60f / Tempo;
    public float Seconds => Beats * SecondsPerBeat;
    public int Frames => StereoBuffer.FramesFor(Seconds);

    public int FrameAt(float beat) => StereoBuffer.FramesFor(beat * SecondsPerBeat);

    public StereoBuffer CreateBuffer() => new(Frames);

    /// <summary>Adds the track into the buffer. As a loop, notes that ring past the end sound again at its start.</summary>
    public void Render(Track track, StereoBuffer into, bool loop) => Render([track], into, loop, static _ => { });

    /// <summary>
    /// Adds the tracks into the buffer one after another; after a track's last note,
    /// <paramref name="trackDone"/> gets its index and may take what the buffer holds (and clear
    /// it for the next). The notes of all the tracks are made together, so short tracks keep the
    /// workers as busy as long ones.
    /// </summary>
    public void Render(IReadOnlyList<Track> tracks, StereoBuffer into, bool loop, Action<int> trackDone)
    {
        var queue = new List<(int track, int note, int length)>();
        long total = 0;
        int longest = 0;
        for (int t = 0; t < tracks.Count; t++)
        {
            for (int n = 0; n < tracks[t].Notes.Count; n++)
            {
                int length = StereoBuffer.FramesFor(tracks[t].Instrument.Length(Gate(tracks[t].Notes[n])));
                queue.Add((t, n, length));
                total += length;
                longest = Math.Max(longest, length);
            }
        }
        // One block of memory holds a batch of notes side by side, made again for each batch.
        var notes = new float[Math.Max(longest, (int)Math.Min(total, SamplesPerBatch))];
        var offsets = new int[queue.Count];
        int finished = 0;
        for (int first = 0, end; first < queue.Count; first = end)
        {
            int used = 0;
            for (end = first; end < queue.Count && used + queue[end].length <= notes.Length; end++)
            {
                offsets[end] = used;
                used += queue[end].length;
            }
            Array.Clear(notes, 0, used);
            Parallel.For(first, end, i =>
            {
                var (t, n, length) = queue[i];
                var note = tracks[t].Notes[n];
                tracks[t].Instrument.Render(notes.AsSpan(offsets[i], length), Pitch.Frequency(note.Pitch), note.Velocity, Gate(note), (uint)n + 1u);
            });
            for (int i = first; i < end; i++)
            {
                var (t, n, length) = queue[i];
                while (finished < t) trackDone(finished++);
                var track = tracks[t];
                into.AddMono(FrameAt(track.Notes[n].Beat), notes.AsSpan(offsets[i], length), track.Gain, track.Pan, wrap: loop);
            }
        }
        while (finished < tracks.Count) trackDone(finished++);
    }

    private float Gate(Note note) => note.Beats * SecondsPerBeat;
}
