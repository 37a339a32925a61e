using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>Basic oscillator shapes.</summary>
public enum SynthWaveform
{
    Sine,
    Triangle,
    /// <summary>Rising sawtooth, band-limited with PolyBLEP.</summary>
    Saw,
    /// <summary>Square (50 % duty), band-limited with PolyBLEP.</summary>
    Square,
}

/// <summary>
/// A phase-accumulating oscillator. The frequency may change on every sample without a click because
/// only the phase increment changes. Saw and square correct their jumps with PolyBLEP so that bright
/// notes do not fold back into audible aliasing; triangle is naive (its harmonics fall fast enough).
/// </summary>
public struct SynthOscillator
{
    /// <summary>Shape of the wave.</summary>
    public SynthWaveform Waveform;

    /// <summary>Phase in cycles, 0..1. Double so that long renders keep their tuning.</summary>
    public double Phase;

    public SynthOscillator(SynthWaveform waveform, double phase = 0)
    {
        Waveform = waveform;
        Phase = phase - Math.Floor(phase);
    }

    /// <summary>Returns the current sample (about -1..1) and advances by one sample at <paramref name="frequency"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(double frequency, int sampleRate)
    {
        double dt = frequency / sampleRate;
        double t = Phase;
        double value = Waveform switch
        {
            SynthWaveform.Sine => MathF.Sin((float)(2.0 * Math.PI * t)),
            SynthWaveform.Triangle => 4.0 * Math.Abs(Wrap(t + 0.75) - 0.5) - 1.0,
            SynthWaveform.Saw => 2.0 * t - 1.0 - PolyBlep(t, dt),
            _ => (t < 0.5 ? 1.0 : -1.0) + PolyBlep(t, dt) - PolyBlep(Wrap(t + 0.5), dt),
        };
        Phase = Wrap(t + dt);
        return (float)value;
    }

    private static double Wrap(double t) => t - Math.Floor(t);

    // Two-sample polynomial residual of a unit step, subtracted around each discontinuity.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}
