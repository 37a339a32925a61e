namespace DrivingSchool.Platform.App;

/// <summary>
/// The only source of randomness for game code (loading-screen durations, traffic choices, ad fill, ...).
/// Game code never calls <see cref="Random"/> or reads the clock for variety: it asks the runtime's
/// <see cref="GameRandom"/>, so a run started with the same seed makes the same choices, which is what lets a
/// headless test or a reported bug be replayed.
/// </summary>
/// <remarks>
/// The generator is xoshiro128** seeded through SplitMix64, written out here rather than taken from
/// <see cref="Random"/> so that a seed gives the same sequence on every .NET version and platform.
/// Not thread-safe: it belongs to the main thread like the rest of the game.
/// </remarks>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>A generator whose sequence is fixed by <paramref name="seed"/>.</summary>
    public GameRandom(int seed)
    {
        Seed = seed;
        var mix = (ulong)(uint)seed;
        var a = SplitMix64(ref mix);
        var b = SplitMix64(ref mix);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
    }

    /// <summary>A generator with a fresh seed for an ordinary run; log <see cref="Seed"/> to replay it.</summary>
#pragma warning disable RS0030 // This is the random service: an unseeded run takes its seed here, once, and logs it.
    public GameRandom() : this(Random.Shared.Next())
#pragma warning restore RS0030
    {
    }

    /// <summary>The seed this generator started from.</summary>
    public int Seed { get; }

    /// <summary>A uniform float from 0 to 1, both ends included. Each read advances the sequence.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A uniform float between the two bounds, both included. The bounds may come in either order;
    /// equal bounds return that value.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var t = Value;
        if (minInclusive == maxInclusive) return minInclusive;
        // Done in double so that a range as wide as the whole float line does not overflow, then clamped
        // because rounding the result back to float could step just past a bound.
        var result = (float)(minInclusive + ((double)maxInclusive - minInclusive) * t);
        var low = Math.Min(minInclusive, maxInclusive);
        var high = Math.Max(minInclusive, maxInclusive);
        return Math.Clamp(result, low, high);
    }

    /// <summary>A uniform int from <paramref name="minInclusive"/> up to but excluding
    /// <paramref name="maxExclusive"/>. Returns <paramref name="minInclusive"/> when the range is empty
    /// (<paramref name="maxExclusive"/> &lt;= <paramref name="minInclusive"/>), without advancing.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)((long)maxExclusive - minInclusive);
        // Lemire's multiply-and-reject: unbiased for every span, usually one draw.
        var product = (ulong)NextUInt() * span;
        var low = (uint)product;
        if (low < span)
        {
            var threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }
        return (int)(minInclusive + (long)(product >> 32));
    }

    private uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix64(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
