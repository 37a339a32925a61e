/*
 * Builds small lessons as JSON text and checks the route LevelLoader.Parse works out for them when
 * they give none. Lesson fills a town and its features into one template, and Fixtures pairs such
 * lessons with the rewards a faultless drive earns. One theory examines the route as geometry,
 * with Sample turning it into closely spaced places that Inside and OnRoad test. Another writes
 * the same JSON to a temporary folder and lets the autopilot drive it in a GameHarness. The
 * remaining tests cover lessons that must be refused, routes written by hand and the via feature.
 */
using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Content;

/// <summary>
/// A lesson that leaves its careful route out gets one worked out from its spawn, roads, junctions and features:
/// small towns of one crossroads, each checked by what the careful driver must do there (through each feature's
/// zone in order, under each limit, parked in the bay at the end) and then driven by the careful autopilot.
/// </summary>
public sealed class CarefulRouteTests : IDisposable
{
    // A north-south road crossing an east-west one at a junction at [0, 100]; the car sets off northwards on the right.
    private const string Town = """
        "roads": [ { "from": [0, -10], "to": [0, 200], "lanes": LANES }, { "from": [-120, 100], "to": [120, 100] } ],
        "junctions": [ { "at": [0, 100], "size": 14 } ],
        """;

    /// <summary>
    /// Town is not valid JSON until LANES is replaced here, and it ends in a comma because the
    /// features follow it. With the doubled dollar sign only double braces are holes, so the single
    /// braces of the JSON stand as they are. The default spawn, 1.75 m from the centre line, is the
    /// middle of a 3.5 m lane.
    /// </summary>
    private static string Lesson(string features, string spawn = "[-1.75, 4]", int lanes = 1, string town = Town) => $$"""
        {
          "order": 1, "title": "Test", "reward": 10, "objectives": "Drive.", "targetXp": 10, "speedLimit": 40,
          "spawn": { "at": {{spawn}}, "heading": 0 },
          {{town.Replace("LANES", lanes.ToString())}}
          "features": [ {{features}} ]
        }
        """;

    /// <summary>
    /// Heading 0 runs along the second coordinate and heading 90 along the first, so a left turn
    /// from the car's road leads to positive x. Lane middles lie 1.75 m off a centre line: the left
    /// turn ends at 100 + 1.75 = 101.75, the right turn at 98.25. With two lanes each way the outer
    /// lane's middle is 3.5 + 1.75 = 5.25 m out. Rewards are listed in the order they are earned,
    /// because the autopilot test compares them as a sequence.
    /// </summary>
    public static TheoryData<string, string, string[]> Fixtures() => new()
    {
        // the fixture, its lesson, the rewards the careful driver earns besides the engine, the belt and the limit
        {
            "a straight stop",
            Lesson("""
                { "kind": "stopJunction", "at": [-1.75, 60] },
                { "kind": "finishBay", "at": [-1.75, 150] }
                """),
            ["stop"]
        },
        {
            "a left turn at the junction",
            Lesson("""
                { "kind": "signalLeft", "at": [-1.75, 80], "signalAt": [-1.75, 62], "offAt": [24, 101.75] },
                { "kind": "stopJunction", "at": [-1.75, 89] },
                { "kind": "finishBay", "at": [80, 101.75], "heading": 90 }
                """),
            ["indicatorUsed", "stop"]
        },
        {
            "a right turn at the junction",
            Lesson("""
                { "kind": "signalRight", "at": [-1.75, 84], "signalAt": [-1.75, 66], "offAt": [-24, 98.25] },
                { "kind": "finishBay", "at": [-80, 98.25], "heading": 270 }
                """),
            ["indicatorUsed"]
        },
        {
            "a lane change on a road of two lanes each way",
            Lesson("""
                { "kind": "signalLeft", "at": [-5.25, 43], "size": [3.5, 16], "signalAt": [-5.25, 24], "offAt": [-1.75, 78] },
                { "kind": "laneChange", "at": [-1.75, 63] },
                { "kind": "finishBay", "at": [-1.75, 150] }
                """, spawn: "[-5.25, 4]", lanes: 2),
            ["indicatorUsed", "changeLane"]
        },
        {
            "a lower limit on the way to the bay",
            Lesson("""
                { "kind": "speedLimit", "at": [-1.75, 50], "value": 20, "text": "Slow down." },
                { "kind": "finishBay", "at": [-1.75, 150] }
                """),
            []
        },
    };

    /// <summary>
    /// Both theories share Fixtures, so this one must accept the rewards column too, though only
    /// the drive needs it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_worked_out_route_goes_through_each_zone_in_order_under_the_limits_and_ends_in_the_bay(string fixture, string json, string[] _)
    {
        // Parsing alone yields the route, so this test needs neither a running game nor a file on
        // disk.
        var level = LevelLoader.Parse(json, "levels/test.json");
        var path = Sample(level.Route);
        Assert.All(path, p => Assert.True(OnRoad(level, p.At), $"{fixture}: {p.At} is off the roads"));

        // Through every rule zone the features made, in the order of the features.
        var entered = level.Zones.Select(z => path.FindIndex(p => Inside(z, p.At))).ToList();
        // FindIndex gives -1 for a zone the route never enters. That has to be ruled out before
        // the order is compared, since a list such as [-1, 240] is already sorted and would pass.
        Assert.All(entered, i => Assert.True(i >= 0, $"{fixture}: the route misses a zone"));
        // The list equals its sorted self only if no later zone is entered before an earlier one.
        // Two zones first entered at the same sample are accepted.
        Assert.Equal(entered.Order(), entered);
        // A stop is made in the stop zone.
        Assert.All(level.Route.Where(p => p.Actions.Contains("stop")), p => Assert.Contains(level.Zones, z => z.Kind == "stop" && Inside(z, V(p.At))));

        // Never over the limit in force: the lesson's, and from a speed limit's zone on (reached at its speed) its own.
        Assert.All(level.Route, p => Assert.InRange(p.SpeedKmh, 1, level.SpeedLimit - 1));
        // Secondary zones without a limit of their own are left out, as they do not change the
        // speed allowed.
        foreach (var zone in level.SecondaryZones.Where(z => z.SpeedLimit != null))
        {
            // The limit holds from the first sample inside the zone to the end of the route, not
            // just within the zone. Sample gives each stretch the speed of the point ahead, so the
            // stretch that crosses into a zone of 20 must already lead to a point below 20.
            var from = path.FindIndex(p => Inside(zone, p.At));
            // Without this check a missed zone would give -1, and Skip(-1) skips nothing, so the
            // whole route would be held to the zone's limit.
            Assert.True(from >= 0, $"{fixture}: the route misses the limit's zone");
            Assert.All(path.Skip(from), p => Assert.True(p.Kmh < zone.SpeedLimit, $"{fixture}: {p.Kmh} km/h at {p.At} in a {zone.SpeedLimit} zone"));
        }

        // It ends in the bay, parked.
        Assert.True(Inside(level.Finish, V(level.Route[^1].At)), $"{fixture}: the route ends outside the bay");
        // Parking must be the sole action of the last point; a second action there fails too.
        Assert.Equal(["park"], level.Route[^1].Actions);
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every fixture gets a folder
    /// of its own and finds no lesson left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("careful-route-").FullName;

    /// <summary>
    /// The delete is recursive because the folder still holds test.json. It runs after the test
    /// method has returned, when the using there has already disposed the game.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Checks the route by its outcome: the same fixtures as above, now loaded from a folder and
    /// driven to a verdict.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_careful_autopilot_drives_the_worked_out_route_and_passes_with_no_penalty(string fixture, string json, string[] earned)
    {
        // This is the folder's only lesson, so Level = 1 below selects it. The file must be
        // written before the harness is created with that folder.
        File.WriteAllText(Path.Combine(_dir, "test.json"), json);
        using var game = new GameHarness(options: new GameOptions { LevelsDir = _dir, Level = 1, Autoplay = "careful" });
        // Failure ends the wait as well as success, so a lost lesson is reported by the assertions
        // below and not as a wait that ran out.
        game.Until(() => game.State is GameState.LevelComplete or GameState.LevelFailed, 240, $"a verdict on {fixture}");

        var entries = game.Services.MenuHandler!.XP_Handler!.Entries;
        Assert.Equal(GameState.LevelComplete, game.State);
        // The losses are turned into text before the check, so a failed run prints which rule was
        // broken and the evidence for it.
        Assert.Empty(entries.Where(e => !e.IsGain).Select(e => $"{e.Key}: {e.Evidence.Text}"));
        // The whole sequence must match, with nothing extra. For the left turn it is engineOn,
        // seatBelt, indicatorUsed, stop, dontOverSpeed.
        Assert.Equal(["engineOn", "seatBelt", .. earned, "dontOverSpeed"], entries.Select(e => e.Key));
    }

    /// <summary>
    /// Each case breaks one thing the route depends on, and the field carries the zero-based index
    /// of the feature at fault. A stop at -5, for example, lies behind a car that spawns at 4, and
    /// a signalAt of x = 5 is off the lane at -1.75. An empty town name stands for the usual Town.
    /// </summary>
    [Theory]
    // features, the town, the field named, what the refusal says
    [InlineData("""{ "kind": "finishBay", "at": [80, 101.75], "heading": 90 }""", "no-crossing", "features[0].heading", "expected a road to turn into at the junction [0, 100]")]
    [InlineData("""{ "kind": "finishBay", "at": [80, 101.75], "heading": 90 }""", "no-junction", "features[0].heading", "expected a junction where the route turns to heading 90")]
    [InlineData("""{ "kind": "finishBay", "at": [80, 101.75], "heading": 45 }""", "", "features[0].heading", "a quarter turn from it at a junction")]
    [InlineData("""{ "kind": "stopJunction", "at": [-1.75, -5] }, { "kind": "finishBay", "at": [-1.75, 150] }""", "", "features[0].at", "expected a place ahead of the car")]
    [InlineData("""{ "kind": "finishBay", "at": [-1.75, 150] }, { "kind": "stopJunction", "at": [-1.75, 160] }""", "", "features[0]", "expected the finish bay after every place")]
    [InlineData("""{ "kind": "signalLeft", "at": [-1.75, 80], "signalAt": [5, 62] }, { "kind": "finishBay", "at": [-1.75, 150] }""", "", "features[0].signalAt", "expected a place the careful route passes")]
    [InlineData("""{ "kind": "objective", "at": [30, 101.75], "text": "Look.", "picture": "sign:stop" }, { "kind": "finishBay", "at": [-1.75, 150] }""", "", "features[0].at", "expected a place the careful route passes heading 0")]
    [InlineData("""{ "kind": "uTurn", "at": [0, 60] }, { "kind": "finishBay", "at": [-1.75, 150] }""", "", "features[1].heading", "to face back the way the car came (heading 180)")]
    public void A_route_that_cannot_be_worked_out_is_refused_naming_the_file_and_the_field(string features, string town, string field, string message)
    {
        // Replace leaves the text alone when it finds no match, so these strings must repeat
        // Town's wording exactly. The first change ends the cross road at x = 0, leaving no arm
        // towards heading 90; the second moves the junction from 100 to 40, away from where the
        // roads cross.
        var roads = town switch
        {
            "no-crossing" => Town.Replace("""{ "from": [-120, 100], "to": [120, 100] }""", """{ "from": [-120, 100], "to": [0, 100] }"""),
            "no-junction" => Town.Replace("""{ "at": [0, 100], "size": 14 }""", """{ "at": [0, 40], "size": 14 }"""),
            _ => Town,
        };
        // The file and field must open the message, while the explanation may stand anywhere in
        // it, so its wording can grow without breaking these cases.
        var e = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(Lesson(features, town: roads), "levels/test.json"));
        Assert.StartsWith($"levels/test.json: field '{field}'", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The middle point is off the lane's centre line and has an odd speed, so a route that was
    /// worked out afresh could hardly match it.
    /// </summary>
    [Fact]
    public void A_route_written_out_is_kept_point_for_point()
    {
        // Slips a route in just before the features, the one place the template leaves for it. No
        // point names an action, yet the last is expected to carry "park": the loader adds it to a
        // written route while leaving places and speeds alone.
        var json = Lesson("""{ "kind": "finishBay", "at": [-1.75, 150] }""")
            .Replace("\"features\":", """ "route": [ { "at": [-1.75, 4], "speedKmh": 20 }, { "at": [-1.2, 70], "speedKmh": 33 }, { "at": [-1.75, 150], "speedKmh": 10 } ], "features": """);
        var level = LevelLoader.Parse(json, "levels/test.json");
        Assert.Equal(["[-1.75, 4] 20 ", "[-1.2, 70] 33 ", "[-1.75, 150] 10 park"],
            level.Route.Select(p => $"[{p.At[0]}, {p.At[1]}] {p.SpeedKmh} {string.Join(",", p.Actions)}"));
    }

    [Fact]
    public void A_via_place_leads_the_route_to_a_street_it_cannot_reach_straight_on()
    {
        // A bay on a street parallel to the car's, reached round two corners by the cross street.
        var town = Town.Replace("""{ "from": [-120, 100], "to": [120, 100] } ],""", """{ "from": [-120, 100], "to": [120, 100] }, { "from": [40, 100], "to": [40, 200] } ],""")
            .Replace("""{ "at": [0, 100], "size": 14 } ],""", """{ "at": [0, 100], "size": 14 }, { "at": [40, 100], "size": 9 } ],""");
        // The new street runs along x = 40, so 38.25 is the middle of the lane for heading 0, the
        // direction the car also starts in.
        const string bay = """{ "kind": "finishBay", "at": [38.25, 150] }""";
        // Shows first that the bay alone is refused, so the success below is due to the via place
        // and not to the changed town.
        var straight = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(Lesson(bay, town: town), "levels/test.json"));
        Assert.StartsWith("levels/test.json: field 'features[0].at': expected a place in a lane of the car's road", straight.Message);

        var level = LevelLoader.Parse(Lesson("""{ "kind": "via", "at": [20, 101.75], "heading": 90 }, """ + bay, town: town), "levels/test.json");
        var path = Sample(level.Route);
        // Samples lie less than half a metre apart, so a route through the via place has one
        // within a quarter metre of it; 0.3 leaves a little over for rounding.
        Assert.Contains(path, p => Vector2.Distance(p.At, new Vector2(20, 101.75f)) < 0.3f);
        Assert.Equal(new Vector2(38.25f, 150), V(level.Route[^1].At));
        // Round both junctions' corners on the roads, never across the block between them.
        Assert.All(path, p => Assert.True(OnRoad(level, p.At), $"{p.At} is off the roads"));
    }

    private static Vector2 V(float[] p) => new(p[0], p[1]);

    /// <summary>
    /// Whether a place lies in an area turned to its heading, where Size[0] is the width across the
    /// heading and Size[1] the length along it.
    /// </summary>
    private static bool Inside(Area area, Vector2 p)
    {
        // Turns the offset from the centre into the area's own axes. At heading 90, sin is 1 and
        // cos is 0, so an offset of (2, 0) becomes 2 along and 0 to the side.
        var (sin, cos) = MathF.SinCos(area.Heading * MathF.PI / 180f);
        var d = p - V(area.At);
        var along = d.X * sin + d.Y * cos;
        var side = d.X * cos - d.Y * sin;
        // The extra millimetre keeps a place exactly on the edge inside despite rounding.
        return MathF.Abs(along) <= area.Size[1] / 2 + 1e-3f && MathF.Abs(side) <= area.Size[0] / 2 + 1e-3f;
    }

    /// <summary>Whether a place is on a road's carriageway or a junction's plate.</summary>
    private static bool OnRoad(LevelFile level, Vector2 p) =>
        level.Junctions.Any(j => MathF.Abs(p.X - j.At[0]) <= j.Size / 2 && MathF.Abs(p.Y - j.At[1]) <= j.Size / 2)
        || level.Roads.Any(r =>
        {
            var (a, b) = (V(r.From), V(r.To));
            // Unit length makes the products below distances in metres. A road whose ends coincide
            // would give NaN here, every comparison would be false, and it would hold no place.
            var along = Vector2.Normalize(b - a);
            var t = Vector2.Dot(p - a, along);
            // The cross product of a unit direction and an offset is the distance from the centre
            // line, whichever side the place is on.
            var side = MathF.Abs(along.X * (p.Y - a.Y) - along.Y * (p.X - a.X));
            // Lanes counts one direction, so a two-way road reaches Lanes × 3.5 m to each side of
            // its centre line. A one-way road is only Lanes × 3.5 m wide in all, hence 1.75 m per
            // lane each way.
            return t >= 0 && t <= Vector2.Distance(a, b) && side <= (r.OneWay ? r.Lanes * 1.75f : r.Lanes * 3.5f);
        });

    /// <summary>The route every quarter metre, each place with the speed held towards the point ahead of it.</summary>
    private static List<(Vector2 At, float Kmh)> Sample(RoutePoint[] route)
    {
        // The route needs at least one point, as the last is read without a check.
        var samples = new List<(Vector2, float)>();
        for (var i = 1; i < route.Length; i++)
        {
            var (a, b) = (V(route[i - 1].At), V(route[i].At));
            // Rounds down, so the spacing is a quarter metre or somewhat more. At least one step
            // is taken, so two points closer than that, or in the same place, still give a sample.
            var steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.25f));
            // Stops short of b, which the next leg adds as its own start; a leg of 1 m gives
            // samples at 0, 0.25, 0.5 and 0.75 m.
            for (var s = 0; s < steps; s++) samples.Add((Vector2.Lerp(a, b, s / (float)steps), route[i].SpeedKmh));
        }
        // No leg follows the last point, so it is added here; the bay at the end would otherwise
        // not be sampled exactly.
        samples.Add((V(route[^1].At), route[^1].SpeedKmh));
        return samples;
    }
}
