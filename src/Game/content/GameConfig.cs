using System.Text.Json;
using System.Text.Json.Serialization;

namespace DrivingSchool.Game.Content;

/// <summary>Configured values of the game: XP amounts, rewards, prices and timings (content/config/game.json).</summary>
public sealed record GameConfig
{
    public int[] CostOfProduct { get; init; } = Array.Empty<int>();
    public int VideoReward { get; init; }
    public XpAmounts Xp { get; init; } = new();
    public float PanelScaleSpeed { get; init; } = 0.35f;
    public float DialogScaleSpeed { get; init; } = 0.35f;
    public float SecondaryObjectiveTime { get; init; } = 4f;
    public StoppingDistance TrafficLights { get; init; } = new();

    /// <summary>How far behind the car in front the gap counts as too close, and for how long.</summary>
    public SafeGapSettings SafeGap { get; init; } = new();

    /// <summary>Giving way at junctions onto a priority road.</summary>
    public RightOfWayConfig RightOfWay { get; init; } = new();

    /// <summary>How a parking manoeuvre is judged where the car comes to rest.</summary>
    public ParkingSettings Parking { get; init; } = new();
    /// <summary>How a lesson in rain drives and what it asks of the driver.</summary>
    public RainSettings Rain { get; init; } = new();

    /// <summary>The shipped configuration, embedded in the game's assembly and checked against the vehicle count.</summary>
    public static GameConfig LoadShipped(int vehicleCount) => ConfigCheck.LoadShippedGame(vehicleCount);
}

/// <summary>
/// The safe gap: under <see cref="Seconds"/> behind a car that moves at <see cref="MovingKmh"/> or more, for more
/// than <see cref="ForSeconds"/>, is too close.
/// </summary>
public sealed record SafeGapSettings
{
    public float Seconds { get; init; } = 2f;
    public float ForSeconds { get; init; } = 3f;
    public float MovingKmh { get; init; } = 5f;
}

/// <summary>
/// A parking manoeuvre: the car counts as at rest under <see cref="RestKmh"/>, and is parked neatly within
/// <see cref="OffsetCm"/> of the bay's centre and <see cref="AngleDegrees"/> of its heading.
/// </summary>
public sealed record ParkingSettings
{
    public float OffsetCm { get; init; } = 50f;
    public float AngleDegrees { get; init; } = 6f;
    public float RestKmh { get; init; } = 0.5f;
}

/// <summary>
/// A lesson in rain: the share of the tyres' grip a wet road gives (<see cref="Grip"/>; braking on it takes at least
/// twice as far), the safe gap behind the car in front there (<see cref="SafeGapSeconds"/>), and how long the car may
/// be driven with the wipers off before it counts (<see cref="WipersOffSeconds"/>).
/// </summary>
public sealed record RainSettings
{
    public float Grip { get; init; } = 0.45f;
    public float SafeGapSeconds { get; init; } = 4f;
    public float WipersOffSeconds { get; init; } = 3f;
}

/// <summary>The gap in time a driver pulling out of a minor road leaves to the traffic on the priority road.</summary>
public sealed record RightOfWayConfig
{
    /// <summary>Seconds until the first car on the priority road would be in the junction, at least (1 to 15).</summary>
    public float SafeGapSeconds { get; init; } = 4f;
}

/// <summary>The XP amount of every rule (rewards positive, penalties negative), keyed by the rule's configuration key, and the pop-up's timing.</summary>
public sealed record XpAmounts
{
    public float ScaleSpeed { get; init; } = 0.4f;

    /// <summary>Amounts by configuration key (see <see cref="Rules.RuleTable"/>).</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement> ByKey { get; init; } = new();

    /// <summary>The amounts of the game's own rule entries; every entry has one once the configuration has been checked.</summary>
    public IReadOnlyDictionary<Rules.RuleInfo, int> ByEntry =>
        Rules.RuleTable.All.Where(r => ByKey.ContainsKey(r.ConfigKey)).ToDictionary(r => r, r => ByKey[r.ConfigKey].GetInt32());

    /// <summary>The amounts by the game's own names of its rules.</summary>
    public IReadOnlyDictionary<Rules.Rule, int> ByRule =>
        ByEntry.Where(e => e.Key.Rule != null).ToDictionary(e => e.Key.Rule!.Value, e => e.Value);
}

/// <summary>
/// What "could have stopped" means at an amber light: the distance a driver covers in <see cref="ReactionSeconds"/>
/// before braking, then braking at <see cref="BrakingRate"/> m/s² to rest.
/// </summary>
public sealed record StoppingDistance
{
    public float ReactionSeconds { get; init; } = 1.0f;
    public float BrakingRate { get; init; } = 4.5f;

    /// <summary>Metres to come to rest from <paramref name="speed"/> m/s.</summary>
    public float At(float speed) => speed * ReactionSeconds + speed * speed / (2 * BrakingRate);
}
