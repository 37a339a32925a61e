namespace DrivingSchool.Game.Rules;

/// <summary>
/// Keep to the limit: going over the lesson's limit in force costs once (its evidence follows the speeding until the
/// car is back under the limit); reaching the finish without ever going over pays, with the speed that came closest.
/// </summary>
public sealed class SpeedLimitRule : RoadRule
{
    public static readonly RuleInfo OverSpeed = new(Rule.OverSpeed, "overSpeed", "Over the speed limit", "sign:speed:50", "speed", "km/h",
        "went over the speed limit");

    public static readonly RuleInfo KeptToLimit = new(Rule.DontOverSpeed, "dontOverSpeed", "Kept to the speed limit", "sign:speed:50", "top speed", "km/h",
        "kept to the speed limit all the way");

    // The speeding that cost XP, followed until the car is back under the limit: its evidence grows with it.
    private LedgerEntry? _speeding;
    private double _speedingSince;
    private float _speedingPeak;
    private int _speedingLimit;

    public override IReadOnlyList<RuleInfo> Raises => [OverSpeed, KeptToLimit];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (drive.Level is not { } level) return;
        if (drive.SpeedKmh is { } speed) Watch(level, speed, drive.Time, ledger);
        foreach (var zone in drive.Zones)
        {
            if (zone is not FinishPointScript bay || !drive.Stays(bay) || level.OverSpeed || bay.FinishPoint) continue;
            bay.FinishPoint = true;
            // Before any reading of the speed the lesson's own limit stands in.
            var limit = level.ClosestSpeedLimit > 0 ? level.ClosestSpeedLimit : level.SpeedLimit;
            ledger.Raise(KeptToLimit, new Evidence(
                $"never over the limit: top speed {Evidence.Kmh(level.ClosestSpeedKmh)} in a {limit} zone", level.ClosestSpeedKmh, limit)
            {
                Icon = "sign:speed:" + limit,
            });
        }
    }

    private void Watch(Core.LevelManager level, float speed, double now, XP_Handler ledger)
    {
        level.NoteSpeed(speed);
        if (speed > (float)level.SpeedLimit && !level.OverSpeed)
        {
            level.OverSpeed = true;
            _speedingSince = now;
            _speedingPeak = speed;
            _speedingLimit = level.SpeedLimit;
            _speeding = ledger.Raise(OverSpeed, SpeedingEvidence(0));
        }
        else if (_speeding != null)
        {
            if (speed > _speedingLimit)
            {
                _speedingPeak = MathF.Max(_speedingPeak, speed);
                _speeding.Evidence = SpeedingEvidence(now - _speedingSince);
            }
            else _speeding = null;
        }
    }

    private Evidence SpeedingEvidence(double seconds) => new(
        $"{Evidence.Kmh(_speedingPeak)} in a {_speedingLimit} zone for {Evidence.Seconds(seconds)}", _speedingPeak, _speedingLimit)
    {
        Icon = "sign:speed:" + _speedingLimit,
    };
}
