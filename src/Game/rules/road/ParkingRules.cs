using System.Globalization;
using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// The finish bay of a lesson that asks for a parking manoeuvre, as the parking rules read it: the bay's rectangle
/// on the ground and the kerb it is parked against (the right-hand kerb of a parallel bay, the back of a reverse bay).
/// Lessons whose bay asks for no manoeuvre have none, so the parking rules leave them alone.
/// </summary>
public sealed class ManoeuvreBay
{
    private ManoeuvreBay(Bay bay)
    {
        Bay = bay;
        Centre = new Vector2(bay.At[0], bay.At[1]);
        var h = bay.Heading * MathF.PI / 180f;
        Forward = new Vector2(MathF.Sin(h), MathF.Cos(h));
        HalfWidth = bay.Size[0] / 2;
        HalfLength = bay.Size[1] / 2;
        Hint = (Parallel ? "Reverse in between the cars" : "Reverse into the bay") + (bay.Engine == "off" ? ", then switch off" : ", square in it");
    }

    /// <summary>The line that teaches the manoeuvre, made once (the hint is asked for every frame).</summary>
    public string Hint { get; }

    public Bay Bay { get; }
    public Vector2 Centre { get; }

    /// <summary>The way a car parked in the bay faces, of unit length.</summary>
    public Vector2 Forward { get; }

    /// <summary>The bay's right hand, facing the way a car parked in it faces.</summary>
    public Vector2 Right => new(-Forward.Y, Forward.X);

    public float HalfWidth { get; }
    public float HalfLength { get; }

    public bool Parallel => Bay.Manoeuvre == RoadFeatures.ParallelBay;

    /// <summary>How far a point lies past the bay's kerb, metres (negative: short of it).</summary>
    public float PastKerb(Vector2 at)
    {
        var d = at - Centre;
        return Parallel ? Vector2.Dot(d, Right) - HalfWidth : -Vector2.Dot(d, Forward) - HalfLength;
    }

    /// <summary>Whether a point is near enough the bay to be part of the manoeuvre: over its length and a car's length more, and a lane to its side.</summary>
    public bool Near(Vector2 at)
    {
        var d = at - Centre;
        return MathF.Abs(Vector2.Dot(d, Forward)) <= HalfLength + 6f && MathF.Abs(Vector2.Dot(d, Right)) <= HalfWidth + 4f;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LevelFile, ManoeuvreBay> Bays = new();

    /// <summary>The bay of the lesson a drive is in when it asks for a manoeuvre, or null.</summary>
    public static ManoeuvreBay? Of(LevelManager? level) =>
        level?.Object.GetComponent<LevelInfo>()?.File is { Finish.AtRest: true } file ? Bays.GetValue(file, static f => new ManoeuvreBay(f.Finish)) : null;

    /// <summary>The finish bay's zone the car is in, or null.</summary>
    public static FinishPointScript? FinishIn(DriveSnapshot drive)
    {
        foreach (var zone in drive.Zones)
            if (zone is FinishPointScript finish) return finish;
        return null;
    }

    public static string Cm(float metres) => (metres * 100).ToString("0", CultureInfo.InvariantCulture) + " cm";

    public static string Degrees(float degrees) => degrees.ToString("0.#", CultureInfo.InvariantCulture) + "°";
}

/// <summary>
/// Where a manoeuvre ends: judged once, the first moment the car stands in the bay as the lesson asks (the moment
/// its gauge starts to fill). Within the configured offset of the bay's centre and angle of its line is a neat park;
/// further off costs, and so does standing askew; the evidence is the offset in cm and the angle in degrees.
/// </summary>
public sealed class BayPositionRule : RoadRule
{
    public static readonly RuleInfo Neat = new("parkedNeatly", "parkedNeatly", "Parked neatly", "sign:parking", "offset", "cm",
        "stopped square in the middle of the bay");

    public static readonly RuleInfo OffCentre = new("parkedOffCentre", "parkedOffCentre", "Parked off the bay's centre", "sign:parking", "offset", "cm",
        "stopped too far from the middle of the bay");

    public static readonly RuleInfo Askew = new("parkedAskew", "parkedAskew", "Parked askew", "sign:parking", "angle", "°",
        "stopped at an angle to the bay");

    /// <summary>How near the bay the hint comes up, metres.</summary>
    public const float HintReach = 30f;

    private ParkingSettings _settings = new();
    private bool _judged;
    private bool _neat;

    public override IReadOnlyList<RuleInfo> Raises => [Neat, OffCentre, Askew];

    public override void Configure(GameConfig config) => _settings = config.Parking;

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (_judged || ManoeuvreBay.Of(drive.Level) is not { } bay || ManoeuvreBay.FinishIn(drive) is not { Filling: true } finish) return;
        _judged = true;
        var (offset, angle) = Measure(bay, drive.Position, drive.Heading);
        var offsetCm = offset * 100;
        var zone = ZoneOutline.Of(finish.Object);
        var withinOffset = offsetCm <= _settings.OffsetCm;
        var withinAngle = angle <= _settings.AngleDegrees;
        var within = $"{_settings.OffsetCm.ToString("0", CultureInfo.InvariantCulture)} cm";
        var square = ManoeuvreBay.Degrees(_settings.AngleDegrees);
        if (withinOffset && withinAngle)
        {
            _neat = true;
            ledger.Raise(Neat, new Evidence($"stopped {ManoeuvreBay.Cm(offset)} from the bay's centre, {ManoeuvreBay.Degrees(angle)} off its line (within {within} and {square})",
                offsetCm, _settings.OffsetCm, zone));
            return;
        }
        if (!withinOffset)
            ledger.Raise(OffCentre, new Evidence($"stopped {ManoeuvreBay.Cm(offset)} from the bay's centre (a neat park is within {within})", offsetCm, _settings.OffsetCm, zone));
        if (!withinAngle)
            ledger.Raise(Askew, new Evidence($"stopped {ManoeuvreBay.Degrees(angle)} off the bay's line (a neat park is within {square})", angle, _settings.AngleDegrees, zone));
    }

    /// <summary>The car's offset from the bay's centre (metres) and its angle to the bay's heading (degrees, 0 to 180).</summary>
    public static (float Offset, float Angle) Measure(ManoeuvreBay bay, Vector3 position, float heading)
    {
        var offset = Vector2.Distance(new Vector2(position.X, position.Z), bay.Centre);
        var degrees = heading * 180f / MathF.PI - bay.Bay.Heading;
        degrees = ((degrees % 360) + 540) % 360 - 180;
        return (offset, MathF.Abs(degrees));
    }

    public override Learned Done => _neat ? Learned.Parking : Learned.None;

    public override RuleHint? Hint(HintContext context)
    {
        if (ManoeuvreBay.Of(context.Level) is not { } bay || context.Car is not { } car || context.HasLearned(Learned.Parking)) return null;
        var at = new Vector2(car.Transform.Position.X, car.Transform.Position.Z);
        if (Vector2.Distance(at, bay.Centre) > HintReach) return null;
        return new RuleHint(Learned.Parking, bay.Hint);
    }
}

/// <summary>
/// A wheel over the bay's kerb while parking (the kerb at the side of a parallel bay, at the back of a reverse one)
/// costs once a touch; a new touch counts once every wheel is back off it. The evidence is how far over it went.
/// </summary>
public sealed class KerbTouchRule : RoadRule
{
    public static readonly RuleInfo Touched = new("touchedKerb", "touchedKerb", "Touched the kerb", "sign:parking", "over the kerb", "cm",
        "ran a wheel onto the kerb while parking");

    /// <summary>How far past the kerb's face a wheel goes before it is on it, metres.</summary>
    public const float Tolerance = 0.05f;

    private readonly Vector2[] _wheels = new Vector2[8];
    private LedgerEntry? _touch;
    private float _peak;

    public override IReadOnlyList<RuleInfo> Raises => [Touched];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (ManoeuvreBay.Of(drive.Level) is not { } bay || drive.Car is not { } car) return;
        var n = LaneMap.Wheels(car, _wheels);
        var over = float.MinValue;
        var where = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            if (!bay.Near(_wheels[i])) continue;
            var past = bay.PastKerb(_wheels[i]);
            if (past <= over) continue;
            over = past;
            where = _wheels[i];
        }
        if (over <= Tolerance)
        {
            if (over < 0) _touch = null;
            return;
        }
        if (_touch == null)
        {
            _peak = over;
            _touch = ledger.Raise(Touched, Evidence(), where);
        }
        else if (over > _peak)
        {
            _peak = over;
            _touch.Evidence = Evidence();
        }
    }

    private Evidence Evidence() =>
        new($"a wheel {ManoeuvreBay.Cm(_peak)} over the kerb while parking (it counts from {ManoeuvreBay.Cm(Tolerance)})", _peak * 100, Tolerance * 100);
}

/// <summary>
/// Touching a parked car, however gently, costs in a lesson that asks for a manoeuvre (a hard hit costs besides, as
/// anywhere); once a car per second of contact. The evidence is the speed of the touch.
/// </summary>
public sealed class ParkedCarTouchRule : RoadRule
{
    public static readonly RuleInfo Touched = new("touchedParkedCar", "touchedParkedCar", "Touched a parked car", "icon:hazard", "speed", "km/h",
        "touched a parked car while parking");

    /// <summary>Seconds after a touch in which more contact with the same car is the same touch.</summary>
    public const double SameTouch = 1.0;

    private readonly Dictionary<SceneObject, double> _last = new(4);

    public override IReadOnlyList<RuleInfo> Raises => [Touched];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (drive.Hits.Count == 0 || ManoeuvreBay.Of(drive.Level) is null) return;
        foreach (var hit in drive.Hits)
        {
            if (!hit.Vehicle.IsPlayer || ParkedCarOf(hit.Other) is not { } parked) continue;
            var seen = _last.TryGetValue(parked, out var at);
            _last[parked] = drive.Time;
            if (seen && drive.Time - at < SameTouch) continue;
            var kmh = hit.RelativeSpeed * 3.6f;
            ledger.Raise(Touched, new Evidence($"touched a parked car at {Evidence.Kmh(kmh)}", kmh), new Vector2(hit.At.X, hit.At.Z));
        }
    }

    private static SceneObject? ParkedCarOf(SceneObject other)
    {
        for (var o = other; o != null; o = o.Parent)
            if (o.Name == "Parked Car") return o;
        return null;
    }
}
