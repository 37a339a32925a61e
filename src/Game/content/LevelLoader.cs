using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using DrivingSchool.Platform.App;

namespace DrivingSchool.Game.Content;

/// <summary>A level file that cannot be used: names the file, the field and what was expected.</summary>
public sealed class LevelLoadException(string message) : Exception(message);

/// <summary>Reads and checks level files, from the shipped ones or from a folder.</summary>
public static partial class LevelLoader
{
    // The names a level may use come from the one table of kinds (LevelKinds).
    public static readonly string[] ZoneKinds = LevelKinds.Zones.Select(k => k.Name).ToArray();

    public static readonly string[] SignKinds = LevelKinds.Signs.Select(k => k.Name).ToArray();

    /// <summary>Sign pictures of the objective pop-ups are named "sign:…" (e.g. "sign:school", "sign:speed:30").</summary>
    public const string SignPicturePrefix = "sign:";

    public static readonly string[] PropKinds = LevelKinds.Scenery.Select(k => k.Name).ToArray();

    public static readonly string[] RouteActions = LevelKinds.RouteActions.ToArray();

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
    public static LevelFile LoadEmbedded(string name) => Parse(ShippedText(name), name);

    /// <summary>The free-drive test ground (content/grounds/drive.json): written in the lesson format, and no lesson.</summary>
    public static LevelFile LoadGround() => Parse(ShippedText("drive.json"), "drive.json");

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

    private static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static LevelFile Parse(string json, string file)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException ex)
        {
            throw new LevelLoadException($"{file}: {Describe(ex)}");
        }
        if (level == null) throw new LevelLoadException($"{file}: the file is empty (expected a level object).");
        Check(level, file);
        return level with { Id = IdOf(file) };
    }

    private static string Describe(JsonException ex)
    {
        var field = FieldName(ex.Path);
        var missing = MissingRegex().Match(ex.Message);
        if (missing.Success) return $"field '{Join(field, missing.Groups[1].Value)}' is missing.";
        var type = TypeRegex().Match(ex.Message);
        if (type.Success) return $"field '{field}': expected {Expected(type.Groups[1].Value.TrimEnd('.'))}.";
        if (ex.Message.Contains("could not be mapped", StringComparison.Ordinal))
            return $"field '{field}' is not a field of a level (check its spelling).";
        return $"field '{field}': {ex.Message.Split(" Path:")[0]}";
    }

    private static string Join(string parent, string child) => parent.Length == 0 ? child : $"{parent}.{child}";

    private static string FieldName(string? path) => (path ?? "$").TrimStart('$').TrimStart('.');

    private static string Expected(string clrType) => clrType switch
    {
        var t when t.EndsWith("Int32", StringComparison.Ordinal) || t.EndsWith("Int32]", StringComparison.Ordinal) => "a whole number",
        var t when t.EndsWith("Single", StringComparison.Ordinal) => "a number",
        var t when t.EndsWith("Single[]", StringComparison.Ordinal) => "a list of numbers such as [x, z]",
        var t when t.EndsWith("Single[][]", StringComparison.Ordinal) => "a list of points such as [[x, z], [x, z]]",
        var t when t.EndsWith("String", StringComparison.Ordinal) => "text in quotes",
        var t when t.EndsWith("String[]", StringComparison.Ordinal) => "a list of texts",
        var t when t.EndsWith("Boolean", StringComparison.Ordinal) => "true or false",
        var t when t.EndsWith("[]", StringComparison.Ordinal) => "a list",
        _ => "an object with fields",
    };

    [GeneratedRegex("missing required properties including: '([^']+)'")]
    private static partial Regex MissingRegex();

    [GeneratedRegex("could not be converted to ([A-Za-z0-9_.\\[\\]`]+)")]
    private static partial Regex TypeRegex();

    /// <summary>
    /// Ranges that fit the town. Beyond them a file is not a level of this game: coordinates of thousands of
    /// kilometres lose all precision in the physics, and sizes or counts in the millions exhaust the memory when
    /// the lesson is built. They leave ample room around the largest shipped level.
    /// </summary>
    public static class Limits
    {
        /// <summary>Metres from the origin, on each axis, of anything placed in the town.</summary>
        public const float Extent = 2000f;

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
        public const int MaxTextLength = 2000;
        public const int MaxNameLength = 100;

        public const int MaxRoads = 200, MaxJunctions = 200, MaxBuildings = 300, MaxScenery = 1500, MaxSigns = 300;
        public const int MaxZones = 200, MaxSecondaryObjectives = 50, MaxSecondaryZones = 100, MaxTraffic = 24;
        public const int MaxTrafficPoints = 100, MaxParkedCars = 100, MaxRoutePoints = 400, MaxActions = 5;
        public const int MaxCutScenePoints = 50;
    }

    private static void Check(LevelFile l, string file)
    {
        void Fail(string field, string expected) => throw new LevelLoadException($"{file}: field '{field}': expected {expected}.");

        // Lists may not hold nulls, and none may be longer than the town has room for.
        T[] Entries<T>(T[] items, string field, int max) where T : class
        {
            if (items.Length > max) Fail(field, $"at most {max} entries (got {items.Length})");
            for (var i = 0; i < items.Length; i++)
                if (items[i] == null) Fail($"{field}[{i}]", "an entry, not null");
            return items;
        }
        void Number(float v, string field, float min, float max, bool above = false)
        {
            if (!float.IsFinite(v) || v > max || (above ? v <= min : v < min))
                Fail(field, above ? $"a number above {min} and at most {max}" : $"a number from {min} to {max}");
        }
        void Whole(int v, string field, int min, int max)
        {
            if (v < min || v > max) Fail(field, $"a whole number from {min} to {max}");
        }
        void Point(float[] p, string field)
        {
            if (p.Length != 2) Fail(field, $"a point [x, z] (got {p.Length} numbers)");
            for (var k = 0; k < 2; k++)
                if (!float.IsFinite(p[k]) || MathF.Abs(p[k]) > Limits.Extent)
                    Fail(field, $"a point [x, z] within {Limits.Extent} m of the town's centre");
        }
        void Heading(float h, string field) => Number(h, field, -Limits.MaxHeading, Limits.MaxHeading);
        void Size(float[] s, string field)
        {
            if (s.Length != 2 || !s.All(v => float.IsFinite(v) && v > 0 && v <= Limits.MaxZoneSide))
                Fail(field, $"a size [width, length] of two positive numbers up to {Limits.MaxZoneSide}");
        }
        void AreaOk(Area a, string field)
        {
            Point(a.At, field + ".at");
            Size(a.Size, field + ".size");
            Heading(a.Heading, field + ".heading");
        }
        void Text(string t, string field, int max, string what)
        {
            if (string.IsNullOrWhiteSpace(t)) Fail(field, what);
            if (t.Length > max) Fail(field, $"{what} of at most {max} characters");
            if (t.Any(c => char.IsControl(c) && c != '\n')) Fail(field, $"{what} without control characters");
        }
        void Color(string c, string field)
        {
            if (!IsColor(c)) Fail(field, "a colour such as \"#d9c7a7\"");
        }

        Text(l.Title, "title", Limits.MaxNameLength, "the lesson's title");
        Text(l.Objectives, "objectives", Limits.MaxTextLength, "the text of the objectives dialog");
        Whole(l.TargetXp, "targetXp", 1, Limits.MaxTargetXp);
        Whole(l.SpeedLimit, "speedLimit", 5, Limits.MaxSpeedKmh);
        Point(l.Spawn.At, "spawn.at");
        Heading(l.Spawn.Heading, "spawn.heading");
        AreaOk(l.Finish, "finish");

        var roads = Entries(l.Roads, "roads", Limits.MaxRoads);
        for (var i = 0; i < roads.Length; i++)
        {
            Point(roads[i].From, $"roads[{i}].from");
            Point(roads[i].To, $"roads[{i}].to");
            if (roads[i].Lanes is < 1 or > 2) Fail($"roads[{i}].lanes", "1 or 2 lanes in each direction");
        }
        var junctions = Entries(l.Junctions, "junctions", Limits.MaxJunctions);
        for (var i = 0; i < junctions.Length; i++)
        {
            Point(junctions[i].At, $"junctions[{i}].at");
            Number(junctions[i].Size, $"junctions[{i}].size", 0, Limits.MaxJunctionSize, above: true);
        }

        var buildings = Entries(l.Buildings, "buildings", Limits.MaxBuildings);
        var facade = 0f;
        for (var i = 0; i < buildings.Length; i++)
        {
            var b = buildings[i];
            Point(b.At, $"buildings[{i}].at");
            if (b.Size.Length != 3 || !b.Size.All(v => float.IsFinite(v) && v > 0)
                || b.Size[0] > Limits.MaxBuildingSide || b.Size[1] > Limits.MaxBuildingSide || b.Size[2] > Limits.MaxBuildingHeight)
                Fail($"buildings[{i}].size", $"[width, depth, height] of positive numbers, sides up to {Limits.MaxBuildingSide} and height up to {Limits.MaxBuildingHeight}");
            Heading(b.Heading, $"buildings[{i}].heading");
            Color(b.Color, $"buildings[{i}].color");
            facade += b.Size[0] * b.Size[2];
        }
        if (facade > Limits.MaxFacadeArea)
            Fail("buildings", $"buildings whose fronts add up to at most {Limits.MaxFacadeArea} m² (width × height; got {facade:0})");

        var scenery = Entries(l.Scenery, "scenery", Limits.MaxScenery);
        for (var i = 0; i < scenery.Length; i++)
        {
            Point(scenery[i].At, $"scenery[{i}].at");
            Heading(scenery[i].Heading, $"scenery[{i}].heading");
            if (!PropKinds.Contains(scenery[i].Kind)) Fail($"scenery[{i}].kind", "one of " + string.Join(", ", PropKinds));
        }
        var signs = Entries(l.Signs, "signs", Limits.MaxSigns);
        for (var i = 0; i < signs.Length; i++)
        {
            Point(signs[i].At, $"signs[{i}].at");
            Heading(signs[i].Heading, $"signs[{i}].heading");
            if (!SignKinds.Contains(signs[i].Kind)) Fail($"signs[{i}].kind", "one of " + string.Join(", ", SignKinds));
            if (signs[i].Kind == "speedLimit" && signs[i].Value is < 5 or > Limits.MaxSpeedKmh)
                Fail($"signs[{i}].value", $"the speed in km/h shown on the sign (5 to {Limits.MaxSpeedKmh})");
        }
        var zones = Entries(l.Zones, "zones", Limits.MaxZones);
        for (var i = 0; i < zones.Length; i++)
        {
            AreaOk(zones[i], $"zones[{i}]");
            if (!ZoneKinds.Contains(zones[i].Kind)) Fail($"zones[{i}].kind", "one of " + string.Join(", ", ZoneKinds));
        }
        var objectives = Entries(l.SecondaryObjectives, "secondaryObjectives", Limits.MaxSecondaryObjectives);
        for (var i = 0; i < objectives.Length; i++)
        {
            Text(objectives[i].Text, $"secondaryObjectives[{i}].text", Limits.MaxTextLength, "the objective's text");
            // The pop-up always shows a sign beside the text; without one it would show an empty frame.
            var sign = objectives[i].Sign;
            if (sign == null || !sign.StartsWith(SignPicturePrefix, StringComparison.Ordinal) || sign.Length == SignPicturePrefix.Length)
                Fail($"secondaryObjectives[{i}].sign", "the name of the sign shown in its pop-up, such as \"sign:stop\" or \"sign:speed:30\"");
            Text(sign!, $"secondaryObjectives[{i}].sign", Limits.MaxNameLength, "the name of a sign picture");
        }
        var secondaryZones = Entries(l.SecondaryZones, "secondaryZones", Limits.MaxSecondaryZones);
        for (var i = 0; i < secondaryZones.Length; i++)
        {
            var z = secondaryZones[i];
            AreaOk(z, $"secondaryZones[{i}]");
            if (z.Number < 0 || z.Number >= objectives.Length) Fail($"secondaryZones[{i}].number", $"an index of secondaryObjectives (0 to {objectives.Length - 1})");
            if (z.SpeedLimit is { } limit) Whole(limit, $"secondaryZones[{i}].speedLimit", 5, Limits.MaxSpeedKmh);
        }

        var traffic = Entries(l.Traffic, "traffic", Limits.MaxTraffic);
        for (var i = 0; i < traffic.Length; i++)
        {
            var t = traffic[i];
            var points = Entries(t.Points, $"traffic[{i}].points", Limits.MaxTrafficPoints);
            if (points.Length < 2) Fail($"traffic[{i}].points", "at least two points");
            for (var j = 0; j < points.Length; j++) Point(points[j], $"traffic[{i}].points[{j}]");
            if (!HasTwoDistinctPoints(points)) Fail($"traffic[{i}].points", "at least two different points");
            Number(t.SpeedKmh, $"traffic[{i}].speedKmh", 0, Limits.MaxSpeedKmh, above: true);
            if (t.StopAt.Length > points.Length || t.StopAt.Any(s => s < 0 || s >= points.Length)) Fail($"traffic[{i}].stopAt", "indices of its points");
            Number(t.Start, $"traffic[{i}].start", 0, 1);
            Color(t.Color, $"traffic[{i}].color");
        }
        var parked = Entries(l.ParkedCars, "parkedCars", Limits.MaxParkedCars);
        for (var i = 0; i < parked.Length; i++)
        {
            Point(parked[i].At, $"parkedCars[{i}].at");
            Heading(parked[i].Heading, $"parkedCars[{i}].heading");
            Color(parked[i].Color, $"parkedCars[{i}].color");
        }

        var route = Entries(l.Route, "route", Limits.MaxRoutePoints);
        if (route.Length < 2) Fail("route", "at least two points of the careful driver's route");
        for (var i = 0; i < route.Length; i++)
        {
            Point(route[i].At, $"route[{i}].at");
            Number(route[i].SpeedKmh, $"route[{i}].speedKmh", 0, Limits.MaxSpeedKmh, above: true);
            var actions = Entries(route[i].Actions, $"route[{i}].actions", Limits.MaxActions);
            if (actions.Any(a => !RouteActions.Contains(a))) Fail($"route[{i}].actions", "actions among " + string.Join(", ", RouteActions));
        }
        if (l.CutScene is { } cut)
        {
            Number(cut.Delay, "cutScene.delay", 0, Limits.MaxCutSceneSeconds, above: true);
            var path = Entries(cut.Path, "cutScene.path", Limits.MaxCutScenePoints);
            for (var i = 0; i < path.Length; i++)
            {
                var p = path[i];
                if (p.Length != 3 || !p.All(float.IsFinite) || MathF.Abs(p[0]) > Limits.Extent || MathF.Abs(p[2]) > Limits.Extent
                    || p[1] < 0 || p[1] > Limits.MaxCameraHeight)
                    Fail($"cutScene.path[{i}]", $"a camera point [x, y, z] within the town, y from 0 to {Limits.MaxCameraHeight}");
            }
        }
    }

    // A traffic lane needs a length: repeated points are dropped, and at least two must be left.
    private static bool HasTwoDistinctPoints(float[][] points) =>
        points.Any(p => (p[0] - points[0][0]) * (p[0] - points[0][0]) + (p[1] - points[0][1]) * (p[1] - points[0][1]) > 1e-4f);

    private static bool IsColor(string s) => s.Length == 7 && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit);
}
