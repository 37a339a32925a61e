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
