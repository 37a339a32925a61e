using System.Globalization;
using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// Headlamps at night: driving in the dark with them off for longer than <see cref="GraceSeconds"/> costs once per
/// spell; the evidence is how long the car went unlit and how fast. A lesson turns it on (it needs no zone). The
/// careful driver switches on its dipped beams before it moves off; the careless one never does.
/// </summary>
public sealed class NoHeadlightsRule : RoadRule
{
    public static readonly RuleInfo Unlit = new("noHeadlights", "noHeadlights", "No headlights at night", "icon:car", "time unlit", "s",
        "drove in the dark without headlights");

    /// <summary>Seconds a car may roll unlit (pulling away while reaching for the switch) before it counts.</summary>
    public const float GraceSeconds = 2f;

    /// <summary>Below this speed the car counts as standing, km/h.</summary>
    public const float MovingKmh = 5f;

    private double? _unlitSince;
    private float _fastest;
    private LedgerEntry? _entry;
    private double _written;

    public override IReadOnlyList<RuleInfo> Raises => [Unlit];

    public override bool NeedsTurningOn => true;

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        var now = drive.Time;
        var kmh = MathF.Abs(drive.SpeedKmh ?? 0f);
        if (drive.Car is { InDark: true, Beams: HeadlampBeam.Off } && kmh >= MovingKmh)
        {
            if (_unlitSince == null)
            {
                _unlitSince = now;
                _fastest = kmh;
                _entry = null;
            }
            _fastest = MathF.Max(_fastest, kmh);
            var lasted = now - _unlitSince.Value;
            if (_entry == null && lasted > GraceSeconds)
            {
                _entry = ledger.Raise(Unlit, Evidence(lasted));
                _written = now;
            }
            else if (_entry != null && now - _written >= 0.5)
            {
                _entry.Evidence = Evidence(lasted);
                _written = now;
            }
        }
        else if (drive.Car?.Beams != HeadlampBeam.Off && _unlitSince is { } since)
        {
            // A spell ends when the lamps come on; standing still unlit only pauses it.
            if (_entry != null) _entry.Evidence = Evidence(now - since);
            _unlitSince = null;
            _entry = null;
        }
    }

    private Evidence Evidence(double lasted) => new(
        $"Drove {Rules.Evidence.Seconds(lasted)} in the dark with the headlights off, at up to {Rules.Evidence.Kmh(_fastest)} " +
        $"(switch them on within {Rules.Evidence.Seconds(GraceSeconds)} of moving off)", (float)lasted, GraceSeconds);

    /// <summary>In the dark with the lamps off, the hint to switch them on comes before the one to drive off.</summary>
    public override RuleHint? Hint(HintContext context) =>
        context.Car is { InDark: true, Beams: HeadlampBeam.Off } ? new RuleHint(Learned.Headlights, BeforeDriving: true) : null;

    /// <summary>The careful driver has its dipped beams on in the dark before it moves.</summary>
    public override HeadlampBeam? CarefulLamps(CarefulView view) =>
        view.Car is { InDark: true, Beams: HeadlampBeam.Off } ? HeadlampBeam.Dipped : null;
}

/// <summary>
/// Dip for oncoming drivers: main beam on while an oncoming car's lights are within <see cref="DazzleMetres"/> ahead
/// costs once per car met so; the evidence is how far ahead the car was when the main beam met it, and how near it
/// came with the main beam still on. A lesson turns it
/// on. The careful driver uses main beam on an empty road and dips for every car coming; the careless one puts main
/// beam on to see the car coming and leaves it there.
/// </summary>
public sealed class MainBeamRule : RoadRule
{
    public static readonly RuleInfo Dazzled = new("mainBeam", "mainBeam", "Dazzled an oncoming driver", "icon:car", "distance", "m",
        "kept main beam on toward an oncoming car");

    /// <summary>How far ahead an oncoming car's driver is dazzled by main beam, metres (a beam reaches about 100 m).</summary>
    public const float DazzleMetres = 100f;

    /// <summary>How far to either side of the car's line an oncoming car may be and still be met, metres.</summary>
    public const float Beside = 9f;

    /// <summary>How much earlier than <see cref="DazzleMetres"/> the careful driver dips, metres.</summary>
    public const float CarefulMargin = 40f;

    private readonly List<TrafficCar> _cars = new(24);
    private LevelManager? _carsOf;
    private long _carsAt = -1;

    // The oncoming car of the spell, how far ahead it was when the main beam first met it, the nearest it came with
    // the main beam still on, and the entry raised for it.
    private TrafficCar? _dazzled;
    private float _first, _nearest;
    private LedgerEntry? _entry;
    private bool _hinting;

    public override IReadOnlyList<RuleInfo> Raises => [Dazzled];

    public override bool NeedsTurningOn => true;

    /// <summary>The nearest oncoming car ahead of <paramref name="car"/> within <paramref name="range"/>, and how far, or null.</summary>
    public static (TrafficCar Car, float Distance)? Oncoming(VehicleController car, List<TrafficCar> cars, float range)
    {
        var at = LaneMap.Ground(car.Transform.Position);
        var facing = LaneMap.Facing(car);
        var side = new Vector2(-facing.Y, facing.X);
        (TrafficCar, float)? nearest = null;
        foreach (var other in cars)
        {
            if (!other.IsActiveAndEnabled) continue;
            var f = LaneMap.Ground(other.Transform.Forward);
            if (f.LengthSquared() < 1e-6f || Vector2.Dot(Vector2.Normalize(f), facing) > -0.7f) continue;
            var to = LaneMap.Ground(other.Transform.Position) - at;
            var along = Vector2.Dot(to, facing);
            if (along <= 0 || along > range || MathF.Abs(Vector2.Dot(to, side)) > Beside) continue;
            if (nearest is { } n && along >= n.Item2) continue;
            nearest = (other, along);
        }
        return nearest;
    }

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (drive.Car is not { InDark: true } car || drive.Level is not { } level) return;
        var met = Oncoming(car, Cars(level), DazzleMetres);
        _hinting = car.Beams == HeadlampBeam.Main && Oncoming(car, _cars, DazzleMetres + CarefulMargin) != null;
        if (car.Beams == HeadlampBeam.Main && met is { } m)
        {
            if (m.Car != _dazzled)
            {
                _dazzled = m.Car;
                _first = _nearest = m.Distance;
                _entry = ledger.Raise(Dazzled, Evidence());
            }
            else if (m.Distance < _nearest - 1f)
            {
                _nearest = m.Distance;
                _entry!.Evidence = Evidence();
            }
        }
        else if (met == null)
        {
            // Once the car has gone by, the next one met on main beam counts again; dipping for it then costs nothing.
            _dazzled = null;
            _entry = null;
        }
    }

    private Evidence Evidence() => new(
        $"Main beam on toward an oncoming car from {M(_first)} ahead until it was {M(_nearest)} away " +
        $"(dip before it is {M(DazzleMetres)} ahead)", _first, DazzleMetres);

    private static string M(float metres) => metres.ToString("0", CultureInfo.InvariantCulture) + " m";

    public override RuleHint? Hint(HintContext context) => _hinting ? new RuleHint(Learned.DipBeam) : null;

    /// <summary>The careful driver sees far on an empty road and dips well before an oncoming car is in reach.</summary>
    public override HeadlampBeam? CarefulLamps(CarefulView view)
    {
        if (view.Car is not { InDark: true, Beams: not HeadlampBeam.Off } car || _carsOf is not { } level || !level.Object.IsAlive) return null;
        return Oncoming(car, Cars(level), DazzleMetres + CarefulMargin) != null ? HeadlampBeam.Dipped : HeadlampBeam.Main;
    }

    /// <summary>The careless driver flicks on main beam to see the car coming, and leaves it on.</summary>
    public override CarelessMove? Careless(CarefulView view)
    {
        if (view.Car is not { InDark: true } car || _carsOf is not { } level || !level.Object.IsAlive) return null;
        return Oncoming(car, Cars(level), DazzleMetres) != null ? new CarelessMove(null, 0) { Beams = HeadlampBeam.Main } : null;
    }

    private List<TrafficCar> Cars(LevelManager level)
    {
        if (level == _carsOf && _carsAt == level.Runtime.ComponentsAdded) return _cars;
        _carsOf = level;
        _carsAt = level.Runtime.ComponentsAdded;
        _cars.Clear();
        level.Object.GetComponentsInChildren(_cars);
        return _cars;
    }
}
