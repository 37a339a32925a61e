/*
 * Feeds small lessons, written as JSON text, to LevelLoader.Parse and checks which signs, zones,
 * route actions, objectives and finish each feature turns into. Every lesson comes from one
 * template that already holds a sign, a zone and a parking point of its own, so the expected lists
 * show both what was there and what a feature adds. Parsed parts are turned into short strings by
 * the helpers at the end, and whole lists are compared in order. The later tests check the message
 * when a feature does not fit its lesson.
 */
using DrivingSchool.Game.Content;

namespace DrivingSchool.Tests.Content;

/// <summary>
/// A feature of a lesson stands for parts a lesson could write by hand: these are the parts today's lessons held
/// where their features now stand (the signs of the stop lines beside the lane, whichever way the car comes).
/// </summary>
public class RoadFeatureTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON and double braces the holes to fill.
    /// The finish text carries its own trailing comma, so passing an empty string drops the whole
    /// field and still leaves valid JSON. Some tests swap pieces of this text with Replace, which
    /// changes nothing when the wording differs, so keep their search strings in step with it.
    /// </summary>
    private static string Lesson(string features, string route, string finish = "\"finish\": { \"at\": [0, 200], \"size\": [3.2, 7] },") => $$"""
        {
          "order": 1, "title": "Test", "reward": 40, "objectives": "Park.", "targetXp": 10, "speedLimit": 50,
          "spawn": { "at": [0, 0] },
          {{finish}}
          "signs": [ { "kind": "speedLimit", "at": [-5, 12], "value": 40 } ],
          "zones": [ { "kind": "laneChange", "at": [0, 30], "size": [3.5, 18] } ],
          "features": [ {{features}} ],
          "route": [ { "at": [0, 0] }, {{route}}, { "at": [0, 200], "actions": ["park"] } ]
        }
        """;

    /// <summary>
    /// A null sign column means the feature adds none; several are split at "; ". Places left out
    /// follow the heading: a stop at [-1.75, 89] heading 0 gets its sign 2 further along +Z and
    /// 3.25 toward -X, at [-5, 91], while at heading 270 the same step from [-79, 118.25] gives
    /// [-81, 115]. The second noUTurn sign mirrors the first through the zone's centre: 82 about
    /// 100 gives 118. Turn zones head the way the turn leads, so noRightTurn at 270 gives 180.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> Expansions() => new()
    {
        // feature, route points it names, the signs it stands for, the zone, the careful actions along the route
        {
            """{ "kind": "stopJunction", "at": [-1.75, 89] }""", """{ "at": [-1.75, 89], "speedKmh": 20 }""",
            "stop [-5, 91] 0", "stop [-1.75, 89] [3.5, 6] 0", "[-1.75, 89] stop"
        },
        {
            """{ "kind": "stopJunction", "at": [-79, 118.25], "heading": 270 }""", """{ "at": [-79, 118.25] }""",
            "stop [-81, 115] 270", "stop [-79, 118.25] [3.5, 6] 270", "[-79, 118.25] stop"
        },
        {
            """{ "kind": "stopJunction", "at": [-88.25, 11], "heading": 180 }""", """{ "at": [-88.25, 11] }""",
            "stop [-85, 9] 180", "stop [-88.25, 11] [3.5, 6] 180", "[-88.25, 11] stop"
        },
        {
            """{ "kind": "stopJunction", "at": [-5.75, 163], "signAt": [-2.7, 164] }""", """{ "at": [-5.75, 163] }""",
            "stop [-2.7, 164] 0", "stop [-5.75, 163] [3.5, 6] 0", "[-5.75, 163] stop"
        },
        {
            """{ "kind": "noEntry", "at": [-9, 70], "heading": 270 }""", """{ "at": [0, 50] }""",
            "noEntry [-7, 66] 270", "noEntry [-9, 70] [3.5, 6] 270", ""
        },
        {
            """{ "kind": "signalRight", "at": [-1.75, 102], "signalAt": [-1.75, 84], "offAt": [-20, 118.25] }""",
            """{ "at": [-1.75, 84] }, { "at": [-20, 118.25] }""",
            null, "indicatorRight [-1.75, 102] [3.5, 20] 0", "[-1.75, 84] indicateRight; [-20, 118.25] indicatorOff"
        },
        {
            """{ "kind": "signalLeft", "at": [-9.25, 40], "size": [3.5, 16], "signalAt": [-9.25, 18], "offAt": [-5.75, 78] }""",
            """{ "at": [-9.25, 18] }, { "at": [-5.75, 78] }""",
            null, "indicatorLeft [-9.25, 40] [3.5, 16] 0", "[-9.25, 18] indicateLeft; [-5.75, 78] indicatorOff"
        },
        {
            """{ "kind": "laneChange", "at": [-5.25, 126], "size": [3.5, 20] }""", """{ "at": [0, 50] }""",
            null, "laneChange [-5.25, 126] [3.5, 20] 0", ""
        },
        {
            """{ "kind": "noUTurn", "at": [0, 60] }""", """{ "at": [0, 50] }""",
            "noUTurn [-2.7, 46] 0; noUTurn [2.7, 74] 180", "noUTurn [0, 60] [2.8, 13] 0", ""
        },
        {
            """{ "kind": "noUTurn", "at": [0, 100], "size": [2.8, 18], "signAt": [-2.7, 82] }""", """{ "at": [0, 50] }""",
            "noUTurn [-2.7, 82] 0; noUTurn [2.7, 118] 180", "noUTurn [0, 100] [2.8, 18] 0", ""
        },
        {
            """{ "kind": "uTurn", "at": [0, 140.5], "signAt": [-2.7, 124] }""", """{ "at": [0, 50] }""",
            "uTurn [-2.7, 124] 0", "uTurn [0, 140.5] [5, 4] 90", ""
        },
        {
            """{ "kind": "noLeftTurn", "at": [10, 80], "signAt": [-5, 58] }""", """{ "at": [0, 50] }""",
            "noLeftTurn [-5, 58] 0", "noLeftTurn [10, 80] [7, 5] 90", ""
        },
        {
            """{ "kind": "noRightTurn", "at": [-80, 70], "heading": 270, "signAt": [-56, 75] }""", """{ "at": [0, 50] }""",
            "noRightTurn [-56, 75] 270", "noRightTurn [-80, 70] [7, 5] 180", ""
        },
    };

    [Theory]
    [MemberData(nameof(Expansions))]
    public void A_feature_expands_into_the_sign_the_zone_and_the_careful_action_a_lesson_held(
        string feature, string points, string? signs, string? zone, string actions)
    {
        // The path only names the source here, since the JSON is handed over as text.
        var level = LevelLoader.Parse(Lesson(feature, points), "levels/test.json");

        // The file's own parts come first and stay as they are; the feature's follow.
        Assert.Equal(signs == null ? ["speedLimit [-5, 12] 0"] : ["speedLimit [-5, 12] 0", .. signs.Split("; ")], level.Signs.Select(Text));
        // A feature in this table adds at most one zone, so the text is compared whole and not
        // split as the signs are.
        Assert.Equal(zone == null ? ["laneChange [0, 30] [3.5, 18] 0"] : ["laneChange [0, 30] [3.5, 18] 0", zone], level.Zones.Select(Text));
        // The template's own "park" at z = 200 is filtered out by its place, so a row that put an
        // action at that z would lose it here too.
        var done = level.Route.Where(p => p.Actions.Length > 0 && p.At[1] != 200)
            .Select(p => $"{Point(p.At)} {string.Join(", ", p.Actions)}");
        // With no actions left the join gives an empty string, which is what rows without a
        // careful action expect.
        Assert.Equal(actions, string.Join("; ", done));
        // Once expanded, the features are gone from the level and only the parts they stood for
        // remain.
        Assert.Empty(level.Features);
    }

    [Fact]
    public void A_finish_bay_is_the_finish_its_parking_sign_and_the_end_of_the_careful_route()
    {
        // The last route point is replaced by one without actions, so the "park" found below can
        // only have come from the bay. That point stands at the bay's own place.
        var json = Lesson("""{ "kind": "finishBay", "at": [132, 101.75], "heading": 90 }""", """{ "at": [100, 101.75] }""", finish: "")
            .Replace("""{ "at": [0, 200], "actions": ["park"] }""", """{ "at": [132, 101.75], "speedKmh": 10 }""");

        var level = LevelLoader.Parse(json, "levels/test.json");

        // The feature names no size, so [3.2, 7] is the loader's default.
        Assert.Equal("[132, 101.75] [3.2, 7] 90", $"{Point(level.Finish.At)} {Point(level.Finish.Size)} {level.Finish.Heading}");
        // At heading 90 the car drives along +X: the sign stands 6 before the bay (132 to 126) and
        // 3.25 to the side (101.75 to 105).
        Assert.Equal("parking [126, 105] 90", Text(level.Signs[^1]));
        Assert.Equal(["park"], level.Route[^1].Actions);
    }

    [Fact]
    public void Speed_limits_and_objectives_pop_up_numbered_after_the_lesson_s_own()
    {
        // The lesson's own objective and its zone number 0 are slipped in before the route, so
        // numbering of the features has to go on from 1.
        var json = Lesson("""
            { "kind": "speedLimit", "at": [-1.75, 58], "value": 30, "picture": "sign:school", "text": "School zone." },
            { "kind": "speedLimit", "at": [7.5, 142], "heading": 180, "size": [7, 4], "value": 50, "signAt": [12.3, 146], "text": "Back to 50." },
            { "kind": "objective", "at": [-1.75, 136], "picture": "sign:stop", "text": "Stop at the line." }
            """, """{ "at": [0, 50] }""")
            .Replace("\"route\":", """
                "secondaryObjectives": [ { "text": "Own.", "sign": "sign:parking" } ],
                "secondaryZones": [ { "number": 0, "at": [0, 150] } ], "route":
                """);

        var level = LevelLoader.Parse(json, "levels/test.json");

        // A speed limit without a picture takes one from its value, hence sign:speed:50.
        Assert.Equal(["Own. sign:parking", "School zone. sign:school", "Back to 50. sign:speed:50", "Stop at the line. sign:stop"],
            level.SecondaryObjectives.Select(o => $"{o.Text} {o.Sign}"));
        // Each number is the index of its objective in the list above. Zones without a speed limit
        // print nothing after the heading, which leaves the trailing space in those strings.
        Assert.Equal(["0 [0, 150] [4, 4] 0 ", "1 [-1.75, 58] [3.5, 4] 0 30", "2 [7.5, 142] [7, 4] 180 50", "3 [-1.75, 136] [3.5, 4] 0 "],
            level.SecondaryZones.Select(z => $"{z.Number} {Point(z.At)} {Point(z.Size)} {z.Heading} {z.SpeedLimit}"));
        // The objective adds no sign. The first limit's sign is placed from its zone, 2 before it
        // (58 to 56); the second stands at its signAt.
        Assert.Equal(["speedLimit [-5, 12] 0 40", "speedLimit [-5, 56] 0 30", "speedLimit [12.3, 146] 180 50"],
            level.Signs.Select(s => $"{Text(s)} {s.Value}"));
    }

    /// <summary>
    /// The flag tells whether the lesson keeps its own finish: with it a finish bay is one too
    /// many, without it and without a bay the finish is missing. The value 1e39 is beyond what a
    /// float holds. A radius of 14 gets as far as the missing exits, while 4 is refused itself.
    /// </summary>
    [Theory]
    // A careful action where the route does not pass would never be done.
    [InlineData("""{ "kind": "stopJunction", "at": [-1.75, 89] }""", """{ "at": [-1.75, 88] }""", true, "field 'features[0].at': expected the place [-1.75, 89] of a point of the route")]
    [InlineData("""{ "kind": "signalLeft", "at": [0, 40], "signalAt": [0, 20], "offAt": [0, 60] }""", """{ "at": [0, 20] }""", true, "field 'features[0].offAt': expected the place [0, 60] of a point of the route")]
    [InlineData("""{ "kind": "finishBay", "at": [0, 200] }""", """{ "at": [0, 20] }""", true, "field 'features[0]': expected one finish bay in the lesson")]
    [InlineData("""{ "kind": "noEntry", "at": [0, 40] }""", """{ "at": [0, 20] }""", false, "field 'finish' is missing (expected the green bay the lesson ends in, or a feature of kind finishBay)")]
    [InlineData("""{ "kind": "stopJunction", "at": [0, 40], "heading": 1e39 }""", """{ "at": [0, 20] }""", true, "field 'features[0].heading'")]
    [InlineData("""{ "kind": "tunnel", "at": [0, 40] }""", """{ "at": [0, 20] }""", true, "field 'features[0].kind': expected one of stopJunction")]
    [InlineData("""{ "kind": "roundabout", "at": [0, 40] }""", """{ "at": [0, 20] }""", true, "field 'features[0].radius' is missing")]
    [InlineData("""{ "kind": "roundabout", "at": [0, 40], "radius": 14 }""", """{ "at": [0, 20] }""", true, "field 'features[0].exits' is missing")]
    [InlineData("""{ "kind": "roundabout", "at": [0, 40], "radius": 4, "exits": [0] }""", """{ "at": [0, 20] }""", true, "field 'features[0].radius'")]
    [InlineData("""{ "kind": "speedLimit", "at": [0, 40], "text": "Slow." }""", """{ "at": [0, 20] }""", true, "field 'features[0].value' is missing")]
    [InlineData("""{ "kind": "objective", "at": [0, 40] }""", """{ "at": [0, 20] }""", true, "field 'features[0].text' is missing")]
    [InlineData("""{ "kind": "objective", "at": [0, 40], "text": "Stop." }""", """{ "at": [0, 20] }""", true, "field 'features[0].picture' is missing")]
    public void A_feature_that_does_not_fit_the_lesson_is_refused_naming_it(string feature, string points, bool finish, string message)
    {
        var json = finish ? Lesson(feature, points) : Lesson(feature, points, finish: "");
        var e = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(json, "levels/test.json"));
        Assert.StartsWith("levels/test.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Features_beyond_the_zones_a_lesson_may_hold_are_refused()
    {
        // Both lists are filled exactly to their own limits, so neither is too long alone; each
        // noEntry brings a zone, and only the sum goes over.
        var many = string.Join(", ", Enumerable.Repeat("""{ "kind": "noEntry", "at": [0, 40] }""", LevelLoader.Limits.MaxFeatures));
        var zones = string.Join(", ", Enumerable.Repeat("""{ "kind": "laneChange", "at": [0, 30] }""", LevelLoader.Limits.MaxZones));
        var json = Lesson(many, """{ "at": [0, 20] }""").Replace("""{ "kind": "laneChange", "at": [0, 30], "size": [3.5, 18] }""", zones);

        var e = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(json, "levels/test.json"));
        // The 200 is written out while the counts come from LevelLoader.Limits, so changing the
        // zone limit means changing this text.
        Assert.Contains("field 'features': expected at most 200 rule zones", e.Message);
    }

    private static string Point(float[] p) => $"[{string.Join(", ", p)}]";

    /// <summary>
    /// The value is left out, so the speed limit test appends it itself.
    /// </summary>
    private static string Text(Sign s) => $"{s.Kind} {Point(s.At)} {s.Heading}";

    private static string Text(Zone z) => $"{z.Kind} {Point(z.At)} {Point(z.Size)} {z.Heading}";
}
