using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>
/// A small room reverb (four damped feedback combs in parallel, then two all-passes, after Schroeder and
/// Moorer). Enough to give the music and jingles some air; not a hall. Returns dry plus
/// <see cref="Wet"/> times the reverberated signal. Buffers are allocated once, scaled to the sample rate.
/// </summary>
public sealed class SynthReverb : ISynthProcessor
{
    // Mutually prime lengths at 44.1 kHz so the combs' echoes do not pile up on the same samples.
    private static readonly int[] CombLengths = [1116, 1277, 1422, 1557];
    private static readonly int[] AllPassLengths = [556, 341];

    private readonly float[][] _combs;
    private readonly int[] _combIndex;
    private readonly float[] _combDamp;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassIndex;
    private readonly float _feedback;
    private readonly float _damping;

    /// <param name="size">0..1: longer tail with a bigger value (comb feedback 0.70..0.92).</param>
    /// <param name="damping">0..1: how quickly high frequencies die in the tail.</param>
    /// <param name="wet">Level of the reverberated signal in the output.</param>
    public SynthReverb(int sampleRate, float size, float damping, float wet)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        double scale = sampleRate / 44100.0;
        _combs = CombLengths.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        _combIndex = new int[_combs.Length];
        _combDamp = new float[_combs.Length];
        _allPasses = AllPassLengths.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        _allPassIndex = new int[_allPasses.Length];
        _feedback = 0.70f + 0.22f * Math.Clamp(size, 0f, 1f);
        _damping = Math.Clamp(damping, 0f, 1f) * 0.6f;
        Wet = wet;
    }

    public float Wet { get; set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float input)
    {
        float drive = input * 0.25f;
        float sum = 0f;
        for (int c = 0; c < _combs.Length; c++)
        {
            float[] line = _combs[c];
            int i = _combIndex[c];
            float y = line[i];
            _combDamp[c] = y + _damping * (_combDamp[c] - y);
            line[i] = drive + _combDamp[c] * _feedback;
            _combIndex[c] = i + 1 == line.Length ? 0 : i + 1;
            sum += y;
        }

        for (int a = 0; a < _allPasses.Length; a++)
        {
            float[] line = _allPasses[a];
            int i = _allPassIndex[a];
            float buffered = line[i];
            line[i] = sum + buffered * 0.5f;
            sum = buffered - sum * 0.5f;
            _allPassIndex[a] = i + 1 == line.Length ? 0 : i + 1;
        }

        return input + sum * Wet;
    }
}
