using DrivingSchool.Game.Core;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// Stop at the stop line: slowing to 10 km/h or less inside the zone pays once per sign; every exit before that
/// costs. The evidence is the speed the stop counted at, or the lowest speed of a visit that did not stop.
/// </summary>
public sealed class StopRule : RoadRule
{
    public static readonly RuleInfo Stop = new(Rule.Stop, "stop", "Stopped at the stop line", "sign:stop", "lowest speed", "km/h",
        "stopped at the stop line");

    public static readonly RuleInfo NotStop = new(Rule.NotStop, "notStop", "Ran the stop sign", "sign:stop", "lowest speed", "km/h",
        "did not stop at the stop line");

    private const float Limit = StopSignXPs.StopSpeedKmh;

    public override IReadOnlyList<RuleInfo> Raises => [Stop, NotStop];

    public override IReadOnlyList<RuleZoneKind> Zones => [new("stop", static o => o.AddComponent<StopSignXPs>())];

    /// <summary>The careful driver comes to rest at the point that says "stop".</summary>
    public override IReadOnlyList<CarefulAction> CarefulActions => [new("stop", Stops: true)];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        foreach (var zone in drive.Entered)
            if (zone is StopSignXPs sign) sign.LowestSpeed = null;
        foreach (var zone in drive.Zones)
        {
            if (zone is not StopSignXPs sign || !drive.Stays(sign)) continue;
            if (drive.SpeedKmh is not { } speed) continue;
            sign.LowestSpeed = sign.LowestSpeed is { } low ? MathF.Min(low, speed) : speed;
            if (speed <= Limit && sign.Stay)
            {
                sign.Stay = false;
                Raise(ledger, Stop, sign, $"slowed to {Evidence.Kmh(speed)} at the stop line (a stop means {Evidence.Kmh(Limit)} or less)", speed, Limit);
            }
        }
        foreach (var zone in drive.Left)
        {
            if (zone is not StopSignXPs sign || !sign.Stay) continue;
            if (sign.LowestSpeed is { } low)
                Raise(ledger, NotStop, sign, $"rolled through the stop line at {Evidence.Kmh(low)} (a stop means {Evidence.Kmh(Limit)} or less)", low, Limit);
            else
                Raise(ledger, NotStop, sign, $"left the stop line without stopping (a stop means {Evidence.Kmh(Limit)} or less)", null, Limit);
            sign.LowestSpeed = null;
        }
    }

    /// <summary>Until the player has stopped once: how to brake, at a stop line ahead that has not been stopped at.</summary>
    public override RuleHint? Hint(HintContext context)
    {
        if (context.HasLearned(Learned.Stop)) return null;
        foreach (var zone in context.Zones)
            if (zone is StopSignXPs { Stay: true } sign && context.IsAhead(sign.Transform.Position)) return new RuleHint(Learned.Stop);
        return null;
    }
}
