/*
 * Turns the car's entry into a marked zone into a ledger entry. The generic base does all the
 * work: it offers a zone kind that attaches the TZone component, then on each snapshot picks the
 * TZone zones out of those just entered and raises its rule for them. The sealed classes supply
 * only the zone type, the rule's info and the kind string. No state is kept between snapshots, so
 * how often a rule scores depends on what the snapshot lists as entered.
 */
namespace DrivingSchool.Game.Rules;

/// <summary>
/// A rule scored on every entry of the car into one of its zones; the evidence is the speed it came in at.
/// </summary>
public abstract class ZoneEntryRule<TZone> : RoadRule where TZone : RuleZone, new()
{
    protected abstract RuleInfo Info { get; }

    /// <summary>The kind a level file names for this rule's zone.</summary>
    protected abstract string ZoneKind { get; }

    public override IReadOnlyList<RuleInfo> Raises => [Info];

    /// <summary>
    /// Attaches the same component type that Observe filters on, so a zone built from this kind is
    /// one this rule scores.
    /// </summary>
    public override IReadOnlyList<RuleZoneKind> Zones => [new(ZoneKind, static o => o.AddComponent<TZone>())];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        // Two matching zones entered in one snapshot raise the rule twice, once for each.
        foreach (var zone in drive.Entered)
        {
            if (zone is not TZone) continue;
            var line = Info.Evidence;
            // With no speed in the snapshot the evidence is the bare sentence, without the "at …"
            // ending.
            Raise(ledger, Info, zone, drive.SpeedKmh is { } s ? $"{line} at {Evidence.Kmh(s)}" : line);
        }
    }
}

public sealed class LaneChangeRule : ZoneEntryRule<ChangelaneXPs>
{
    public static readonly RuleInfo ChangeLane = new(Rule.ChangeLane, "changeLane", "Changed lanes", "icon:arrow-right", null, null,
        "changed lanes in the lane-change stretch");

    protected override RuleInfo Info => ChangeLane;
    /// <summary>
    /// This string is matched with level data and differs from the rule's own "changeLane";
    /// renaming one does not rename the other.
    /// </summary>
    protected override string ZoneKind => "laneChange";
}

public sealed class UTurnRule : ZoneEntryRule<UTurnXPs>
{
    public static readonly RuleInfo UTurn = new(Rule.UTurn, "uTurn", "U-turn where allowed", "sign:uturn", null, null,
        "turned where a U-turn is allowed");

    protected override RuleInfo Info => UTurn;
    protected override string ZoneKind => "uTurn";
}

public sealed class NoUTurnRule : ZoneEntryRule<NotUTurnXPs>
{
    public static readonly RuleInfo NoUTurn = new(Rule.NoUTurn, "noUTurn", "Forbidden U-turn", "sign:nouturn", null, null,
        "made a U-turn where U-turns are forbidden");

    protected override RuleInfo Info => NoUTurn;
    protected override string ZoneKind => "noUTurn";
}

public sealed class NoEntryRule : ZoneEntryRule<DoNotEnterXPs>
{
    public static readonly RuleInfo DoNotEnter = new(Rule.DoNotEnter, "doNotEnter", "Entered a no-entry street", "sign:noentry", null, null,
        "drove into a no-entry street");

    protected override RuleInfo Info => DoNotEnter;
    protected override string ZoneKind => "noEntry";
}

/// <summary>
/// Entry alone raises the rule and steering or heading is not consulted, so the zone has to lie
/// where only a car that turned left will reach it.
/// </summary>
public sealed class NoLeftTurnRule : ZoneEntryRule<DoNotTurnLeft>
{
    public static readonly RuleInfo DoNotTurnLeft = new(Rule.DoNotTurnLeft, "doNotTurnLeft", "Forbidden left turn", "sign:noleft", null, null,
        "turned left where left turns are forbidden");

    protected override RuleInfo Info => DoNotTurnLeft;
    protected override string ZoneKind => "noLeftTurn";
}

public sealed class NoRightTurnRule : ZoneEntryRule<DoNotTurnRight>
{
    public static readonly RuleInfo DoNotTurnRight = new(Rule.DoNotTurnRight, "doNotTurnRight", "Forbidden right turn", "sign:noright", null, null,
        "turned right where right turns are forbidden");

    protected override RuleInfo Info => DoNotTurnRight;
    protected override string ZoneKind => "noRightTurn";
}
