using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>Which response a <see cref="SynthFilter"/> returns.</summary>
public enum SynthFilterMode
{
    LowPass,
    /// <summary>Band-pass with unity gain at the centre frequency.</summary>
    BandPass,
    HighPass,
}

/// <summary>
/// A resonant 12 dB per octave state-variable filter (trapezoidal, "zero-delay feedback" form). It stays
/// stable when the cutoff moves every sample and up to close to Nyquist, which the naive form does not.
/// </summary>
public struct SynthFilter : ISynthProcessor
{
    private float _k, _a1, _a2, _a3;
    private float _ic1, _ic2;

    /// <summary>The response returned by <see cref="Process"/>.</summary>
    public SynthFilterMode Mode;

    /// <param name="q">Resonance; 0.707 is flat (Butterworth), higher rings more.</param>
    public SynthFilter(SynthFilterMode mode, float cutoffHz, float q, int sampleRate)
    {
        Mode = mode;
        _k = _a1 = _a2 = _a3 = 0f;
        _ic1 = _ic2 = 0f;
        SetCutoff(cutoffHz, q, sampleRate);
    }

    /// <summary>Moves cutoff and resonance, keeping the state (costs one tan).</summary>
    public void SetCutoff(float cutoffHz, float q, int sampleRate)
    {
        float hz = Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f);
        float g = MathF.Tan(MathF.PI * hz / sampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Clears the state to silence.</summary>
    public void Reset() => _ic1 = _ic2 = 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input)
    {
        float v3 = input - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return Mode switch
        {
            SynthFilterMode.LowPass => v2,
            SynthFilterMode.BandPass => _k * v1,
            _ => input - _k * v1 - v2,
        };
    }
}
