/*
 * Checks the traffic lights at three levels: single rules, the signal's timing, and whole lessons.
 * The rule cases come from one table: each stands a light at a chosen moment of its cycle, moves
 * the car by hand across or up to the line, and compares the ledger's event with the one expected.
 * The timing tests read phases straight from a signal or step a light through a cycle. The lesson
 * tests let the autopilot and traffic drive lesson 11 and watch each light's phase as a car's
 * front passes its line, then replay a penalty and load damaged lesson files.
 */
using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Report;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle.Traffic;
using DrivingSchool.Tests.Game;
using DrivingSchool.Tests.Report;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// The rules of the traffic lights, each from a signal head stood by hand beside lesson 1's street, and lesson 11 as
/// the autopilots and the traffic drive it: the careful driver waits at red and goes on green, traffic queues at red,
/// and a replayed red-light penalty shows the red light.
/// </summary>
public class TrafficLightRuleTests
{
    // Away from the lesson's own road, buildings and bay, heading +Z like a parked car.
    private static readonly Vector3 Line = new(-40, 0, 30);

    /// <summary>A signal whose first road goes green, amber at 10 s, red at 13 s, red and amber at 29.5 s and green again at 31 s.</summary>
    private static readonly Signal Timing = new() { Green = 10, Amber = 3, AllRed = 1, RedAmber = 1.5f, CrossGreen = 10 };

    /// <summary>
    /// Stands a signal and one head at the same spot, with the cycle already `start` seconds in, so
    /// a case meets the phase it needs without waiting. With 15, for example, the light has been
    /// red for 2 s.
    /// </summary>
    private static TrafficLight StandLight(LevelFixture f, float start)
    {
        var level = f.Level.Object;
        // The `with` makes a copy, so the timing shared by the cases keeps its own start.
        var signal = level.CreateChild("Test signal", Line).AddComponent<TrafficSignal>(s => s.Timing = Timing with { Start = start });
        return level.CreateChild("Test light", Line).AddComponent<TrafficLight>(l =>
        {
            // The head shows what its signal says, so the signal has to exist first; the line and
            // direction tell which cars it is for.
            l.Signal = signal;
            l.Line = Line;
            l.Direction = Vector3.UnitZ;
        });
    }

    /// <summary>Parks the car with its front bumper <paramref name="short"/> metres short of the line (negative: past it).</summary>
    private static void FrontAt(LevelFixture f, float @short) => f.Park(Line - Vector3.UnitZ * (@short + RouteDriver.FrontReach));

    /// <summary>One way of meeting a light: where in its cycle it starts, what the car does, and the event it must give (none: null).</summary>
    public sealed record Case(float Start, Action<LevelFixture> Drive, RuleInfo? Rule, string Text, float? Measured, float? Threshold, string Icon = "");

    /// <summary>
    /// Puts the front `from` metres short of the line for `waitFirst` steps, then 2 m past it for
    /// three more. The car jumps the line between two steps, and `speed` is only what the dashboard
    /// reads. The steps before the jump matter: a rule has to see the car short of the line before
    /// it can see it cross.
    /// </summary>
    private static void Cross(LevelFixture f, float speed, float from = 3f, int waitFirst = 3)
    {
        f.Speed = speed;
        FrontAt(f, from);
        f.Steps(waitFirst);
        FrontAt(f, -2f);
        f.Steps(3);
    }

    /// <summary>
    /// Each start picks a phase: 2 is in the green, 9.9 is five steps of 0.02 s before the amber,
    /// 15 is in the red, 29.6 is in the red and amber. The two amber cases wait ten steps so that
    /// the light changes while the car is still short. From 30 km/h stopping takes 8.33 + 8.33² / 9
    /// = 16.05 m, so going on from 30 m is a fault and from 8 m is not.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["ran the red"] = new(15, f => Cross(f, 30), RanRedLightRule.RanRed,
            "crossed the stop line 2.1 s after the light turned red", 2.1f, 0f, "sign:lights:red"),
        ["waited at red"] = new(15, f => { f.Speed = 0; FrontAt(f, 1.2f); f.Steps(3); }, StoppedAtRedRule.StoppedAtRed,
            "^stopped 1\\.[0-2] m short of the stop line at red$", 1.2f, StoppedAtRedRule.Near, "sign:lights:red"),
        // 30 km/h is 8.3 m/s: a second's reaction and braking at 4.5 m/s² take 16.0 m; the amber comes 0.1 s after the start.
        ["went on at amber"] = new(9.9f, f => Cross(f, 30, from: 30, waitFirst: 10), WentOnAmberRule.WentOnAmber,
            "^went on at amber: (29\\.[6-9]|30\\.0) m from the line at 30 km/h when it turned amber, and stopping from that speed takes 16\\.0 m$", 30f, 16.05f, "sign:lights:amber"),
        ["moved off at red and amber"] = new(29.6f, f => Cross(f, 8), MovedOffEarlyRule.MovedOffEarly,
            "crossed the stop line at red and amber, before the green", null, null, "sign:lights:redamber"),
        ["moved off at amber after waiting"] = new(9.9f, f => { f.Speed = 0; FrontAt(f, 1f); f.Steps(10); Cross(f, 0, from: 1f); }, MovedOffEarlyRule.MovedOffEarly,
            "moved off from the stop line at amber, before the green", null, null, "sign:lights:redamber"),
        // What is no fault: green, and an amber too close to stop for.
        ["went on green"] = new(2, f => Cross(f, 30), null, "", null, null),
        ["amber too close to stop"] = new(9.9f, f => Cross(f, 30, from: 8, waitFirst: 10), null, "", null, null),
        ["passed on the other side"] = new(15, f => { f.Speed = 30; f.Park(Line + new Vector3(4, 0, -6)); f.Steps(3); f.Park(Line + new Vector3(4, 0, 3)); f.Steps(3); },
            null, "", null, null),
    };

    /// <summary>
    /// The theory is given names only, and looks the case up by name, so a failing test is listed
    /// under the words of its case.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// The events these tests look at; what other rules may raise during a case is left out of the
    /// comparison.
    /// </summary>
    private static readonly RuleInfo[] LightRules =
        [RanRedLightRule.RanRed, StoppedAtRedRule.StoppedAtRed, WentOnAmberRule.WentOnAmber, MovedOffEarlyRule.MovedOffEarly];

    [Fact]
    public void Every_rule_of_the_lights_is_shipped_with_its_amount_and_has_a_case()
    {
        Assert.All(LightRules, info => Assert.Contains(info, RuleRegistry.Shipped.Entries));
        // Compares both ways: a light rule with no case fails, and so does a case for a rule
        // missing from the list. Cases expecting nothing are dropped by `OfType`, and `Distinct`
        // is needed because moving off early has two cases.
        Assert.Equal(LightRules.Select(r => r.ReportKey).Order(), Cases.Values.Select(c => c.Rule).OfType<RuleInfo>().Distinct().Select(r => r.ReportKey).Order());
        var amounts = GameConfig.LoadShipped(VehicleEntry.LoadShipped().Length).Xp.ByEntry;
        Assert.All(LightRules, info => Assert.True(amounts.ContainsKey(info), $"{info.ConfigKey} has no amount"));
        Assert.True(amounts[StoppedAtRedRule.StoppedAtRed] > 0);
        // Waiting at red is the only one of the four that pays, so an amount with the wrong sign
        // in the configuration fails here.
        Assert.All(LightRules.Where(i => i != StoppedAtRedRule.StoppedAtRed), i => Assert.True(amounts[i] < 0, $"{i.ConfigKey} is a penalty"));
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_light_s_rule_gives_its_event_amount_evidence_and_place(string name)
    {
        var c = Cases[name];
        using var f = new LevelFixture();
        var light = StandLight(f, c.Start);
        c.Drive(f);
        f.Game.Frames(1);
        // Entries without a rule's info are passed over, as are those of rules outside the lights.
        var events = f.Ledger.Entries.Where(e => e.Info is { } i && LightRules.Contains(i)).ToList();
        // The cases of no fault end here: they must leave no event of any light rule, not merely
        // none of one kind.
        if (c.Rule == null)
        {
            Assert.Empty(events);
            return;
        }
        var e = Assert.Single(events);
        var amounts = GameConfig.LoadShipped(VehicleEntry.LoadShipped().Length).Xp.ByEntry;
        Assert.Equal((c.Rule.ReportKey, c.Rule.Name, amounts[c.Rule]), (e.Key, e.Name, e.Amount));
        // A text beginning with ^ is a pattern, for evidence whose figures shift a little with how
        // the car settles; the others must match to the letter.
        if (c.Text.StartsWith('^')) Assert.Matches(c.Text, e.Evidence.Text);
        else Assert.Equal(c.Text, e.Evidence.Text);
        // The car stands where it settles on its wheels, a hand's breadth from where it was put.
        if (c.Measured is { } measured) Assert.Equal(measured, e.Evidence.Measured!.Value, 0.25f);
        else Assert.Null(e.Evidence.Measured);
        // The tolerance is tighter than for the measured value, because a threshold comes from the
        // rule and the speed and not from where the car settled.
        if (c.Threshold is { } threshold) Assert.Equal(threshold, e.Evidence.Threshold!.Value, 0.06f);
        else Assert.Null(e.Evidence.Threshold);
        // The icon belongs to the rule and need not be the phase shown: moving off at amber after
        // waiting still expects the red and amber sign.
        Assert.Equal(c.Icon, e.Icon);
        // Pinned at the stop line, and its strip across the lane drawn on the report's map.
        Assert.Equal(new Vector2(Line.X, Line.Z), e.Position);
        Assert.Equal(light.Outline, e.Evidence.Zone);
        // This sums the whole ledger, other rules' entries included, so the total cannot drift
        // from its parts.
        Assert.Equal(f.Ledger.Total_Level_XPs, f.Ledger.Entries.Sum(x => x.Amount));
    }

    /// <summary>
    /// The second timing has no all-red gap, so one road's red and amber begins just as the other's
    /// amber ends: the tightest case for the check that one road is at red.
    /// </summary>
    [Theory]
    // green, amber, all red, red and amber, crossing green
    [InlineData(10f, 3f, 1f, 1.5f, 10f)]
    [InlineData(25f, 4f, 0f, 2f, 6f)]
    public void The_two_roads_of_a_signal_take_turns_in_step_through_red_red_and_amber_green_and_amber(float green, float amber, float allRed, float redAmber, float crossGreen)
    {
        using var f = new LevelFixture();
        var timing = new Signal { Green = green, Amber = amber, AllRed = allRed, RedAmber = redAmber, CrossGreen = crossGreen };
        var signal = f.Level.Object.CreateChild("Test signal", Line).AddComponent<TrafficSignal>(s => s.Timing = timing);
        var cycle = signal.Cycle;
        // Amber, all red, and red and amber come once for each road, the greens once each: 2 × (3
        // + 1 + 1.5) + 10 + 10 = 31 s for the first timing and 43 s for the second.
        Assert.Equal(2 * (amber + allRed + redAmber) + green + crossGreen, cycle, 3);
        var runs = new List<(SignalPhase Phase, float Seconds)>[] { [], [] };
        // Two cycles are sampled so that a whole one is left after the first run, which may have
        // begun part way through a phase, is thrown away.
        for (var t = 0f; t < 2 * cycle; t += 0.01f)
        {
            var first = signal.Phase(false, t, out _);
            var cross = signal.Phase(true, t, out _);
            // Never both moving: while one road has green or amber the other has red.
            Assert.True(first == SignalPhase.Red || cross == SignalPhase.Red, $"at {t:0.00} s the roads showed {first} and {cross}");
            for (var road = 0; road < 2; road++)
            {
                var phase = road == 0 ? first : cross;
                // A change of phase opens a new run; otherwise the sample lengthens the last one
                // by its 0.01 s.
                if (runs[road].Count == 0 || runs[road][^1].Phase != phase) runs[road].Add((phase, 0f));
                runs[road][^1] = (phase, runs[road][^1].Seconds + 0.01f);
            }
        }
        // A whole cycle of each road, in order, each phase as long as its timing says.
        foreach (var (road, ownGreen) in new[] { (0, green), (1, crossGreen) })
        {
            // The first run is skipped as possibly cut short, and the next four make up one full
            // cycle.
            var whole = runs[road].Skip(1).Take(4).ToList();
            var order = new[] { SignalPhase.Green, SignalPhase.Amber, SignalPhase.Red, SignalPhase.RedAmber };
            // The roads enter the cycle at different places, so the expected order is turned to
            // begin where this road does: starting at amber, it reads amber, red, red and amber,
            // green.
            var from = Array.IndexOf(order, whole[0].Phase);
            Assert.Equal(Enumerable.Range(0, 4).Select(i => order[(from + i) % 4]), whole.Select(w => w.Phase));
            // Red is whatever the road's other phases leave of the cycle. In the 43 s timing that
            // is 43 - 25 - 4 - 2 = 12 s for the first road and 31 s for the cross road.
            var length = new Dictionary<SignalPhase, float>
            {
                [SignalPhase.Green] = ownGreen, [SignalPhase.Amber] = amber, [SignalPhase.RedAmber] = redAmber,
                [SignalPhase.Red] = cycle - ownGreen - amber - redAmber,
            };
            // Compared to one decimal place, since sampling can miss the edge of a phase by a
            // hundredth or so.
            Assert.All(whole, w => Assert.Equal(length[w.Phase], w.Seconds, 1));
        }
    }

    [Fact]
    public void Walkers_at_a_crossing_have_their_green_only_while_the_road_s_traffic_stands_at_red()
    {
        using var f = new LevelFixture();
        var light = StandLight(f, 0);
        var seen = new HashSet<(SignalPhase, bool)>();
        // One full cycle in physics steps of 0.02 s, 31 s being 1,550 of them, and five to spare.
        for (var i = 0; i < (int)(light.Signal.Cycle / 0.02f) + 5; i++)
        {
            seen.Add((light.Phase, light.PedestrianGreen));
            if (light.PedestrianGreen) Assert.Equal(SignalPhase.Red, light.Phase);
            f.Steps(1);
        }
        // These three guard the check in the loop, which would pass just as well if the walkers
        // never had a green.
        Assert.Contains((SignalPhase.Red, true), seen);
        Assert.Contains((SignalPhase.Red, false), seen); // the red all round, and red and amber for the walkers' road
        Assert.Contains((SignalPhase.Green, false), seen);
    }

    /// <summary>
    /// The head whose stop line lies nearest the place on the ground; it throws if the lesson has
    /// no lights.
    /// </summary>
    private static TrafficLight LightAt(GameHarness game, Vector2 place) =>
        game.Runtime.FindAll<TrafficLight>().OrderBy(l => Vector2.Distance(new Vector2(l.Line.X, l.Line.Z), place)).First();

    [Fact]
    public void The_careful_driver_stands_short_of_a_red_line_and_goes_on_green_and_never_crosses_a_line_that_is_not_green()
    {
        using var game = new GameHarness(options: new GameOptions { Level = LessonNumber.Of("traffic-lights"), Autoplay = "careful" });
        var waited = false;
        var crossings = new List<SignalPhase>();
        // How far each line lay ahead of the car's front when last seen, negative once passed. A
        // crossing is a change from above zero to zero or below.
        var before = new Dictionary<TrafficLight, float>();
        game.Until(() =>
        {
            // The car and the ledger may not be there yet in the first frames, while the lesson is
            // being set up.
            if (game.Runtime.Vehicles.ActivePlayer is { } car && game.Services.MenuHandler?.XP_Handler != null)
            {
                var front = car.Transform.Position + car.Transform.Forward * RouteDriver.FrontReach;
                foreach (var light in game.Runtime.FindAll<TrafficLight>())
                {
                    // Heads for other directions are passed over, and so are those giving no
                    // distance; their last distance stays as it was.
                    if (!light.Facing(car.Transform.Forward) || light.Ahead(front) is not { } ahead) continue;
                    if (before.TryGetValue(light, out var was) && was > 0 && ahead <= 0) crossings.Add(light.Phase);
                    before[light] = ahead;
                    if (car.SpeedKmh < 0.5f && ahead is > 0 and < 6 && light.Phase == SignalPhase.Red)
                    {
                        waited = true;
                        // Checked on every look while the car stands, so stopping too near the
                        // line or too far back fails at once.
                        Assert.InRange(ahead, RouteDriver.HoldShort - 1f, RouteDriver.HoldShort + 1.5f);
                    }
                }
            }
            return Verdict.Of(game.Services.MenuHandler?.gameplayHandler) != null;
        }, 240, "a verdict on lesson 11");
        Assert.True(waited, "the careful driver never stood at a red line");
        // The exact count matters, because the check on the phases below would pass on an empty
        // list.
        Assert.Equal(3, crossings.Count);
        Assert.All(crossings, p => Assert.Equal(SignalPhase.Green, p));
        Assert.Equal("complete", Verdict.Of(game.Services.MenuHandler!.gameplayHandler));
    }

    [Fact]
    public void A_traffic_car_queues_at_its_red_line_and_moves_off_on_green()
    {
        using var game = new GameHarness(options: new GameOptions { Level = LessonNumber.Of("traffic-lights"), Autoplay = "careful" });
        game.Until(() => game.Runtime.FindFirst<TrafficCar>() != null, 30, "the lesson's traffic");
        // The cross traffic at the first junction drives west along z = 88.25 towards its line at x = 8.
        var car = game.Runtime.FindAll<TrafficCar>().First(t => MathF.Abs(t.Transform.Position.Z - 88.25f) < 4f);
        var light = LightAt(game, new Vector2(8, 88.25f));
        // Makes sure the nearest head is one for the crossing road and not for the learner's.
        Assert.True(light.Cross);
        float? lastFront = null;
        var stoodAtRed = false;
        var movedOnGreen = false;
        game.Until(() =>
        {
            var front = car.Transform.Position + car.Transform.Forward * (car.Length / 2);
            // Traffic cars differ in length, so the front is half the car's own length ahead of
            // its centre. The distance is null while the car faces another way, and the
            // comparisons below are then false.
            var ahead = light.Facing(car.Transform.Forward) ? light.Ahead(front) : null;
            // Traffic may cross at amber as well as green, unlike the careful driver, who is held
            // to green.
            if (lastFront is > 0 && ahead is <= 0) Assert.True(light.Phase is SignalPhase.Green or SignalPhase.Amber, $"crossed at {light.Phase}");
            if (car.IsHeld && car.Speed == 0 && ahead is >= 0 and < 3) stoodAtRed |= light.Phase is SignalPhase.Red or SignalPhase.RedAmber;
            // Counts only after the stand at red, so a car that met a green on arrival does not
            // pass for one that queued.
            if (stoodAtRed && !car.IsHeld && car.Speed > 2 && light.Phase == SignalPhase.Green) movedOnGreen = true;
            lastFront = ahead;
            return movedOnGreen && ahead < -5;
        }, 120, "the cross traffic to stand at red and drive on at green");
        Assert.True(stoodAtRed);
    }

    [Fact]
    public void A_replayed_red_light_penalty_shows_the_red_light_and_the_live_lights_come_back_after()
    {
        var (g, _) = ReplayTests.PlayToResult(11, "careless");
        using var game = g;
        var report = ReplayTests.OpenReport(g);
        var events = report.Report!.Events;
        var pick = events.Select((e, i) => (e, i)).First(x => x.e.Rule == RanRedLightRule.RanRed.ReportKey).i;
        // A light's event is pinned at its stop line, so its position finds the head that was run.
        var light = LightAt(g, events[pick].Position);
        // Noted before the replay takes over the lamps, to compare with once it is closed.
        var live = light.Phase;
        report.ShowPage(pick / LessonReportUIHandler.RowsPerPage);
        g.Frames(1);
        // The page is the quotient and the row the remainder, counted from 1: with five rows a
        // page, event 7 would be row 3 of page 1, the second page.
        g.Click($"ReportRow {pick % LessonReportUIHandler.RowsPerPage + 1}");
        g.Click("WatchBtn");
        var replay = report.Replay!;
        g.Click("ReplayPlayBtn");
        while (replay.Time < events[pick].Time) replay.Step(1);
        Assert.Equal(SignalPhase.Red, light.Phase);
        // The lamps lie in one array, the first road's from 0 and the cross road's from 3, red at
        // the start of each three and green at the end.
        var red = light.Signal.Lamps[light.Cross ? 3 : 0]!;
        var green = light.Signal.Lamps[light.Cross ? 5 : 2]!;
        Assert.True(red.Emissive, "the red lamp is lit in the replay");
        Assert.False(green.Emissive, "the green lamp is dark in the replay");
        g.Click("ReplayExitBtn");
        g.Frames(1);
        Assert.Equal(live, light.Phase);
    }

    [Theory]
    // what is done to lesson 11's file, and what the refusal must name
    [InlineData("no signals", "field 'features[0].at': expected a signal of the lesson's signals within 40 m")]
    [InlineData("a head of a signal not there", "field 'lights[0].signal': expected an index of signals (0 to 2)")]
    [InlineData("an amber too short to stop in", "field 'signals[0].amber'")]
    public void A_lesson_whose_lights_cannot_work_is_refused_naming_the_field(string damage, string message)
    {
        var text = LevelLoader.ShippedText("traffic-lights.json");
        // Parsed to a tree that can be changed, so each case spoils one field of a lesson that
        // otherwise loads.
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        switch (damage)
        {
            case "no signals": node.Remove("signals"); break;
            // The lesson has three signals, 0 to 2, so 3 is the first index out of range.
            case "a head of a signal not there": node["lights"] = System.Text.Json.Nodes.JsonNode.Parse("""[{ "at": [-1.75, 60], "heading": 0, "signal": 3 }]"""); break;
            default: node["signals"]![0]!["amber"] = 1; break;
        }
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(node.ToJsonString(), "lights.json"));
        // The refusal names the file as given to `Parse`, not the shipped file the text came from.
        Assert.StartsWith("lights.json: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
