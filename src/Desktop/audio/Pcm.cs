namespace DrivingSchool.Desktop.Audio;

/// <summary>Sample conversion for the sound device, which takes 16-bit PCM.</summary>
public static class Pcm
{
    public static void ToInt16(ReadOnlySpan<float> source, Span<short> target)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var v = source[i];
            // NaN from a faulty synth must not turn into a full-scale click.
            target[i] = float.IsNaN(v) ? (short)0 : (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);
        }
    }
}
