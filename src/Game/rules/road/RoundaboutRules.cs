using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// The square round a roundabout (<see cref="RoundaboutExitRule"/>, <see cref="WrongWayRoundRule"/>): its ring, and
/// what the rules keep of the player's visit. The ring is the level's roundabout with this middle, or, for a zone
/// placed by hand, a ring of one lane just inside the square.
/// </summary>
public sealed class RoundaboutZone : RuleZone
{
    private Roundabout? _ring;

    public Roundabout Ring => _ring ??= Find();

    // What the rules keep of the visit: whether the car is on the ring, since when the right indicator is on, and
    // the degrees gone round the wrong way.
    internal bool Circulating;
    // The road the car came onto the ring from, by its bearing.
    internal float? JoinedFrom;
    internal double? RightSince;
    internal float? LastBearing;
    internal float Against;
    internal bool WrongRaised;

    /// <summary>Degrees gone round the ring the right way in this visit.</summary>
    internal float Forward;

    /// <summary>Degrees round the ring after which the car is going round, no longer coming onto it (the hints change then).</summary>
    public const float JoinedDegrees = 45f;

    /// <summary>The bearing of a point from the middle, degrees (0 toward +Z, 90 toward +X), 0 to 360.</summary>
    public float Bearing(Vector3 p)
    {
        var c = Transform.Position;
        var b = MathF.Atan2(p.X - c.X, p.Z - c.Z) * 180f / MathF.PI;
        return b < 0 ? b + 360 : b;
    }

    /// <summary>Metres from the middle, on the ground.</summary>
    public float Distance(Vector3 p)
    {
        var c = Transform.Position;
        return new Vector2(p.X - c.X, p.Z - c.Z).Length();
    }

    /// <summary>Whether a point lies on the ring, between the island's kerb and the outer edge (within <paramref name="margin"/>).</summary>
    public bool OnRing(Vector3 p, float margin = 0f)
    {
        var d = Distance(p);
        return d >= Ring.Inner - margin && d <= Ring.Outer + margin;
    }

    /// <summary>The bearing of the ring's road nearest to <paramref name="bearing"/>, or null when it has none listed.</summary>
    public float? ExitNear(float bearing)
    {
        float? best = null;
        var bestOff = float.MaxValue;
        foreach (var e in Ring.Exits)
        {
            var off = MathF.Abs(Turn(bearing, e));
            if (off >= bestOff) continue;
            best = e;
            bestOff = off;
        }
        return best;
    }

    /// <summary>
    /// Which exit the road at <paramref name="exit"/> is for a car that came on from the road at <paramref name="from"/>,
    /// counted the way the traffic goes round (1: the first road it comes to), or 0 when either is not a road of the ring.
    /// </summary>
    public int ExitNumber(float from, float exit)
    {
        var to = Ahead(from, exit);
        if (to <= 0.5f) to += 360;
        var n = 0;
        foreach (var e in Ring.Exits)
        {
            var at = Ahead(from, e);
            if (at > 0.5f && at <= to + 0.5f) n++;
        }
        return n;
    }

    private static float Ahead(float from, float to) => ((to - from) % 360 + 360) % 360;

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, the short way (positive: the way traffic goes round).</summary>
    public static float Turn(float from, float to) => ((to - from) % 360 + 540) % 360 - 180;

    private Roundabout Find()
    {
        var c = Transform.Position;
        foreach (var r in Object.GetComponentInParent<LevelInfo>()?.File.Roundabouts ?? [])
            if (MathF.Abs(r.At[0] - c.X) < 0.05f && MathF.Abs(r.At[1] - c.Z) < 0.05f) return r;
        var side = (Object.GetComponent<BoxCollider>()?.Size.X ?? 34f) * Transform.LossyScale.X;
        return new Roundabout { At = [c.X, c.Z], Radius = side / 2 - 1 - Roads.LaneWidth / 2 };
    }
}

/// <summary>
/// Signal the exit off a roundabout: the way out is a turn to the right, so the right indicator goes on before the
/// car leaves the ring. The moment the car's middle crosses the ring's outer edge on the way out, the seconds the
/// right indicator has been on are measured: at least <see cref="SignalSeconds"/> pays, less costs.
/// </summary>
public sealed class RoundaboutExitRule : RoadRule
{
    public static readonly RuleInfo Signalled = new("signalledRoundaboutExit", "signalledRoundaboutExit", "Signalled the exit", "icon:indicator-right",
        "signal", "s", "signalled right before leaving the roundabout");

    public static readonly RuleInfo NotSignalled = new("noRoundaboutExitSignal", "noRoundaboutExitSignal", "No signal on the exit", "icon:indicator-right",
        "signal", "s", "left the roundabout without signalling right");

    private static readonly string[] Ordinals = ["first", "second", "third", "fourth", "fifth", "sixth", "seventh", "eighth"];

    /// <summary>How long the right indicator must have been on when the car leaves the ring, seconds.</summary>
    public const float SignalSeconds = 1f;

    private bool _hinted;

    public override IReadOnlyList<RuleInfo> Raises => [Signalled, NotSignalled];

    public override IReadOnlyList<RuleZoneKind> Zones => [new("roundabout", static o => o.AddComponent<RoundaboutZone>())];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        foreach (var zone in drive.Entered)
            if (zone is RoundaboutZone entered) entered.Circulating = false;
        foreach (var zone in drive.Zones)
        {
            if (zone is not RoundaboutZone ring) continue;
            ring.RightSince = drive.Indicators == IndicatorState.Right ? ring.RightSince ?? drive.Time : null;
            var p = drive.Position;
            if (ring.OnRing(p, -0.3f))
            {
                if (!ring.Circulating) ring.JoinedFrom = ring.ExitNear(ring.Bearing(p));
                ring.Circulating = true;
                continue;
            }
            if (!ring.Circulating || ring.Distance(p) < ring.Ring.Outer) continue;
            ring.Circulating = false;
            Left(ring, drive, ledger);
        }
    }

    private void Left(RoundaboutZone ring, DriveSnapshot drive, XP_Handler ledger)
    {
        var on = ring.RightSince is { } since ? (float)(drive.Time - since) : 0f;
        var way = ring.ExitNear(ring.Bearing(drive.Position)) is { } exit && ring.JoinedFrom is { } from && ring.ExitNumber(from, exit) is var n && n >= 1 && n <= Ordinals.Length
            ? $" by the {Ordinals[n - 1]} exit" : "";
        if (on >= SignalSeconds)
        {
            _hinted = true;
            // Written at the lesson's end with its coins, not in the middle of the drive (a write costs a frame a few milliseconds).
            ControlsGuide.LearnWhileDriving(ledger.Runtime.Services.Settings, Learned.RoundaboutExit);
            Raise(ledger, Signalled, ring, $"right indicator on for {Evidence.Seconds(on)} as you left the roundabout{way} (at least {Evidence.Seconds(SignalSeconds)})",
                on, SignalSeconds, "icon:indicator-right");
        }
        else
            Raise(ledger, NotSignalled, ring, on > 0
                ? $"right indicator on only {Evidence.Seconds(on)} before you left the roundabout{way} (at least {Evidence.Seconds(SignalSeconds)})"
                : $"no right indicator as you left the roundabout{way} (at least {Evidence.Seconds(SignalSeconds)})", on, SignalSeconds, "icon:indicator-right");
    }

    /// <summary>Until the player has once signalled off a roundabout: going round, which way to signal.</summary>
    public override RuleHint? Hint(HintContext context)
    {
        if (_hinted || context.Car is not { } car) return null;
        foreach (var zone in context.Zones)
            if (zone is RoundaboutZone ring && ring.Forward >= RoundaboutZone.JoinedDegrees && ring.OnRing(car.Transform.Position, 0.5f) && car.Indicators != IndicatorState.Right)
                return new RuleHint(Learned.RoundaboutExit, "Signal right before your exit off the roundabout");
        return null;
    }
}

/// <summary>
/// Go round a roundabout the way its traffic does: anticlockwise, keeping the island on the left. On the ring, the
/// degrees the car goes round the other way (at a walking pace or more) add up; past <see cref="AgainstDegrees"/>
/// in one visit it costs, once.
/// </summary>
public sealed class WrongWayRoundRule : RoadRule
{
    public static readonly RuleInfo WrongWay = new("wrongWayRound", "wrongWayRound", "Drove the wrong way round", "sign:noentry",
        "against", "°", "went round the roundabout against its traffic");

    /// <summary>Degrees round the ring the wrong way a visit may have (a wobble on the way in), and the slowest speed that counts, m/s.</summary>
    public const float AgainstDegrees = 15f, MovingSpeed = 1f;

    private bool _hinted;

    public override IReadOnlyList<RuleInfo> Raises => [WrongWay];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        foreach (var zone in drive.Entered)
            if (zone is RoundaboutZone entered)
            {
                entered.LastBearing = null;
                entered.Against = entered.Forward = 0;
                entered.WrongRaised = false;
            }
        foreach (var zone in drive.Left)
            if (zone is RoundaboutZone left && !left.WrongRaised && left.LastBearing != null)
            {
                _hinted = true;
                ControlsGuide.LearnWhileDriving(ledger.Runtime.Services.Settings, Learned.RoundaboutWay);
            }
        foreach (var zone in drive.Zones)
        {
            if (zone is not RoundaboutZone ring) continue;
            var p = drive.Position;
            if (!ring.OnRing(p, 0.5f) || (drive.SpeedKmh ?? 0) / 3.6f < MovingSpeed) continue;
            var bearing = ring.Bearing(p);
            if (ring.LastBearing is { } last)
            {
                var turn = RoundaboutZone.Turn(last, bearing);
                if (turn < 0) ring.Against -= turn;
                else ring.Forward += turn;
            }
            ring.LastBearing = bearing;
            if (ring.WrongRaised || ring.Against <= AgainstDegrees) continue;
            ring.WrongRaised = true;
            Raise(ledger, WrongWay, ring,
                $"went {ring.Against:0}° round the roundabout clockwise, against its traffic (at most {AgainstDegrees:0}°: turn right onto it and keep the island on your left)",
                ring.Against, AgainstDegrees);
        }
    }

    /// <summary>Until the player has once been round a roundabout the right way: coming onto one, which way to go.</summary>
    public override RuleHint? Hint(HintContext context)
    {
        if (_hinted) return null;
        foreach (var zone in context.Zones)
            if (zone is RoundaboutZone ring && ring.Forward < RoundaboutZone.JoinedDegrees && (ring.PlayerInside || context.IsAhead(ring.Transform.Position)))
                return new RuleHint(Learned.RoundaboutWay, "Turn right: go round with the island on your left");
        return null;
    }
}
