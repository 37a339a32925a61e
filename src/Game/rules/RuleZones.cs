using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// A trigger volume at a road feature. A zone only tells whether the player's car (colliders tagged "Player") is
/// inside and in which step it came in or left; the rule that owns the zone's kind reads that from the drive's
/// snapshot and keeps what it decided here on the zone.
/// </summary>
public abstract class RuleZone : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The current attempt's ledger, or null before the first objectives dialog was confirmed.</summary>
    protected XP_Handler? Ledger => Runtime.Services.MenuHandler?.XP_Handler;

    protected static bool IsPlayer(Collider other) => other.Object.Tag == PlayerTag;

    /// <summary>Whether the player's car is inside after the last physics step.</summary>
    public bool PlayerInside { get; private set; }

    /// <summary>The physics step the car last came in, and last left (-1: never).</summary>
    public long EnteredAtStep { get; private set; } = -1;

    public long LeftAtStep { get; private set; } = -1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        PlayerInside = true;
        EnteredAtStep = Runtime.Simulation.Clock.FixedStepCount;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        PlayerInside = false;
        LeftAtStep = Runtime.Simulation.Clock.FixedStepCount;
    }
}

/// <summary>A lane-change stretch (<see cref="LaneChangeRule"/>).</summary>
public sealed class ChangelaneXPs : RuleZone;

/// <summary>A place where a U-turn is allowed (<see cref="UTurnRule"/>).</summary>
public sealed class UTurnXPs : RuleZone;

/// <summary>A place where U-turns are forbidden (<see cref="NoUTurnRule"/>).</summary>
public sealed class NotUTurnXPs : RuleZone;

/// <summary>The mouth of a no-entry street (<see cref="NoEntryRule"/>).</summary>
public sealed class DoNotEnterXPs : RuleZone;

/// <summary>A junction where left turns are forbidden (<see cref="NoLeftTurnRule"/>).</summary>
public sealed class DoNotTurnLeft : RuleZone;

/// <summary>A junction where right turns are forbidden (<see cref="NoRightTurnRule"/>).</summary>
public sealed class DoNotTurnRight : RuleZone;

/// <summary>A stop line (<see cref="StopRule"/>): whether a stop has been scored here, and the lowest speed of the visit.</summary>
public sealed class StopSignXPs : RuleZone
{
    public const float StopSpeedKmh = 10.0f;

    /// <summary>True while no stop has been scored at this sign.</summary>
    public bool Stay = true;

    /// <summary>The lowest dashboard speed of the current visit, km/h (null before a reading).</summary>
    public float? LowestSpeed { get; internal set; }
}

/// <summary>An indicator zone before a turn (<see cref="IndicatorRule"/>): which indicators were seen in it.</summary>
public abstract class IndicatorZone : RuleZone
{
    public bool LeftIndicatorOn;
    public bool RightIndicatorOn;

    /// <summary>Whether the hazard lights were seen inside the zone during this visit.</summary>
    internal bool HazardSeen;

    /// <summary>The side the road turns to here.</summary>
    protected abstract IndicatorState TurnSide { get; }

    /// <summary>The side the road turns to here (the lesson's hints read it).</summary>
    public IndicatorState Side => TurnSide;
}

/// <summary>Before a left turn.</summary>
public sealed class IndicatorsXPLeft : IndicatorZone
{
    protected override IndicatorState TurnSide => IndicatorState.Left;
}

/// <summary>Before a right turn.</summary>
public sealed class IndicatorsXPRight : IndicatorZone
{
    protected override IndicatorState TurnSide => IndicatorState.Right;
}
