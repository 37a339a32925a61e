using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>
/// A one-pole (6 dB per octave) low- or high-pass. Cheap enough to run per sample with a moving cutoff;
/// used for gentle tone shaping, parameter smoothing and DC removal.
/// </summary>
public struct SynthOnePole : ISynthProcessor
{
    private float _coefficient;
    private float _state;
    private readonly bool _highPass;

    private SynthOnePole(float cutoffHz, int sampleRate, bool highPass)
    {
        _highPass = highPass;
        _state = 0f;
        _coefficient = 0f;
        SetCutoff(cutoffHz, sampleRate);
    }

    /// <summary>A low-pass at <paramref name="cutoffHz"/>.</summary>
    public static SynthOnePole LowPass(float cutoffHz, int sampleRate) => new(cutoffHz, sampleRate, highPass: false);

    /// <summary>A high-pass at <paramref name="cutoffHz"/> (the input minus its low-passed copy).</summary>
    public static SynthOnePole HighPass(float cutoffHz, int sampleRate) => new(cutoffHz, sampleRate, highPass: true);

    /// <summary>Smoothing factor per sample for a cutoff, also usable to glide a parameter.</summary>
    public static float Coefficient(float cutoffHz, int sampleRate)
    {
        float nyquistSafe = MathF.Min(MathF.Max(cutoffHz, 0f), sampleRate * 0.45f);
        return 1f - MathF.Exp(-2f * MathF.PI * nyquistSafe / sampleRate);
    }

    /// <summary>Moves the cutoff; the filter's state is kept, so this may be called per sample.</summary>
    public void SetCutoff(float cutoffHz, int sampleRate) => _coefficient = Coefficient(cutoffHz, sampleRate);

    /// <summary>Clears the state to silence.</summary>
    public void Reset() => _state = 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input)
    {
        _state += _coefficient * (input - _state);
        return _highPass ? input - _state : _state;
    }
}
