/*
 * Checks GameRandom's two promises: a seed replays the same sequence, and each kind of draw keeps
 * to its range. Seeds are fixed except in the test of an unseeded generator, so results repeat
 * from run to run.
 */
using DrivingSchool.Platform.App;

namespace DrivingSchool.Tests.App;

public sealed class GameRandomTests
{
    /// <summary>
    /// Interleaves the three kinds of draw, so a difference in any of them, or in how far one
    /// advances the generator, shows. Float and int both widen to double without loss, so the
    /// comparison is exact.
    /// </summary>
    private static List<double> Draw(GameRandom random, int count)
    {
        var values = new List<double>();
        for (var i = 0; i < count; i++)
        {
            values.Add(random.Value);
            values.Add(random.Range(2f, 3.5f));
            values.Add(random.Range(-5, 17));
        }
        return values;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-123456)]
    [InlineData(int.MaxValue)]
    public void TheSameSeedGivesTheSameSequence(int seed)
    {
        var first = new GameRandom(seed);
        var second = new GameRandom(seed);

        Assert.Equal(Draw(first, 200), Draw(second, 200));
        Assert.Equal(seed, first.Seed);
    }

    [Fact]
    public void DifferentSeedsGiveDifferentSequences()
    {
        Assert.NotEqual(Draw(new GameRandom(1), 20), Draw(new GameRandom(2), 20));
    }

    [Fact]
    public void AnUnseededGeneratorReplaysFromItsSeed()
    {
        var original = new GameRandom();

        // An unseeded generator still exposes the seed it chose, which is enough to replay it.
        Assert.Equal(Draw(new GameRandom(original.Seed), 50), Draw(original, 50));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(0, 10)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void IntRangeCoversEveryValueAndNeverTheUpperBound(int min, int maxExclusive)
    {
        // 2000 draws over at most ten values make a gap by chance very unlikely.
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(min, maxExclusive);
            Assert.InRange(value, min, maxExclusive - 1);
            seen.Add(value);
        }
        // For -3 and 4 that is seven values, -3 to 3.
        Assert.Equal(maxExclusive - min, seen.Count);
    }

    [Fact]
    public void IntRangeSpanningAllIntsStaysInRangeAndUsesBothSigns()
    {
        var random = new GameRandom(11);
        // The width, 4294967295, doesn't fit an int: subtracting the bounds as ints would wrap to
        // -1.
        var values = Enumerable.Range(0, 1000).Select(_ => random.Range(int.MinValue, int.MaxValue)).ToArray();

        Assert.DoesNotContain(int.MaxValue, values);
        Assert.Contains(values, v => v < 0);
        Assert.Contains(values, v => v > 0);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void AnEmptyIntRangeGivesItsLowerBound(int min, int maxExclusive)
    {
        // Equal or reversed bounds give min and don't throw.
        Assert.Equal(min, new GameRandom(3).Range(min, maxExclusive));
    }

    /// <summary>
    /// Covers reversed and equal bounds, two neighbouring floats, and a range whose width overflows
    /// float to infinity.
    /// </summary>
    [Theory]
    [InlineData(2f, 3.5f)]
    [InlineData(3.5f, 2f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.1f, 0.10000001f)]
    [InlineData(float.MinValue, float.MaxValue)]
    public void FloatRangeStaysWithinItsBounds(float a, float b)
    {
        var random = new GameRandom(5);
        var low = Math.Min(a, b);
        var high = Math.Max(a, b);
        for (var i = 0; i < 5000; i++)
        {
            var value = random.Range(a, b);
            Assert.True(value >= low && value <= high, $"{value} outside [{low}, {high}]");
        }
    }

    [Fact]
    public void ValueIsSpreadOverZeroToOne()
    {
        var random = new GameRandom(99);
        var buckets = new int[10];
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            var value = random.Value;
            Assert.InRange(value, 0f, 1f);
            // 0.37 lands in bucket 3. Value may be exactly 1, which would give index 10, so Min
            // puts it in the last bucket.
            buckets[Math.Min((int)(value * 10), 9)]++;
        }
        // Each tenth expects 2000; a fixed seed makes this exact, the margin only tolerates the generator's
        // own unevenness.
        Assert.All(buckets, count => Assert.InRange(count, 1800, 2200));
    }
}
