/*
 * Tests the engine sound by rendering it into arrays and measuring the samples, with no audio
 * device involved. Most tests go through Stream, which fills an array buffer by buffer and can
 * change the engine's parameters between buffers, and then judge the result with the Signal
 * helpers. An EngineSound carries its state from one Fill to the next, so streaming the same
 * instance again continues the sound where it stopped. Tests of the steady tone skip the first
 * half second, which leaves the fade-in out of the measurement.
 */
using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Tests.Audio;

public sealed class EngineSoundTests
{
    private const int Rate = 44100;
    private const int DeviceBuffer = 2048;

    // Streams like the desktop does: fixed-size buffers, parameters changed only between them.
    private static float[] Stream(EngineSound engine, double seconds, Action<EngineSound, double>? between = null)
    {
        var output = new float[(int)(seconds * Rate)];
        for (int start = 0; start < output.Length; start += DeviceBuffer)
        {
            // The callback gets the time in seconds at which the coming buffer starts, and it runs
            // before Fill so that its changes apply from that buffer's first sample.
            between?.Invoke(engine, start / (double)Rate);
            engine.Fill(output.AsSpan(start, Math.Min(DeviceBuffer, output.Length - start)), Rate);
        }
        return output;
    }

    [Fact]
    public void Output_does_not_depend_on_how_the_stream_is_cut_into_buffers()
    {
        var whole = new float[Rate];
        new EngineSound { Rpm = 2500, Load = 0.6f, Running = true }.Fill(whole, Rate);

        var pieces = new float[Rate];
        var engine = new EngineSound { Rpm = 2500, Load = 0.6f, Running = true };
        // Odd sizes, down to a single sample, show up any state that advances per buffer instead
        // of per sample.
        int[] sizes = [2048, 1, 333, 4096, 7, 1000];
        for (int start = 0, k = 0; start < pieces.Length; k++)
        {
            int n = Math.Min(sizes[k % sizes.Length], pieces.Length - start);
            engine.Fill(pieces.AsSpan(start, n), Rate);
            start += n;
        }

        // The comparison is exact, without tolerance: both runs must do the same arithmetic for
        // each sample.
        Assert.Equal(whole, pieces);
    }

    [Fact]
    public void Changing_rpm_and_load_between_buffers_makes_no_jump_at_the_boundaries()
    {
        // A full-throttle run up to the red line, an abrupt lift-off and a drop back to idle.
        float[] s = Stream(new EngineSound { Running = true }, 3.0, (e, t) =>
        {
            // The ramp goes from 800 to 6500 rpm, for example 3650 at 0.75 s, then drops to 900 in
            // one step between two buffers.
            e.Rpm = t < 1.5 ? (float)(800 + 5700 * t / 1.5) : 900f;
            e.Load = t < 1.5 ? 1f : 0f;
        });

        float atBoundaries = 0f, inside = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            float step = MathF.Abs(s[i] - s[i - 1]);
            // At a multiple of DeviceBuffer, s[i] is the first sample of a new buffer and s[i - 1]
            // the last of the one before. A parameter applied without smoothing would show as an
            // unusually large step just here.
            if (i % DeviceBuffer == 0)
                atBoundaries = MathF.Max(atBoundaries, step);
            else
                inside = MathF.Max(inside, step);
        }
        Assert.True(atBoundaries <= inside, $"largest step at a buffer boundary {atBoundaries} exceeds the largest inside {inside}");
    }

    [Theory]
    [InlineData(900f, 0f)]
    [InlineData(1500f, 1f)]
    [InlineData(3000f, 0.5f)]
    [InlineData(4500f, 0f)]
    [InlineData(6500f, 1f)]
    public void Pitch_follows_the_firing_frequency_of_a_four_cylinder(float rpm, float load)
    {
        float[] s = Stream(new EngineSound { Rpm = rpm, Load = load, Running = true }, 1.0);
        // Four cylinders fire twice per crankshaft turn in a four-stroke, so 900 rpm gives 30 Hz
        // and 6500 rpm about 217 Hz, both inside the 15 to 400 Hz search range.
        double firing = rpm / 60.0 * 2.0;

        double measured = Signal.AutocorrelationFrequency(s.AsSpan(Rate / 2), Rate, minHz: 15, maxHz: 400);

        Assert.InRange(measured, firing * 0.95, firing * 1.05);
    }

    [Theory]
    [InlineData(900f)]
    [InlineData(3000f)]
    [InlineData(6000f)]
    public void Load_makes_the_engine_louder_and_brighter(float rpm)
    {
        float[] light = Stream(new EngineSound { Rpm = rpm, Load = 0f, Running = true }, 1.0).AsSpan(Rate / 2).ToArray();
        float[] heavy = Stream(new EngineSound { Rpm = rpm, Load = 1f, Running = true }, 1.0).AsSpan(Rate / 2).ToArray();

        // Loudness and brightness are separate checks: Brightness divides by the signal's level,
        // so a plain gain would raise Rms but leave Brightness unchanged.
        Assert.True(Signal.Rms(heavy) > Signal.Rms(light) * 1.5f);
        Assert.True(Signal.Brightness(heavy) > Signal.Brightness(light) * 1.2f);
    }

    [Fact]
    public void Starting_rises_from_silence_and_stopping_fades_to_exact_silence()
    {
        var engine = new EngineSound(fadeInSeconds: 0.25f, fadeOutSeconds: 0.5f) { Rpm = 1200, Load = 0.5f, Running = true };
        float[] start = Stream(engine, 1.0);
        float steady = Signal.Peak(start.AsSpan(Rate / 2));
        Assert.True(steady > 0.1f);
        // Rate / 200 is 220 samples, about 5 ms of the 250 ms fade-in.
        Assert.True(Signal.Peak(start.AsSpan(0, Rate / 200)) < steady * 0.1f, "the first 5 ms are not a soft start");

        engine.Running = false;
        float[] stop = Stream(engine, 1.0);
        float[] steps = Signal.SortedSteps(start.AsSpan(Rate / 2));
        // The last entry of the sorted steps is the largest, so a click during the fade-out would
        // exceed what the running engine produces.
        Assert.True(Signal.SortedSteps(stop)[^1] <= steps[^1], "stopping makes a larger step than running does");
        // The fade lasts 0.5 s; from 0.6 s on the samples must be exactly zero, not merely quiet.
        Assert.All(stop.AsSpan(Rate * 6 / 10).ToArray(), v => Assert.Equal(0f, v));

        engine.Running = true;
        Assert.True(Signal.Peak(Stream(engine, 0.5).AsSpan(Rate / 4)) > 0.1f, "the engine does not restart after falling silent");
    }

    [Fact]
    public void An_engine_that_never_ran_is_silent()
    {
        // Running is left unset, so neither the revs nor full load may produce a sound by
        // themselves.
        float[] s = Stream(new EngineSound { Rpm = 3000, Load = 1f }, 0.2);
        Assert.All(s, v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(-500f, -3f)]
    [InlineData(1e9f, 7f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void Nonsense_rpm_or_load_still_gives_bounded_sound(float rpm, float load)
    {
        float[] s = Stream(new EngineSound { Rpm = rpm, Load = load, Running = true }, 0.5);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // Without a lower limit, an engine that went mute on bad input would pass the range check
        // above.
        Assert.True(Signal.Rms(s) > 0.005f);
    }
}
