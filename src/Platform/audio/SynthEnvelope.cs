using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>
/// An attack–decay–sustain–release envelope evaluated as a pure function of time, so that a note can
/// be rendered at any offset without carrying state. Attack is linear; decay and release are curved
/// (quadratic) which sounds closer to a real instrument dying away. Times are in seconds.
/// </summary>
public readonly record struct SynthEnvelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A percussive shape: a short rise and a curved fall to silence, no sustain.</summary>
    public static SynthEnvelope Percussive(float attack, float decay) => new(attack, decay, 0f, 0f);

    /// <summary>Length from note-on to the end of the release for a note held for <paramref name="gate"/> seconds.</summary>
    public float Duration(float gate) => Sustain > 0f ? gate + Release : MathF.Min(gate, Attack + Decay) + Release;

    /// <summary>
    /// Level 0..1 at <paramref name="time"/> after note-on for a note released at <paramref name="gate"/>.
    /// Releasing during the attack or decay starts the release from the level reached, so there is no jump.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Level(float time, float gate)
    {
        if (time < 0f)
            return 0f;
        if (time < gate)
            return Held(time);

        float start = Held(gate);
        if (Release <= 0f)
            return 0f;
        float u = (time - gate) / Release;
        if (u >= 1f)
            return 0f;
        float fall = 1f - u;
        return start * fall * fall;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Held(float t)
    {
        if (t < Attack)
            return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            float fall = 1f - t / Decay;
            return Sustain + (1f - Sustain) * fall * fall;
        }
        return Sustain;
    }
}
