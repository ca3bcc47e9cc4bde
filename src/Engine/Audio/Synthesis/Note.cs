using System.Globalization;

namespace Quarnel.Engine.Audio.Synthesis;

/// <summary>Equal-tempered notes: MIDI numbers (69 = A4 = 440 Hz) and names such as "C4", "F#3", "Bb2".</summary>
public static class Note
{
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>The MIDI number of a note name; throws on a malformed name.</summary>
    public static int Parse(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || char.ToUpperInvariant(name[0]) is < 'A' or > 'G')
        {
            throw new FormatException($"\"{name}\" is not a note name such as C4 or F#3.");
        }
        var semitone = Semitones[char.ToUpperInvariant(name[0]) - 'A'];
        var i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"\"{name}\" has no octave number.");
        }
        return (octave + 1) * 12 + semitone;
    }

    public static float Frequency(string name) => Frequency(Parse(name));
}
