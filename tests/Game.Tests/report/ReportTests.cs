/*
 * Checks that a lesson's report agrees with the ledger it is made from: in the stored file, in the
 * dialog with its map and rows, and after a doubled score. Three tests take a finished autopilot
 * run from ReplayTests.PlayToResult, one drives its own harness until a given panel is up, and the
 * doubling test ends a fixture's lesson by setting its flag. Where the dialog is tested,
 * ReplayTests.OpenReport opens it first and the checks then read its report, pins or rows.
 */
using System.Numerics;
using System.Text.Json;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Report;
using DrivingSchool.Platform.UI;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Report;

public class ReportTests
{
    [Theory]
    [InlineData("careful", "complete")]
    [InlineData("careless", "failed")]
    public void The_stored_report_of_an_autopilot_run_lists_the_events_the_total_adds_up_from(string style, string verdict)
    {
        var (g, _) = ReplayTests.PlayToResult(1, style);
        // A tuple taken apart cannot be declared with using, so a second name takes over the
        // disposal.
        using var game = g;
        var ledger = game.Services.MenuHandler!.XP_Handler!;
        using var doc = JsonDocument.Parse(File.ReadAllText(game.Services.Reports.StorePath!));
        var stored = Assert.Single(doc.RootElement.GetProperty("lessons").GetProperty("first-drive").EnumerateArray());
        Assert.Equal((1, "first-drive"), (stored.GetProperty("lesson").GetInt32(), stored.GetProperty("id").GetString()));
        Assert.Equal(verdict, stored.GetProperty("verdict").GetString());
        Assert.Equal(60, stored.GetProperty("target").GetInt32());
        var total = stored.GetProperty("total").GetInt32();
        Assert.Equal(ledger.Total_Level_XPs, total);
        var events = stored.GetProperty("events").EnumerateArray().ToArray();
        Assert.Equal(total, events.Sum(e => e.GetProperty("amount").GetInt32()));
        // Compared in order, so a swapped, missing or extra event fails even where the sum still
        // agrees.
        Assert.Equal(ledger.Entries.Select(e => (e.Key, e.Amount, e.Evidence.Text)),
            events.Select(e => (e.GetProperty("rule").GetString()!, e.GetProperty("amount").GetInt32(), e.GetProperty("text").GetString()!)));
        foreach (var e in events)
        {
            Assert.Equal(2, e.GetProperty("position").GetArrayLength());
            // Both names must be present even when their value is null, which TryGetProperty also
            // answers with true.
            Assert.True(e.TryGetProperty("measured", out _) && e.TryGetProperty("threshold", out _));
            Assert.InRange(e.GetProperty("time").GetDouble(), 0, 240);
        }
        // Times run in order, and the over-speed's evidence is the whole speeding, not its first moment.
        Assert.Equal(events.Select(e => e.GetProperty("time").GetDouble()).Order(), events.Select(e => e.GetProperty("time").GetDouble()));
        if (style == "careless")
        {
            var speeding = events.Single(e => e.GetProperty("rule").GetString() == "overSpeed");
            Assert.True(speeding.GetProperty("measured").GetDouble() > speeding.GetProperty("threshold").GetDouble());
            Assert.Contains(events, e => e.GetProperty("rule").GetString() == "seatBeltNotFastened");
        }
        // What --report writes at exit is the same report.
        using var exit = JsonDocument.Parse(DrivingSchool.Game.GameBoot.LastReportJson(game.Runtime)!);
        // Writing both out with the same serializer drops differences in white space; the order of
        // the properties still counts.
        Assert.Equal(JsonSerializer.Serialize(stored), JsonSerializer.Serialize(exit.RootElement));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Every_pin_stands_on_the_driven_path_and_the_report_fits_the_screen(int width, int height)
    {
        var (g, probe) = ReplayTests.PlayToResult(8, "careless");
        using var game = g;
        g.Runtime.Ui.ScreenSize = new Vector2(width, height);
        var report = ReplayTests.OpenReport(g);
        var ui = g.Runtime.Ui;
        var screen = new ScreenRect(0, 0, width, height);
        var box = ui.RectOf(report.DialogRef)!.Value;
        Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= width && box.Y + box.Height <= height, $"the report {box} overflows {screen}");
        foreach (var n in ui.Layout().Where(n => n.Object.IsDescendantOf(report.DialogRef) && n.Object.GetComponent<Button>() != null && n.Object.ActiveInHierarchy))
            Assert.True(n.Rect.X >= box.X - 1 && n.Rect.X + n.Rect.Width <= box.X + box.Width + 1, $"{n.Object.Name} sticks out of the report");

        var map = ui.RectOf(report.Map.Object)!.Value;
        var driven = probe.Steps.OrderBy(s => s.Key).Select(s => new Vector2(s.Value.Body.X, s.Value.Body.Z)).ToArray();
        var pins = report.PinsShown;
        Assert.Equal(report.Report!.Events.Count, pins.Count);
        // Keeps the loop below from passing on an empty or nearly empty list.
        Assert.True(pins.Count >= 3);
        foreach (var pin in pins)
        {
            var r = ui.RectOf(pin.Root)!.Value;
            var tip = new Vector2(r.X + r.Width / 2, r.Y + r.Height);
            // Half a pixel up, because a tip exactly on the map's lower edge might not count as
            // inside.
            Assert.True(map.Contains(tip - new Vector2(0, 0.5f)), $"{pin.Root.Name} is off the map");
            var ground = report.Map.ToGround(tip, map);
            // Measures to the stretches between neighbouring steps and not to the steps alone, so
            // a pin between two steps is not counted as off the path.
            var off = driven.Zip(driven.Skip(1), (a, b) => Distance(ground, a, b)).Min();
            // Within a metre: the pin's tip is a pixel on a map of a couple of pixels a metre.
            Assert.True(off < 1.0f, $"{pin.Root.Name} stands {off:0.00} m from the driven path");
        }
        // The path the map draws is the driven one.
        var drawn = report.Map.Shapes.Last(s => s.Kind == PlanShapeKind.Line).Points;
        // Checked one way: each drawn point lies within 5 cm of a driven step, while steps may go
        // undrawn.
        Assert.All(drawn, p => Assert.True(driven.Min(d => Vector2.Distance(d, p)) < 0.05f));
    }

    /// <summary>
    /// Distance from p to the stretch from a to b. t is the foot of the perpendicular as a share of
    /// the stretch, held to 0..1 so that beyond an end the end itself counts: p (5, 4), a (0, 0), b
    /// (2, 0) gives t = 10 / 4, held to 1, and a distance of 5. Where a and b coincide, as when the
    /// car stands still, t is 0, which avoids dividing by zero.
    /// </summary>
    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void Selecting_a_pin_selects_its_row_and_a_row_its_pin_and_the_lesson_stands_still_while_the_report_is_open()
    {
        var (g, _) = ReplayTests.PlayToResult(8, "careless");
        using var game = g;
        var report = ReplayTests.OpenReport(g);
        Assert.True(g.Runtime.Simulation.IsPaused);
        var steps = g.Runtime.Simulation.Clock.FixedStepCount;
        var last = report.Report!.Events.Count - 1;
        g.Click($"ReportPin {last + 1}");
        Assert.Equal(last, report.Selected);
        // Quotient and remainder place an event: with four rows a page, index 5 would be on page 1
        // in row 1, both counted from 0.
        Assert.Equal(last / LessonReportUIHandler.RowsPerPage, report.Page);
        Assert.True(report.PinsShown[last].Halo.Object.ActiveSelf);
        Assert.Equal(Rgba.Hex(0xFFC933), report.Rows[last % LessonReportUIHandler.RowsPerPage].Back.Outline);
        // ReportRow 1 stands for event 0 only on the first page.
        report.ShowPage(0);
        g.Frames(1);
        g.Click("ReportRow 1");
        Assert.Equal(0, report.Selected);
        Assert.True(report.PinsShown[0].Halo.Object.ActiveSelf);
        Assert.Single(report.PinsShown, p => p.Halo.Object.ActiveSelf);
        g.Seconds(2);
        // Two seconds were played with the report open, and the count is still the one read before
        // the first click.
        Assert.Equal(steps, g.Runtime.Simulation.Clock.FixedStepCount);
        g.Click("ReportCloseBtn");
        g.Until(() => !report.Object.ActiveSelf, 2, "the report to close");
        Assert.False(g.Runtime.Simulation.IsPaused);
    }

    [Theory]
    [InlineData("GetDoubleXpMenu", "careful", "complete")]
    [InlineData("LevelCompleteMenu", "careful", "complete")]
    [InlineData("LevelFailMenu", "careless", "failed")]
    public void The_offer_and_the_result_screens_open_the_report_of_the_attempt_just_driven(string panel, string style, string verdict)
    {
        using var g = new GameHarness(options: new DrivingSchool.Game.GameOptions { Level = 1, Autoplay = style });
        // The panel has to be active, outside the spawned level and done with scaling its dialog
        // before the report is opened from it.
        g.Until(() => g.Services.MenuHandler?.gameplayHandler is { } s && s.Object.IsAlive
                      && s.CurrentSpawnedLevel().Object.FindDescendant(panel) == null
                      && s.Object.FindDescendant(panel) is { ActiveSelf: true } p
                      && !g.Runtime.Tweens.IsScaling(p.FindChild("Dialog")!.Transform), 240, panel);
        var report = ReplayTests.OpenReport(g);
        Assert.Equal(g.Services.MenuHandler!.XP_Handler!.Entries.Count, report.Report!.Events.Count);
        Assert.Equal(verdict, report.Report.Verdict);
        Assert.Equal(g.Services.MenuHandler.XP_Handler.Total_Level_XPs, report.Report.Total);
    }
}

public class DoubledReportTests
{
    [Fact]
    public void A_doubled_total_is_an_event_of_its_own_so_the_kept_report_still_adds_up()
    {
        using var f = new DrivingSchool.Tests.Rules.LevelFixture();
        f.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.I);
        f.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.B);
        f.Game.Frames(3);
        var before = f.Ledger.Total_Level_XPs;
        // Doubling nothing would give 0 again, so the checks below need a score above 0.
        Assert.True(before > 0);
        f.Session.isLevelComplete = true;
        f.Game.Frames(1);
        f.Game.Seconds(0.5);
        // Called directly, so the doubling needs no video to play.
        f.Session.GetDoubleXpMenu.GetComponent<DrivingSchool.Game.Results.GetDoubleXPUI_Handler>()!.RewardedVideoCompleteAction();
        f.Game.Until(() => f.Session.LevelCompleteMenu.ActiveSelf, 3, "the complete screen");
        var kept = f.Game.Services.Reports.Last!;
        Assert.Equal(2 * before, kept.Total);
        // With 20 points before, the earlier events add up to 20, the last one adds 20 under
        // doubleXp, and the total is 40.
        var doubled = kept.Events[^1];
        Assert.Equal(("doubleXp", before), (doubled.Rule, doubled.Amount));
        Assert.Equal(kept.Total, kept.Events.Sum(e => e.Amount));
        Assert.Equal("complete", kept.Verdict);
    }
}
