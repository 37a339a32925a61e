using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.UI;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// A rule the game does not ship, written here and given to the game through its registry alone: paid the first
/// time the car rolls past 15 km/h, and hinted while the car stands with its engine running.
/// </summary>
public sealed class MovedOffRule : RoadRule
{
    public static readonly RuleInfo MovedOff = new("movedOff", "movedOff", "Moved off", "icon:arrow-right", "speed", "km/h", "moved off");

    public const string HintLine = "Ease off the brake and roll away";

    private bool _paid;

    public override IReadOnlyList<RuleInfo> Raises => [MovedOff];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (_paid || drive.SpeedKmh is not > 15f) return;
        _paid = true;
        ledger.Raise(MovedOff, new Evidence($"moved off and reached {Evidence.Kmh(drive.SpeedKmh.Value)}", drive.SpeedKmh, 15f));
    }

    public override RuleHint? Hint(HintContext context) =>
        context.Car is { EngineRunning: true, SpeedKmh: < 1f } ? new RuleHint(Learned.None, HintLine) : null;
}

/// <summary>
/// A rule that shuts a gate across lesson 1's street: the careful driver must wait short of it until the car has
/// stood there for <see cref="Wait"/> seconds, when the gate opens and the wait is paid.
/// </summary>
public sealed class GateRule : RoadRule
{
    public static readonly RuleInfo Waited = new("waitedAtGate", "waitedAtGate", "Waited at the gate", "icon:arrow-right", "wait", "s", "waited");

    public static readonly Vector3 Place = new(-1.75f, 0, 60);

    public const double Wait = 3;

    private double? _standingSince;

    public bool Open { get; private set; }

    public override IReadOnlyList<RuleInfo> Raises => [Waited];

    public override void Observe(DriveSnapshot drive, XP_Handler ledger)
    {
        if (Open) return;
        var near = Vector3.Distance(drive.Position with { Y = 0 }, Place) < 8f;
        if (!near || drive.SpeedKmh is not < 1f)
        {
            _standingSince = null;
            return;
        }
        _standingSince ??= drive.Time;
        if (drive.Time - _standingSince < Wait) return;
        Open = true;
        ledger.Raise(Waited, new Evidence("waited at the gate", (float)Wait, (float)Wait));
    }

    public override float? CarefulHold(CarefulView view) => Open ? null : view.Along(Place);
}

public class RuleRegistryTests
{
    private static string? HintShown(GameHarness game)
    {
        var hint = game.Session.Object.FindDescendant("Hint")!;
        return hint.ActiveSelf ? hint.FindChild("Text")!.GetComponent<Label>()!.Text : null;
    }

    [Fact]
    public void A_rule_added_through_the_registry_is_hinted_scored_and_pinned_in_the_report()
    {
        var rules = RuleRegistry.Shipped.With<MovedOffRule>(new Dictionary<string, int> { ["movedOff"] = 5 });
        // Every control already learned: the game's own hints stand aside, and the new rule's is the one due.
        using var game = new GameHarness(seedPrefs: p => p.SetInt(GameSettings.LearnedControls.Key, 127),
            options: new GameOptions { Level = 1, Autoplay = "careful", Rules = rules });

        game.Until(() => game.Services.MenuHandler?.gameplayHandler is { IsDriving: true } && HintShown(game) == MovedOffRule.HintLine, 30,
            "the new rule's hint while the car stands with its engine on");
        game.Until(() => game.Runtime.Vehicles.ActivePlayer is { SpeedKmh: > 20f }, 30, "the car to move off");
        Assert.NotEqual(MovedOffRule.HintLine, HintShown(game));

        game.Until(() => game.Session.LevelCompleteMenu.ActiveSelf, 240, "the result screen");
        var ledger = game.Services.MenuHandler!.XP_Handler!;
        var movedOff = Assert.Single(ledger.Entries, e => e.Info == MovedOffRule.MovedOff);
        Assert.Equal((5, "movedOff", "Moved off", null), (movedOff.Amount, movedOff.Key, movedOff.Name, movedOff.Rule));
        Assert.StartsWith("moved off and reached ", movedOff.Evidence.Text, StringComparison.Ordinal);
        // The careful driver's lesson 1 as it always scored, and the new rule's amount on top.
        Assert.Equal(70 + 5, ledger.Total_Level_XPs);

        game.Seconds(1.5);
        var report = Report.ReplayTests.OpenReport(game);
        var events = report.Report!.Events;
        var i = events.ToList().FindIndex(e => e.Rule == "movedOff");
        Assert.True(i >= 0, "the report lists the new rule's event");
        Assert.Equal(("Moved off", 5), (events[i].Name, events[i].Amount));
        Assert.Equal("icon:arrow-right", report.PinsShown[i].Icon.Sprite);
        Assert.True(report.PinsShown[i].Root.ActiveSelf);
    }

    [Fact]
    public void A_rule_holds_the_careful_driver_short_of_its_place_until_it_lets_go()
    {
        var rules = RuleRegistry.Shipped.With<GateRule>(new Dictionary<string, int> { ["waitedAtGate"] = 5 });
        using var game = new GameHarness(options: new GameOptions { Level = 1, Autoplay = "careful", Rules = rules });
        game.Until(() => game.Runtime.FindFirst<Autopilot>() is { Driver.Held: true }, 60, "the gate to hold the driver");
        game.Until(() => game.Runtime.Vehicles.ActivePlayer is { SpeedKmh: < 0.5f } c && c.Transform.Position.Z > 30, 30, "the car to stand at the gate");
        var car = game.Runtime.Vehicles.ActivePlayer!;
        // Its bumper stands short of the gate (a car's is some 2.3 m ahead of its centre), and not far short.
        Assert.InRange(GateRule.Place.Z - car.Transform.Position.Z, RouteDriver.FrontReach + 0.5f, RouteDriver.FrontReach + RouteDriver.HoldShort + 1.5f);
        var front = car.Transform.Position.Z + RouteDriver.FrontReach;

        game.Until(() => game.Services.MenuHandler!.XP_Handler!.Entries.Any(e => e.Info == GateRule.Waited), 30, "the gate to open");
        game.Until(() => game.Session.LevelCompleteMenu.ActiveSelf, 240, "the result screen");
        Assert.True(front < GateRule.Place.Z, $"the car's front at {front} stood short of the gate");
        // The lesson scores as the careful driver always did, with the wait on top.
        Assert.Equal(70 + 5, game.Services.MenuHandler!.XP_Handler!.Total_Level_XPs);
    }

    [Fact]
    public void The_shipped_registry_holds_the_sixteen_entries_in_the_ledger_s_order_and_refuses_an_added_rule_without_its_amount()
    {
        // The sixteen the game names come first, in the ledger's order; the rules named by their report key follow.
        var named = Enum.GetValues<Rule>().Length;
        Assert.Equal(Enum.GetValues<Rule>(), RuleRegistry.Shipped.Entries.Take(named).Select(e => e.Rule!.Value));
        Assert.All(RuleRegistry.Shipped.Entries.Skip(named), e => Assert.Null(e.Rule));
        Assert.Throws<ArgumentException>(() => RuleRegistry.Shipped.With<MovedOffRule>(new Dictionary<string, int>()));
        var added = RuleRegistry.Shipped.With<MovedOffRule>(new Dictionary<string, int> { ["movedOff"] = 5 });
        Assert.Equal(RuleRegistry.Shipped.Entries.Append(MovedOffRule.MovedOff), added.Entries);
        Assert.Equal(16, named);
    }

    [Fact]
    public void Each_physics_step_the_rules_read_the_car_and_the_zone_it_came_into_stayed_in_and_left()
    {
        using var f = new LevelFixture();
        var spot = new Vector3(-40, 0, 30);
        var zone = f.AddZone<StopSignXPs>(spot);
        var runner = f.Ledger.Object.GetRequiredComponent<RuleRunner>();
        Assert.Contains(RuleBook.Stage, f.Runtime.AfterEachStep.Names);
        f.Speed = 30;
        var seen = new List<string>();
        void Step()
        {
            f.Steps(1);
            var d = runner.Drive;
            seen.Add((d.Entered.Contains(zone) ? "entered" : "") + (d.Stays(zone) ? "stays" : "") + (d.Left.Contains(zone) ? "left" : ""));
            // The step the rules read is the one just taken, and the car as that step left it.
            Assert.Equal(f.Runtime.Simulation.Clock.FixedStepCount - 1, d.Step);
            Assert.Equal(f.Car.Transform.Position, d.Position);
            Assert.Equal((30f, f.Level), (d.SpeedKmh, d.Level));
        }
        Step();
        f.Park(spot);
        Step();
        Step();
        Step();
        f.Park(new Vector3(-60, 0, 0));
        Step();
        Step();
        Assert.Equal(["", "entered", "stays", "stays", "left", ""], seen);
        // The stop rule read the same: a visit at 30 km/h ran the sign once, on leaving.
        Assert.Single(f.Ledger.Entries, e => e.Rule == Rule.NotStop);
    }
}
