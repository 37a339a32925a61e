namespace DrivingSchool.Platform.Audio;

/// <summary>
/// Equal-tempered pitch helpers, so that music can be written as note names or MIDI numbers
/// instead of raw frequencies. A4 (MIDI 69) is 440 Hz.
/// </summary>
public static class SynthPitch
{
    /// <summary>Frequency in Hz of a (possibly fractional) MIDI note number.</summary>
    public static double MidiToFrequency(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>
    /// MIDI number of a note name such as "C4", "F#3", "Bb2" or "C-1": a letter A–G, any number of
    /// '#' or 'b', then the octave (C4 = 60).
    /// </summary>
    /// <exception cref="FormatException">The name is not a note name.</exception>
    public static int NoteToMidi(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length < 2)
            throw new FormatException($"'{name}' is not a note name.");

        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' does not start with a note letter A–G."),
        };

        int i = 1;
        for (; i < name.Length && (name[i] == '#' || name[i] == 'b'); i++)
            semitone += name[i] == '#' ? 1 : -1;

        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{name}' has no octave number.");

        return (octave + 1) * 12 + semitone;
    }

    /// <summary>Frequency in Hz of a note name such as "A4" or "Eb3".</summary>
    public static double NoteToFrequency(string name) => MidiToFrequency(NoteToMidi(name));
}
