using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.Audio;

/// <summary>
/// Seeded white noise (xorshift32). Every sound is rebuilt at each start-up and must come out the same,
/// so noise never comes from a shared or time-seeded random source.
/// </summary>
public struct SynthNoise
{
    private uint _state;

    public SynthNoise(uint seed)
    {
        // xorshift has one dead state; map it to a fixed non-zero seed.
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Next value, uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextUnit()
    {
        uint x = _state == 0 ? 0x9E3779B9u : _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Next white-noise sample, uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextWhite() => NextUnit() * 2f - 1f;
}
