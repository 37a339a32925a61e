using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// Keep a safe gap: closer than the configured seconds behind a moving car in front, for longer than the
/// configured time, costs once per spell; the evidence is the shortest gap in seconds and how long it lasted. The
/// careful driver stays well back of the car in front; the careless one tails it.
/// </summary>
public sealed class SafeGapRule : RoadRule
{
    public static readonly RuleInfo TooClose = new("safeGap", "safeGap", "Too close to the car in front", "icon:car", "gap", "s",
        "drove too close to the car in front");

    /// <summary>How far ahead a car in front is looked for, metres.</summary>
    public const float Horizon = 80f;

    /// <summary>How far to either side of the car's line a car in front may be and still be in its lane, metres.</summary>
    public const float InLane = 1.6f;

    /// <summary>Seconds behind the car in front the careful driver plans to keep, on top of its braking room.</summary>
    public const float CarefulSeconds = 1.5f;

    /// <summary>Seconds behind the car in front the careless driver closes up to.</summary>
    public const float CarelessSeconds = 0.9f;

    /// <summary>How long the hint stays up the first time a moving car is close in front, seconds.</summary>
    public const double HintSeconds = 6;

    public const string HintLine = "Keep two seconds behind the car in front";

    private SafeGapSettings _settings = new();
    private float _rainSeconds = new RainSettings().SafeGapSeconds;

    // The gap kept now: the configured one, or the longer one of a lesson in rain.
    private float _seconds = new SafeGapSettings().Seconds;
    private readonly List<TrafficCar> _cars = new(24);
    private LevelManager? _carsOf;
    private long _carsAt = -1;

    private double? _closeSince;
    private float _shortest;
    private LedgerEntry? _entry;
    private double _written;
    private double _hintSince = -1;
    private bool _hinting;
    // Since when the car has followed a moving car at the safe gap or more, once the hint has come up; and whether
    // it has done so for the configured time.
    private double? _keptSince;
    private bool _kept;

    public override IReadOnlyList<RuleInfo> Raises => [TooClose];

    public override bool NeedsTurningOn => true;

    public override void Configure(GameConfig config)
    {
        _settings = config.SafeGap;
        _rainSeconds = config.Rain.SafeGapSeconds;
        _seconds = _settings.Seconds;
        _rainHint = $"Rain: keep {_rainSeconds:0} seconds behind the car in front";
    }

    private string _rainHint = "";

    /// <summary>The car in front: its bumper-to-bumper distance from the player's car, metres, and its speed, m/s.</summary>
    public readonly record struct Ahead(TrafficCar Car, float Gap, float Speed);

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        var now = drive.Time;
        _seconds = drive.Rain ? _rainSeconds : _settings.Seconds;
        if (drive.Level is { } lesson) HoldTraffic(lesson, drive.Car);
        float? gapSeconds = null;
        if (drive.Car is { } car && drive.SpeedKmh is { } kmh && InFront(drive.Level, car) is { } ahead
            && ahead.Speed * 3.6f >= _settings.MovingKmh && kmh >= _settings.MovingKmh)
            gapSeconds = MathF.Max(ahead.Gap, 0) / (kmh / 3.6f);

        if (gapSeconds is { } near && near < _seconds + 1.5f && _hintSince < 0) _hintSince = now;
        _hinting = _hintSince >= 0 && now - _hintSince < HintSeconds;
        if (_hintSince >= 0 && gapSeconds is { } kept && kept >= _settings.Seconds)
        {
            _keptSince ??= now;
            _kept = _kept || now - _keptSince.Value >= _settings.ForSeconds;
        }
        else _keptSince = null;

        if (gapSeconds is { } gap && gap < _seconds)
        {
            if (_closeSince == null)
            {
                _closeSince = now;
                _shortest = gap;
                _entry = null;
            }
            _shortest = MathF.Min(_shortest, gap);
            var lasted = now - _closeSince.Value;
            if (_entry == null && lasted > _settings.ForSeconds)
            {
                _entry = ledger.Raise(TooClose, Evidence(lasted));
                _written = now;
            }
            else if (_entry != null && now - _written >= 0.5)
            {
                _entry.Evidence = Evidence(lasted);
                _written = now;
            }
        }
        else if (_closeSince is { } since)
        {
            if (_entry != null) _entry.Evidence = Evidence(now - since);
            _closeSince = null;
            _entry = null;
        }
    }

    // The lesson's traffic keeps the same gap: each car is held back to it behind whatever drives ahead of it in its lane.
    private readonly TrafficGap _trafficGap = new();

    private void HoldTraffic(LevelManager level, VehicleController? player)
    {
        _trafficGap.Player = player;
        if (level == _carsOf && _carsAt == level.Runtime.ComponentsAdded && _trafficGap.Cars != null) return;
        Refresh(level);
        _trafficGap.Cars = _cars;
        _trafficGap.Seconds = _seconds;
        foreach (var car in _cars)
            if (!car.Holds.Contains(_trafficGap)) car.Holds.Add(_trafficGap);
    }

    /// <summary>
    /// Holds a traffic car back so that, at its speed, it keeps the safe gap behind the car in front on top of its
    /// own room to stop: it plans to stand short of a point that many seconds of its speed behind that car.
    /// </summary>
    private sealed class TrafficGap : ITrafficHold
    {
        public List<TrafficCar>? Cars;
        public VehicleController? Player;
        public float Seconds = 2f;

        /// <summary>Nearer than this the car's own keeping of its distance takes over, metres.</summary>
        private const float Least = 0.5f;

        public float? HoldAhead(TrafficCar car, float front)
        {
            if (Cars == null || car.Speed < 0.5f) return null;
            var at = LaneMap.Ground(car.Transform.Position);
            var facing = Facing(car);
            float? nearest = null;
            foreach (var other in Cars)
            {
                if (other == car || !other.IsActiveAndEnabled) continue;
                nearest = Nearer(nearest, Gap(at, facing, car.Length, LaneMap.Ground(other.Transform.Position), Facing(other), other.Length));
            }
            if (Player is { } p && p.Object.IsAlive)
                nearest = Nearer(nearest, Gap(at, facing, car.Length, LaneMap.Ground(p.Transform.Position), LaneMap.Facing(p), 2 * RouteDriver.FrontReach));
            if (nearest is not { } gap) return null;
            return MathF.Max(gap - car.FollowGap - Seconds * car.Speed, Least);
        }

        private static float? Nearer(float? a, float? b) => a is { } x && (b is not { } y || x <= y) ? a : b;

        // Bumper to bumper to a body ahead in the lane going the same way, or null.
        private static float? Gap(Vector2 at, Vector2 facing, float length, Vector2 other, Vector2 otherFacing, float otherLength)
        {
            if (Vector2.Dot(otherFacing, facing) < 0.7f) return null;
            var to = other - at;
            var along = Vector2.Dot(to, facing);
            if (along <= 0 || along > Horizon || MathF.Abs(Vector2.Dot(to, new Vector2(-facing.Y, facing.X))) > InLane) return null;
            return along - length / 2 - otherLength / 2;
        }
    }

    private Evidence Evidence(double lasted) => new(
        $"{Rules.Evidence.Seconds(_shortest)} behind the car in front for {Rules.Evidence.Seconds(lasted)} (keep {Rules.Evidence.Seconds(_seconds)} or more{(_seconds != _settings.Seconds ? " in rain" : "")})",
        _shortest, _seconds);

    /// <summary>
    /// Following a moving car at the safe gap or more, once the hint has come up, for as long as being too close
    /// takes to cost, teaches it.
    /// </summary>
    public override Learned Done => _kept ? Learned.SafeGap : Learned.None;

    /// <summary>For a few seconds the first time in an attempt a moving car is close in front, until the gap has been kept once.</summary>
    public override RuleHint? Hint(HintContext context) =>
        // In rain the gap is longer than the one learned in the dry: its hint comes again.
        _hinting && !_kept && (_seconds != _settings.Seconds || !context.HasLearned(Learned.SafeGap))
            ? new RuleHint(Learned.SafeGap, _seconds != _settings.Seconds ? _rainHint : HintLine) : null;

    /// <summary>The careful driver plans to stand short of a point well behind the car in front, so it follows it with room to spare.</summary>
    public override float? CarefulHold(CarefulView view)
    {
        if (Cars() is not { } cars) return null;
        float? nearest = null;
        var facing = LaneMap.Facing(view.Car);
        foreach (var other in cars)
        {
            if (!other.IsActiveAndEnabled) continue;
            var f = Facing(other);
            if (Vector2.Dot(f, facing) < 0) continue; // oncoming
            var rear = other.Transform.Position - new Vector3(f.X, 0, f.Y) * (other.Length / 2);
            if (view.Along(rear, behind: 2f) is not { } d) continue;
            // In rain it stays back by as much more as the gap to keep is longer, and measures that at its own
            // speed while the car in front slows (for its stop line), so it does not close up on it meanwhile.
            var hold = _seconds == _settings.Seconds ? d - CarefulSeconds * other.Speed
                : d - (CarefulSeconds + _seconds - _settings.Seconds) * MathF.Max(other.Speed, view.Speed);
            if (nearest is not { } n || hold < n) nearest = hold;
        }
        return nearest;
    }

    /// <summary>The careless driver keeps to the speed that closes it up to a short gap behind the car in front.</summary>
    public override CarelessMove? Careless(CarefulView view)
    {
        if (Cars() is not { } cars || InFront(view.Car, cars) is not { } ahead) return null;
        var want = CarelessSeconds * ahead.Speed + 1f;
        return new CarelessMove(ahead.Speed + 0.5f * (ahead.Gap - want), 0);
    }

    private Ahead? InFront(LevelManager? level, VehicleController car)
    {
        if (level == null) return null;
        Refresh(level);
        return InFront(car, _cars);
    }

    /// <summary>The nearest traffic car ahead of <paramref name="car"/> in its lane and going its way, or null.</summary>
    public static Ahead? InFront(VehicleController car, List<TrafficCar> cars)
    {
        var at = LaneMap.Ground(car.Transform.Position);
        var facing = LaneMap.Facing(car);
        var right = new Vector2(-facing.Y, facing.X);
        Ahead? nearest = null;
        foreach (var other in cars)
        {
            if (!other.IsActiveAndEnabled) continue;
            var f = Facing(other);
            if (Vector2.Dot(f, facing) < 0.7f) continue;
            var to = LaneMap.Ground(other.Transform.Position) - at;
            var along = Vector2.Dot(to, facing);
            if (along <= 0 || along > Horizon || MathF.Abs(Vector2.Dot(to, right)) > InLane) continue;
            var gap = along - RouteDriver.FrontReach - other.Length / 2;
            if (nearest is { } n && gap >= n.Gap) continue;
            nearest = new Ahead(other, gap, other.Speed);
        }
        return nearest;
    }

    /// <summary>The traffic of the lesson last observed, or null out of a lesson.</summary>
    private List<TrafficCar>? Cars()
    {
        if (_carsOf is not { } level || !level.Object.IsAlive) return null;
        Refresh(level);
        return _cars;
    }

    private void Refresh(LevelManager level)
    {
        if (level == _carsOf && _carsAt == level.Runtime.ComponentsAdded) return;
        _carsOf = level;
        _carsAt = level.Runtime.ComponentsAdded;
        _cars.Clear();
        level.Object.GetComponentsInChildren(_cars);
    }

    private static Vector2 Facing(TrafficCar car)
    {
        var f = LaneMap.Ground(car.Transform.Forward);
        return f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
    }
}
