using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using DrivingSchool.Platform.App;

namespace DrivingSchool.Game.Content;

/// <summary>A level file that cannot be used: names the file, the field and what was expected.</summary>
public sealed class LevelLoadException(string message) : Exception(message);

/// <summary>Reads and checks level files, from the shipped ones or from a folder.</summary>
public static class LevelLoader
{
    // The names a level may use come from the one table of kinds (LevelKinds).
    public static readonly string[] ZoneKinds = LevelKinds.Zones.Select(k => k.Name).ToArray();

    public static readonly string[] SignKinds = LevelKinds.Signs.Select(k => k.Name).ToArray();

    /// <summary>Sign pictures of the objective pop-ups are named "sign:…" (e.g. "sign:school", "sign:speed:30").</summary>
    public const string SignPicturePrefix = "sign:";

    /// <summary>
    /// Check compares names by exact, case-sensitive equality: "stop" passes and "Stop" is refused.
    /// </summary>
    public static readonly string[] RouteActions = LevelKinds.RouteActions.ToArray();

    /// <summary>The names a lesson's "rules" may list: the report names of the entries of the rules that need turning on.</summary>
    public static readonly string[] TurnedOnRules = Rules.RuleRegistry.Shipped.Create().Where(r => r.NeedsTurningOn)
        .SelectMany(r => r.Raises).Select(i => i.ReportKey).ToArray();

    /// <summary>The centre lines a road may have.</summary>
    public static readonly string[] CentreLines = ["solid", "dashed", "overtaking"];

    /// <summary>Level files are read as strictly as the rest of the game's content (see <see cref="ConfigCheck.Strict"/>).</summary>
    private static JsonSerializerOptions Options => ConfigCheck.Strict;

    /// <summary>A lesson is a file of the lessons folder: its name without this is the lesson's id.</summary>
    public const string Extension = ".json";

    private const string ShippedLessons = "DrivingSchool.Game.content.levels.";
    private const string ShippedGround = "DrivingSchool.Game.content.grounds.drive.json";

    /// <summary>The names of the lesson files shipped in the game (content/levels), in no particular order.</summary>
    public static IEnumerable<string> ShippedFileNames() =>
        Assembly.GetExecutingAssembly().GetManifestResourceNames()
            .Where(n => n.StartsWith(ShippedLessons, StringComparison.Ordinal) && n.EndsWith(Extension, StringComparison.Ordinal))
            .Select(n => n[ShippedLessons.Length..]);

    /// <summary>The lessons shipped in the game, in their order.</summary>
    public static LevelFile[] LoadShipped() =>
        InOrder(ShippedFileNames().Select(LoadEmbedded).ToArray(), "the game's lessons");

    /// <summary>A lesson file shipped in the game under content/levels.</summary>
    public static LevelFile LoadEmbedded(string name) => ParseShipped(ShippedText(name), name);

    /// <summary>The free-drive test ground (content/grounds/drive.json): written in the lesson format, and no lesson.</summary>
    public static LevelFile LoadGround() => ParseShipped(ShippedText("drive.json"), "drive.json");

    /// <summary>The text of a shipped lesson file, or of the free-drive ground's "drive.json".</summary>
    public static string ShippedText(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name == "drive.json" ? ShippedGround : ShippedLessons + name)
            ?? throw new LevelLoadException($"{name}: the lesson is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }



    /// <summary>Every lesson file (*.json) of a folder, in their order; every one must load, and there must be one.</summary>
    public static LevelFile[] LoadFolder(string folder)
    {
        var paths = Directory.EnumerateFileSystemEntries(folder, "*" + Extension).Order(StringComparer.Ordinal).ToArray();
        if (paths.Length == 0) throw new LevelLoadException($"{folder}: no lesson files (expected files such as first-drive.json in the folder).");
        return InOrder(paths.Select(path =>
        {
            var read = RegularFile.TryRead(path, MaxFileBytes);
            return read.Outcome switch
            {
                RegularFile.Outcome.Read => Parse(DecodeText(read.Bytes!), path),
                RegularFile.Outcome.Missing => throw new LevelLoadException($"{path}: file not found (it went while the folder was read)."),
                _ => throw new LevelLoadException($"{path}: the file {read.Problem} (expected a lesson file of at most {MaxFileBytes} bytes)."),
            };
        }).ToArray(), folder);
    }

    /// <summary>
    /// The lessons sorted by their order. Two lessons at one place would be played in an order no file says,
    /// so the second is refused.
    /// </summary>
    private static LevelFile[] InOrder(LevelFile[] lessons, string where)
    {
        var sorted = lessons.OrderBy(l => l.Order).ThenBy(l => l.Id, StringComparer.Ordinal).ToArray();
        for (var i = 1; i < sorted.Length; i++)
            if (sorted[i].Order == sorted[i - 1].Order)
                throw new LevelLoadException($"{sorted[i].Id}{Extension}: field 'order': expected a place no other lesson of {where} has " +
                                             $"({sorted[i - 1].Id}{Extension} has {sorted[i].Order} too).");
        return sorted;
    }

    /// <summary>The id of the lesson in a file: the file's name without its extension.</summary>
    public static string IdOf(string file) => Path.GetFileNameWithoutExtension(file);

    /// <summary>A level file is a few kilobytes; anything near this is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads the bytes as UTF-8 unless a byte order mark says otherwise. The reader also consumes
    /// the mark, which would otherwise reach the JSON parser as an invalid first character.
    /// </summary>
    private static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// A lesson built into the game. The test suite checks every shipped file against the schema, as it checks the
    /// code, so a launch does not spend a tenth of a second on it: what holds of one value is not checked again here,
    /// what relates values to each other is.
    /// </summary>
    private static LevelFile ParseShipped(string json, string file)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException ex)
        {
            throw new LevelLoadException($"{file}: field '{FieldName(ex.Path)}': the shipped lesson does not read ({ex.Message}).");
        }
        return Finish(level, file);
    }

    /// <summary>A lesson file from outside the build: checked against docs/lesson.schema.json, then read.</summary>
    public static LevelFile Parse(string json, string file)
    {
        JsonElement document;
        try
        {
            document = JsonSerializer.Deserialize<JsonElement>(json, Options);
        }
        catch (JsonException ex)
        {
            throw new LevelLoadException($"{file}: field '{FieldName(ex.Path)}': expected well-formed JSON (it breaks off or goes wrong " +
                                         $"at line {ex.LineNumber + 1}, character {ex.BytePositionInLine + 1}).");
        }
        // The schema sees one value of a field written twice; the lesson would be built from the other.
        if (Twice(document, "") is { } twice) throw new LevelLoadException($"{file}: field '{twice}' is written twice (expected each field once).");
        if (LessonSchema.Problem(document) is { } problem) throw new LevelLoadException($"{file}: {problem}");
        LevelFile? level;
        try
        {
            level = document.Deserialize<LevelFile>(Options);
        }
        catch (JsonException ex)
        {
            // What the schema lets through and the records cannot hold, such as 10.0 for a whole number.
            var field = FieldName(ex.Path);
            throw new LevelLoadException($"{file}: field '{field}': expected {LessonSchema.DescriptionOf(field) ?? "the kind of value docs/lesson.schema.json gives it"}.");
        }
        return Finish(level, file);
    }

    /// <summary>What every lesson read goes through: its features expanded into their parts, the whole checked, its id.</summary>
    private static LevelFile Finish(LevelFile? level, string file)
    {
        if (level == null) throw new LevelLoadException($"{file}: the file is empty (expected a lesson object).");
        level = RoadFeatures.Expand(level, file);
        Check(level, file);
        return level with { Id = IdOf(file) };
    }

    private static string? Twice(JsonElement at, string field)
    {
        switch (at.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in at.EnumerateObject())
                {
                    var inner = field.Length == 0 ? p.Name : $"{field}.{p.Name}";
                    if (!seen.Add(p.Name)) return inner;
                    if (Twice(p.Value, inner) is { } found) return found;
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in at.EnumerateArray())
                    if (Twice(item, $"{field}[{i++}]") is { } found) return found;
                break;
        }
        return null;
    }

    /// <summary>
    /// Strips the JSON path's root: "$.roads[2].from" becomes "roads[2].from". A null path counts
    /// as the root and gives an empty name.
    /// </summary>
    private static string FieldName(string? path) => (path ?? "$").TrimStart('$').TrimStart('.');

    /// <summary>
    /// Ranges that fit the town, which docs/lesson.schema.json states for lesson authors and the loader checks
    /// through it (a test holds the two equal). Beyond them a file is not a level of this game: coordinates of thousands of
    /// kilometres lose all precision in the physics, and sizes or counts in the millions exhaust the memory when
    /// the lesson is built. They leave ample room around the largest shipped level.
    /// </summary>
    public static class Limits
    {
        /// <summary>Metres from the origin, on each axis, of anything placed in the town.</summary>
        public const float Extent = 2000f;

        /// <summary>
        /// Degrees, allowed in both directions: two full turns either way.
        /// </summary>
        public const float MaxHeading = 720f;
        public const float MaxZoneSide = 500f;
        public const float MaxBuildingSide = 300f;
        public const float MaxBuildingHeight = 150f;

        /// <summary>Sum over the buildings of width times height: their faces are covered in windows.</summary>
        public const float MaxFacadeArea = 100_000f;

        public const float MaxJunctionSize = 100f;
        public const float MaxCameraHeight = 500f;
        public const float MaxCutSceneSeconds = 60f;
        public const int MaxSpeedKmh = 200;
        public const int MaxTargetXp = 100_000;
        public const int MaxOrder = 10_000;
        public const int MaxReward = 100_000;
        public const int MaxTextLength = 2000;
        public const int MaxNameLength = 100;

        public const int MaxRoads = 200, MaxJunctions = 200, MaxBuildings = 300, MaxScenery = 1500, MaxSigns = 300;
        public const int MaxZones = 200, MaxSecondaryObjectives = 50, MaxSecondaryZones = 100, MaxTraffic = 24;
        public const int MaxTrafficPoints = 100, MaxParkedCars = 100, MaxRoutePoints = 400, MaxActions = 5;
        public const int MaxCutScenePoints = 50, MaxFeatures = 100, MaxRules = 20;

        /// <summary>Signals and their heads; a signal's green, amber, red-and-amber, all-red and start times, seconds.</summary>
        public const int MaxSignals = 50, MaxLights = 200;
        public const float MinGreen = 3f, MaxGreen = 120f, MinAmber = 2f, MaxAmber = 6f, MinRedAmber = 0.5f, MaxRedAmber = 4f;
        public const float MaxAllRed = 5f, MaxSignalStart = 600f, MinLightWidth = 1f, MaxLightWidth = 15f;

        /// <summary>People at one crossing, how far they walk (metres) and the seconds of their light.</summary>
        public const int MaxWalkers = 8;
        public const float MinBeat = 2f, MaxBeat = 60f, MinSignalSeconds = 1f, MaxSignalSeconds = 120f, MaxSignalOffset = 240f;

        /// <summary>Curved roads and their radius (to the road's middle, metres); a roundabout's ring, and the roads meeting one.</summary>
        public const int MaxArcs = 50;
        public const float MinArcRadius = 3f, MaxArcRadius = 500f;
        public const float MinRoundaboutRadius = Roundabout.MinRadius, MaxRoundaboutRadius = Roundabout.MaxRadius;
        public const int MaxRoundaboutExits = Roundabout.MaxExits;
    }

    /// <summary>
    /// What the schema cannot say, for it relates one value to others: the fronts of all the buildings together,
    /// an objective's number against the objectives there are, a traffic car's stops against its points and a
    /// traffic lane's length.
    /// </summary>
    private static void Check(LevelFile l, string file)
    {
        void Fail(string field, string expected) => throw new LevelLoadException($"{file}: field '{field}': expected {expected}.");

        var facade = l.Buildings.Sum(b => b.Size[0] * b.Size[2]);
        if (facade > Limits.MaxFacadeArea)
            Fail("buildings", $"buildings whose fronts add up to at most {Limits.MaxFacadeArea} m² (width × height; got {facade:0})");
        for (var i = 0; i < l.SecondaryZones.Length; i++)
            if (l.SecondaryZones[i].Number >= l.SecondaryObjectives.Length)
                Fail($"secondaryZones[{i}].number", $"an index of secondaryObjectives (0 to {l.SecondaryObjectives.Length - 1})");
        for (var i = 0; i < l.Rules.Length; i++)
            if (!TurnedOnRules.Contains(l.Rules[i]))
                Fail($"rules[{i}]", $"one of the rules a lesson turns on ({string.Join(", ", TurnedOnRules)}), not '{l.Rules[i]}'");
        if (l.Weather is not (LevelFile.Dry or LevelFile.Rain)) Fail("weather", $"{LevelFile.Dry} or {LevelFile.Rain}, not '{l.Weather}'");
        for (var i = 0; i < l.Roads.Length; i++)
            if (l.Roads[i].CentreLine is { } line && !CentreLines.Contains(line))
                Fail($"roads[{i}].centreLine", $"one of {string.Join(", ", CentreLines)}, not '{line}'");
        for (var i = 0; i < l.Arcs.Length; i++)
            if (l.Arcs[i].To <= l.Arcs[i].From || l.Arcs[i].To - l.Arcs[i].From > 360)
                Fail($"arcs[{i}].to", $"a bearing above from ({l.Arcs[i].From}) and at most once round past it");
        for (var i = 0; i < l.Arcs.Length; i++)
            if (l.Arcs[i].Radius <= Content.World.Arcs.Width(l.Arcs[i]) / 2)
                Fail($"arcs[{i}].radius", $"more than half the road's width ({Content.World.Arcs.Width(l.Arcs[i]) / 2} m)");
        for (var i = 0; i < l.Traffic.Length; i++)
        {
            var t = l.Traffic[i];
            if (!HasTwoDistinctPoints(t.Points)) Fail($"traffic[{i}].points", "at least two different points");
            if (t.StopAt.Length > t.Points.Length || t.StopAt.Any(s => s >= t.Points.Length)) Fail($"traffic[{i}].stopAt", "indices of its points");
        }
        if (l.Finish.Manoeuvre is { } manoeuvre && manoeuvre is not (RoadFeatures.ParallelBay or RoadFeatures.ReverseBay))
            Fail("finish.manoeuvre", $"{RoadFeatures.ParallelBay} or {RoadFeatures.ReverseBay}, not '{manoeuvre}'");
        if (l.Finish.Engine is { } engine && (engine is not ("on" or "off") || l.Finish.Manoeuvre == null))
            Fail("finish.engine", $"on or off, with a manoeuvre the car ends at rest from (got '{engine}'{(l.Finish.Manoeuvre == null ? " without a manoeuvre" : "")})");
        for (var i = 0; i < l.Lights.Length; i++)
            if (l.Lights[i].Signal >= l.Signals.Length) Fail($"lights[{i}].signal", $"an index of signals (0 to {l.Signals.Length - 1})");
        if (l.Lights.Length > Limits.MaxLights)
            Fail("features", $"at most {Limits.MaxLights} lights with those the features make (got {l.Lights.Length})");
    }

    // A traffic lane needs a length: repeated points are dropped, and at least two must be left.
    private static bool HasTwoDistinctPoints(float[][] points) =>
        points.Any(p => (p[0] - points[0][0]) * (p[0] - points[0][0]) + (p[1] - points[0][1]) * (p[1] - points[0][1]) > 1e-4f);

}
