using System.Globalization;

namespace Deeplight.Engine.Audio.Synthesis;

/// <summary>Notes as MIDI numbers (60 is middle C, "C4"; 69 is "A4" at 440 Hz) and their frequencies.</summary>
public static class Pitch
{
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>"C4", "F#3", "Bb2", "A-1" to a MIDI number.</summary>
    public static int Parse(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("A note name is empty.");
        char letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G') throw new FormatException($"'{name}' is not a note name.");
        int semitone = LetterSemitones[letter - 'A'];
        int at = 1;
        while (at < name.Length && name[at] is '#' or 'b')
        {
            semitone += name[at] == '#' ? 1 : -1;
            at++;
        }
        if (!int.TryParse(name.AsSpan(at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{name}' has no octave.");
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>Several names separated by spaces, such as a chord "A3 C4 E4".</summary>
    public static int[] ParseMany(string names)
        => names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToArray();
}
