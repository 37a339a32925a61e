using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>
/// A decaying sine (one vibrating mode), as a rotating phasor. Struck, it rings like a bar, string or
/// panel partial starting at zero phase; driven by noise it acts as a very narrow band-pass. Plucks,
/// bells, clicks and metal all come from a few of these, at four multiplies per sample.
/// Driven, its gain at the centre is large (about sampleRate * decaySeconds / 6.9), so scale the input.
/// </summary>
public struct SynthResonator : ISynthProcessor
{
    private double _re, _im;
    private double _cos, _sin;

    /// <param name="decaySeconds">Time to fall by 60 dB.</param>
    public SynthResonator(double frequencyHz, double decaySeconds, int sampleRate)
    {
        _re = _im = 0;
        _cos = _sin = 0;
        Tune(frequencyHz, decaySeconds, sampleRate);
    }

    /// <summary>Changes frequency and decay, keeping the current vibration.</summary>
    public void Tune(double frequencyHz, double decaySeconds, int sampleRate)
    {
        double radius = decaySeconds > 0 ? Math.Exp(-Math.Log(1000.0) / (decaySeconds * sampleRate)) : 0;
        double w = 2.0 * Math.PI * Math.Min(frequencyHz, sampleRate * 0.49) / sampleRate;
        _cos = radius * Math.Cos(w);
        _sin = radius * Math.Sin(w);
    }

    /// <summary>Adds an impulse; the mode then rings with peak amplitude about <paramref name="amplitude"/>.</summary>
    public void Strike(float amplitude) => _re += amplitude;

    /// <summary>Current amplitude of the vibration (its envelope).</summary>
    public readonly float Amplitude => (float)Math.Sqrt(_re * _re + _im * _im);

    /// <summary>Advances one sample with no input and returns the output.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => Process(0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input)
    {
        double re = _re * _cos - _im * _sin + input;
        _im = _re * _sin + _im * _cos;
        _re = re;
        return (float)_im;
    }
}
