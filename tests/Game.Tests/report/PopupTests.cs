/*
 * Checks the XP pop-ups that appear when the ledger raises a rule: their order, look and text, and
 * what a pause or a restart does to them. The tests raise rules directly on the fixture's ledger
 * instead of driving, let frames pass, and read the pop-ups from the session.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Report;

public class PopupTests
{
    [Fact]
    public void More_events_at_once_than_pop_ups_on_screen_are_all_shown_in_table_order()
    {
        using var f = new LevelFixture();
        var l = f.Ledger;
        var rules = new[] { Rule.ChangeLane, Rule.CarHit, Rule.UTurn, Rule.NoUTurn, Rule.DoNotEnter, Rule.DoNotTurnLeft, Rule.DoNotTurnRight };
        // Guards the premise: with seven rules and fewer slots, some pop-ups have to wait for a
        // free slot.
        Assert.True(rules.Length > f.Session.XpPopups.Slots.Length);
        // Raised in reverse, so that table order cannot come about merely from the order of
        // raising.
        foreach (var r in rules.Reverse()) l.Raise(r);
        var seen = new List<string>();
        for (var i = 0; i < 60 * 8; i++)
        {
            f.Game.Frames(1);
            // A pop-up stays up for many frames, so its text is added only when first seen, and
            // the list ends up in order of appearance.
            foreach (var p in f.Session.XpPopups.Shown)
                if (!seen.Contains(p.Text.Text)) seen.Add(p.Text.Text);
        }
        Assert.Equal(rules.Select(r => RuleTable.Of(r).Name + "  " + LedgerEntry.SignedXp(l.AmountOf(r))), seen);
        Assert.Empty(f.Session.XpPopups.Shown);
    }

    [Fact]
    public void A_gain_and_a_penalty_differ_in_colour_shape_and_badge_and_read_with_their_sign()
    {
        using var f = new LevelFixture();
        var l = f.Ledger;
        Assert.True(l.AmountOf(Rule.Stop) > 0 && l.AmountOf(Rule.NotStop) < 0);
        l.Raise(Rule.Stop);
        l.Raise(Rule.NotStop);
        f.Game.Frames(1);
        var shown = f.Session.XpPopups.Shown.ToArray();
        var (gain, penalty) = (shown[0], shown[1]);
        Assert.NotEqual(gain.Card.Color, penalty.Card.Color);
        Assert.NotEqual(gain.Card.CornerRadius, penalty.Card.CornerRadius);
        Assert.NotEqual(gain.Badge.Sprite, penalty.Badge.Sprite);
        Assert.Equal("Stopped at the stop line  +" + l.AmountOf(Rule.Stop) + " XP", gain.Text.Text);
        // The sign is U+2212, not a hyphen, and the amount is negated so that it prints without a
        // second one: -20 reads as the sign followed by 20.
        Assert.Equal("Ran the stop sign  \u2212" + -l.AmountOf(Rule.NotStop) + " XP", penalty.Text.Text);
        Assert.Equal(RuleTable.Of(Rule.Stop).Icon, gain.Icon.Sprite);
    }

    [Fact]
    public void A_pause_holds_a_pop_up_where_it_is_and_it_ends_after_the_lesson_resumes()
    {
        using var f = new LevelFixture();
        f.Ledger.Raise(Rule.ChangeLane);
        f.Game.Seconds(0.6); // grown in
        f.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.Escape);
        f.Game.Frames(1);
        f.Game.Seconds(4); // longer than a pop-up's whole life
        var popup = Assert.Single(f.Session.XpPopups.Shown);
        Assert.Equal(1f, popup.Root.Transform.LocalScale.X, 2);

        f.Game.Click("ResumeBtn");
        // Paused time must not count: the pop-up is still there about 1.1 s into its running time
        // and gone by about 2.6 s.
        f.Game.Seconds(0.5);
        Assert.Single(f.Session.XpPopups.Shown);
        f.Game.Seconds(1.5);
        Assert.Empty(f.Session.XpPopups.Shown);
    }
}

public class PopupRestartTests
{
    [Fact]
    public void A_pop_up_still_growing_when_the_lesson_restarts_does_not_stay_on_screen()
    {
        using var f = new LevelFixture();
        f.Ledger.Raise(Rule.ChangeLane);
        f.Game.Frames(2);
        Assert.Single(f.Session.XpPopups.Shown);
        f.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.Escape);
        f.Game.Frames(1);
        // The old ledger is kept so that the wait below can tell the new attempt's ledger from it.
        var before = f.Ledger;
        f.Game.Click("RestartBtn");
        f.Game.Until(() => f.Game.Services.MenuHandler!.XP_Handler is { IsActiveAndEnabled: true } l && l != before, 5, "the new attempt");
        f.Game.Seconds(3);
        Assert.Empty(f.Session.XpPopups.Shown);
        // A slot left at a partial scale would remain visible, so each must be back at zero.
        Assert.All(f.Session.XpPopups.Slots, p => Assert.Equal(0f, p.Root.Transform.LocalScale.X, 3));
    }
}
