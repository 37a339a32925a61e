/*
 * Checks how trigger zones and the ledger turn driving into XP. A zone test boots a level through
 * its own LevelFixture, adds a zone at a fixed spot, notes the total, then sends the car in and
 * out with Visit. It compares the change in the total with the ledger's own AmountOf values, so no
 * amounts are written down here. The last two tests drive the ledger directly and read its popups
 * and total label.
 */
using System.Numerics;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

public class ZoneTests
{
    /// <summary>
    /// Lies 20 m from the fixture's parking place at x = -60, so a car sent back there is clear of
    /// the zone and the next Visit is a new entry.
    /// </summary>
    private static readonly Vector3 Spot = new(-40, 0, 0);

    [Theory]
    [InlineData(10.0f, true)]
    [InlineData(10.01f, false)]
    [InlineData(0f, true)]
    public void A_stop_counts_at_ten_kmh_or_less(float speed, bool scores)
    {
        using var f = new LevelFixture();
        var zone = f.AddZone<StopSignXPs>(Spot);
        var start = f.Ledger.Total_Level_XPs;
        // Set before the visit because the zone reads this pinned dashboard value; the car itself
        // is teleported and stands still.
        f.Speed = speed;
        f.Visit(Spot);
        f.Steps(2);
        var xp = f.Ledger;
        Assert.Equal(scores ? xp.AmountOf(Rule.Stop) : xp.AmountOf(Rule.NotStop), f.Ledger.Total_Level_XPs - start);
        Assert.Equal(!scores, zone.Stay);
    }

    [Fact]
    public void Leaving_without_stopping_costs_each_time_until_a_stop_is_made_then_nothing()
    {
        using var f = new LevelFixture();
        f.AddZone<StopSignXPs>(Spot);
        var l = f.Ledger;
        var start = l.Total_Level_XPs;
        f.Speed = 30;
        f.Visit(Spot);
        f.Visit(Spot);
        Assert.Equal(2 * l.AmountOf(Rule.NotStop), l.Total_Level_XPs - start);
        // The car enters at 30 and drops to 5 only after five steps inside, so this third visit
        // earns the stop with no further charge.
        f.Visit(Spot, whileInside: () => { f.Speed = 5; f.Steps(2); });
        f.Speed = 30;
        f.Visit(Spot);
        f.Steps(2);
        Assert.Equal(2 * l.AmountOf(Rule.NotStop) + l.AmountOf(Rule.Stop), l.Total_Level_XPs - start);
    }

    public enum Side { Left, Right }

    /// <summary>
    /// The counts hold two separate charges: signalling the wrong side costs one, and never giving
    /// the right side costs another. Right alone in a left zone is therefore 0 and 2, while Right
    /// then Left is 1 and 1, since the later correct signal does not refund the first charge.
    /// </summary>
    [Theory]
    // turn side, indicators during the stay (in order), expected used, expected not used
    [InlineData(Side.Left, new[] { IndicatorState.Left }, 1, 0)]
    [InlineData(Side.Left, new[] { IndicatorState.Right, IndicatorState.Left }, 1, 1)]
    [InlineData(Side.Left, new[] { IndicatorState.Right }, 0, 2)]
    [InlineData(Side.Left, new[] { IndicatorState.All }, 0, 1)]
    [InlineData(Side.Left, new[] { IndicatorState.Off }, 0, 1)]
    [InlineData(Side.Right, new[] { IndicatorState.Right }, 1, 0)]
    [InlineData(Side.Right, new[] { IndicatorState.Left }, 0, 2)]
    public void Indicator_zones_pay_the_right_side_and_charge_the_wrong_one_or_none(Side side, IndicatorState[] sequence, int used, int notUsed)
    {
        using var f = new LevelFixture();
        if (side == Side.Left) f.AddZone<IndicatorsXPLeft>(Spot); else f.AddZone<IndicatorsXPRight>(Spot);
        var l = f.Ledger;
        var start = l.Total_Level_XPs;
        f.Visit(Spot, whileInside: () =>
        {
            foreach (var state in sequence)
            {
                f.Car.Indicators = state;
                f.Steps(3);
            }
        });
        // The car is already outside here; the extra steps let a late charge show up in the total.
        f.Car.Indicators = IndicatorState.Off;
        f.Steps(2);
        Assert.Equal(used * l.AmountOf(Rule.IndicatorUsed) + notUsed * l.AmountOf(Rule.IndicatorNotUsed), l.Total_Level_XPs - start);
    }

    [Fact]
    public void Signalling_only_after_leaving_the_zone_pays_nothing_back()
    {
        using var f = new LevelFixture();
        f.AddZone<IndicatorsXPLeft>(Spot);
        var start = f.Ledger.Total_Level_XPs;
        f.Visit(Spot);
        f.Car.Indicators = IndicatorState.Left;
        f.Steps(5);
        Assert.Equal(f.Ledger.AmountOf(Rule.IndicatorNotUsed), f.Ledger.Total_Level_XPs - start);
    }

    [Fact]
    public void Entry_zones_score_every_entry_but_only_for_the_players_car()
    {
        using var f = new LevelFixture();
        f.AddZone<DoNotEnterXPs>(Spot);
        var l = f.Ledger;
        var start = l.Total_Level_XPs;
        f.Visit(Spot);
        f.Visit(Spot);
        Assert.Equal(2 * l.AmountOf(Rule.DoNotEnter), l.Total_Level_XPs - start);

        f.Car.Object.Tag = "Untagged";
        f.Visit(Spot);
        Assert.Equal(2 * l.AmountOf(Rule.DoNotEnter), l.Total_Level_XPs - start);
    }

    [Fact]
    public void A_body_that_only_comes_close_raises_nothing()
    {
        using var f = new LevelFixture();
        f.AddZone<DoNotEnterXPs>(Spot, new Vector3(4, 3, 6));
        var start = f.Ledger.Total_Level_XPs;
        // The car is about 1.7 m wide: 3.2 m beside a 4 m zone leaves a gap of some 30 cm.
        f.Visit(Spot + new Vector3(4.2f, 0, 0));
        Assert.Equal(start, f.Ledger.Total_Level_XPs);
    }

    [Fact]
    public void Two_rules_in_one_frame_apply_in_table_order_and_both_pop_up_one_above_the_other()
    {
        using var f = new LevelFixture();
        var l = f.Ledger;
        var start = l.Total_Level_XPs;
        // Raised in reverse of the table, so the popup order below cannot come from the order of
        // the calls.
        l.Raise(Rule.DoNotTurnRight); // row 13
        l.Raise(Rule.ChangeLane);     // row 1
        f.Game.Frames(1);
        Assert.Equal(start + l.AmountOf(Rule.ChangeLane) + l.AmountOf(Rule.DoNotTurnRight), l.Total_Level_XPs);
        var shown = f.Session.XpPopups.Shown.Select(p => p.Text.Text).ToArray();
        Assert.Equal(new[]
        {
            "Changed lanes  " + LedgerEntry.SignedXp(l.AmountOf(Rule.ChangeLane)),
            "Forbidden right turn  " + LedgerEntry.SignedXp(l.AmountOf(Rule.DoNotTurnRight)),
        }, shown);
        // The ledger's total has already moved, but the label keeps the old one until the popups
        // have had their time.
        Assert.Equal(start.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Session.TotalXpText.Text);
        f.Game.Seconds(l.ScaleSpeed + 1.05);
        Assert.Equal(l.Total_Level_XPs.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Session.TotalXpText.Text);
        f.Game.Seconds(l.ScaleSpeed);
        // Popups vanish by shrinking to zero scale; the slots remain while Shown empties.
        Assert.All(f.Session.XpPopups.Slots, p => Assert.Equal(0f, p.Root.Transform.LocalScale.X, 3));
        Assert.Empty(f.Session.XpPopups.Shown);
    }

    [Fact]
    public void An_amount_of_zero_still_pops_up_and_penalties_can_go_below_zero()
    {
        using var f = new LevelFixture();
        var l = f.Ledger;
        l.Show_XPs(0);
        l.Show_XPs(-500);
        // Popups write the minus as U+2212, whereas the total label below is checked for a plain
        // hyphen.
        Assert.Equal(new[] { "0 XP", "\u2212500 XP" }, f.Session.XpPopups.Shown.Select(p => p.Text.Text));
        f.Game.Seconds(l.ScaleSpeed + 1.1);
        Assert.StartsWith("-", f.Session.TotalXpText.Text);
    }
}
