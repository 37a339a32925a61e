using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace DrivingSchool.Game.Content;

/// <summary>A level file that cannot be used: names the file, the field and what was expected.</summary>
public sealed class LevelLoadException(string message) : Exception(message);

/// <summary>Reads and checks level files, from the shipped ones or from a folder.</summary>
public static partial class LevelLoader
{
    public static readonly string[] ZoneKinds =
        { "stop", "indicatorLeft", "indicatorRight", "laneChange", "uTurn", "noUTurn", "noEntry", "noLeftTurn", "noRightTurn" };

    public static readonly string[] SignKinds =
        { "stop", "noEntry", "noUTurn", "noLeftTurn", "noRightTurn", "speedLimit", "uTurn", "school", "oneWay", "parking" };

    /// <summary>Sign pictures of the objective pop-ups are named "sign:…" (e.g. "sign:school", "sign:speed:30").</summary>
    public const string SignPicturePrefix = "sign:";

    public static readonly string[] PropKinds = { "tree", "bush", "lamp", "bench", "cone", "hydrant" };

    public static readonly string[] RouteActions = { "indicateLeft", "indicateRight", "indicatorOff", "stop", "park" };

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    /// <summary>The ten shipped levels, embedded in the game.</summary>
    public static LevelFile[] LoadShipped(int count)
    {
        return Enumerable.Range(1, count).Select(n => LoadEmbedded($"level{n:00}.json")).ToArray();
    }

    /// <summary>A level file shipped in the game under content/levels.</summary>
    public static LevelFile LoadEmbedded(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"DrivingSchool.Game.content.levels.{name}")
            ?? throw new LevelLoadException($"{name}: the level is missing from the build.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), name);
    }

    /// <summary>Levels level01.json … from a folder; every one must be there and load.</summary>
    public static LevelFile[] LoadFolder(string folder, int count) =>
        Enumerable.Range(1, count).Select(n =>
        {
            var path = Path.Combine(folder, $"level{n:00}.json");
            if (!File.Exists(path)) throw new LevelLoadException($"{path}: file not found (expected level{n:00}.json in {folder}).");
            return Parse(File.ReadAllText(path), path);
        }).ToArray();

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
        return level;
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

    private static void Check(LevelFile l, string file)
    {
        void Fail(string field, string expected) => throw new LevelLoadException($"{file}: field '{field}': expected {expected}.");
        void Point(float[] p, string field)
        {
            if (p.Length != 2) Fail(field, $"a point [x, z] (got {p.Length} numbers)");
        }
        void Size(float[] s, string field)
        {
            if (s.Length != 2 || s[0] <= 0 || s[1] <= 0) Fail(field, "a size [width, length] of two positive numbers");
        }
        void AreaOk(Area a, string field)
        {
            Point(a.At, field + ".at");
            Size(a.Size, field + ".size");
        }

        if (string.IsNullOrWhiteSpace(l.Name)) Fail("name", "the level's name");
        if (string.IsNullOrWhiteSpace(l.Objectives)) Fail("objectives", "the text of the objectives dialog");
        if (l.TargetXp <= 0) Fail("targetXp", "a positive whole number");
        if (l.SpeedLimit <= 0) Fail("speedLimit", "a positive speed in km/h");
        Point(l.Spawn.At, "spawn.at");
        AreaOk(l.Finish, "finish");
        for (var i = 0; i < l.Roads.Length; i++)
        {
            Point(l.Roads[i].From, $"roads[{i}].from");
            Point(l.Roads[i].To, $"roads[{i}].to");
            if (l.Roads[i].Lanes is < 1 or > 2) Fail($"roads[{i}].lanes", "1 or 2 lanes in each direction");
        }
        for (var i = 0; i < l.Junctions.Length; i++) Point(l.Junctions[i].At, $"junctions[{i}].at");
        for (var i = 0; i < l.Buildings.Length; i++)
        {
            Point(l.Buildings[i].At, $"buildings[{i}].at");
            if (l.Buildings[i].Size.Length != 3 || l.Buildings[i].Size.Any(v => v <= 0)) Fail($"buildings[{i}].size", "[width, depth, height] of positive numbers");
            if (!IsColor(l.Buildings[i].Color)) Fail($"buildings[{i}].color", "a colour such as \"#d9c7a7\"");
        }
        for (var i = 0; i < l.Scenery.Length; i++)
        {
            Point(l.Scenery[i].At, $"scenery[{i}].at");
            if (!PropKinds.Contains(l.Scenery[i].Kind)) Fail($"scenery[{i}].kind", "one of " + string.Join(", ", PropKinds));
        }
        for (var i = 0; i < l.Signs.Length; i++)
        {
            Point(l.Signs[i].At, $"signs[{i}].at");
            if (!SignKinds.Contains(l.Signs[i].Kind)) Fail($"signs[{i}].kind", "one of " + string.Join(", ", SignKinds));
            if (l.Signs[i].Kind == "speedLimit" && l.Signs[i].Value <= 0) Fail($"signs[{i}].value", "the speed in km/h shown on the sign");
        }
        for (var i = 0; i < l.Zones.Length; i++)
        {
            AreaOk(l.Zones[i], $"zones[{i}]");
            if (!ZoneKinds.Contains(l.Zones[i].Kind)) Fail($"zones[{i}].kind", "one of " + string.Join(", ", ZoneKinds));
        }
        for (var i = 0; i < l.SecondaryObjectives.Length; i++)
        {
            // The pop-up always shows a sign beside the text; without one it would show an empty frame.
            var sign = l.SecondaryObjectives[i].Sign;
            if (sign == null || !sign.StartsWith(SignPicturePrefix, StringComparison.Ordinal) || sign.Length == SignPicturePrefix.Length)
                Fail($"secondaryObjectives[{i}].sign", "the name of the sign shown in its pop-up, such as \"sign:stop\" or \"sign:speed:30\"");
        }
        for (var i = 0; i < l.SecondaryZones.Length; i++)
        {
            var z = l.SecondaryZones[i];
            AreaOk(z, $"secondaryZones[{i}]");
            if (z.Number < 0 || z.Number >= l.SecondaryObjectives.Length) Fail($"secondaryZones[{i}].number", $"an index of secondaryObjectives (0 to {l.SecondaryObjectives.Length - 1})");
            if (z.SpeedLimit is <= 0) Fail($"secondaryZones[{i}].speedLimit", "a positive speed in km/h");
        }
        for (var i = 0; i < l.Traffic.Length; i++)
        {
            var t = l.Traffic[i];
            if (t.Points.Length < 2) Fail($"traffic[{i}].points", "at least two points");
            for (var j = 0; j < t.Points.Length; j++) Point(t.Points[j], $"traffic[{i}].points[{j}]");
            if (t.SpeedKmh <= 0) Fail($"traffic[{i}].speedKmh", "a positive speed");
            if (t.StopAt.Any(s => s < 0 || s >= t.Points.Length)) Fail($"traffic[{i}].stopAt", "indices of its points");
        }
        for (var i = 0; i < l.ParkedCars.Length; i++) Point(l.ParkedCars[i].At, $"parkedCars[{i}].at");
        if (l.Route.Length < 2) Fail("route", "at least two points of the careful driver's route");
        for (var i = 0; i < l.Route.Length; i++)
        {
            Point(l.Route[i].At, $"route[{i}].at");
            foreach (var a in l.Route[i].Actions)
                if (!RouteActions.Contains(a)) Fail($"route[{i}].actions", "actions among " + string.Join(", ", RouteActions));
        }
        if (l.CutScene is { } cut)
        {
            if (cut.Delay <= 0) Fail("cutScene.delay", "the seconds before the objectives dialog");
            if (cut.Path.Any(p => p.Length != 3)) Fail("cutScene.path", "camera points [x, y, z]");
        }
    }

    private static bool IsColor(string s) => s.Length == 7 && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit);
}
