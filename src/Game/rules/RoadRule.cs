using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// One rule of the road, whole: the ledger entries it raises (<see cref="Raises"/>, each with its info), the zones a
/// level file may place for it, what it observes (<see cref="Observe"/>, once per physics step, from one snapshot of
/// the drive, raising entries with their evidence on the ledger it is given), the hint that teaches it and what a
/// careful driver does where it applies. A lesson attempt gets fresh instances, so a rule may keep what it saw.
/// A new rule is one such class in <see cref="RuleRegistry"/> plus its amount.
/// </summary>
public abstract class RoadRule
{
    /// <summary>The entries this rule raises; their amounts come with the rule's registration.</summary>
    public abstract IReadOnlyList<RuleInfo> Raises { get; }

    /// <summary>The zones a level may place for this rule, by the kind a level file names.</summary>
    public virtual IReadOnlyList<RuleZoneKind> Zones => [];

    /// <summary>What a careful driver does where the rule applies, by the action a route point names.</summary>
    public virtual IReadOnlyList<CarefulAction> CarefulActions => [];

    /// <summary>Reads one physics step of the drive and raises on <paramref name="ledger"/> what it saw.</summary>
    public abstract void Observe(DriveSnapshot drive, XP_Handler ledger);

    /// <summary>The hint that teaches this rule where it applies now, or null when it has nothing to say.</summary>
    public virtual RuleHint? Hint(HintContext context) => null;

    /// <summary>
    /// What the player has done right in this attempt that the rule's hint teaches (stood at a red light, kept the
    /// gap), or <see cref="Learned.None"/>: learned for good, so the hint stays away in later attempts and games.
    /// </summary>
    public virtual Learned Done => Learned.None;

    /// <summary>
    /// Where a careful driver must stand for this rule now: metres ahead along its way to the place it must come to
    /// rest before (a red light's stop line, a give-way line while the gap is too short, a crossing someone is on),
    /// or null when the rule holds nothing up. Asked every step the careful autopilot drives; it waits as long as
    /// any rule holds it and drives on when none does.
    /// </summary>
    public virtual float? CarefulHold(CarefulView view) => null;

    /// <summary>
    /// Whether the rule scores only in the lessons that turn it on (their file's "rules" names one of its entries):
    /// a rule that needs no zone of its own (the gap to the car in front, the lines) would otherwise score in every
    /// lesson, and change how lessons written before it score.
    /// </summary>
    public virtual bool NeedsTurningOn => false;

    /// <summary>Takes what the rule reads from the game's configuration; called once on each attempt's fresh rules.</summary>
    public virtual void Configure(GameConfig config)
    {
    }

    /// <summary>
    /// What a careless driver does here that its route does not say: a speed it keeps to (it tails the car in front
    /// rather than run into it) and how far left of its route it drifts, or null. Asked every step the careless
    /// autopilot drives.
    /// </summary>
    public virtual CarelessMove? Careless(CarefulView view) => null;

    /// <summary>
    /// The headlamps a careful driver has on here for this rule (dipped in the dark, dipped again for an oncoming
    /// car), or null when the rule does not mind. Asked every step the careful autopilot drives.
    /// </summary>
    public virtual HeadlampBeam? CarefulLamps(CarefulView view) => null;

    /// <summary>Raises <paramref name="info"/> with a line seen in <paramref name="zone"/>, its outline drawn on the report's map.</summary>
    protected static LedgerEntry Raise(XP_Handler ledger, RuleInfo info, RuleZone zone, string text, float? measured = null,
        float? threshold = null, string? icon = null) =>
        ledger.Raise(info, new Evidence(text, measured, threshold, ZoneOutline.Of(zone.Object)) { Icon = icon });
}

/// <summary>
/// What a careless driver does at a moment: the speed it keeps to (m/s; null: its own), metres it drifts left of its
/// route, and the headlamps it puts on (null: it leaves them as they are).
/// </summary>
public readonly record struct CarelessMove(float? Speed, float Lean)
{
    public HeadlampBeam? Beams { get; init; }
}

/// <summary>A kind of zone a level file names ("stop"), and how the builder puts it on its trigger volume.</summary>
public sealed record RuleZoneKind(string Name, Func<SceneObject, RuleZone> Add);

/// <summary>
/// What a careful driver does at a route point that names this action: what it does with the controls there
/// (nothing for a stop, which the driver brakes for), and whether the car must be at rest there.
/// </summary>
public sealed record CarefulAction(string Name, bool Stops = false, Action<VehicleController, DrivingControls>? Do = null);

/// <summary>
/// A hint a rule gives: what doing it once teaches (<see cref="Learned.None"/> for a hint that shows whenever it
/// applies), its line (null: the controls guide's line for <see cref="Learned"/>), and whether it is for the car
/// at rest (the engine, the belt) and comes before the hint to drive off.
/// </summary>
public readonly record struct RuleHint(Learned Learned, string? Text = null, bool BeforeDriving = false);

/// <summary>What the lesson's hints see: the lesson, the player's car, the lesson's zones and what has been learned.</summary>
public sealed class HintContext
{
    /// <summary>How far ahead a turn or a stop line is hinted at, metres.</summary>
    public const float Ahead = 35f;

    public LevelManager Level { get; internal set; } = null!;
    public VehicleController? Car { get; internal set; }
    public StepList<RuleZone> Zones { get; internal set; } = new([]);
    public Func<Learned, bool> HasLearned { get; internal set; } = _ => false;

    /// <summary>Whether <paramref name="point"/> lies in front of the car and within <see cref="Ahead"/>.</summary>
    public bool IsAhead(Vector3 point)
    {
        if (Car == null) return false;
        var to = point - Car.Transform.Position;
        to.Y = 0;
        var forward = Car.Transform.Forward;
        return to.Length() < Ahead && Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)), to) > 0;
    }
}

/// <summary>What a careful driver sees when it asks the rules whether it may go on: the car, the route and where it is on it.</summary>
public sealed class CarefulView
{
    /// <summary>How far ahead along the route a place is looked for, metres.</summary>
    public const float Horizon = 80f;

    /// <summary>How far from the route's line a place may lie and still be on the way, metres.</summary>
    public const float Beside = 3f;

    private readonly RoutePoint[] _route;

    public CarefulView(RoutePoint[] route) => _route = route;

    public VehicleController Car { get; internal set; } = null!;

    /// <summary>The car's place on the ground.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>The car's speed, m/s.</summary>
    public float Speed { get; internal set; }

    /// <summary>The route point the car is heading for.</summary>
    public int Next { get; internal set; }

    /// <summary>The frame clock's time, seconds.</summary>
    public double Time { get; internal set; }

    public IReadOnlyList<RoutePoint> Route => _route;

    /// <summary>
    /// Metres from the car along the rest of its route to where <paramref name="place"/> lies beside it (within
    /// <see cref="Beside"/>), or null when the route does not pass it within <see cref="Horizon"/>. A place
    /// level with the car or just behind it (up to <paramref name="behind"/>) counts as negative.
    /// </summary>
    public float? Along(Vector3 place, float behind = 0f)
    {
        place.Y = 0;
        var from = Position with { Y = 0 };
        var travelled = 0f;
        for (var i = Math.Max(Next, 1); i < _route.Length && travelled < Horizon; i++)
        {
            var a = i == Math.Max(Next, 1) ? from : At(_route[i - 1]);
            var b = At(_route[i]);
            var seg = b - a;
            var len = seg.Length();
            if (len < 1e-4f) continue;
            var t = Vector3.Dot(place - a, seg) / (len * len);
            var lo = i == Math.Max(Next, 1) ? -behind / len : 0f;
            if (t >= lo && t <= 1 && Vector3.Distance(a + seg * t, place) <= Beside) return travelled + t * len;
            travelled += len;
        }
        return null;
    }

    private static Vector3 At(RoutePoint p) => new(p.At[0], 0, p.At[1]);
}
