using System.Numerics;
using System.Text.RegularExpressions;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// The rules of a roundabout, on a small one of their own: a ring of radius 12 round (0, 40), met by four roads at
/// the bearings 0, 90, 180 and 270. The car is moved by hand round the ring, one physics step a place, the dashboard
/// reading 15 km/h, and out by one of the roads.
/// </summary>
public class RoundaboutRuleTests
{
    private const string Ring = """
        {
          "order": 1, "title": "Round", "reward": 0, "objectives": "Go round.", "targetXp": 1, "speedLimit": 50,
          "spawn": { "at": [-1.75, -40], "heading": 0 },
          "roads": [
            { "from": [0, -60], "to": [0, 26.25] }, { "from": [13.75, 40], "to": [80, 40] },
            { "from": [0, 53.75], "to": [0, 120] }, { "from": [-80, 40], "to": [-13.75, 40] }
          ],
          "features": [
            { "kind": "roundabout", "at": [0, 40], "radius": 12, "exits": [0, 90, 180, 270] },
            { "kind": "finishBay", "at": [-1.75, 110], "heading": 0 }
          ],
          "route": [ { "at": [-1.75, -40] }, { "at": [-1.75, 110], "actions": ["park"] } ]
        }
        """;

    private static readonly Vector2 Centre = new(0, 40);
    private const float Radius = 12, Outer = 13.75f;

    private static LevelFile Level() => LevelLoader.Parse(Ring, "ring.json");

    private static readonly XpAmounts Xp = GameConfig.LoadShipped(VehicleEntry.LoadShipped().Length).Xp;

    private static Vector3 On(float bearing, float r = Radius)
    {
        var (sin, cos) = MathF.SinCos(bearing * MathF.PI / 180f);
        return new Vector3(Centre.X + sin * r, 0, Centre.Y + cos * r);
    }

    /// <summary>Round the ring a degree a step from one bearing to another (either way), the right indicator on from <paramref name="signalAt"/>.</summary>
    private static void Round(LevelFixture f, float from, float to, float? signalAt = null)
    {
        var way = MathF.Sign(to - from);
        for (var b = from; way * (to - b) >= 0; b += way)
        {
            if (signalAt is { } s && way * (b - s) >= 0) f.Car.Indicators = IndicatorState.Right;
            Step(f, On(b), (b + 90 * way) * MathF.PI / 180f);
        }
    }

    /// <summary>Out along the lane leaving by the road at <paramref name="bearing"/>, from the ring to 25 m from the middle.</summary>
    private static void Out(LevelFixture f, float bearing)
    {
        var (sin, cos) = MathF.SinCos(bearing * MathF.PI / 180f);
        var along = new Vector3(sin, 0, cos);
        // The lane leaving lies on its driver's right: facing outwards, (-cos, sin) on the ground's [x, z].
        var lane = new Vector3(-cos, 0, sin) * 1.75f;
        for (var d = Radius; d <= 25; d += 0.25f) Step(f, new Vector3(Centre.X, 0, Centre.Y) + along * d + lane, bearing * MathF.PI / 180f);
    }

    private static void Step(LevelFixture f, Vector3 at, float yaw)
    {
        f.Car.Teleport(at, yaw);
        f.Speed = 15;
        f.Steps(1);
    }

    /// <summary>What a case expects of one rule: its report key and the line of its evidence.</summary>
    public sealed record Expect(string Key, string Text, Func<float, bool> Measured);

    public sealed record Case(Action<LevelFixture> Drive, Expect[] Raised, float ExitBearing);

    private static readonly string[] Keys = ["signalledRoundaboutExit", "noRoundaboutExitSignal", "wrongWayRound"];

    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["signalled after the exit before"] = new(f =>
        {
            Round(f, 185, 445, signalAt: 360);
            Out(f, 90);
        }, [new("signalledRoundaboutExit", "^right indicator on for \\d\\.\\d s as you left the roundabout by the third exit \\(at least 1\\.0 s\\)$", m => m >= 1.5f)], 90),
        ["signalled too late"] = new(f =>
        {
            Round(f, 185, 445, signalAt: 440);
            Out(f, 90);
        }, [new("noRoundaboutExitSignal", "^right indicator on only 0\\.\\d s before you left the roundabout by the third exit \\(at least 1\\.0 s\\)$", m => m is > 0 and < 1)], 90),
        ["no signal"] = new(f =>
        {
            Round(f, 185, 265);
            Out(f, 270);
        }, [new("noRoundaboutExitSignal", "^no right indicator as you left the roundabout by the first exit \\(at least 1\\.0 s\\)$", m => m == 0)], 270),
        ["the wrong way round"] = new(f =>
        {
            Round(f, 175, 95);
            Out(f, 90);
        },
        [
            new("wrongWayRound", "^went 1\\d° round the roundabout clockwise, against its traffic \\(at most 15°: turn right onto it and keep the island on your left\\)$", m => m is > 15 and < 17),
            new("noRoundaboutExitSignal", "^no right indicator as you left the roundabout by the third exit", m => m == 0),
        ], 90),
        ["a moment's wobble back is not the wrong way"] = new(f =>
        {
            Round(f, 185, 175);
            Round(f, 175, 265, signalAt: 200);
            Out(f, 270);
        }, [new("signalledRoundaboutExit", "^right indicator on for \\d\\.\\d s as you left the roundabout by the first exit", m => m >= 1)], 270),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Going_round_scores_the_way_round_and_the_signal_off_where_the_car_was_pinned_on_the_roundabout(string name)
    {
        var c = Cases[name];
        using var f = new LevelFixture(lessons: [Level()]);
        c.Drive(f);
        f.Game.Frames(1);

        var events = f.Ledger.Entries.Where(e => Keys.Contains(e.Key)).ToList();
        Assert.Equal(c.Raised.Select(r => r.Key).Order(), events.Select(e => e.Key).Order());
        foreach (var expect in c.Raised)
        {
            var e = events.Single(x => x.Key == expect.Key);
            var info = f.Ledger.Registry.Entries.Single(i => i.ReportKey == expect.Key);
            Assert.Equal(info.Name, e.Name);
            Assert.Equal(Xp.ByKey[info.ConfigKey].GetInt32(), e.Amount);
            Assert.Matches(new Regex(expect.Text), e.Evidence.Text);
            Assert.True(expect.Measured(e.Evidence.Measured!.Value), $"{expect.Key} measured {e.Evidence.Measured}");
            Assert.Equal(expect.Key == "wrongWayRound" ? WrongWayRoundRule.AgainstDegrees : RoundaboutExitRule.SignalSeconds, e.Evidence.Threshold);
            // Pinned on the report's map over the whole roundabout.
            Assert.Equal(Centre, e.Evidence.Zone!.Value.Centre);
            var from = Vector2.Distance(e.Position, Centre);
            if (expect.Key == "wrongWayRound") Assert.InRange(from, Radius - 1, Radius + 1);
            else
            {
                // Told where the car left the ring: at its outer edge, by the road it took.
                Assert.InRange(from, Outer - 0.1f, Outer + 0.6f);
                Assert.InRange(MathF.Abs(RoundaboutZone.Turn(MathF.Atan2(e.Position.X - Centre.X, e.Position.Y - Centre.Y) * 180f / MathF.PI, c.ExitBearing)), 0, 10);
            }
        }
    }

    private static string? Hint(LevelFixture f)
    {
        f.Game.Frames(2);
        var hint = f.Session.Object.FindDescendant("Hint")!;
        return hint.ActiveSelf ? hint.FindChild("Text")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text : null;
    }

    [Fact]
    public void The_first_roundabout_is_taught_on_the_way_giving_way_then_the_way_round_then_the_signal_off_and_they_are_learned_once_done()
    {
        const int controls = 127; // the engine, the belt, driving off, the indicators and the stop already learned
        using var f = new LevelFixture(seedPrefs: p => p.SetInt(GameSettings.LearnedControls.Key, controls), lessons: [Level()]);
        f.Park(new Vector3(-1.75f, 0, 12));
        Assert.Equal("Give way: wait at the dashed line for a safe gap", Hint(f));
        f.Park(new Vector3(-1.75f, 0, 22));
        f.Steps(3);
        f.Park(new Vector3(-1.75f, 0, 24));
        f.Steps(1);
        Assert.Equal("Turn right: go round with the island on your left", Hint(f));
        Round(f, 185, 240);
        Assert.Equal("Signal right before your exit off the roundabout", Hint(f));
        Round(f, 240, 355, signalAt: 250);
        Assert.Null(Hint(f));
        Out(f, 0);
        Assert.Null(Hint(f));
        Assert.Equal(Learned.RoundaboutExit | Learned.RoundaboutWay, f.Game.Services.Settings.Learned & (Learned.RoundaboutExit | Learned.RoundaboutWay));
    }

    [Fact]
    public void A_roundabout_feature_stands_for_its_ring_its_zone_and_a_give_way_line_with_its_sign_in_each_lane_coming_in()
    {
        var level = Level();
        var ring = Assert.Single(level.Arcs);
        Assert.Equal((0f, 40f, Radius, 0f, 360f, true), (ring.Centre[0], ring.Centre[1], ring.Radius, ring.From, ring.To, ring.OneWay));
        var square = Assert.Single(level.Zones, z => z.Kind == "roundabout");
        Assert.Equal([2 * Outer + 2, 2 * Outer + 2], square.Size);
        var lines = level.Zones.Where(z => z.Kind == "giveWay").ToList();
        Assert.Equal(4, lines.Count);
        foreach (var bearing in new[] { 0f, 90f, 180f, 270f })
        {
            // Coming in from the road at this bearing: heading for the middle, on its driver's right-hand lane.
            var heading = (bearing + 180) % 360;
            var line = Assert.Single(lines, z => z.Heading == heading);
            var (sin, cos) = MathF.SinCos(heading * MathF.PI / 180f);
            var forward = new Vector2(sin, cos);
            var far = new Vector2(line.At[0], line.At[1]) + forward * (line.Size[1] / 2);
            var fromMiddle = far - Centre;
            // Facing the heading, the right hand is (-cos, sin) on the ground's [x, z].
            Assert.Equal(1.75f, Vector2.Dot(fromMiddle, new Vector2(-cos, sin)), 0.01f);
            // The line stands short of the ring's outer edge, where the lane meets it.
            Assert.InRange(fromMiddle.Length() - Outer, 0.3f, 1f);
            Assert.Single(level.Signs, sg => sg.Kind == "giveWay" && sg.Heading == heading);
        }
    }

    [Fact]
    public void Each_entry_gives_way_to_the_car_already_going_round_from_the_left_and_a_car_coming_in_waits_for_it()
    {
        using var f = new LevelFixture(lessons: [Level()]);
        var ring = f.Level.Object.CreateChild("Ring car", On(90)).AddComponent<TrafficCar>(t =>
        {
            t.CruiseSpeed = 8f;
            t.SetRoute([.. Enumerable.Range(0, 36).Select(i => On(i * 10))], loop: true);
        });
        ring.PlaceOnRoute(90 * MathF.PI / 180f * Radius);
        // A car coming in from the west, which must wait at its line while the ring car comes round from its left.
        var coming = f.Level.Object.CreateChild("Coming in", new Vector3(-40, 0, 41.75f)).AddComponent<TrafficCar>(t =>
        {
            t.CruiseSpeed = 8f;
            t.SetRoute([new(-40, 0, 41.75f), new(-12.5f, 0, 41.75f), On(295), On(330), On(0), new(-1.75f, 0, 60), new(-1.75f, 0, 110)], loop: false);
        });
        coming.PlaceOnRoute(0);
        f.Steps(1);
        var south = f.Level.Object.GetComponentsInChildren<GiveWayZone>().Single(z => z.Transform.Position.Z < 30);
        Assert.Contains(ring, south.Priority);
        Assert.Equal("the roundabout", south.Road);
        var west = f.Level.Object.GetComponentsInChildren<GiveWayZone>().Single(z => z.Transform.Position.X < -10);
        Assert.Contains(coming, west.Minor);
        Assert.Contains(ring, west.Priority);

        // The ring car a few metres short of the south entry: pulling out there fails to give way to it.
        f.Game.Until(() => RoundaboutZone.Turn(Bearing(ring.Transform.Position), 180) is > 18 and < 26, 20, "the ring car to come round to the south entry");
        f.Park(new Vector3(-1.75f, 0, 22));
        f.Steps(3);
        f.Park(new Vector3(-1.75f, 0, 24));
        f.Steps(1);
        f.Game.Frames(1);
        var e = Assert.Single(f.Ledger.Entries, x => x.Info == GiveWayRule.FailedToGiveWay);
        Assert.Matches(new Regex("^pulled out with a car on the roundabout \\d\\.\\d s from the junction \\(a safe gap is 4\\.0 s\\)$"), e.Evidence.Text);
        Assert.InRange(e.Evidence.Measured!.Value, 0, 1.5f);
        f.Park(new Vector3(-60, 0, 0));

        // The car coming in from the west stood at its line while the ring car went by, and came onto the ring after it.
        var waited = false;
        f.Game.Until(() =>
        {
            waited |= coming.IsHeld && coming.Speed < 0.1f && coming.Holds.Contains(west);
            return coming.Transform.Position.Z > 60;
        }, 60, "the car from the west to go round and out to the north");
        Assert.True(waited, "the car from the west never stood at its line for the car going round");
    }

    private static float Bearing(Vector3 p)
    {
        var b = MathF.Atan2(p.X - Centre.X, p.Z - Centre.Y) * 180f / MathF.PI;
        return b < 0 ? b + 360 : b;
    }
}
