/*
 * Measures the synthesiser's filters and its resonator by their output rather than by their
 * coefficients. Gain feeds a sine through a stage and compares levels, which serves both filter
 * types; the sweep and resonator tests drive their object one sample at a time. Filter frequencies
 * are tested well away from the 1000 Hz cutoff, where the expected gain is clear, and at the
 * centre of the band-pass.
 */
using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Tests.Audio;

public sealed class SynthFilterTests
{
    private const int Rate = 44100;

    // Gain of a stage for a steady sine, measured after the stage has settled.
    private static float Gain<T>(T stage, double hz) where T : ISynthProcessor
    {
        var s = new float[Rate / 2];
        for (int i = 0; i < s.Length; i++)
            s[i] = MathF.Sin((float)(2 * Math.PI * hz * i / Rate));
        // The stage is run in place over the half second of sine, as a one-shot without warm-up.
        SynthMix.Apply(s, ref stage, looped: false);
        // A unit sine has an RMS of 1/√2, so dividing by that makes an unchanged signal read 1.
        // Only the second half is measured.
        return Signal.Rms(s.AsSpan(s.Length / 2)) / (1f / MathF.Sqrt(2f));
    }

    [Theory]
    [InlineData(SynthFilterMode.LowPass, 100.0, 0.9f, 1.1f)]
    [InlineData(SynthFilterMode.LowPass, 10000.0, 0f, 0.02f)]
    [InlineData(SynthFilterMode.HighPass, 100.0, 0f, 0.02f)]
    [InlineData(SynthFilterMode.HighPass, 10000.0, 0.9f, 1.1f)]
    [InlineData(SynthFilterMode.BandPass, 1000.0, 0.9f, 1.1f)]
    [InlineData(SynthFilterMode.BandPass, 100.0, 0f, 0.25f)]
    [InlineData(SynthFilterMode.BandPass, 10000.0, 0f, 0.25f)]
    public void State_variable_filter_passes_and_stops_the_right_bands(SynthFilterMode mode, double hz, float min, float max)
    {
        // Ten times past the cutoff a second-order slope leaves about 0.01, hence the 0.02 limit;
        // the band-pass falls more slowly on each side and is allowed 0.25.
        var filter = new SynthFilter(mode, 1000f, 0.707f, Rate);
        Assert.InRange(Gain(filter, hz), min, max);
    }

    [Theory]
    [InlineData(false, 50.0, 0.9f, 1.05f)]
    [InlineData(false, 10000.0, 0f, 0.12f)]
    [InlineData(true, 50.0, 0f, 0.12f)]
    [InlineData(true, 10000.0, 0.9f, 1.05f)]
    public void One_pole_filters_tilt_the_right_way(bool highPass, double hz, float min, float max)
    {
        SynthOnePole filter = highPass ? SynthOnePole.HighPass(1000f, Rate) : SynthOnePole.LowPass(1000f, Rate);
        // A single pole leaves about 0.1 at ten times the cutoff, so the limit here is 0.12 rather
        // than 0.02.
        Assert.InRange(Gain(filter, hz), min, max);
    }

    [Fact]
    public void State_variable_filter_stays_stable_when_swept_hard_at_high_resonance()
    {
        var filter = new SynthFilter(SynthFilterMode.LowPass, 100f, 20f, Rate);
        var noise = new SynthNoise(3);
        float peak = 0f;
        for (int i = 0; i < Rate; i++)
        {
            // Cutoff jumps between 20 Hz and past Nyquist every few samples.
            filter.SetCutoff(i % 7 < 3 ? 20f : 30000f, 20f, Rate);
            float y = filter.Process(noise.NextWhite());
            Assert.True(float.IsFinite(y));
            peak = MathF.Max(peak, MathF.Abs(y));
        }
        Assert.True(peak < 100f);
    }

    [Fact]
    public void A_struck_resonator_rings_at_its_frequency_and_dies_by_60_dB_in_its_decay_time()
    {
        var mode = new SynthResonator(1000, decaySeconds: 0.5, Rate);
        mode.Strike(1f);
        var s = new float[Rate / 2];
        for (int i = 0; i < s.Length; i++)
            s[i] = mode.Next();

        // About 500 crossings fall in the half second, so miscounting one shifts the result by 2
        // Hz; the range allows for two.
        Assert.InRange(Signal.ZeroCrossingFrequency(s, Rate), 996, 1004);
        Assert.InRange(Signal.Peak(s.AsSpan(0, 100)), 0.95f, 1.0f);
        // Half a second has been rendered, exactly the decay time, and 60 dB down from a strike of
        // 1 is 0.001.
        Assert.InRange(mode.Amplitude, 0.0009f, 0.0011f);
    }
}
