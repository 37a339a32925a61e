using System.Numerics;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Rules;

/// <summary>The stripes of a crossing (<see cref="CrossingRule"/>), and the crossing with its people they belong to.</summary>
public sealed class CrossingZone : RuleZone
{
    private PedestrianCrossing? _crossing;

    /// <summary>The crossing whose stripes this zone covers (the one whose middle is the zone's), or null.</summary>
    public PedestrianCrossing? Crossing
    {
        get
        {
            if (_crossing is { Object.IsAlive: true }) return _crossing;
            var at = Transform.Position with { Y = 0 };
            foreach (var c in (Object.Parent ?? Object).GetComponentsInChildren<PedestrianCrossing>())
                if (Vector3.Distance(c.Centre with { Y = 0 }, at) < 0.5f) return _crossing = c;
            return null;
        }
    }
}

/// <summary>
/// Stop for people at a crossing: the car's front coming onto the stripes while someone is on them, or stands at
/// the kerb stepping out, within <see cref="Reach"/> of the car's path costs. The evidence is how far from the
/// path that person was. The careful driver stands short of the stripes while anyone is on them, or waits at the
/// kerb to cross and the car can still stop; the hint tells how, until the player has once waited at one.
/// </summary>
public sealed class CrossingRule : RoadRule
{
    public static readonly RuleInfo NotStopped = new("notStopForPedestrian", "notStopForPedestrian", "Did not stop for a pedestrian",
        "icon:hazard", "distance from your path", "m", "drove onto a crossing someone was on or stepping onto");

    /// <summary>Metres either side of the car's path within which someone on the crossing means the car must stop.</summary>
    public const float Reach = 3f;

    /// <summary>Braking the careful driver allows itself to stop for someone only waiting to cross, m/s².</summary>
    public const float ComfortableBraking = 3f;

    public const string HintLine = "People at the crossing: stop before the stripes";

    private readonly List<PedestrianCrossing> _crossings = new(4);
    private readonly List<PedestrianCrossing> _stoppingFor = new(4);
    private long _crossingsAt = -1;
    private bool _waitedOnce;

    public override IReadOnlyList<RuleInfo> Raises => [NotStopped];

    public override IReadOnlyList<RuleZoneKind> Zones => [new("crossing", static o => o.AddComponent<CrossingZone>())];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (drive.Car is not { } car) return;
        foreach (var zone in drive.Entered)
        {
            if (zone is not CrossingZone { Crossing: { } crossing } stripes) continue;
            if (Nearest(crossing, car.Transform.Position, car.Transform.Forward, car.Settings.ChassisSize.X / 2) is not { } d || d > Reach) continue;
            Raise(ledger, NotStopped, stripes,
                $"drove onto the crossing with someone {Metres(d)} from your path (stop for anyone on it or stepping onto it within {Metres(Reach)})",
                d, Reach);
        }
        if (!_waitedOnce && drive.SpeedKmh is < 1f)
            foreach (var c in Crossings(car.Runtime))
                if (c.IsBusy && Vector3.Distance(c.LevelWith(drive.Position), drive.Position with { Y = c.Centre.Y }) < c.Data.Depth / 2 + 8f)
                    _waitedOnce = true;
    }

    /// <summary>
    /// Metres from the path of a car at <paramref name="position"/> heading <paramref name="forward"/> (a strip
    /// <paramref name="halfWidth"/> either side of its line) to the nearest person on the crossing or stepping onto
    /// it, or null when there is none.
    /// </summary>
    public static float? Nearest(PedestrianCrossing crossing, Vector3 position, Vector3 forward, float halfWidth)
    {
        var side = Vector3.Normalize(new Vector3(-forward.Z, 0, forward.X));
        float? nearest = null;
        for (var i = 0; i < crossing.WalkerCount; i++)
        {
            if (!crossing.IsOnCrossing(i) && !crossing.IsStepping(i)) continue;
            var d = MathF.Max(0, MathF.Abs(Vector3.Dot(crossing.PositionOf(i) - position, side)) - halfWidth);
            if (nearest is not { } n || d < n) nearest = d;
        }
        return nearest;
    }

    public override float? CarefulHold(CarefulView view)
    {
        float? hold = null;
        foreach (var c in Crossings(view.Car.Runtime))
        {
            var stopping = _stoppingFor.Contains(c);
            _stoppingFor.Remove(c);
            if (!c.IsBusy || view.Along(c.LevelWith(view.Position), behind: c.Data.Depth) is not { } along) continue;
            var edge = along - c.Data.Depth / 2;
            var room = edge - RouteDriver.FrontReach - RouteDriver.HoldShort;
            // Already at the stripes: driving on clears them soonest.
            if (edge - RouteDriver.FrontReach < 0) continue;
            // Someone only waiting at the kerb does not step out in front of a car too close to stop; once the
            // driver has begun to stop for them, it stops.
            if (!c.AnyoneOn && !stopping && view.Speed * view.Speed / (2 * ComfortableBraking) > room + 0.5f) continue;
            _stoppingFor.Add(c);
            if (hold is not { } h || edge < h) hold = edge;
        }
        return hold;
    }

    /// <summary>Standing for the people at a crossing once teaches it.</summary>
    public override Learned Done => _waitedOnce ? Learned.Crossing : Learned.None;

    public override RuleHint? Hint(HintContext context)
    {
        if (_waitedOnce || context.HasLearned(Learned.Crossing) || context.Car is not { } car) return null;
        foreach (var c in Crossings(car.Runtime))
            if (c.IsBusy && context.IsAhead(c.LevelWith(car.Transform.Position))) return new RuleHint(Learned.Crossing, HintLine);
        return null;
    }

    /// <summary>The lesson's crossings, looked up again only when something was added to the runtime.</summary>
    private List<PedestrianCrossing> Crossings(Runtime runtime)
    {
        if (_crossingsAt == runtime.ComponentsAdded) return _crossings;
        _crossingsAt = runtime.ComponentsAdded;
        _crossings.Clear();
        foreach (var c in runtime.FindAll<PedestrianCrossing>())
            if (c.Object.IsAlive) _crossings.Add(c);
        return _crossings;
    }

    internal static string Metres(float m) => m.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m";
}

/// <summary>
/// Hitting a pedestrian: the car's body touching a walker faster than walking pace costs the most of any rule and
/// ends the attempt at once, failed, as the finish bay fails one (the failed screen opens with its report and the
/// lesson's consolation coins). The evidence is the speed; the walker hit stays where it was.
/// </summary>
public sealed class PedestrianHitRule : RoadRule
{
    public static readonly RuleInfo Hit = new("hitPedestrian", "hitPedestrian", "Hit a pedestrian", "icon:hazard", "speed", "km/h",
        "hit a person");

    /// <summary>Walking pace, km/h: slower than this a touch is not a hit.</summary>
    public const float WalkingPace = 6f;

    /// <summary>A walker's reach round its middle, metres (its shoulders).</summary>
    public const float Radius = 0.3f;

    private bool _hit;
    private LedgerEntry? _failing;

    public override IReadOnlyList<RuleInfo> Raises => [Hit];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        // The attempt ends once the ledger has counted the hit, so the failed screen and its report show it.
        if (_failing is { Applied: true })
        {
            _failing = null;
            FailAttempt(ledger);
        }
        if (_hit || drive.Car is not { } car || drive.SpeedKmh is not { } kmh || MathF.Abs(kmh) <= WalkingPace) return;
        var s = car.Settings;
        var rotation = car.Transform.Rotation;
        var centre = car.Transform.Position - Vector3.Transform(s.CentreOfMassOffset, rotation);
        var inverse = Quaternion.Conjugate(rotation);
        var half = s.ChassisSize / 2;
        foreach (var user in drive.RoadUsers)
        {
            if (user.Kind != RoadUser.Pedestrian) continue;
            var local = Vector3.Transform(user.Position - centre, inverse);
            if (MathF.Abs(local.X) > half.X + Radius || MathF.Abs(local.Z) > half.Z + Radius) continue;
            // Feet on the ground, head at its height: the body's box must reach into that.
            if (local.Y > half.Y || local.Y + PedestrianArt.Height < -half.Y) continue;
            _hit = true;
            (user.Source as PedestrianCrossing)?.Knock(user.Index);
            _failing = ledger.Raise(Hit, new Evidence($"hit a person at {Evidence.Kmh(MathF.Abs(kmh))} (a touch faster than walking pace, {Evidence.Kmh(WalkingPace)}, ends the lesson)",
                MathF.Abs(kmh), WalkingPace), new Vector2(user.Position.X, user.Position.Z));
            return;
        }
    }

    /// <summary>Ends the attempt failed, as the finish bay does when the total falls short: the session opens the failed screen.</summary>
    private static void FailAttempt(XP_Handler ledger)
    {
        var services = ledger.Runtime.Services;
        if (services.MenuHandler?.gameplayHandler is not { } session || session.Attempt.Stage != AttemptStage.Driving) return;
        session.ParkingImage.Object.SetActive(false);
        session.ParkingImage.FillAmount = 0;
        services.StartEngine?.ButtonOn.Object.SetActive(false);
        services.SeatBelt?.ButtonON.Object.SetActive(false);
        session.Attempt.Judge(AttemptOutcome.Failed);
    }
}
