using System.Numerics;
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

    /// <summary>Raises <paramref name="info"/> with a line seen in <paramref name="zone"/>, its outline drawn on the report's map.</summary>
    protected static LedgerEntry Raise(XP_Handler ledger, RuleInfo info, RuleZone zone, string text, float? measured = null,
        float? threshold = null, string? icon = null) =>
        ledger.Raise(info, new Evidence(text, measured, threshold, ZoneOutline.Of(zone.Object)) { Icon = icon });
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
