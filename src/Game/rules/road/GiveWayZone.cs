using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// The line where a minor road meets a priority road (<see cref="GiveWayRule"/>): a give-way line, or the stop line
/// of a stop junction onto the priority road (<see cref="Stop"/>; the stop itself is the stop sign's zone beside it).
/// The line is the zone's far edge, across the lane; past it lies the junction's plate, which the traffic on the
/// priority road crosses. The zone sorts the level's traffic once: the cars that cross the plate on the priority
/// road (<see cref="Priority"/>), whose time to the plate is the gap a driver at the line has, and the cars that
/// come up to this very line on the minor road, which it holds back while a priority vehicle (the player's car
/// among them) would reach the plate within the safe gap.
/// </summary>
public sealed class GiveWayZone : RuleZone, ITrafficHold
{
    /// <summary>How far ahead along its lane a priority car is looked for, metres.</summary>
    public const float Horizon = 120f;

    /// <summary>Metres between the samples of a lane searched for the plate.</summary>
    private const float Spacing = 1f;

    /// <summary>A car on a lane counts as crossing the priority road when it meets the plate this square to the line.</summary>
    private const float Crosswise = 0.5f;

    /// <summary>A stop line onto a priority road rather than a give-way line.</summary>
    public bool Stop;

    /// <summary>What the line gives way to, as its evidence names it ("the main road", "the roundabout").</summary>
    public string Road = "the main road";

    /// <summary>The gap a driver pulling out here must leave to the traffic on the priority road, seconds (game.json's "rightOfWay").</summary>
    public float SafeGapSeconds = new RightOfWayConfig().SafeGapSeconds;

    /// <summary>The middle of the junction's plate beyond the line, and half its side (found from the level's junctions when not set).</summary>
    public Vector2? PlateCentre;

    public float PlateHalf = 7f;

    private readonly List<TrafficCar> _cars = new(16);
    private readonly List<RoutePath?> _paths = new(16);
    private readonly List<TrafficCar> _found = new(16);
    private readonly List<TrafficCar> _priority = new(16);
    private readonly List<TrafficCar> _minor = new(8);
    // Where each held car's lane crosses the line, metres along it.
    private readonly List<float> _minorLine = new(8);
    private long _sortedAt = -1;
    private long _gapAt = -1;
    private float? _gap;
    private TrafficCar? _gapCar;

    /// <summary>The traffic cars that cross the plate on the priority road.</summary>
    public IReadOnlyList<TrafficCar> Priority
    {
        get
        {
            Sort();
            return _priority;
        }
    }

    /// <summary>The traffic cars that come up to this line on the minor road and are held at it.</summary>
    public IReadOnlyList<TrafficCar> Minor
    {
        get
        {
            Sort();
            return _minor;
        }
    }

    // What the rule keeps of the player's visit: set when the car's front crosses the line, cleared once it is clear of the junction.
    internal bool Crossed;
    internal bool BrakeRaised;
    internal float? EntryGap;
    internal bool FrontShort;
    internal bool Released;

    /// <summary>The way the line faces (the way a driver crosses it), on the ground.</summary>
    public Vector2 Forward
    {
        get
        {
            var f = Transform.Forward;
            return Vector2.Normalize(new Vector2(f.X, f.Z));
        }
    }

    /// <summary>The middle of the line, on the ground.</summary>
    public Vector2 LineCentre
    {
        get
        {
            var c = Transform.Position;
            return new Vector2(c.X, c.Z) + Forward * (Length / 2);
        }
    }

    private float Length => (Object.GetComponent<BoxCollider>()?.Size.Z ?? 6f) * Transform.LossyScale.Z;

    private float Width => (Object.GetComponent<BoxCollider>()?.Size.X ?? 3.5f) * Transform.LossyScale.X;

    /// <summary>The plate's middle: set, or that of the level's junction the line leads into, or a plate's half side beyond the line.</summary>
    public Vector2 Plate => PlateCentre ??= FindPlate();

    /// <summary>How far a point lies past the line (negative: short of it), metres.</summary>
    public float PastLine(Vector3 point) => Vector2.Dot(new Vector2(point.X, point.Z) - LineCentre, Forward);

    /// <summary>Whether a point of the ground is on the plate, or within <paramref name="margin"/> of it.</summary>
    public bool OnPlate(Vector2 p, float margin = 0f)
    {
        var d = p - Plate;
        return MathF.Abs(d.X) <= PlateHalf + margin && MathF.Abs(d.Y) <= PlateHalf + margin;
    }

    /// <summary>
    /// Seconds until the first priority car reaches the plate at its speed now (0 for one on it), or null when
    /// none is on its way within <see cref="Horizon"/>; <paramref name="car"/> is that car. Worked out once a step.
    /// </summary>
    public float? PriorityGap(out TrafficCar? car)
    {
        var step = Runtime.Simulation.Clock.FixedStepCount;
        if (_gapAt != step)
        {
            _gapAt = step;
            _gap = null;
            _gapCar = null;
            Sort();
            for (var i = 0; i < _priority.Count; i++)
            {
                var c = _priority[i];
                if (!c.Object.IsAlive || !c.IsActiveAndEnabled || TimeToPlate(c) is not { } t || (_gap is { } g && t >= g)) continue;
                _gap = t;
                _gapCar = c;
            }
        }
        car = _gapCar;
        return _gap;
    }

    /// <summary>Seconds until <paramref name="car"/> is on the plate along its lane (0 while any of it is), or null when it is not coming.</summary>
    public float? TimeToPlate(TrafficCar car)
    {
        if (car.Path is not { } path) return null;
        var front = car.DistanceAlongRoute + car.Length / 2;
        // Any of the car on the plate: it is in the junction now.
        for (var s = -car.Length; s <= 0; s += Spacing)
            if (OnPlate(Ground(path.PointAt(Along(path, front + s))))) return 0f;
        if (car.Speed < 0.5f) return null;
        for (var s = Spacing; s <= Horizon; s += Spacing)
        {
            if (!path.IsLoop && front + s > path.Length) return null;
            if (OnPlate(Ground(path.PointAt(Along(path, front + s))))) return s / car.Speed;
        }
        return null;
    }

    /// <summary>Seconds until the player's car is on the plate at its velocity now (0 while on it), or null when it is not heading there.</summary>
    public float? PlayerTimeToPlate()
    {
        var car = Runtime.Vehicles.ActivePlayer;
        if (car == null) return null;
        var p = Ground(car.Transform.Position);
        if (OnPlate(p, 1f)) return 0f;
        var body = car.Object.GetComponent<RigidBody>();
        var v = body == null ? Vector2.Zero : new Vector2(body.Velocity.X, body.Velocity.Z);
        var speed = v.Length();
        if (speed < 0.5f) return null;
        return RayToPlate(p, v / speed, 1f) is { } d ? d / speed : null;
    }

    /// <summary>Metres along a ray from <paramref name="p"/> to the plate (grown by <paramref name="margin"/>), or null when it misses.</summary>
    private float? RayToPlate(Vector2 p, Vector2 dir, float margin)
    {
        var min = Plate - new Vector2(PlateHalf + margin);
        var max = Plate + new Vector2(PlateHalf + margin);
        var t0 = 0f;
        var t1 = Horizon;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? p.X : p.Y;
            var d = axis == 0 ? dir.X : dir.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            var a = (lo - o) / d;
            var b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return null;
        }
        return t0;
    }

    /// <summary>
    /// A car on the minor road stands at the line while a priority vehicle, the player's car or a car on the
    /// priority road, would reach the plate within the safe gap (and the time it takes to get going); once it is
    /// moving over the line it goes on.
    /// </summary>
    public float? HoldAhead(TrafficCar car, float front)
    {
        Sort();
        var i = _minor.IndexOf(car);
        if (i < 0 || car.Path is not { } path) return null;
        var ahead = path.Ahead(front, _minorLine[i]);
        if (path.IsLoop && ahead > path.Length - car.Length) ahead -= path.Length;
        if (ahead < -0.5f || ahead > 40f) return null;
        // Already moving over the line, and not braking for it: it goes on rather than stopping across it.
        if (ahead < 1.5f && car.Speed > 0.5f && !car.IsHeld) return null;
        var need = SafeGapSeconds + GiveWayRule.PullOutSeconds;
        if (PlayerTimeToPlate() is { } player && player < need) return MathF.Max(ahead, 0);
        if (PriorityGap(out _) is { } gap && gap < need) return MathF.Max(ahead, 0);
        return null;
    }

    /// <summary>Every step: the cars held at this line are handed it before they drive (they ask their holds in their own step).</summary>
    protected override void FixedUpdate() => Sort();

    /// <summary>Sorts the level's traffic again when components were added since (a level's cars, a test's).</summary>
    private void Sort()
    {
        if (_sortedAt == Runtime.ComponentsAdded) return;
        _sortedAt = Runtime.ComponentsAdded;
        var root = Object.Parent ?? Object;
        root.GetComponentsInChildren(_found);
        // The same cars on the same lanes: sorted already (a pop-up's components come and go while the cars stay).
        if (Same(_found, _cars)) return;
        _cars.Clear();
        _cars.AddRange(_found);
        _paths.Clear();
        foreach (var car in _cars) _paths.Add(car.Path);
        _priority.Clear();
        _minor.Clear();
        _minorLine.Clear();
        foreach (var car in _cars)
        {
            if (car.Path is not { } path) continue;
            if (LineCrossing(path) is { } at)
            {
                _minor.Add(car);
                _minorLine.Add(at);
                if (!car.Holds.Contains(this)) car.Holds.Add(this);
            }
            else if (CrossesPlate(path)) _priority.Add(car);
        }
    }

    private bool Same(List<TrafficCar> found, List<TrafficCar> sorted)
    {
        if (found.Count != sorted.Count) return false;
        for (var i = 0; i < found.Count; i++)
            if (!ReferenceEquals(found[i], sorted[i]) || !ReferenceEquals(found[i].Path, _paths[i])) return false;
        return true;
    }

    /// <summary>Where a lane crosses this line in the way it faces, metres along the lane, or null.</summary>
    private float? LineCrossing(RoutePath path)
    {
        var line = LineCentre;
        var forward = Forward;
        var half = Width / 2;
        var before = Vector2.Dot(Ground(path.PointAt(0)) - line, forward);
        for (var s = Spacing; s <= path.Length; s += Spacing)
        {
            var p = Ground(path.PointAt(s));
            var past = Vector2.Dot(p - line, forward);
            if (before < 0 && past >= 0)
            {
                var across = MathF.Abs(Vector2.Dot(p - line, new Vector2(forward.Y, -forward.X)));
                var d = path.DirectionAt(s);
                if (across <= half && Vector2.Dot(Vector2.Normalize(new Vector2(d.X, d.Z)), forward) > 0.7f) return s;
            }
            before = past;
        }
        return null;
    }

    /// <summary>Whether a lane runs onto the plate square to the line (along the priority road).</summary>
    private bool CrossesPlate(RoutePath path)
    {
        var forward = Forward;
        var was = OnPlate(Ground(path.PointAt(0)));
        for (var s = Spacing; s <= path.Length; s += Spacing)
        {
            var on = OnPlate(Ground(path.PointAt(s)));
            if (on && !was)
            {
                var d = path.DirectionAt(s);
                if (MathF.Abs(Vector2.Dot(Vector2.Normalize(new Vector2(d.X, d.Z)), forward)) < Crosswise) return true;
            }
            was = on;
        }
        return false;
    }

    private Vector2 FindPlate()
    {
        var line = LineCentre;
        var forward = Forward;
        var right = new Vector2(forward.Y, -forward.X);
        var level = Object.GetComponentInParent<LevelInfo>()?.File;
        Vector2? best = null;
        var bestAhead = float.MaxValue;
        foreach (var j in level?.Junctions ?? [])
        {
            var c = new Vector2(j.At[0], j.At[1]);
            var ahead = Vector2.Dot(c - line, forward);
            if (MathF.Abs(Vector2.Dot(c - line, right)) > j.Size / 2 + 0.5f || ahead <= 0 || ahead > j.Size / 2 + 3f || ahead >= bestAhead) continue;
            best = c;
            bestAhead = ahead;
            PlateHalf = j.Size / 2;
        }
        return best ?? line + forward * (PlateHalf + 1f);
    }

    private static float Along(RoutePath path, float s) => path.IsLoop ? path.Normalize(s) : Math.Clamp(s, 0, path.Length);

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);
}
