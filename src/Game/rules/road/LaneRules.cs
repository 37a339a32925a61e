using System.Globalization;
using System.Numerics;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// A fault that lasts (a wheel over the line, the car on the wrong side): when it began, the worst it got, how far
/// the car went meanwhile, and the ledger entry it raised, whose evidence follows it until the spell ends. A spell
/// ends once the fault has been gone for <see cref="Grace"/>, so a wheel bouncing on the paint is one fault, not many.
/// </summary>
internal sealed class FaultSpell
{
    public const double Grace = 0.5;

    private double _since;
    private double _clearSince = -1;
    private double _written;
    private Vector2 _last;

    public bool Active { get; private set; }

    /// <summary>The largest measure of the spell.</summary>
    public float Peak { get; private set; }

    /// <summary>Metres the car went during the spell.</summary>
    public float Metres { get; private set; }

    /// <summary>The entry the spell raised, or null while it has raised none.</summary>
    public LedgerEntry? Entry { get; set; }

    /// <summary>Seconds from the spell's start to <paramref name="now"/> (to its end, once it is over).</summary>
    public double Seconds(double now) => now - _since;

    /// <summary>One step with the fault: true on the first step of a new spell.</summary>
    public bool Note(double now, float measure, Vector2 at)
    {
        _clearSince = -1;
        if (!Active)
        {
            Active = true;
            _since = now;
            _written = now;
            Peak = measure;
            Metres = 0;
            _last = at;
            Entry = null;
            return true;
        }
        Peak = MathF.Max(Peak, measure);
        Metres += Vector2.Distance(at, _last);
        _last = at;
        return false;
    }

    /// <summary>One step without the fault: true when that ends the spell (its entry's evidence is then written a last time).</summary>
    public bool Clear(double now)
    {
        if (!Active) return false;
        if (_clearSince < 0) _clearSince = now;
        if (now - _clearSince < Grace) return false;
        Active = false;
        return true;
    }

    /// <summary>Whether the entry's evidence is due to be written again (twice a second while the spell lasts).</summary>
    public bool Due(double now)
    {
        if (Entry == null || now - _written < 0.5) return false;
        _written = now;
        return true;
    }

    public static string Metre(float m) => m.ToString("0.0", CultureInfo.InvariantCulture) + " m";
}

/// <summary>
/// A rule of the lane's lines: what it does first on every step (finding the lesson's roads, the car and where it
/// faces) and the hint it gives for a few seconds the first time it applies in an attempt, until the player has
/// heeded it once: driven on <see cref="HeedMetres"/> without the fault after it came up.
/// </summary>
public abstract class LaneRule : RoadRule
{
    /// <summary>Seconds a rule's hint stays up the first time the rule applies.</summary>
    public const double HintSeconds = 6;

    /// <summary>How far the car goes without the fault, once the hint has come up, for the hint to be learned, metres.</summary>
    public const float HeedMetres = 50f;

    private double _hintSince = -1;
    private bool _hinting;
    private float _heeded;
    private Vector2? _heededAt;
    private bool _learned;

    public override bool NeedsTurningOn => true;

    /// <summary>The hint's line.</summary>
    protected abstract string HintText { get; }

    /// <summary>What heeding the hint once teaches.</summary>
    protected abstract Core.Learned Teaches { get; }

    public override Core.Learned Done => _learned ? Teaches : Core.Learned.None;

    /// <summary>
    /// Counts the step towards the hint's being heeded: once it has come up, the metres the car goes while it moves
    /// without <paramref name="fault"/> where <paramref name="counts"/> (beside the line the hint is about); the
    /// fault starts the count again.
    /// </summary>
    protected void Heed(DriveSnapshot drive, bool fault, bool counts = true)
    {
        if (_learned || _hintSince < 0) return;
        var at = LaneMap.Ground(drive.Position);
        if (fault)
        {
            _heeded = 0;
            _heededAt = null;
            return;
        }
        if (counts && drive.SpeedKmh is > 1f && _heededAt is { } last) _heeded += Vector2.Distance(at, last);
        _heededAt = at;
        _learned = _heeded >= HeedMetres;
    }

    /// <summary>Notes that the rule applies now: its hint comes up if it has not yet in this attempt.</summary>
    protected void Applies(double now)
    {
        if (_hintSince < 0) _hintSince = now;
        _hinting = now - _hintSince < HintSeconds;
    }

    /// <summary>Lets the hint go on its clock when the rule does not apply now.</summary>
    protected void StepHint(double now) => _hinting = _hintSince >= 0 && now - _hintSince < HintSeconds;

    public override RuleHint? Hint(HintContext context) =>
        _hinting && !_learned && !context.HasLearned(Teaches) ? new RuleHint(Teaches, HintText) : null;

    private readonly Vector2[] _wheels = new Vector2[8];
    private Core.LevelManager? _mapOf;
    private LaneMap? _map;

    /// <summary>The roads of the lesson the drive is in (looked up once per lesson), or null out of a lesson.</summary>
    protected LaneMap? MapOf(Core.LevelManager? level)
    {
        if (level != _mapOf)
        {
            _mapOf = level;
            _map = LaneMap.Of(level);
        }
        return _map;
    }

    /// <summary>The roads of the lesson last observed.</summary>
    protected LaneMap? Map => _map;

    /// <summary>The car's wheels on the ground, in a buffer the rule keeps.</summary>
    protected ReadOnlySpan<Vector2> Wheels(VehicleController car) => _wheels.AsSpan(0, LaneMap.Wheels(car, _wheels));
}

/// <summary>
/// Crossed a solid line: a wheel over a solid centre line by more than <see cref="Tolerance"/> costs once per
/// crossing; the evidence is how far over the farthest wheel went and for how long.
/// </summary>
public sealed class SolidLineRule : LaneRule
{
    public static readonly RuleInfo Crossed = new("solidLine", "solidLine", "Crossed a solid line", "icon:arrow-left", "over the line", "m",
        "crossed a solid centre line");

    /// <summary>How far past the middle of the line a wheel's contact may go before it counts as over, metres (half the paint and a tyre).</summary>
    public const float Tolerance = 0.15f;

    /// <summary>How far left of its lane the careless driver drifts along a solid line, metres.</summary>
    public const float CarelessLean = 1.5f;

    private readonly FaultSpell _spell = new();

    public override IReadOnlyList<RuleInfo> Raises => [Crossed];

    protected override string HintText => "A solid centre line: keep to your side of it";

    protected override Core.Learned Teaches => Core.Learned.SolidLine;

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        var now = drive.Time;
        var over = 0f;
        var along = false;
        if (drive.Car is { } car && MapOf(drive.Level) is { } map)
        {
            var facing = LaneMap.Facing(car);
            if (map.Lane(LaneMap.Ground(drive.Position), facing) is { Line: CentreLine.Solid } lane)
            {
                along = true;
                Applies(now);
                foreach (var w in Wheels(car)) over = MathF.Max(over, -map.Side(lane.Road, w, facing));
            }
            else StepHint(now);
        }
        var at = LaneMap.Ground(drive.Position);
        Heed(drive, over > Tolerance, counts: along);
        if (over > Tolerance && drive.SpeedKmh is > 1f)
        {
            if (_spell.Note(now, over, at)) _spell.Entry = ledger.Raise(Crossed, Evidence(now));
            else if (_spell.Due(now)) _spell.Entry!.Evidence = Evidence(now);
        }
        else if (_spell.Clear(now) && _spell.Entry is { } entry) entry.Evidence = Evidence(now - FaultSpell.Grace);
    }

    private Evidence Evidence(double now) => new(
        $"{FaultSpell.Metre(_spell.Peak)} over the solid line for {Rules.Evidence.Seconds(_spell.Seconds(now))}", _spell.Peak, Tolerance);

    public override CarelessMove? Careless(CarefulView view) =>
        Map is { } map && map.Lane(LaneMap.Ground(view.Position), LaneMap.Facing(view.Car)) is { Line: CentreLine.Solid }
            ? new CarelessMove(null, CarelessLean) : null;
}

/// <summary>
/// Drove on the wrong side: the car's middle on the far side of the centre line of a two-way road for
/// <see cref="Seconds"/> or more, outside an overtaking stretch, costs once per spell; the evidence is how far over
/// and for how long.
/// </summary>
public sealed class WrongSideRule : LaneRule
{
    public static readonly RuleInfo WrongSide = new("wrongSide", "wrongSide", "Drove on the wrong side", "icon:arrow-left", "time on the wrong side", "s",
        "drove on the wrong side of the road");

    /// <summary>Seconds on the wrong side that make it driving there, not a wheel's slip.</summary>
    public const float Seconds = 1f;

    /// <summary>How near the centre line the car's middle comes before the hint reminds the driver of the side, metres.</summary>
    public const float HintNear = 1f;

    private readonly FaultSpell _spell = new();

    public override IReadOnlyList<RuleInfo> Raises => [WrongSide];

    protected override string HintText => "Keep to the right of the centre line";

    protected override Core.Learned Teaches => Core.Learned.WrongSide;

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        var now = drive.Time;
        var over = -1f;
        if (drive.Car is { } car && MapOf(drive.Level) is { } map
            && map.Lane(LaneMap.Ground(drive.Position), LaneMap.Facing(car)) is { Line: CentreLine.Dashed or CentreLine.Solid } lane)
        {
            over = -lane.Side;
            if (lane.Side < HintNear) Applies(now);
            else StepHint(now);
        }
        else StepHint(now);
        var at = LaneMap.Ground(drive.Position);
        Heed(drive, over > 0);
        if (over > 0 && drive.SpeedKmh is > 1f)
        {
            _spell.Note(now, over, at);
            if (_spell.Entry == null && _spell.Seconds(now) >= Seconds) _spell.Entry = ledger.Raise(WrongSide, Evidence(now));
            else if (_spell.Due(now)) _spell.Entry!.Evidence = Evidence(now);
        }
        else if (_spell.Clear(now) && _spell.Entry is { } entry) entry.Evidence = Evidence(now - FaultSpell.Grace);
    }

    private Evidence Evidence(double now)
    {
        var seconds = _spell.Seconds(now);
        return new Evidence($"on the wrong side for {Rules.Evidence.Seconds(seconds)}, {FaultSpell.Metre(_spell.Peak)} over the centre line",
            (float)seconds, Seconds);
    }
}

/// <summary>
/// Mounted the pavement: any wheel off the asphalt (on the pavement or the verge) while the car moves costs once per
/// spell; the evidence is how far the car went so, for how long, and how far past the road's edge.
/// </summary>
public sealed class PavementRule : LaneRule
{
    public static readonly RuleInfo Mounted = new("pavement", "pavement", "Mounted the pavement", "icon:hazard", "distance on the pavement", "m",
        "drove with a wheel on the pavement");

    /// <summary>How far past the road's edge a wheel's contact may go before it is on the pavement, metres (the kerb's face).</summary>
    public const float Tolerance = 0.05f;

    /// <summary>How near the edge a wheel comes before the hint tells the driver to keep off it, metres.</summary>
    public const float HintNear = 0.4f;

    private readonly FaultSpell _spell = new();

    public override IReadOnlyList<RuleInfo> Raises => [Mounted];

    protected override string HintText => "Keep your wheels off the pavement";

    protected override Core.Learned Teaches => Core.Learned.Pavement;

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        var now = drive.Time;
        var off = 0f;
        var near = false;
        if (drive.Car is { } car && MapOf(drive.Level) is { } map)
        {
            foreach (var w in Wheels(car))
            {
                var beyond = map.OffRoad(w);
                off = MathF.Max(off, beyond);
                near = near || beyond > 0 || NearEdge(map, w, car);
            }
        }
        if (near) Applies(now);
        else StepHint(now);
        var at = LaneMap.Ground(drive.Position);
        Heed(drive, off > Tolerance);
        if (off > Tolerance && drive.SpeedKmh is > 1f)
        {
            if (_spell.Note(now, off, at)) _spell.Entry = ledger.Raise(Mounted, Evidence(now));
            else if (_spell.Due(now)) _spell.Entry!.Evidence = Evidence(now);
        }
        else if (_spell.Clear(now) && _spell.Entry is { } entry) entry.Evidence = Evidence(now - FaultSpell.Grace);
    }

    // A wheel a little further out, across the car, would be off the road.
    private static bool NearEdge(LaneMap map, Vector2 wheel, VehicleController car)
    {
        var f = LaneMap.Facing(car);
        var right = new Vector2(-f.Y, f.X);
        return map.OffRoad(wheel + right * HintNear) > 0 || map.OffRoad(wheel - right * HintNear) > 0;
    }

    private Evidence Evidence(double now) => new(
        $"a wheel on the pavement for {FaultSpell.Metre(_spell.Metres)} ({Rules.Evidence.Seconds(_spell.Seconds(now))}), " +
        $"{FaultSpell.Metre(_spell.Peak)} past the road's edge", _spell.Metres, 0);
}
