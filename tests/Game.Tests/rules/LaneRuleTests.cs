/*
 * Checks the lane, gap and pavement rules by moving a car by hand over a small street built from a
 * JSON template, and then checks them in a shipped lesson driven by the autoplay drivers. Each
 * entry in the case table drives the car and returns the value the rule should have measured, or
 * null where nothing may be raised. One theory plays each case with the rules on and off and
 * compares the ledger's single entry with the case. Further tests cover the registry and XP
 * amounts, the hint, the loader's errors, the report's map and the gap that traffic itself keeps.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle.Traffic;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// The rules a lesson turns on (the gap to the car in front, the centre line, the side of the road, the pavement),
/// each driven on a small street of their own: a two-way road whose centre line is dashed, then solid, then long
/// dashes of an overtaking stretch, then dashed through a junction and past a place to turn back; and a road apart
/// where a traffic car drives away from the start.
/// </summary>
public class LaneRuleTests
{
    /// <summary>
    /// The cases pick their stretch by z along x = 0: dashed at 20, solid at 60, overtaking at 100,
    /// the junction around 140 and the turning place around 180. RULES is a bare token and must be
    /// replaced before parsing. Two tests below also search this text for exact fragments, such as
    /// the whole traffic entry, and string.Replace leaves the text unchanged when nothing matches,
    /// so a change of spacing or values here must be repeated there.
    /// </summary>
    private const string Street = """
        {
          "order": 1, "title": "Lines", "reward": 0, "objectives": "Keep to your side.", "targetXp": 1, "speedLimit": 50,
          "rules": RULES,
          "spawn": { "at": [-1.75, 4], "heading": 0 },
          "roads": [
            { "from": [0, -20], "to": [0, 40] },
            { "from": [0, 40], "to": [0, 80], "centreLine": "solid" },
            { "from": [0, 80], "to": [0, 120], "centreLine": "overtaking" },
            { "from": [0, 120], "to": [0, 200] },
            { "from": [-40, 140], "to": [40, 140] },
            { "from": [100, -20], "to": [100, 600], "kerbs": false }
          ],
          "junctions": [ { "at": [0, 140], "size": 12 } ],
          "zones": [ { "kind": "uTurn", "at": [0, 180], "size": [7, 4], "heading": 0 } ],
          "finish": { "at": [-1.75, 195], "size": [3.2, 7] },
          "route": [ { "at": [-1.75, 4] }, { "at": [-1.75, 195], "actions": ["park"] } ],
          "traffic": [ { "points": [[98.25, 0], [98.25, 600]], "loop": false, "speedKmh": 30, "color": "#3a86ff" } ]
        }
        """;

    private static readonly string[] AllFour = ["safeGap", "solidLine", "wrongSide", "pavement"];

    private static LevelFile StreetWith(params string[] rules) =>
        LevelLoader.Parse(Street.Replace("RULES", "[" + string.Join(", ", rules.Select(r => $"\"{r}\"")) + "]"), "lines.json");

    /// <summary>Moves the car by hand, one physics step a place, with the dashboard reading <paramref name="kmh"/>.</summary>
    private static void Drive(LevelFixture f, Func<int, Vector3> at, float kmh, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            // The function is called afresh for each step, so a case can follow something that
            // moves, such as the traffic car. When it returns a fixed place, the car stays put
            // while the dashboard still reads a speed, and only the number of steps decides how
            // long the spell lasts.
            f.Car.Teleport(at(i), 0);
            f.Speed = kmh;
            f.Steps(1);
        }
    }

    /// <summary>Stands the car still in its lane long enough for any spell to end.</summary>
    private static void BackInLane(LevelFixture f, float z) => Drive(f, _ => new Vector3(-1.75f, 0, z), 20, 50);

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    private static TrafficCar Traffic(LevelFixture f) => f.Runtime.FindFirst<TrafficCar>()!;

    /// <summary>
    /// One case: how to drive, the rule it must raise (null: none of the four), the evidence's line, measured value,
    /// threshold and place.
    /// </summary>
    public sealed record Case(Func<LevelFixture, float?> Drive, string? Key, string Text = "", float Threshold = 0, float Within = 1.5f)
    {
        /// <summary>Where the car was when the rule decided.</summary>
        public Vector2 Where { get; init; }
    }

    /// <summary>
    /// A physics step is 0.02 s, so 50 steps make a second. Many cases come in pairs that differ in
    /// one thing, such as the line, the place, the time or the speed, so that the quiet one shows
    /// which condition the rule depends on.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["over the solid line"] = new(f =>
        {
            // 30 steps are 0.6 s, which the evidence may give as 0.6 or 0.7 s.
            Drive(f, _ => new Vector3(-0.3f, 0, 60), 30, 30);
            var over = 0f;
            Span<Vector2> wheels = stackalloc Vector2[8];
            // The wheels have to be read before BackInLane moves the car, as their reach over the
            // line is the value expected in the evidence.
            var count = LaneMap.Wheels(f.Car, wheels);
            // The line runs along x = 0; the car faces +Z, so its left wheels are the ones at larger x.
            for (var i = 0; i < count; i++) over = MathF.Max(over, wheels[i].X);
            BackInLane(f, 60);
            return over;
        }, "solidLine", @"^0\.\d m over the solid line for 0\.[67] s$", SolidLineRule.Tolerance) { Where = new(-0.3f, 60) },
        ["over a dashed line"] = new(f =>
        {
            // The same offset, speed and time as over the solid line; only the line differs.
            Drive(f, _ => new Vector3(-0.3f, 0, 20), 30, 30);
            BackInLane(f, 20);
            return null;
        }, null),
        ["on the wrong side"] = new(f =>
        {
            // 75 steps are 1.5 s, the duration expected in the evidence. The car's centre is 1.75
            // m over the line, which the text rounds to 1.8 m.
            Drive(f, _ => new Vector3(1.75f, 0, 20), 20, 75);
            BackInLane(f, 20);
            return 1.5f;
        }, "wrongSide", @"^on the wrong side for 1\.5 s, 1\.8 m over the centre line$", WrongSideRule.Seconds) { Where = new(1.75f, 20) },
        ["on the wrong side for a moment"] = new(f =>
        {
            // 40 steps are 0.8 s, too short a spell for the rule.
            Drive(f, _ => new Vector3(1.75f, 0, 20), 20, 40);
            BackInLane(f, 20);
            return null;
        }, null),
        ["on the wrong side to pass, in an overtaking stretch"] = new(f =>
        {
            // 100 steps are 2 s, longer than the spell that raises the event on the dashed
            // stretch, so it is the place and not the time that excuses the car. The junction and
            // turning-place cases work the same way.
            Drive(f, _ => new Vector3(1.75f, 0, 100), 20, 100);
            BackInLane(f, 100);
            return null;
        }, null),
        ["across the centre inside a junction"] = new(f =>
        {
            Drive(f, _ => new Vector3(1.75f, 0, 138), 20, 100);
            // Comes back to the lane at z = 125, short of the junction, so the spell also ends on
            // plain road.
            BackInLane(f, 125);
            return null;
        }, null),
        ["across the centre at a place to turn back"] = new(f =>
        {
            Drive(f, _ => new Vector3(1.75f, 0, 182), 20, 100);
            BackInLane(f, 165);
            return null;
        }, null),
        ["on the pavement"] = new(f =>
        {
            // 0.2 m a step for a second: the right wheels on the pavement beyond the road's edge at x = -3.5.
            Drive(f, i => new Vector3(-4.6f, 0, 20 + 0.2f * i), 36, 50);
            BackInLane(f, 30);
            return 9.8f;
        }, "pavement", @"^a wheel on the pavement for 9\.8 m \(1\.0 s\), \d\.\d m past the road's edge$", 0) { Where = new(-4.6f, 20) },
        ["at the kerb, on the asphalt"] = new(f =>
        {
            // The car's centre is 1.1 m inside the road's edge, near the kerb but with no wheel
            // beyond it.
            Drive(f, i => new Vector3(-2.4f, 0, 20 + 0.2f * i), 36, 50);
            return null;
        }, null),
        ["on the pavement standing still"] = new(f =>
        {
            // The same place as above at 0 km/h: no distance is covered on the pavement, so
            // nothing is raised.
            Drive(f, _ => new Vector3(-4.6f, 0, 20), 0, 50);
            return null;
        }, null),
        ["too close behind a moving car"] = new(f =>
        {
            // The traffic cruises at 30 km/h, or 8.3 m/s, so above 8 m/s it is nearly at the speed
            // the learner's dashboard will read.
            f.Game.Until(() => Traffic(f).Speed > 8f, 20, "the traffic car to get going");
            // 8 m centre to centre: some 3.6 m from bumper to bumper, under half a second at 30 km/h.
            Drive(f, _ => Traffic(f).Transform.Position with { Y = 0 } - new Vector3(0, 0, 8), 30, 200);
            // From the 8 m between centres, the learner's front and half the traffic car's length
            // are taken off, and the rest is divided by the learner's 8.33 m/s: 3.6 / 8.33 = 0.43
            // s. The learner is placed before each step, in which the traffic can move another
            // 0.17 m; that is 0.02 s, within the 0.06 allowed when the values are compared.
            var gap = (8 - RouteDriver.FrontReach - Traffic(f).Length / 2) / (30 / 3.6f);
            // Dropping back to 40 m ends the spell, as the gap is then more than four seconds.
            Drive(f, _ => Traffic(f).Transform.Position with { Y = 0 } - new Vector3(0, 0, 40), 30, 10);
            // The place is checked only loosely, within 400 m, because it depends on how far the
            // traffic had driven by then.
            return gap;
        }, "safeGap", @"^0\.4 s behind the car in front for 4\.0 s \(keep 2\.0 s or more\)$", 2f, Within: 400) { Where = new(98.25f, 0) },
        ["close behind a moving car for a moment"] = new(f =>
        {
            f.Game.Until(() => Traffic(f).Speed > 8f, 20, "the traffic car to get going");
            // 120 steps are 2.4 s, against the 4 s of the case above.
            Drive(f, _ => Traffic(f).Transform.Position with { Y = 0 } - new Vector3(0, 0, 8), 30, 120);
            Drive(f, _ => Traffic(f).Transform.Position with { Y = 0 } - new Vector3(0, 0, 40), 30, 10);
            return null;
        }, null),
        ["two and a half seconds back"] = new(f =>
        {
            f.Game.Until(() => Traffic(f).Speed > 8f, 20, "the traffic car to get going");
            // 25 m between centres leaves about 20.6 m between bumpers, or 2.5 s at 30 km/h, so
            // even 5 s of following is allowed.
            Drive(f, _ => Traffic(f).Transform.Position with { Y = 0 } - new Vector3(0, 0, 25), 30, 250);
            return null;
        }, null),
    };

    public static TheoryData<string, bool> CaseNames()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Cases.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    [Fact]
    public void Every_rule_a_lesson_turns_on_has_a_case_and_an_amount()
    {
        // Other rules may need turning on as well, so the list is cut down to the four before
        // comparing. A missing rule still fails, as its key drops out of the intersection.
        var turnedOn = RuleRegistry.Shipped.Create().Where(r => r.NeedsTurningOn).SelectMany(r => r.Raises).Select(i => i.ReportKey);
        Assert.Equal(AllFour.Order(), turnedOn.Intersect(AllFour).Order());
        Assert.Equal(AllFour.Order(), Cases.Values.Select(c => c.Key).OfType<string>().Distinct().Order());
        var amounts = GameConfig.LoadShipped(VehicleEntry.LoadShipped().Length).Xp.ByEntry;
        Assert.All(AllFour, key => Assert.True(amounts.Single(a => a.Key.ReportKey == key).Value < 0, $"{key} costs XP"));
        // The lessons that came before these rules name none of them, so they score as they always did.
        Assert.All(LevelLoader.LoadShipped().Where(l => l.Order <= 10), l => Assert.Empty(l.Rules));
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_rule_the_lesson_turns_on_raises_its_event_with_what_it_measured_and_one_it_does_not_never_scores(string name, bool turnedOn)
    {
        var c = Cases[name];
        // Without the rules the same drive takes place on the same street, so an empty ledger
        // comes from the lesson's list alone.
        using var f = new LevelFixture(lessons: [turnedOn ? StreetWith(AllFour) : StreetWith()]);
        var measured = c.Drive(f);
        f.Game.Frames(1);

        var events = f.Ledger.Entries.Where(e => AllFour.Contains(e.Key)).ToList();
        if (c.Key == null || !turnedOn)
        {
            Assert.Empty(events);
            return;
        }
        var e = Assert.Single(events);
        Assert.Equal(c.Key, e.Key);
        Assert.Equal(f.Ledger.Registry.Entries.Single(i => i.ReportKey == c.Key).Name, e.Name);
        // The amount is read from the shipped configuration, so retuning the XP does not break
        // this test.
        Assert.Equal(GameConfig.LoadShipped(VehicleEntry.LoadShipped().Length).Xp.ByKey[c.Key].GetInt32(), e.Amount);
        Assert.Matches(new Regex(c.Text), e.Evidence.Text);
        Assert.Equal(measured!.Value, e.Evidence.Measured!.Value, 0.06f);
        Assert.Equal(c.Threshold, e.Evidence.Threshold!.Value, 0.001f);
        Assert.True(Vector2.Distance(c.Where, e.Position) <= c.Within, $"the event was placed at {e.Position}, the car was at {c.Where}");
    }

    [Fact]
    public void A_rule_s_hint_comes_up_the_first_time_it_applies_and_goes_after_a_few_seconds()
    {
        // Every control already learned: the game's own hints stand aside.
        using var f = new LevelFixture(seedPrefs: p => p.SetInt(GameSettings.LearnedControls.Key, 127), lessons: [StreetWith(AllFour)]);
        var hint = f.Session.Object.FindDescendant("Hint")!;
        string? Shown() => hint.ActiveSelf ? hint.FindChild("Text")!.GetComponent<Platform.UI.Label>()!.Text : null;

        // The car stays in the middle of its lane beside the solid line: being on that stretch
        // brings up the hint, without any offence.
        Drive(f, _ => new Vector3(-1.75f, 0, 60), 20, 30);
        f.Game.Frames(10);
        Assert.Equal("A solid centre line: keep to your side of it", Shown());
        // Runs for the hint's whole time again, at 50 steps a second, on top of the steps already
        // taken, so the hint must have run out by the end.
        Drive(f, _ => new Vector3(-1.75f, 0, 60), 20, (int)(LaneRule.HintSeconds * 50));
        f.Game.Frames(10);
        // Another hint may have taken its place, so only this text has to be gone.
        Assert.NotEqual("A solid centre line: keep to your side of it", Shown());
    }

    [Theory]
    [InlineData("\"rules\": RULES", "\"rules\": [\"safeGap\", \"tailgating\"]", "rules[1]")]
    [InlineData("\"rules\": RULES", "\"rules\": \"safeGap\"", "rules")]
    [InlineData("\"centreLine\": \"solid\"", "\"centreLine\": \"dotted\"", "roads[1].centreLine")]
    public void A_rule_or_a_line_the_game_does_not_know_is_refused_naming_the_file_and_the_field(string find, string replace, string field)
    {
        // The second replacement matters only for the centre-line case, where the token is still
        // there; an empty list then leaves the unknown line as the one fault. Indexes in the
        // expected field count from zero, so rules[1] is the second name.
        var text = Street.Replace(find, replace).Replace("RULES", "[]");
        var e = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(text, "levels/lines.json"));
        Assert.StartsWith("levels/lines.json: ", e.Message);
        Assert.Contains($"'{field}'", e.Message);
    }

    [Fact]
    public void The_careful_driver_keeps_two_seconds_behind_the_learner_in_its_lesson_and_stays_in_its_lane()
    {
        using var game = new GameHarness(options: new GameOptions { Level = LessonNumber.Of("safe-gap-and-lanes"), Autoplay = "careful" });
        // The count of frames spent following guards the check on the gap, which would prove
        // nothing had the careful driver never come near the learner.
        var (shortest, followed, ledger) = CarefulFollowing.Measure(game, within: 5f);
        // It followed the learner for some of the way (five seconds back or closer), never under two seconds.
        Assert.True(followed > 60 * 10, $"followed for {followed} frames");
        Assert.True(shortest >= 2f, $"the shortest gap was {shortest:0.00} s");
        Assert.DoesNotContain(ledger.Entries, e => AllFour.Contains(e.Key));
        Assert.Equal("complete", Verdict.Of(game.Services.MenuHandler!.gameplayHandler));
    }

    [Fact]
    public void The_careless_driver_s_tailing_and_crossings_are_pinned_on_the_report_s_map_with_the_solid_lines()
    {
        using var game = new GameHarness(options: new GameOptions { Level = LessonNumber.Of("safe-gap-and-lanes"), Autoplay = "careless" });
        game.Until(() => game.Services.MenuHandler?.gameplayHandler is { LevelFailMenu.ActiveSelf: true }, 240, "the failed screen");
        game.Seconds(1.5);
        var report = Report.ReplayTests.OpenReport(game);
        var events = report.Report!.Events;
        foreach (var (key, icon) in new[] { ("solidLine", "icon:arrow-left"), ("safeGap", "icon:car") })
        {
            // The index found among the report's events is used for its pins too, so the two lists
            // must keep the same order. FindIndex gives -1 for a missing rule, which is why that
            // is asserted first.
            var i = events.ToList().FindIndex(e => e.Rule == key);
            Assert.True(i >= 0, $"the report lists {key}");
            Assert.Equal(icon, report.PinsShown[i].Icon.Sprite);
            Assert.True(report.PinsShown[i].Root.ActiveSelf);
        }
        // The lesson's two solid stretches, drawn along their roads.
        var plan = game.Runtime.FindFirst<Platform.UI.PlanView>()!;
        Assert.Equal(2, plan.Shapes.Count(s => s.Kind == Platform.UI.PlanShapeKind.Line && s.Color == DrivingSchool.Game.Report.ReportMap.SolidLine));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Traffic_keeps_the_safe_gap_behind_a_slower_car_in_a_lesson_that_turns_the_rule_on(bool turnedOn)
    {
        // A quick car sets off well behind a slow one on the road apart, and catches it up.
        var text = Street.Replace("RULES", turnedOn ? "[\"safeGap\"]" : "[]").Replace(
            "\"traffic\": [ { \"points\": [[98.25, 0], [98.25, 600]], \"loop\": false, \"speedKmh\": 30, \"color\": \"#3a86ff\" } ]",
            "\"traffic\": [ { \"points\": [[98.25, 0], [98.25, 600]], \"loop\": false, \"speedKmh\": 15, \"start\": 0.4 }, " +
            "{ \"points\": [[98.25, 0], [98.25, 600]], \"loop\": false, \"speedKmh\": 45 } ]");
        using var f = new LevelFixture(lessons: [LevelLoader.Parse(text, "traffic.json")]);
        var cars = f.Runtime.FindAll<TrafficCar>().ToList();
        Assert.Equal(2, cars.Count);
        // The cars are told apart by cruising speed, not by the order in which they are found.
        var quick = cars.MaxBy(c => c.CruiseSpeed)!;
        var slow = cars.MinBy(c => c.CruiseSpeed)!;
        var shortest = float.MaxValue;
        // 60 s of steps. At 45 against 15 km/h the quick car gains up to 8.3 m each second, until
        // it has to slow down behind the other.
        for (var i = 0; i < 50 * 60; i++)
        {
            f.Steps(1);
            // The gap in seconds is a distance divided by the follower's own speed, which says
            // little near rest and cannot be worked out at zero.
            if (quick.Speed < 2f) continue;
            // Half of each car's length comes off the distance between centres, leaving bumper to
            // bumper.
            var gap = slow.Transform.Position.Z - quick.Transform.Position.Z - (slow.Length + quick.Length) / 2;
            shortest = MathF.Min(shortest, gap / quick.Speed);
        }
        // Had the quick car never caught up, the check for two seconds or more would pass without
        // testing anything.
        Assert.True(shortest < 10f, $"the quick car caught up (shortest gap {shortest:0.00} s)");
        if (turnedOn) Assert.True(shortest >= 2f, $"the shortest gap was {shortest:0.00} s");
        else Assert.True(shortest < 2f, $"without the rule the car keeps only its room to stop ({shortest:0.00} s)");
    }
}
