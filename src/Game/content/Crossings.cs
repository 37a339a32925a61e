namespace DrivingSchool.Game.Content;

/// <summary>
/// What a lesson says of the people at one crossing: how many use it, how far along the pavement each walks before
/// turning back, and, for a crossing with lights, the walkers' own signal (seconds of green, seconds of red and
/// where in that cycle the lesson starts). A zebra crossing has no signal: its people wait for a gap in traffic.
/// </summary>
public sealed record CrossingPeople
{
    /// <summary>People who walk the pavements here and cross, back and forth.</summary>
    public int Walkers { get; init; } = 2;

    /// <summary>Metres along the pavement a walker goes from the crossing before turning back (each a little less or more).</summary>
    public float Beat { get; init; } = 16f;

    /// <summary>The walkers' light, for a crossing with lights; none for a zebra.</summary>
    public WalkSignal? Signal { get; init; }
}

/// <summary>A walkers' light of fixed cycle: green for <see cref="Walk"/> seconds, then red for <see cref="Wait"/>, from <see cref="Offset"/> into the cycle.</summary>
public sealed record WalkSignal
{
    public float Walk { get; init; } = 8f;
    public float Wait { get; init; } = 16f;
    public float Offset { get; init; }
}

/// <summary>
/// A crossing as the builder makes it, worked out from its feature and the road it lies on: the middle of the
/// road at the crossing, the way the car comes, the road's width from kerb to kerb, how deep the stripes are, and
/// its people.
/// </summary>
public sealed record Crossing
{
    public float[] At { get; init; } = { 0, 0 };
    public float Heading { get; init; }
    public float Width { get; init; } = 7f;
    public float Depth { get; init; } = 3f;
    public CrossingPeople People { get; init; } = new();
}

/// <summary>Which crossings the lesson's lights work: a head whose stop line stands just before the stripes, for traffic along the road crossed.</summary>
public static class CrossingLights
{
    /// <summary>How far before the stripes' middle a head's stop line may stand and still work the crossing, metres.</summary>
    public const float Reach = 15f;

    /// <summary>Whether <paramref name="light"/> stops the traffic that comes onto <paramref name="crossing"/>.</summary>
    public static bool Works(Light light, Crossing crossing)
    {
        var h = light.Heading * MathF.PI / 180f;
        var (dx, dz) = MathF.SinCos(h);
        var ch = crossing.Heading * MathF.PI / 180f;
        var (cx, cz) = MathF.SinCos(ch);
        // The head faces traffic along the road the stripes cross, either way.
        if (MathF.Abs(dx * cx + dz * cz) < 0.9f) return false;
        var toX = crossing.At[0] - light.At[0];
        var toZ = crossing.At[1] - light.At[1];
        var ahead = toX * dx + toZ * dz;
        var beside = MathF.Abs(toX * dz - toZ * dx);
        return ahead is > 0 and <= Reach && beside <= crossing.Width;
    }

    /// <summary>Whether any of the lesson's heads works <paramref name="crossing"/>: it then has no belisha poles, its lights stand there.</summary>
    public static bool Lit(LevelFile level, Crossing crossing) => level.Lights.Any(l => Works(l, crossing));
}

