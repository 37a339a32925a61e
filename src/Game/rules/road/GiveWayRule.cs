using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// Giving way where a minor road meets a priority road. The moment the car's front crosses the give-way (or stop)
/// line into the junction, the rule measures the gap: the seconds until the first car on the priority road would be
/// on the junction's plate. A gap of at least the safe gap pays; a shorter one costs. A priority car that then has
/// to brake for the car while it is still in the junction costs more again. The careful driver waits at the line
/// until the gap is safe with time to spare for pulling out.
/// </summary>
public sealed class GiveWayRule : RoadRule
{
    public static readonly RuleInfo GaveWay = new("gaveWay", "gaveWay", "Gave way at the junction", "sign:giveway", "gap", "s",
        "waited for a safe gap before pulling out");

    public static readonly RuleInfo FailedToGiveWay = new("failedToGiveWay", "failedToGiveWay", "Failed to give way", "sign:giveway", "gap", "s",
        "pulled out in front of traffic on the main road");

    public static readonly RuleInfo MadeTrafficBrake = new("madeTrafficBrake", "madeTrafficBrake", "Made traffic brake for you", "sign:giveway", "gap", "s",
        "a car on the main road had to brake for you");

    /// <summary>What a driver standing at the line adds to the safe gap for getting going and across, seconds.</summary>
    public const float PullOutSeconds = 3f;

    /// <summary>How far past its plate's edge the car is still in the junction for the traffic it met there, metres.</summary>
    private const float ClearOf = 5f;

    /// <summary>How slow the car comes to the line, short of it, to have looked before pulling out, km/h (as slow as a stop counts).</summary>
    public const float LookKmh = StopSignXPs.StopSpeedKmh;

    /// <summary>How near its bumper is to the line when the careful driver commits to going over, metres (nearer than a stop leaves it).</summary>
    private const float ReleaseWithin = 2f;

    private readonly List<GiveWayZone> _visits = new(4);
    private readonly List<GiveWayZone> _zones = new(8);
    private long _zonesAt = -1;
    // Whether the car came to its line slowly enough to look (for the hint: giving way is slowing at the line,
    // then pulling out into a safe gap), and whether it has once done both.
    private bool _slowedAtLine;
    private bool _gaveWay;

    public override IReadOnlyList<RuleInfo> Raises => [GaveWay, FailedToGiveWay, MadeTrafficBrake];

    public override IReadOnlyList<RuleZoneKind> Zones =>
    [
        new("giveWay", static o => o.AddComponent<GiveWayZone>()),
        new("stopGiveWay", static o => o.AddComponent<GiveWayZone>(z => z.Stop = true)),
    ];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (drive.Car is not { } car) return;
        var forward = car.Transform.Forward;
        var front = drive.Position + new Vector3(forward.X, 0, forward.Z) * RouteDriver.FrontReach;
        foreach (var zone in drive.Entered)
        {
            if (zone is not GiveWayZone entered || entered.Crossed) continue;
            entered.FrontShort = entered.PastLine(front) < 0;
            _slowedAtLine = false;
        }
        foreach (var zone in drive.Zones)
        {
            if (zone is not GiveWayZone line || line.Crossed) continue;
            var short_ = line.PastLine(front) < 0;
            if (short_ && drive.SpeedKmh is { } kmh && MathF.Abs(kmh) <= LookKmh) _slowedAtLine = true;
            if (line.FrontShort && !short_) Crossed(line, ledger);
            line.FrontShort = short_;
        }
        for (var i = _visits.Count - 1; i >= 0; i--)
        {
            var line = _visits[i];
            if (!line.Object.IsAlive || !line.OnPlate(new Vector2(drive.Position.X, drive.Position.Z), ClearOf) && !line.PlayerInside)
            {
                line.Crossed = line.BrakeRaised = line.Released = false;
                _visits.RemoveAt(i);
                continue;
            }
            if (line.BrakeRaised || BrakedFor(line, car.Object) is not { } braked) continue;
            line.BrakeRaised = true;
            var was = line.EntryGap is { } g ? $"{Evidence.Seconds(g)} from the junction" : "on its way";
            Raise(ledger, MadeTrafficBrake, line,
                $"a car on {line.Road} had to brake for you at {Evidence.Kmh(braked.Speed * 3.6f)}: it was {was} as you pulled out " +
                $"(a safe gap is {Evidence.Seconds(line.SafeGapSeconds)})", line.EntryGap, line.SafeGapSeconds);
        }
    }

    private void Crossed(GiveWayZone line, XP_Handler ledger)
    {
        line.Crossed = true;
        var gap = line.PriorityGap(out _);
        line.EntryGap = gap;
        if (!_visits.Contains(line)) _visits.Add(line);
        if (gap is { } g && g < line.SafeGapSeconds)
            Raise(ledger, FailedToGiveWay, line,
                $"pulled out with a car on {line.Road} {Evidence.Seconds(g)} from the junction (a safe gap is {Evidence.Seconds(line.SafeGapSeconds)})", g, line.SafeGapSeconds);
        else
        {
            _gaveWay |= _slowedAtLine;
            Raise(ledger, GaveWay, line, gap is { } safe
                ? $"pulled out with the nearest car on {line.Road} {Evidence.Seconds(safe)} away (a safe gap is {Evidence.Seconds(line.SafeGapSeconds)})"
                : $"pulled out with {line.Road} clear (a safe gap is {Evidence.Seconds(line.SafeGapSeconds)})", gap, line.SafeGapSeconds);
        }
        _slowedAtLine = false;
    }

    /// <summary>A priority car of the junction braking for the player's car now, or null.</summary>
    private static TrafficCar? BrakedFor(GiveWayZone line, Platform.Scene.SceneObject player)
    {
        var cars = line.Priority;
        for (var i = 0; i < cars.Count; i++)
            if (cars[i] is { IsBlocked: true, BlockedBy: { } body } c && body.Object == player) return c;
        return null;
    }

    /// <summary>
    /// Holds the careful driver at the line while a car on the priority road would be at the junction within the
    /// safe gap and the time it takes to pull out. Close to the line with the gap clear, it goes and does not
    /// stop again on the way over.
    /// </summary>
    public override float? CarefulHold(CarefulView view)
    {
        var runtime = view.Car.Runtime;
        if (_zonesAt != runtime.ComponentsAdded)
        {
            _zonesAt = runtime.ComponentsAdded;
            _zones.Clear();
            (view.Car.Object.Parent ?? view.Car.Object).GetComponentsInChildren(_zones);
        }
        float? nearest = null;
        for (var i = 0; i < _zones.Count; i++)
        {
            var line = _zones[i];
            if (line.Crossed || line.Released || !line.Object.IsAlive) continue;
            var centre = line.LineCentre;
            if (view.Along(new Vector3(centre.X, 0, centre.Y)) is not { } along) continue;
            var toLine = MathF.Max(along - RouteDriver.FrontReach, 0);
            var need = line.SafeGapSeconds + PullOutSeconds + toLine / MathF.Max(view.Speed, 2f);
            if (line.PriorityGap(out _) is not { } gap || gap >= need)
            {
                // At the line with the gap clear (any stop the route asks for done): it goes now, and over.
                if (toLine < ReleaseWithin) line.Released = true;
                continue;
            }
            if (nearest is not { } n || along < n) nearest = along;
        }
        return nearest;
    }

    /// <summary>Slowing at a line to look and pulling out into a safe gap once teaches it.</summary>
    public override Learned Done => _gaveWay ? Learned.GiveWay : Learned.None;

    /// <summary>Until the player has once given way at a line (slowed there, then pulled out into a safe gap): what to do at a line ahead.</summary>
    public override RuleHint? Hint(HintContext context)
    {
        if (_gaveWay || context.HasLearned(Learned.GiveWay)) return null;
        foreach (var zone in context.Zones)
            if (zone is GiveWayZone line && !line.Crossed && context.IsAhead(new Vector3(line.LineCentre.X, 0, line.LineCentre.Y)))
                return new RuleHint(Learned.GiveWay, line.Stop
                    ? "Stop at the line, then wait for a safe gap"
                    : "Give way: wait at the dashed line for a safe gap");
        return null;
    }
}
