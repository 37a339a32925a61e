namespace DrivingSchool.Tests.Audio;

/// <summary>Measurements the audio tests make on rendered samples.</summary>
internal static class Signal
{
    public static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v * (double)v;
        return x.Length == 0 ? 0f : (float)Math.Sqrt(sum / x.Length);
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float peak = 0f;
        foreach (float v in x)
            peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    /// <summary>Absolute sample-to-sample steps, sorted, for percentile look-ups.</summary>
    public static float[] SortedSteps(ReadOnlySpan<float> x)
    {
        var steps = new float[x.Length - 1];
        for (int i = 0; i < steps.Length; i++)
            steps[i] = MathF.Abs(x[i + 1] - x[i]);
        Array.Sort(steps);
        return steps;
    }

    public static float Percentile(float[] sorted, double fraction) => sorted[(int)((sorted.Length - 1) * fraction)];

    /// <summary>Frequency in Hz from the rate of upward zero crossings.</summary>
    public static double ZeroCrossingFrequency(ReadOnlySpan<float> x, int sampleRate)
    {
        int crossings = 0;
        for (int i = 1; i < x.Length; i++)
            if (x[i - 1] < 0f && x[i] >= 0f)
                crossings++;
        return crossings * (double)sampleRate / x.Length;
    }

    /// <summary>
    /// Fundamental frequency by autocorrelation between <paramref name="minHz"/> and <paramref name="maxHz"/>:
    /// the shortest lag whose correlation is a local peak within 80 % of the best one, so that a signal
    /// that repeats slightly differently every few periods is not read an octave or two low.
    /// </summary>
    public static double AutocorrelationFrequency(ReadOnlySpan<float> x, int sampleRate, double minHz, double maxHz)
    {
        int minLag = (int)(sampleRate / maxHz);
        int maxLag = (int)(sampleRate / minHz) + 1;
        int window = x.Length - maxLag - 1;
        var r = new double[maxLag + 2];
        double best = double.MinValue;
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
                sum += x[i] * (double)x[i + lag];
            r[lag] = sum;
            if (lag >= minLag && lag <= maxLag)
                best = Math.Max(best, sum);
        }
        for (int lag = minLag; lag <= maxLag; lag++)
            if (r[lag] >= 0.8 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
                return sampleRate / (double)lag;
        return 0;
    }

    /// <summary>RMS of the first difference over RMS of the signal: rises with the share of high frequencies.</summary>
    public static float Brightness(ReadOnlySpan<float> x)
    {
        double diff = 0, level = 0;
        for (int i = 1; i < x.Length; i++)
        {
            double d = x[i] - x[i - 1];
            diff += d * d;
            level += x[i] * (double)x[i];
        }
        return (float)Math.Sqrt(diff / level);
    }
}
