using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// A list a rule reads during one step: indexable, and walked by <c>foreach</c> without making garbage (the drive
/// allocates nothing between its events).
/// </summary>
public readonly struct StepList<T>(List<T> items)
{
    public int Count => items.Count;

    public T this[int i] => items[i];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    public bool Contains(T item) => items.Contains(item);
}

/// <summary>A hard contact of a vehicle reported in this step: what it hit, how fast, the threshold and where.</summary>
public readonly record struct VehicleHit(VehicleController Vehicle, Platform.Scene.SceneObject Other, int OtherLayer, float RelativeSpeed, Vector3 At);

/// <summary>
/// A road user near the car (a pedestrian, a car with priority): what it is, where, how it moves, and the piece of
/// the road it belongs to with its number there (a crossing and its walker).
/// </summary>
public readonly record struct RoadUser(string Kind, Vector3 Position, Vector3 Velocity, object? Source = null, int Index = 0)
{
    public const string Pedestrian = "pedestrian";
}

/// <summary>
/// One physics step of the drive as every rule reads it: the car's pose, speed, heading, lamps, gear, belt and
/// engine, the lesson, the zones the car is in (and which of them it entered or left in this step), the hard hits
/// of the step, and the lights, road users and lane that coming rules read. Filled in place each step: a rule reads
/// it during <see cref="RoadRule.Observe"/> and keeps nothing of it but values.
/// </summary>
public sealed class DriveSnapshot
{
    internal readonly List<RuleZone> InsideList = new(16);
    internal readonly List<RuleZone> EnteredList = new(8);
    internal readonly List<RuleZone> LeftList = new(8);
    internal readonly List<VehicleHit> HitList = new(8);
    internal readonly List<TrafficLight> LightList = new(16);
    internal readonly List<RoadUser> RoadUserList = new(32);

    /// <summary>The physics step counted on the simulation's clock.</summary>
    public long Step { get; internal set; }

    /// <summary>The frame clock's time at the step, seconds.</summary>
    public double Time { get; internal set; }

    public VehicleController? Car { get; internal set; }

    /// <summary>The lesson being driven, or null.</summary>
    public LevelManager? Level { get; internal set; }

    public Vector3 Position { get; internal set; }

    /// <summary>Heading about the vertical, radians (0 along +Z).</summary>
    public float Heading { get; internal set; }

    /// <summary>The speed the dashboard reads, km/h; null while there is no dashboard.</summary>
    public float? SpeedKmh { get; internal set; }

    public IndicatorState Indicators { get; internal set; }

    /// <summary>The gear engaged (-1 reverse).</summary>
    public int Gear { get; internal set; }

    public bool BeltFastened { get; internal set; }

    public bool EngineRunning { get; internal set; }

    /// <summary>Whether the car's wipers are on.</summary>
    public bool Wipers { get; internal set; }

    /// <summary>Whether the lesson is driven in rain (its road is wet).</summary>
    public bool Rain { get; internal set; }

    /// <summary>The rule zones the car is in after this step.</summary>
    public StepList<RuleZone> Zones => new(InsideList);

    /// <summary>The zones the car came into in this step (among <see cref="Zones"/>).</summary>
    public StepList<RuleZone> Entered => new(EnteredList);

    /// <summary>The zones the car left in this step.</summary>
    public StepList<RuleZone> Left => new(LeftList);

    /// <summary>Hard enough contacts of the vehicles in this step.</summary>
    public StepList<VehicleHit> Hits => new(HitList);

    /// <summary>The lesson's signal heads, each with its stop line, the way its traffic comes and the phase it shows.</summary>
    public StepList<TrafficLight> Lights => new(LightList);

    /// <summary>Other road users of the lesson after this step: the people of its crossings.</summary>
    public StepList<RoadUser> RoadUsers => new(RoadUserList);

    /// <summary>The lane the car is in (0 the rightmost), or null where the road knows no lanes.</summary>
    public int? Lane { get; internal set; }

    /// <summary>Whether the car is in <paramref name="zone"/> and was already there the step before.</summary>
    public bool Stays(RuleZone zone) => InsideList.Contains(zone) && !EnteredList.Contains(zone);
}
