using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Game.Content.Sounds;

/// <summary>One bar's harmony: the pad voicing (MIDI notes, low to high) and the bass root.</summary>
internal readonly record struct Chord(int Bass, int[] Voicing);

/// <summary>A melody note: start and length in beats, MIDI pitch.</summary>
internal readonly record struct MelodyNote(double Beat, int Midi, double Beats);

/// <summary>
/// Maps beats to samples for a looping piece in 4/4. The tempo is chosen so a beat is a whole number of
/// samples, which keeps every bar the same length and the loop exactly a whole number of bars.
/// </summary>
internal sealed class Score
{
    public Score(int sampleRate, int beatsPerMinute, int bars)
    {
        SampleRate = sampleRate;
        SamplesPerBeat = sampleRate * 60 / beatsPerMinute;
        Bars = bars;
    }

    public int SampleRate { get; }
    public int SamplesPerBeat { get; }
    public int Bars { get; }
    public float SecondsPerBeat => SamplesPerBeat / (float)SampleRate;

    /// <summary>Makes a fresh, silent loop canvas the length of the piece.</summary>
    public SynthCanvas NewCanvas() => new(SampleRate, SamplesPerBeat * 4 * Bars, looping: true);

    /// <summary>Sample index of a beat counted from the start of the piece.</summary>
    public int At(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    /// <summary>Sample index of a beat within a bar.</summary>
    public int At(int bar, double beat) => At(bar * 4 + beat);
}
