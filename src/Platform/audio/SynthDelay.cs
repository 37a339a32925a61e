using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>
/// A feedback echo with a low-pass in the loop, so repeats get darker as well as quieter, like a tape
/// echo. Returns the dry input plus the echoes scaled by <see cref="Wet"/>. The line is allocated once.
/// </summary>
public sealed class SynthDelay : ISynthProcessor
{
    private readonly float[] _line;
    private int _index;
    private SynthOnePole _tone;

    /// <param name="seconds">Time between repeats.</param>
    /// <param name="feedback">Level of each repeat relative to the previous one, 0..0.95.</param>
    /// <param name="toneHz">Cutoff of the low-pass inside the feedback loop.</param>
    /// <param name="wet">Level of the echoes in the output.</param>
    public SynthDelay(int sampleRate, float seconds, float feedback, float toneHz, float wet)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _line = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        Feedback = Math.Clamp(feedback, 0f, 0.95f);
        Wet = wet;
        _tone = SynthOnePole.LowPass(toneHz, sampleRate);
    }

    public float Feedback { get; set; }
    public float Wet { get; set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float input)
    {
        float echo = _line[_index];
        _line[_index] = input + _tone.Process(echo) * Feedback;
        if (++_index == _line.Length)
            _index = 0;
        return input + echo * Wet;
    }
}
