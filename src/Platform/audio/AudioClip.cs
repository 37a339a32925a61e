namespace DrivingSchool.Platform.Audio;

/// <summary>
/// A sound held in memory as mono samples in the range -1..1. Clips are synthesised at start-up;
/// the desktop uploads them to the sound device, headless runs only use their length.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>True for music written to repeat: its last sample joins its first without a click.</summary>
    public bool Loops { get; init; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}
