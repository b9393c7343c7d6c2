using System.Globalization;

namespace Nightlens.Engine.Assets.Sounds;

/// <summary>
/// Note names and the note lists of sequence voices. A name is a letter A to G, an optional "#" or "b",
/// and an octave 0 to 8 ("A4" is 440 Hz, "C#3", "Bb2"). In a list, tokens are separated by spaces; "."
/// or "-" is a rest; ":N" after a note or rest makes it last N steps; "|" marks a bar and is skipped.
/// </summary>
internal static class Notes
{
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    public static bool TryFrequency(string name, out double frequency)
    {
        frequency = 0;
        if (name.Length < 2 || name[0] is < 'A' or > 'G')
            return false;
        int semitone = Semitones[name[0] - 'A'];
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 8)
            return false;
        int midi = 12 * (octave + 1) + semitone;
        frequency = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        return true;
    }

    /// <summary>Reads the tokens of a voice; the first bad token throws with what was wrong.</summary>
    public static List<NoteEvent> Parse(IEnumerable<string> texts, int octaveShift)
    {
        var events = new List<NoteEvent>();
        int step = 0;
        foreach (var text in texts)
        {
            foreach (var token in text.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            {
                if (token == "|")
                    continue;
                var (note, steps) = Split(token);
                double frequency = 0;
                if (note is not ("." or "-"))
                {
                    if (!TryFrequency(note, out frequency))
                        throw new FormatException($"\"{token}\" is not a note (such as A3, C#4, Bb2), a rest (. or -) or a bar line (|)");
                    frequency *= Math.Pow(2, octaveShift);
                }
                events.Add(new NoteEvent(step, steps, frequency));
                step += steps;
                if (step > 100_000)
                    throw new FormatException("the voice is far too long");
            }
        }
        return events;
    }

    private static (string Note, int Steps) Split(string token)
    {
        int colon = token.IndexOf(':');
        if (colon < 0)
            return (token, 1);
        if (!int.TryParse(token.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int steps) || steps is < 1 or > 1024)
            throw new FormatException($"\"{token}\": the length after \":\" is a whole number of steps from 1 to 1024");
        return (token[..colon], steps);
    }
}
