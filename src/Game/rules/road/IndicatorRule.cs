/*
 * Scores signalling at turns by comparing the lit indicator with the side of each indicator zone
 * the car is in. Observe runs per drive snapshot in three passes: entered zones, zones the car is
 * in, then zones it has left. What has been seen so far is kept on the zone itself, not in the
 * rule, so the passes share it through the zone's flags. A correct or wrong signal is raised as it
 * comes on, through Signalled, while a missing one can only be judged on leaving. The scripted
 * drivers' actions and the hint read the car's indicator state directly.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

/// <summary>
/// Signal the turn: in an indicator zone before a turn, the indicator for the turn's side pays once, the other side
/// costs once, and leaving without the right indicator costs.
/// </summary>
public sealed class IndicatorRule : RoadRule
{
    public static readonly RuleInfo Used = new(Rule.IndicatorUsed, "indicaterUsed", "Signalled the turn", "icon:indicator-left", null, null,
        "signalled the turn");

    public static readonly RuleInfo NotUsed = new(Rule.IndicatorNotUsed, "indicaterNotUsed", "No signal", "icon:indicator-left", null, null,
        "no indicator for the turn");

    public override IReadOnlyList<RuleInfo> Raises => [Used, NotUsed];

    public override IReadOnlyList<RuleZoneKind> Zones =>
    [
        new("indicatorLeft", static o => o.AddComponent<IndicatorsXPLeft>()),
        new("indicatorRight", static o => o.AddComponent<IndicatorsXPRight>()),
    ];

    /// <summary>The careful driver signals at the point that says so, and turns the indicator off after the turn.</summary>
    public override IReadOnlyList<CarefulAction> CarefulActions =>
    [
        new("indicateLeft", Do: static (car, controls) => { if (car.Indicators != IndicatorState.Left) controls.IndicatorLeftBtn.Press(); }),
        new("indicateRight", Do: static (car, controls) => { if (car.Indicators != IndicatorState.Right) controls.IndicatorRightBtn.Press(); }),
        new("indicatorOff", Do: static (car, controls) =>
        {
            // Pressing the button of the side already lit is what cancels it; with hazards on or
            // nothing lit, neither button is pressed.
            if (car.Indicators == IndicatorState.Left) controls.IndicatorLeftBtn.Press();
            else if (car.Indicators == IndicatorState.Right) controls.IndicatorRightBtn.Press();
        }),
    ];

    private static string SideName(IndicatorState side) => side == IndicatorState.Left ? "left" : "right";

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        // This has to come before the pass over current zones, or hazards noticed on the step of
        // entry would be wiped again.
        foreach (var zone in drive.Entered)
            if (zone is IndicatorZone turn) turn.HazardSeen = false;
        foreach (var zone in drive.Zones)
        {
            if (zone is not IndicatorZone turn || !drive.Stays(turn)) continue;
            switch (drive.Indicators)
            {
                // The flag guard lets a side raise only when first seen in the zone, not on each
                // step it stays lit.
                case IndicatorState.Left when !turn.LeftIndicatorOn:
                    turn.LeftIndicatorOn = true;
                    Signalled(ledger, turn, IndicatorState.Left);
                    break;
                case IndicatorState.Right when !turn.RightIndicatorOn:
                    turn.RightIndicatorOn = true;
                    Signalled(ledger, turn, IndicatorState.Right);
                    break;
                case IndicatorState.All:
                    turn.HazardSeen = true;
                    break;
            }
        }
        foreach (var zone in drive.Left)
        {
            if (zone is not IndicatorZone turn) continue;
            var side = turn.Side;
            // The flag stays set after the lamp goes out, so a correct signal cancelled before the
            // zone's end still counts.
            var signalled = side == IndicatorState.Left ? turn.LeftIndicatorOn : turn.RightIndicatorOn;
            if (signalled) continue;
            var wrongSide = side == IndicatorState.Left ? turn.RightIndicatorOn : turn.LeftIndicatorOn;
            var t = SideName(side);
            // A wrong signal does not replace this entry: in a left-turn zone with only the right
            // indicator used, NotUsed is raised when it comes on and again here on leaving.
            Raise(ledger, NotUsed, turn, wrongSide
                ? $"only the {(side == IndicatorState.Left ? "right" : "left")} indicator through the {t} turn"
                : turn.HazardSeen
                    ? $"hazard lights instead of the {t} indicator through the {t} turn"
                    : $"no indicator on entering the {t} turn", icon: "icon:indicator-" + t);
        }
    }

    private static void Signalled(XP_Handler ledger, IndicatorZone turn, IndicatorState side)
    {
        // Names the turn's side, not the lit one, so the icon shows the indicator that was needed
        // even when the wrong one came on.
        var t = SideName(turn.Side);
        if (side == turn.Side) Raise(ledger, Used, turn, $"{t} indicator on for the {t} turn", icon: "icon:indicator-" + t);
        else Raise(ledger, NotUsed, turn, $"{SideName(side)} indicator on for the {t} turn", icon: "icon:indicator-" + t);
    }

    /// <summary>Until each side has been used once: which key signals, before a turn ahead the indicator is not yet on for.</summary>
    public override RuleHint? Hint(HintContext context)
    {
        if (context.Car is not { } car) return null;
        foreach (var zone in context.Zones)
        {
            if (zone is not IndicatorZone turn) continue;
            var side = turn.Side == IndicatorState.Left ? Learned.IndicatorLeft : Learned.IndicatorRight;
            // Skips to the next zone instead of giving up, so a learned or already signalled turn
            // does not hide the hint for another.
            if (context.HasLearned(side) || car.Indicators == turn.Side || !context.IsAhead(turn.Transform.Position)) continue;
            return new RuleHint(side);
        }
        return null;
    }
}
