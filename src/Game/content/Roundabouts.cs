namespace DrivingSchool.Game.Content;

/// <summary>
/// A roundabout: a one-way ring of one lane round a raised island, and the roads that meet it, each at its bearing
/// from the middle (degrees, 0 toward +Z, 90 toward +X). Traffic keeps right, so it goes round anticlockwise seen
/// from above, the way the bearings grow, gives way at each entry to the cars already on the ring (coming from the
/// driver's left), and leaves by a turn to the right.
/// </summary>
public sealed record Roundabout
{
    public float[] At { get; init; } = { 0, 0 };

    /// <summary>Metres from the middle to the middle of the ring.</summary>
    public float Radius { get; init; } = 14;

    public float[] Exits { get; init; } = Array.Empty<float>();

    /// <summary>The island's edge (the ring's inner kerb) and the ring's outer edge, metres from the middle.</summary>
    public float Inner => Radius - World.Roads.LaneWidth / 2;

    public float Outer => Radius + World.Roads.LaneWidth / 2;

    /// <summary>Metres from the ring's outer edge back to the give-way line of an entry.</summary>
    public const float LineBack = 0.6f;

    /// <summary>Metres from the middle to an entry's give-way line, along its road.</summary>
    public float LineDistance => MathF.Sqrt(Outer * Outer - World.Roads.LaneWidth * World.Roads.LaneWidth / 4) + LineBack;

    /// <summary>Half the side of the square of the ring at an entry where the traffic already going round has priority, metres.</summary>
    public const float PlateHalf = 2.5f;

    /// <summary>The smallest and largest ring a level may have (to its middle, metres) and the most roads meeting one.</summary>
    public const float MinRadius = 8f, MaxRadius = 60f;

    public const int MaxExits = 8;

    /// <summary>The point at <paramref name="distance"/> metres from the middle along <paramref name="bearing"/>, on the ground's [x, z].</summary>
    public (float X, float Z) Toward(float bearing, float distance)
    {
        var (sin, cos) = MathF.SinCos(bearing * MathF.PI / 180f);
        return (At[0] + sin * distance, At[1] + cos * distance);
    }

    /// <summary>The give-way zone of the entry from <paramref name="bearing"/>: on the lane coming in, its far edge the line.</summary>
    public Zone EntryZone(float bearing)
    {
        var heading = ((bearing + 180) % 360 + 360) % 360;
        var (x, z) = Toward(bearing, LineDistance + 3f);
        // The lane coming in lies on its driver's right: facing the heading, the right hand is (-cos, sin).
        var (sin, cos) = MathF.SinCos(heading * MathF.PI / 180f);
        var half = World.Roads.LaneWidth / 2;
        return new Zone { Kind = "giveWay", At = [Round(x - cos * half), Round(z + sin * half)], Size = [World.Roads.LaneWidth, 6f], Heading = heading };
    }

    /// <summary>The zone round the whole roundabout the rules of going round judge in.</summary>
    public Zone Zone() => new() { Kind = "roundabout", At = At, Size = [2 * Outer + 2, 2 * Outer + 2] };

    /// <summary>The ring as a curved road: all the way round, one way.</summary>
    public Arc Ring() => new() { Centre = At, Radius = Radius, From = 0, To = 360, Lanes = 1, OneWay = true };

    /// <summary>The roundabout a feature of kind roundabout stands for, checked.</summary>
    public static Roundabout Of(Feature f, string file, string field)
    {
        if (f.Radius is not { } r) throw new LevelLoadException($"{file}: field '{field}.radius' is missing (expected metres from the middle to the middle of the ring, {MinRadius} to {MaxRadius}).");
        if (f.Exits is not { Length: > 0 } exits) throw new LevelLoadException($"{file}: field '{field}.exits' is missing (expected the bearings of the roads that meet the roundabout).");
        return new Roundabout { At = f.At, Radius = r, Exits = exits };
    }

    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;
}
