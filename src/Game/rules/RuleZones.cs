using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// A trigger volume at a road feature. Zones only raise flags on the current ledger and only react to the
/// player's car (colliders tagged "Player").
/// </summary>
public abstract class RuleZone : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The current attempt's ledger, or null before the first objectives dialog was confirmed.</summary>
    protected static XP_Handler? Ledger => MenuHandler.menuHandler?.XP_Handler;

    protected static bool IsPlayer(Collider other) => other.Object.Tag == PlayerTag;

    /// <summary>Dashboard speed in km/h, or null while no dashboard exists.</summary>
    protected float? Speed => Runtime.Vehicles.Dashboard?.SpeedKmh;

    protected IndicatorState Indicator => Runtime.Vehicles.ActivePlayer?.Indicators ?? IndicatorState.Off;

    /// <summary>This zone's rectangle on the ground, for the report's map.</summary>
    protected ZoneOutline? Outline => ZoneOutline.Of(Object);

    /// <summary>Raises <paramref name="rule"/> on the current ledger with what this zone saw; dropped without a ledger.</summary>
    protected LedgerEntry? Raise(Rule rule, string evidence, float? measured = null, float? threshold = null, string? icon = null) =>
        Ledger?.Raise(rule, new Evidence(evidence, measured, threshold, Outline) { Icon = icon });
}

/// <summary>A zone that raises its rule on every entry of the player's car; the evidence is the speed it came in at.</summary>
public abstract class EntryZone : RuleZone
{
    protected abstract Rule Rule { get; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        var line = RuleTable.Of(Rule).Evidence;
        if (Speed is { } s) Raise(Rule, $"{line} at {Evidence.Kmh(s)}");
        else Raise(Rule, line);
    }
}

public sealed class ChangelaneXPs : EntryZone
{
    protected override Rule Rule => Rule.ChangeLane;
}

public sealed class UTurnXPs : EntryZone
{
    protected override Rule Rule => Rule.UTurn;
}

public sealed class NotUTurnXPs : EntryZone
{
    protected override Rule Rule => Rule.NoUTurn;
}

public sealed class DoNotEnterXPs : EntryZone
{
    protected override Rule Rule => Rule.DoNotEnter;
}

public sealed class DoNotTurnLeft : EntryZone
{
    protected override Rule Rule => Rule.DoNotTurnLeft;
}

public sealed class DoNotTurnRight : EntryZone
{
    protected override Rule Rule => Rule.DoNotTurnRight;
}

/// <summary>
/// Pays once for slowing to 10 km/h or less inside the zone; every exit before that costs. The evidence is the speed
/// the stop counted at, or the lowest speed of a visit that did not stop.
/// </summary>
public sealed class StopSignXPs : RuleZone
{
    public const float StopSpeedKmh = 10.0f;

    /// <summary>True while no stop has been scored at this sign.</summary>
    public bool Stay = true;

    /// <summary>The lowest dashboard speed of the current visit, km/h (null before a reading).</summary>
    public float? LowestSpeed { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) LowestSpeed = null;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsPlayer(other)) return;
        if (Speed is { } s) LowestSpeed = LowestSpeed is { } low ? MathF.Min(low, s) : s;
        if (Speed is { } speed && speed <= StopSpeedKmh && Stay)
        {
            Stay = false;
            Raise(Rule.Stop, $"slowed to {Evidence.Kmh(speed)} at the stop line (a stop means {Evidence.Kmh(StopSpeedKmh)} or less)",
                speed, StopSpeedKmh);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other) || !Stay) return;
        if (LowestSpeed is { } low)
            Raise(Rule.NotStop, $"rolled through the stop line at {Evidence.Kmh(low)} (a stop means {Evidence.Kmh(StopSpeedKmh)} or less)",
                low, StopSpeedKmh);
        else
            Raise(Rule.NotStop, $"left the stop line without stopping (a stop means {Evidence.Kmh(StopSpeedKmh)} or less)", null, StopSpeedKmh);
        LowestSpeed = null;
    }
}

/// <summary>
/// An indicator zone before a turn: the indicator for the turn's side pays once, the other side costs once,
/// and leaving without the right indicator costs.
/// </summary>
public abstract class IndicatorZone : RuleZone
{
    public bool LeftIndicatorOn;
    public bool RightIndicatorOn;

    /// <summary>The side the road turns to here.</summary>
    protected abstract IndicatorState TurnSide { get; }

    /// <summary>The side the road turns to here (the lesson's hints read it).</summary>
    public IndicatorState Side => TurnSide;

    /// <summary>Whether the hazard lights were seen inside the zone during this visit.</summary>
    private bool _hazardSeen;

    private string Turn => TurnSide == IndicatorState.Left ? "left" : "right";

    private string TurnIcon => "icon:indicator-" + Turn;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) _hazardSeen = false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsPlayer(other)) return;
        switch (Indicator)
        {
            case IndicatorState.Left when !LeftIndicatorOn:
                LeftIndicatorOn = true;
                Signalled(IndicatorState.Left);
                break;
            case IndicatorState.Right when !RightIndicatorOn:
                RightIndicatorOn = true;
                Signalled(IndicatorState.Right);
                break;
            case IndicatorState.All:
                _hazardSeen = true;
                break;
        }
    }

    private void Signalled(IndicatorState side)
    {
        if (side == TurnSide) Raise(Rule.IndicatorUsed, $"{Turn} indicator on for the {Turn} turn", icon: TurnIcon);
        else Raise(Rule.IndicatorNotUsed, $"{(side == IndicatorState.Left ? "left" : "right")} indicator on for the {Turn} turn", icon: TurnIcon);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        var signalled = TurnSide == IndicatorState.Left ? LeftIndicatorOn : RightIndicatorOn;
        if (signalled) return;
        var wrongSide = TurnSide == IndicatorState.Left ? RightIndicatorOn : LeftIndicatorOn;
        Raise(Rule.IndicatorNotUsed, wrongSide
            ? $"only the {(TurnSide == IndicatorState.Left ? "right" : "left")} indicator through the {Turn} turn"
            : _hazardSeen
                ? $"hazard lights instead of the {Turn} indicator through the {Turn} turn"
                : $"no indicator on entering the {Turn} turn", icon: TurnIcon);
    }
}

/// <summary>Before a left turn.</summary>
public sealed class IndicatersXPLeft : IndicatorZone
{
    protected override IndicatorState TurnSide => IndicatorState.Left;
}

/// <summary>Before a left turn; the same rule as <see cref="IndicatersXPLeft"/>.</summary>
public sealed class IndicatersXP : IndicatorZone
{
    protected override IndicatorState TurnSide => IndicatorState.Left;
}

/// <summary>Before a right turn.</summary>
public sealed class IndicatersXPRight : IndicatorZone
{
    protected override IndicatorState TurnSide => IndicatorState.Right;
}
