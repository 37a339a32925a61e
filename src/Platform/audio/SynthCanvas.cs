using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>
/// A buffer that voices are rendered into, sample by sample. On a looping canvas, whatever is written past
/// the end wraps round to the start, so a note or tail that crosses the loop point is heard at the head and
/// the loop joins without a cut; on a one-shot canvas it is dropped.
/// </summary>
public sealed class SynthCanvas
{
    public SynthCanvas(int sampleRate, int length, bool looping)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        SampleRate = sampleRate;
        Looping = looping;
        Samples = new float[length];
    }

    /// <summary>A canvas of <paramref name="seconds"/>, rounded to whole samples.</summary>
    public static SynthCanvas ForSeconds(int sampleRate, double seconds, bool looping) =>
        new(sampleRate, Math.Max(1, (int)Math.Round(seconds * sampleRate)), looping);

    public int SampleRate { get; }
    public bool Looping { get; }
    public float[] Samples { get; }
    public int Length => Samples.Length;

    /// <summary>Sample index of a time in seconds (not wrapped).</summary>
    public int IndexOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Adds <paramref name="value"/> at <paramref name="index"/>, wrapping on a loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index, float value)
    {
        if ((uint)index >= (uint)Samples.Length)
        {
            if (!Looping)
                return;
            index %= Samples.Length;
            if (index < 0)
                index += Samples.Length;
        }
        Samples[index] += value;
    }

    /// <summary>Adds another canvas of the same length, scaled by <paramref name="gain"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(SynthCanvas other, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Length != Length)
            throw new ArgumentException("Canvases to mix must have the same length.", nameof(other));
        for (int i = 0; i < Samples.Length; i++)
            Samples[i] += other.Samples[i] * gain;
    }

    /// <summary>
    /// Runs an effect over the canvas; on a loop the effect's tail wraps to the head. A loop shorter than
    /// the effect's tail needs more <paramref name="warmUpPasses"/> (see <see cref="SynthMix.Apply{T}"/>).
    /// </summary>
    public void Apply<T>(ref T processor, int warmUpPasses = 1) where T : ISynthProcessor =>
        SynthMix.Apply(Samples, ref processor, Looping, warmUpPasses);

    /// <summary>
    /// Finishes the sound: removes DC, sets the peak to <paramref name="peakDb"/> dBFS and, for a one-shot,
    /// fades the first millisecond in and the last <paramref name="fadeOutSeconds"/> out so it starts and
    /// ends at silence. The clip shares this canvas's samples.
    /// </summary>
    public AudioClip ToClip(string name, float peakDb = -3f, float fadeOutSeconds = 0.01f)
    {
        SynthMix.RemoveDc(Samples, SampleRate, Looping);
        if (!Looping)
        {
            SynthMix.FadeIn(Samples, SampleRate / 1000);
            SynthMix.FadeOut(Samples, (int)(fadeOutSeconds * SampleRate));
        }
        SynthMix.NormalizePeak(Samples, peakDb);
        return new AudioClip(name, SampleRate, Samples) { Loops = Looping };
    }
}
