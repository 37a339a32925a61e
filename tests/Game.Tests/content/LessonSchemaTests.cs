/*
 * Compares the lesson schema with the game's own tables, so that neither can change alone. Small
 * helpers read definitions, name lists and numbers out of the parsed schema, LessonSchema.Node.
 * The tests set these against LevelKinds, RoadFeatures and LevelLoader, run the shipped files
 * through LessonSchema.Problem and compare the copy in docs with the text the game holds. A new
 * kind or a changed limit has to be made in the schema and in the code together.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using DrivingSchool.Game.Content;

namespace DrivingSchool.Tests.Content;

/// <summary>
/// docs/lesson.schema.json is the lesson format: lesson authors read it and the loader checks every file against
/// it. These hold it to the game: every shipped lesson is one, its names are the kinds the game builds, and its
/// ranges are the town's (LevelLoader.Limits).
/// </summary>
public class LessonSchemaTests
{
    /// <summary>
    /// System.Text.Json refuses comments and trailing commas by default; these options let a lesson
    /// file contain both.
    /// </summary>
    private static readonly JsonSerializerOptions Reading = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Looks up a shared definition by name. The exclamation marks check nothing at run time, so a
    /// definition that was renamed in the schema shows up as a null reference in the test that uses
    /// it.
    /// </summary>
    private static JsonNode Def(string name) => LessonSchema.Node["$defs"]![name]!;

    private static JsonNode Property(string name) => LessonSchema.Node["properties"]![name]!;

    /// <summary>
    /// Gives the names in the order the schema lists them, so callers sort before comparing. A
    /// value in the list that is not a string throws.
    /// </summary>
    private static string[] Enum(JsonNode node) => node["enum"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();

    /// <summary>
    /// Whole numbers are read as double too, so one assertion serves counts such as maxItems and
    /// measures such as maximum. A missing keyword throws and so fails the test.
    /// </summary>
    private static double Number(JsonNode node, string keyword) => node[keyword]!.GetValue<double>();

    /// <summary>
    /// The ordinal sort keeps the cases in the same order on every machine. drive.json is added by
    /// name, so it is held to the schema along with the lessons.
    /// </summary>
    public static TheoryData<string> ShippedFiles() => new(LevelLoader.ShippedFileNames().Order(StringComparer.Ordinal).Append("drive.json"));

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_lesson_is_a_lesson_as_the_schema_describes_it(string file)
    {
        // Reads the raw text into a JsonElement and not into the game's own classes, so the schema
        // sees every key the file holds.
        var document = JsonSerializer.Deserialize<JsonElement>(LevelLoader.ShippedText(file), Reading);
        // Problem gives null for a document that fits; otherwise the failed assertion prints what
        // it found.
        Assert.Null(LessonSchema.Problem(document));
    }

    [Fact]
    public void The_schema_in_docs_is_the_one_the_game_checks_against()
    {
        // Climbs five folders from the test's output folder, out of the framework, configuration,
        // bin, project and tests folders, to reach docs. An output path of another depth would
        // make the file impossible to find.
        var docs = Path.Combine(AppContext.BaseDirectory, "../../../../../docs/lesson.schema.json");
        // The comparison is by character, so a difference in spacing or line endings fails as well
        // as one in content.
        Assert.Equal(File.ReadAllText(docs), LessonSchema.Text());
    }

    /// <summary>
    /// Each pair is compared as sorted lists, not as sets, so a name missing from either side fails
    /// and so does one listed twice on one side only.
    /// </summary>
    [Fact]
    public void The_schema_names_the_kinds_the_game_builds()
    {
        // The same names, in any order: the schema lists them for authors, the game in the order its rules are found.
        Assert.Equal(LevelKinds.Zones.Select(k => k.Name).Order(), Enum(Def("zone")["properties"]!["kind"]!).Order());
        // The same word may be a kind of zone and a kind of sign, so each definition is compared
        // with its own table.
        Assert.Equal(LevelKinds.Signs.Select(k => k.Name).Order(), Enum(Def("sign")["properties"]!["kind"]!).Order());
        // The game's Scenery kinds go by the name "prop" in the schema's definitions.
        Assert.Equal(LevelKinds.Scenery.Select(k => k.Name).Order(), Enum(Def("prop")["properties"]!["kind"]!).Order());
        Assert.Equal(LevelKinds.RouteActions.Order(), Enum(Def("routeAction")).Order());
        // Only the names are compared here; what the features expand into is covered by the
        // Unknown check at the end.
        Assert.Equal(RoadFeatures.Names.Order(), Enum(Def("feature")["properties"]!["kind"]!).Order());
        Assert.Equal(LevelLoader.TurnedOnRules.Order(), Enum(Def("turnedOnRule")).Order());
        Assert.Equal(LevelLoader.CentreLines.Order(), Enum(Def("road")["properties"]!["centreLine"]!).Order());
        // A feature stands for zones, signs and careful actions the rules and the builder know.
        Assert.Empty(RoadFeatures.Unknown());
    }

    /// <summary>
    /// Each row gives a path into the schema with steps parted by slashes, a keyword there and the
    /// constant it must equal. Only the keywords listed are checked, so a new limit needs a row of
    /// its own. A range even about zero uses one constant with both signs, as the headings do. A
    /// light's signal goes up to MaxSignals - 1 because it counts from 0, while the list itself may
    /// hold MaxSignals entries.
    /// </summary>
    public static TheoryData<string, string, double> Ranges() => new()
    {
        // where in the schema, its keyword, the limit of the town
        { "$defs/point/prefixItems/0", "maximum", LevelLoader.Limits.Extent },
        { "$defs/point/prefixItems/1", "minimum", -LevelLoader.Limits.Extent },
        { "$defs/cameraPoint/prefixItems/2", "maximum", LevelLoader.Limits.Extent },
        { "$defs/cameraPoint/prefixItems/1", "maximum", LevelLoader.Limits.MaxCameraHeight },
        { "$defs/heading", "maximum", LevelLoader.Limits.MaxHeading },
        { "$defs/heading", "minimum", -LevelLoader.Limits.MaxHeading },
        { "$defs/size/prefixItems/1", "maximum", LevelLoader.Limits.MaxZoneSide },
        { "$defs/building/properties/size/prefixItems/0", "maximum", LevelLoader.Limits.MaxBuildingSide },
        { "$defs/building/properties/size/prefixItems/2", "maximum", LevelLoader.Limits.MaxBuildingHeight },
        { "$defs/junction/properties/size", "maximum", LevelLoader.Limits.MaxJunctionSize },
        { "properties/cutScene/properties/delay", "maximum", LevelLoader.Limits.MaxCutSceneSeconds },
        { "properties/speedLimit", "maximum", LevelLoader.Limits.MaxSpeedKmh },
        { "$defs/routePoint/properties/speedKmh", "maximum", LevelLoader.Limits.MaxSpeedKmh },
        { "$defs/trafficRoute/properties/speedKmh", "maximum", LevelLoader.Limits.MaxSpeedKmh },
        { "$defs/secondaryZone/properties/speedLimit", "maximum", LevelLoader.Limits.MaxSpeedKmh },
        { "$defs/sign/then/properties/value", "maximum", LevelLoader.Limits.MaxSpeedKmh },
        { "properties/targetXp", "maximum", LevelLoader.Limits.MaxTargetXp },
        { "properties/order", "maximum", LevelLoader.Limits.MaxOrder },
        { "properties/reward", "maximum", LevelLoader.Limits.MaxReward },
        { "properties/title", "maxLength", LevelLoader.Limits.MaxNameLength },
        { "$defs/secondaryObjective/properties/sign", "maxLength", LevelLoader.Limits.MaxNameLength },
        { "properties/objectives", "maxLength", LevelLoader.Limits.MaxTextLength },
        { "$defs/secondaryObjective/properties/text", "maxLength", LevelLoader.Limits.MaxTextLength },
        { "properties/roads", "maxItems", LevelLoader.Limits.MaxRoads },
        { "properties/junctions", "maxItems", LevelLoader.Limits.MaxJunctions },
        { "properties/buildings", "maxItems", LevelLoader.Limits.MaxBuildings },
        { "properties/scenery", "maxItems", LevelLoader.Limits.MaxScenery },
        { "properties/signs", "maxItems", LevelLoader.Limits.MaxSigns },
        { "properties/zones", "maxItems", LevelLoader.Limits.MaxZones },
        { "properties/secondaryObjectives", "maxItems", LevelLoader.Limits.MaxSecondaryObjectives },
        { "properties/secondaryZones", "maxItems", LevelLoader.Limits.MaxSecondaryZones },
        { "properties/traffic", "maxItems", LevelLoader.Limits.MaxTraffic },
        { "$defs/trafficRoute/properties/points", "maxItems", LevelLoader.Limits.MaxTrafficPoints },
        { "properties/parkedCars", "maxItems", LevelLoader.Limits.MaxParkedCars },
        { "properties/route", "maxItems", LevelLoader.Limits.MaxRoutePoints },
        { "$defs/routePoint/properties/actions", "maxItems", LevelLoader.Limits.MaxActions },
        { "properties/cutScene/properties/path", "maxItems", LevelLoader.Limits.MaxCutScenePoints },
        { "properties/features", "maxItems", LevelLoader.Limits.MaxFeatures },
        { "properties/signals", "maxItems", LevelLoader.Limits.MaxSignals },
        { "properties/lights", "maxItems", LevelLoader.Limits.MaxLights },
        { "$defs/light/properties/signal", "maximum", LevelLoader.Limits.MaxSignals - 1 },
        { "$defs/light/properties/width", "minimum", LevelLoader.Limits.MinLightWidth },
        { "$defs/light/properties/width", "maximum", LevelLoader.Limits.MaxLightWidth },
        { "$defs/signal/properties/green", "minimum", LevelLoader.Limits.MinGreen },
        { "$defs/signal/properties/green", "maximum", LevelLoader.Limits.MaxGreen },
        { "$defs/signal/properties/crossGreen", "minimum", LevelLoader.Limits.MinGreen },
        { "$defs/signal/properties/crossGreen", "maximum", LevelLoader.Limits.MaxGreen },
        { "$defs/signal/properties/amber", "minimum", LevelLoader.Limits.MinAmber },
        { "$defs/signal/properties/amber", "maximum", LevelLoader.Limits.MaxAmber },
        { "$defs/signal/properties/redAmber", "minimum", LevelLoader.Limits.MinRedAmber },
        { "$defs/signal/properties/redAmber", "maximum", LevelLoader.Limits.MaxRedAmber },
        { "$defs/signal/properties/allRed", "maximum", LevelLoader.Limits.MaxAllRed },
        { "$defs/signal/properties/start", "maximum", LevelLoader.Limits.MaxSignalStart },
        { "properties/rules", "maxItems", LevelLoader.Limits.MaxRules },
        { "$defs/crossingPeople/properties/walkers", "maximum", LevelLoader.Limits.MaxWalkers },
        { "$defs/crossingPeople/properties/beat", "minimum", LevelLoader.Limits.MinBeat },
        { "$defs/crossingPeople/properties/beat", "maximum", LevelLoader.Limits.MaxBeat },
        { "$defs/crossingPeople/properties/signal/properties/walk", "minimum", LevelLoader.Limits.MinSignalSeconds },
        { "$defs/crossingPeople/properties/signal/properties/walk", "maximum", LevelLoader.Limits.MaxSignalSeconds },
        { "$defs/crossingPeople/properties/signal/properties/wait", "maximum", LevelLoader.Limits.MaxSignalSeconds },
        { "$defs/crossingPeople/properties/signal/properties/offset", "maximum", LevelLoader.Limits.MaxSignalOffset },
        { "properties/arcs", "maxItems", LevelLoader.Limits.MaxArcs },
        { "$defs/arc/properties/radius", "minimum", LevelLoader.Limits.MinArcRadius },
        { "$defs/arc/properties/radius", "maximum", LevelLoader.Limits.MaxArcRadius },
        { "$defs/arc/properties/from", "maximum", LevelLoader.Limits.MaxHeading },
        { "$defs/arc/properties/to", "minimum", -LevelLoader.Limits.MaxHeading },
        { "$defs/feature/properties/radius", "minimum", LevelLoader.Limits.MinRoundaboutRadius },
        { "$defs/feature/properties/radius", "maximum", LevelLoader.Limits.MaxRoundaboutRadius },
        { "$defs/feature/properties/exits", "maxItems", LevelLoader.Limits.MaxRoundaboutExits },
    };

    /// <summary>
    /// Each row is a case of its own, so a limit that has drifted is reported by its path and
    /// keyword without hiding the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public void The_schema_s_ranges_are_the_town_s_limits(string where, string keyword, double limit)
    {
        // Walks down one step at a time: "$defs/point/prefixItems/0" goes through two objects to
        // an array and takes its first item. A step is read as a number only when the node reached
        // is an array, otherwise it is a key. Keys that contain a slash cannot be reached this
        // way.
        var node = where.Split('/').Aggregate(LessonSchema.Node, (n, s) => n is JsonArray a ? a[int.Parse(s)]! : n[s]!);
        // There is no tolerance, so the schema must state exactly the number the constant holds.
        Assert.Equal(limit, Number(node, keyword));
    }
}
