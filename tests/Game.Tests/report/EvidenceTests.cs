using System.Numerics;
using System.Text.RegularExpressions;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Report;

/// <summary>
/// Every rule, driven on lesson 1 with a zone of its own where it needs one, gives its event the evidence it measured
/// when it decided: the line a player reads, the measured value and the threshold, and the place the car was.
/// </summary>
public class EvidenceTests
{
    // Away from the lesson's own road, buildings and bay; x and z differ so that a swap would show.
    private static readonly Vector3 Spot = new(-40, 0, 30);
    /// <summary>
    /// Far enough along z to be outside a zone placed at Spot, and 9 units away, so an event
    /// decided on leaving can be told from one decided on entering.
    /// </summary>
    private static readonly Vector3 JustPast = Spot + new Vector3(0, 0, 9);
    /// <summary>
    /// Where the lesson starts the car; cases that never move it expect their event here.
    /// </summary>
    private static readonly Vector3 Parked = new(-60, 0, 0);
    /// <summary>
    /// Arriving here finishes the lesson, which is when the rules about the speed limit and the
    /// unfastened belt are decided.
    /// </summary>
    private static readonly Vector3 Bay = new(-1.75f, 0, 184);

    /// <summary>One rule's case: how to make it fire, and what its event must say.</summary>
    public sealed record Case(Rule Rule, Action<LevelFixture> Drive, string Text, float? Measured, float? Threshold, Vector3 Where, float Within = 1.5f)
    {
        /// <summary>The evidence of a second event of the same rule (a wrong indicator costs inside and again on leaving).</summary>
        public string? Then { get; init; }

        /// <summary>The event's picture when it is not the rule's own.</summary>
        public string? Icon { get; init; }
    }

    /// <summary>Parks in the zone, waits, does <paramref name="inside"/>, and leaves it just past its end.</summary>
    private static void Through(LevelFixture f, Action? inside = null)
    {
        // The steps between the moves let the zone notice the car before the action, and the
        // action before the car leaves. Without them an entry or an indicator change could go
        // unseen.
        f.Park(Spot);
        f.Steps(5);
        inside?.Invoke();
        f.Steps(5);
        f.Park(JustPast);
        f.Steps(3);
    }

    /// <summary>
    /// Returns a delegate instead of acting at once, so the static table holds no game state and
    /// each test adds the zone to its own lesson. The speed is set before the car enters, because
    /// some rules measure it on entry.
    /// </summary>
    private static Action<LevelFixture> Zone<T>(float speed, Action<LevelFixture>? inside = null) where T : RuleZone, new() => f =>
    {
        f.AddZone<T>(Spot);
        f.Speed = speed;
        Through(f, inside == null ? null : () => inside(f));
    };

    /// <summary>
    /// Shared by two cases, since one arrival fires both rules. The two frames at 42 km/h set the
    /// top speed, which the evidence must still report after the car has stopped.
    /// </summary>
    private static void AtTheBay(LevelFixture f)
    {
        f.Speed = 42;
        f.Game.Frames(2);
        f.Speed = 0;
        f.Park(Bay);
        f.Steps(5);
    }

    private static void CrashIntoTheParkedCar(LevelFixture f)
    {
        // Lesson 1 has a parked car at (1.75, 120) facing the other way: drive straight at its front.
        f.Car.EngineRunning = true;
        // The start is 16 units short of the parked car. The fronts meet before the centres do, so
        // the case expects the hit near z = 114 and allows 4 units either way.
        f.Car.Teleport(new Vector3(1.75f, 0, 104), 0);
        f.Runtime.Vehicles.Controls!.Autopilot = new FullThrottle();
        // Waits for the ledger entry instead of a fixed number of frames, because the moment of
        // impact comes out of the driving.
        f.Game.Until(() => f.Ledger.Entries.Any(e => e.Rule == Rule.CarHit), 10, "the hit");
    }

    private sealed class FullThrottle : IDriver
    {
        /// <summary>
        /// Only the throttle is set; steering keeps its default of zero, so the car runs straight.
        /// </summary>
        public DriverCommand Drive(VehicleController vehicle, DrivingControls controls) => new() { Throttle = 1 };
    }

    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["lane change"] = new(Rule.ChangeLane, Zone<ChangelaneXPs>(32), "changed lanes in the lane-change stretch at 32 km/h", null, null, Spot),
        ["hit"] = new(Rule.CarHit, CrashIntoTheParkedCar, @"^hit a parked car at \d+ km/h \(a hit counts from 9 km/h\)$", null, 9f, new(1.75f, 0, 114), 4f),
        ["engine"] = new(Rule.EngineOn, f => { f.Runtime.Input.Tap(Key.I); f.Game.Frames(2); }, "started the engine", null, null, Parked),
        ["belt"] = new(Rule.SeatBelt, f => { f.Runtime.Input.Tap(Key.B); f.Game.Frames(2); }, "fastened the seat belt standing still", null, null, Parked),
        ["signalled"] = new(Rule.IndicatorUsed, Zone<IndicatorsXPLeft>(20, f => f.Car.Indicators = IndicatorState.Left),
            "left indicator on for the left turn", null, null, Spot),
        ["no signal"] = new(Rule.IndicatorNotUsed, Zone<IndicatorsXPRight>(20), "no indicator on entering the right turn", null, null, JustPast) { Icon = "icon:indicator-right" },
        ["wrong signal"] = new(Rule.IndicatorNotUsed, Zone<IndicatorsXPLeft>(20, f => f.Car.Indicators = IndicatorState.Right),
            "right indicator on for the left turn", null, null, Spot) { Then = "only the right indicator through the left turn" },
        ["hazards"] = new(Rule.IndicatorNotUsed, Zone<IndicatorsXPLeft>(20, f => f.Car.Indicators = IndicatorState.All),
            "hazard lights instead of the left indicator through the left turn", null, null, JustPast),
        ["stopped"] = new(Rule.Stop, Zone<StopSignXPs>(4.5f), "slowed to 4.5 km/h at the stop line (a stop means 10 km/h or less)", 4.5f, 10f, Spot),
        ["ran the stop"] = new(Rule.NotStop, Zone<StopSignXPs>(14f), "rolled through the stop line at 14 km/h (a stop means 10 km/h or less)", 14f, 10f, JustPast),
        ["u-turn"] = new(Rule.UTurn, Zone<UTurnXPs>(12), "turned where a U-turn is allowed at 12 km/h", null, null, Spot),
        ["forbidden u-turn"] = new(Rule.NoUTurn, Zone<NotUTurnXPs>(12), "made a U-turn where U-turns are forbidden at 12 km/h", null, null, Spot),
        ["no entry"] = new(Rule.DoNotEnter, Zone<DoNotEnterXPs>(25), "drove into a no-entry street at 25 km/h", null, null, Spot),
        ["no left turn"] = new(Rule.DoNotTurnLeft, Zone<DoNotTurnLeft>(18), "turned left where left turns are forbidden at 18 km/h", null, null, Spot),
        ["no right turn"] = new(Rule.DoNotTurnRight, Zone<DoNotTurnRight>(18), "turned right where right turns are forbidden at 18 km/h", null, null, Spot),
        ["speeding"] = new(Rule.OverSpeed, f => { f.Speed = 62; f.Game.Seconds(1.5); f.Speed = 30; f.Game.Frames(3); },
            "62 km/h in a 50 zone for 1.5 s", 62f, 50f, Parked) { Icon = "sign:speed:50" },
        ["kept to the limit"] = new(Rule.DontOverSpeed, AtTheBay, "never over the limit: top speed 42 km/h in a 50 zone", 42f, 50f, Bay),
        ["belt at the finish"] = new(Rule.SeatBeltNotFastened, AtTheBay, "belt not fastened at the finish: it was never fastened in this lesson", null, null, Bay),
    };

    /// <summary>
    /// The theory is fed names and not the cases themselves, because xUnit cannot serialize
    /// delegates and could not list such rows as separate tests.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Fact]
    public void Every_rule_has_a_case()
    {
        // The rules named by a report key alone have their cases beside their own tests (the crossings' in PedestrianTests).
        Assert.Equal(RuleTable.All.Where(r => r.Rule != null).Select(r => r.Rule!.Value).Order(), Cases.Values.Select(c => c.Rule).Distinct().Order());
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_rule_event_carries_what_the_rule_measured_where_the_car_was(string name)
    {
        var c = Cases[name];
        using var f = new LevelFixture();
        c.Drive(f);
        f.Game.Frames(1);
        var events = f.Ledger.Entries.Where(e => e.Rule == c.Rule).ToList();
        // The exact count also catches a rule that fires twice. Two events are right only for a
        // case with Then, where the wrong indicator costs on entering and again on leaving.
        Assert.Equal(c.Then == null ? 1 : 2, events.Count);
        if (c.Then != null) Assert.Equal(c.Then, events[1].Evidence.Text);
        var e = events[0];
        if (c.Text.StartsWith('^')) Assert.Matches(new Regex(c.Text), e.Evidence.Text);
        else Assert.Equal(c.Text, e.Evidence.Text);
        // The crash speed is not fixed in advance, so it only has to lie between the 9 km/h
        // threshold and 80.
        if (c.Rule == Rule.CarHit) Assert.InRange(e.Evidence.Measured!.Value, c.Threshold!.Value, 80f);
        else if (c.Measured is { } measured) Assert.Equal(measured, e.Evidence.Measured!.Value, 0.05f);
        else Assert.Null(e.Evidence.Measured);
        Assert.Equal(c.Threshold, e.Evidence.Threshold);
        // Position is on the ground plane, with the world's z as its Y. The usual tolerance of 1.5
        // is well below the 9 units between Spot and JustPast, so a place taken at the wrong
        // moment fails.
        Assert.True(Vector2.Distance(new Vector2(c.Where.X, c.Where.Z), e.Position) <= c.Within,
            $"the event was placed at {e.Position}, the car was at ({c.Where.X}, {c.Where.Z})");
        Assert.Equal(RuleTable.Of(c.Rule).ReportKey, e.Key);
        Assert.Equal(c.Icon ?? RuleTable.Of(c.Rule).Icon, e.Icon);
        Assert.Equal(f.Ledger.AmountOf(c.Rule), e.Amount);
        // Sums the whole ledger and not just this rule's events, since a drive can fire other
        // rules too.
        Assert.Equal(f.Ledger.Total_Level_XPs, f.Ledger.Entries.Sum(x => x.Amount));
    }
}
