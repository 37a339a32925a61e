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

    protected static void Raise(Action<XP_Handler> flag)
    {
        if (Ledger is { } ledger) flag(ledger);
    }
}

/// <summary>A zone that raises its flag on every entry of the player's car.</summary>
public abstract class EntryZone : RuleZone
{
    protected abstract void RaiseFlag(XP_Handler ledger);

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) Raise(RaiseFlag);
    }
}

public sealed class ChangelaneXPs : EntryZone
{
    protected override void RaiseFlag(XP_Handler ledger) => ledger.ChangeLane = true;
}

public sealed class UTurnXPs : EntryZone
{
    protected override void RaiseFlag(XP_Handler ledger) => ledger.UTurn = true;
}

public sealed class NotUTurnXPs : EntryZone
{
    protected override void RaiseFlag(XP_Handler ledger) => ledger.NotUTurn = true;
}

public sealed class DoNotEnterXPs : EntryZone
{
    protected override void RaiseFlag(XP_Handler ledger) => ledger.DoNotEnter = true;
}

public sealed class DoNotTurnLeft : EntryZone
{
    protected override void RaiseFlag(XP_Handler ledger) => ledger.DoNotTurnLeft = true;
}

public sealed class DoNotTurnRight : EntryZone
{
    protected override void RaiseFlag(XP_Handler ledger) => ledger.DoNotTurnRight = true;
}

/// <summary>Pays once for slowing to 10 km/h or less inside the zone; every exit before that costs.</summary>
public sealed class StopSignXPs : RuleZone
{
    public const float StopSpeedKmh = 10.0f;

    /// <summary>True while no stop has been scored at this sign.</summary>
    public bool Stay = true;

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsPlayer(other)) return;
        if (Speed is { } s && s <= StopSpeedKmh && Stay)
        {
            Stay = false;
            Raise(l => l.StopAtSign = true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other) && Stay) Raise(l => l.NotStopAtSign = true);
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

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsPlayer(other)) return;
        switch (Indicator)
        {
            case IndicatorState.Left when !LeftIndicatorOn:
                LeftIndicatorOn = true;
                Raise(TurnSide == IndicatorState.Left ? l => l.IndicaterUsed = true : l => l.IndicaterNotUsed = true);
                break;
            case IndicatorState.Right when !RightIndicatorOn:
                RightIndicatorOn = true;
                Raise(TurnSide == IndicatorState.Right ? l => l.IndicaterUsed = true : l => l.IndicaterNotUsed = true);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        var signalled = TurnSide == IndicatorState.Left ? LeftIndicatorOn : RightIndicatorOn;
        if (!signalled) Raise(l => l.IndicaterNotUsed = true);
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
