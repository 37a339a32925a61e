using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>
/// Whole-buffer operations used when finishing a sound: levels, fades, clipping and effects.
/// Every sound is built once, at start-up, so the loops here are compiled optimised from their first call
/// rather than running that one call in the unoptimised tier.
/// </summary>
public static class SynthMix
{
    /// <summary>Linear gain of a level in decibels (-6 dB ≈ 0.5).</summary>
    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>
    /// Leaves samples below <paramref name="knee"/> untouched and bends louder ones smoothly towards ±1,
    /// so a loud moment of a mix is rounded off instead of clipped hard. Never exceeds ±1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x, float knee = 0.6f)
    {
        float a = MathF.Abs(x);
        if (a <= knee)
            return x;
        float room = 1f - knee;
        float bent = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0f ? -bent : bent;
    }

    /// <summary><see cref="SoftClip(float, float)"/> over a buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> buffer, float knee = 0.6f)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = SoftClip(buffer[i], knee);
    }

    /// <summary>Largest absolute sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        foreach (float s in buffer)
            peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Average sample value (the DC offset).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Mean(ReadOnlySpan<float> buffer)
    {
        double sum = 0;
        foreach (float s in buffer)
            sum += s;
        return buffer.Length == 0 ? 0f : (float)(sum / buffer.Length);
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }

    /// <summary>Scales the buffer so its peak sits at <paramref name="peakDb"/> dBFS. A silent buffer is left alone.</summary>
    public static void NormalizePeak(Span<float> buffer, float peakDb = -3f)
    {
        float peak = Peak(buffer);
        if (peak > 0f)
            Scale(buffer, DbToGain(peakDb) / peak);
    }

    /// <summary>Raised-cosine fade from silence over the first <paramref name="count"/> samples.</summary>
    public static void FadeIn(Span<float> buffer, int count)
    {
        count = Math.Min(count, buffer.Length);
        for (int i = 0; i < count; i++)
            buffer[i] *= Ramp(i, count);
    }

    /// <summary>Raised-cosine fade to silence over the last <paramref name="count"/> samples; the last sample is 0.</summary>
    public static void FadeOut(Span<float> buffer, int count)
    {
        count = Math.Min(count, buffer.Length);
        int last = buffer.Length - 1;
        for (int i = 0; i < count; i++)
            buffer[last - i] *= Ramp(i, count);
    }

    /// <summary>
    /// Runs a stage over the buffer in place. With <paramref name="looped"/>, it first runs over the whole
    /// buffer <paramref name="warmUpPasses"/> times and throws that away, so that the stage enters the kept
    /// pass holding the loop's own tail: echoes and reverb of the last bars then ring into the first ones
    /// and the loop joins seamlessly. One pass is enough when the stage's tail is shorter than the loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply<T>(Span<float> buffer, ref T processor, bool looped, int warmUpPasses = 1)
        where T : ISynthProcessor
    {
        for (int pass = 0; looped && pass < warmUpPasses; pass++)
        {
            for (int i = 0; i < buffer.Length; i++)
                processor.Process(buffer[i]);
        }
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = processor.Process(buffer[i]);
    }

    /// <summary>
    /// Removes a DC offset. A loop simply has its mean subtracted (a constant shift keeps it seamless);
    /// a one-shot goes through a 10 Hz high-pass, so its start stays at silence.
    /// </summary>
    public static void RemoveDc(Span<float> buffer, int sampleRate, bool looped)
    {
        if (looped)
        {
            float mean = Mean(buffer);
            for (int i = 0; i < buffer.Length; i++)
                buffer[i] -= mean;
            return;
        }
        var highPass = SynthOnePole.HighPass(10f, sampleRate);
        Apply(buffer, ref highPass, looped: false);
    }

    private static float Ramp(int i, int count) => 0.5f - 0.5f * MathF.Cos(MathF.PI * i / count);
}
