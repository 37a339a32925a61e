/*
 * Turns JSON text for the game's settings, its vehicle table and the ad settings into checked
 * objects, or stops with a ConfigLoadException. The two Load methods read text embedded in the
 * assembly and hand it to the Parse methods, which deserialize it under the shared strict options
 * and then test the values one after another. The first bad value throws, so a load reports one
 * problem at a time and a caller gets either a fully checked object or none. The game settings
 * need the vehicle count as an argument, so a caller must know it before loading them.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using DrivingSchool.Game.Rules;

namespace DrivingSchool.Game.Content;

/// <summary>A configuration file of the game that cannot be used: names the file, the field and what was expected.</summary>
public sealed class ConfigLoadException(string message) : Exception(message);

/// <summary>
/// Reads the game's configured values (game.json) and vehicle table (vehicles.json) as strictly as the level
/// files: unknown fields are refused, arrays must have one entry per vehicle, and every value must
/// lie in its range, so a slip in a file is caught when the game starts, naming the file and the field.
/// </summary>
public static partial class ConfigCheck
{
    /// <summary>How every content file is read: camel-case names, comments and trailing commas allowed, no unknown fields, no nulls where none may be.</summary>
    internal static readonly JsonSerializerOptions Strict = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    public const string GameFile = "game.json";
    public const string VehiclesFile = "vehicles.json";

    public static GameConfig LoadShippedGame(int vehicleCount) =>
        ParseGame(ReadEmbedded(GameFile), GameFile, vehicleCount);

    /// <summary>
    /// A missing section and an out-of-range number take the same path, because a null object fails
    /// the property pattern too. Both ends are allowed: 1 and 15 pass, 0 and 16 do not.
    /// </summary>
    private static void CheckRightOfWay(RightOfWayConfig? c, string file)
    {
        if (c is not { SafeGapSeconds: >= 1 and <= 15 })
            throw new ConfigLoadException($"{file}: rightOfWay.safeGapSeconds: expected seconds from 1 to 15.");
    }

    public static VehicleEntry[] LoadShippedVehicles() => ParseVehicles(ReadEmbedded(VehiclesFile), VehiclesFile);

    /// <summary>
    /// The file argument only labels error messages; nothing is opened under that name, so any JSON
    /// text can be checked.
    /// </summary>
    public static GameConfig ParseGame(string json, string file, int vehicleCount)
    {
        var c = Deserialize<GameConfig>(json, file);
        // Throws on every call, so each check below may rely on the ones above it having passed.
        void Fail(string field, string expected) => throw new ConfigLoadException($"{file}: {field}: expected {expected}.");
        // With three vehicles and two prices this reads "game.json: costOfProduct: expected 3
        // prices, one per vehicle, not 2."
        if (c.CostOfProduct.Length != vehicleCount) Fail("costOfProduct", $"{vehicleCount} prices, one per vehicle, not {c.CostOfProduct.Length}");
        for (var i = 0; i < c.CostOfProduct.Length; i++)
            if (c.CostOfProduct[i] is < 0 or > 1_000_000) Fail($"costOfProduct[{i}]", "coins from 0 to 1000000");
        if (c.VideoReward is < 0 or > 100_000) Fail("videoReward", "coins from 0 to 100000");
        CheckSeconds(c.PanelScaleSpeed, "panelScaleSpeed", Fail);
        CheckSeconds(c.DialogScaleSpeed, "dialogScaleSpeed", Fail);
        CheckSeconds(c.SecondaryObjectiveTime, "secondaryObjectiveTime", Fail);
        CheckSeconds(c.Xp.ScaleSpeed, "xp.scaleSpeed", Fail);
        if (!float.IsFinite(c.TrafficLights.ReactionSeconds) || c.TrafficLights.ReactionSeconds is < 0.3f or > 3f)
            Fail("trafficLights.reactionSeconds", "seconds from 0.3 to 3");
        if (!float.IsFinite(c.TrafficLights.BrakingRate) || c.TrafficLights.BrakingRate is < 1f or > 10f)
            Fail("trafficLights.brakingRate", "m/s² from 1 to 10");
        // The range is tested as a negated pattern so that NaN is refused: NaN matches no
        // relational pattern, whereas "is < 0.5f or > 10f" would let it through.
        if (!(c.SafeGap.Seconds is >= 0.5f and <= 10f)) Fail("safeGap.seconds", "seconds from 0.5 to 10 behind the car in front");
        if (!(c.SafeGap.ForSeconds is >= 0f and <= 30f)) Fail("safeGap.forSeconds", "seconds from 0 to 30 that a short gap is let go");
        if (!(c.SafeGap.MovingKmh is >= 0f and <= 50f)) Fail("safeGap.movingKmh", "a speed from 0 to 50 km/h above which the car in front moves");
        CheckRightOfWay(c.RightOfWay, file);
        if (!(c.Parking.OffsetCm is >= 5f and <= 300f)) Fail("parking.offsetCm", "centimetres from 5 to 300 from the bay's centre a neat park stops within");
        if (!(c.Parking.AngleDegrees is >= 0.5f and <= 45f)) Fail("parking.angleDegrees", "degrees from 0.5 to 45 off the bay's heading a neat park stays within");
        if (!(c.Parking.RestKmh is >= 0.1f and <= 5f)) Fail("parking.restKmh", "a speed from 0.1 to 5 km/h under which the car stands");
        if (!(c.Rain.Grip is >= 0.1f and <= 1f)) Fail("rain.grip", "a share from 0.1 to 1 of the tyres' grip on a wet road");
        if (!(c.Rain.SafeGapSeconds is >= 0.5f and <= 10f)) Fail("rain.safeGapSeconds", "seconds from 0.5 to 10 behind the car in front in rain");
        if (!(c.Rain.WipersOffSeconds is >= 0f and <= 30f)) Fail("rain.wipersOffSeconds", "seconds from 0 to 30 driven with the wipers off");
        // This loop refuses keys that belong to no rule, and the next one refuses rules without a
        // key. Together they make the XP keys match the rule table exactly, so a new rule needs an
        // amount in the file as well.
        foreach (var (key, value) in c.Xp.ByKey)
        {
            if (RuleTable.ByConfigKey(key) == null) Fail($"xp.{key}", $"one of the rules ({string.Join(", ", RuleTable.All.Select(r => r.ConfigKey))})");
            // The kind is tested first because TryGetInt32 throws on anything but a number, such
            // as the text "5". It returns false for 12.5, which is then refused here.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var amount) || amount is < -1000 or > 1000)
                Fail($"xp.{key}", "a whole number of XP from -1000 to 1000");
        }
        foreach (var rule in RuleTable.All)
            if (!c.Xp.ByKey.ContainsKey(rule.ConfigKey)) Fail($"xp.{rule.ConfigKey}", "an XP amount for every rule");
        return c;
    }

    public static VehicleEntry[] ParseVehicles(string json, string file)
    {
        var table = Deserialize<VehicleEntry[]>(json, file);
        void Fail(string field, string expected) => throw new ConfigLoadException($"{file}: {field}: expected {expected}.");
        // An empty table is refused; 1 and 32 entries are both accepted.
        if (table.Length is < 1 or > 32) Fail("(the table)", "from 1 to 32 vehicles");
        for (var i = 0; i < table.Length; i++)
        {
            var v = table[i];
            var at = $"[{i}]";
            // The strict options do not enforce nullability on array elements, so a null entry
            // gets this far and has to be caught before its fields are read.
            if (v == null) Fail(at, "a vehicle, not null");
            if (string.IsNullOrWhiteSpace(v!.Name) || v.Name.Length > 40) Fail($"{at}.name", "a name of 1 to 40 characters");
            if (v.Info.Length > 400) Fail($"{at}.info", "at most 400 characters");
            if (!VehicleEntry.Shapes.Contains(v.Shape)) Fail($"{at}.shape", $"one of {string.Join(", ", VehicleEntry.Shapes)}");
            if (!Colour().IsMatch(v.Body)) Fail($"{at}.body", "a colour written #rrggbb");
            Range(v.Mass, 500, 4000, $"{at}.mass", "kilograms from 500 to 4000");
            Range(v.Torque, 0.3f, 3f, $"{at}.torque", "a factor from 0.3 to 3");
            Range(v.Steer, 0.2f, 1.0f, $"{at}.steer", "radians from 0.2 to 1.0");
            Range(v.Grip, 0.3f, 3f, $"{at}.grip", "a factor from 0.3 to 3");
        }
        return table;

        // Both limits are allowed, so a mass of 500 or 4000 passes. NaN needs the finite test,
        // since both comparisons are false for it.
        void Range(float value, float min, float max, string field, string expected)
        {
            if (!float.IsFinite(value) || value < min || value > max) Fail(field, expected);
        }
    }

    /// <summary>
    /// The ad configuration's values that are not network orders (those are refused when they are applied): the
    /// interstitial cap must be there, each of its two values seconds from 0 (no cap) to an hour.
    /// </summary>
    public static AdConfig CheckAds(AdConfig c, string file)
    {
        // The object arrives already built and is handed back unchanged, so the call can be
        // chained.
        void Fail(string field, string expected) => throw new ConfigLoadException($"{file}: {field}: expected {expected}.");
        if (c.InterstitialCap is not { } cap) Fail("interstitialCap", "the cap on interstitials, { \"minSecondsBetween\": ..., \"minSecondsAfterRewardedVideo\": ... }");
        else
        {
            CapSeconds(cap.MinSecondsBetween, "interstitialCap.minSecondsBetween");
            CapSeconds(cap.MinSecondsAfterRewardedVideo, "interstitialCap.minSecondsAfterRewardedVideo");
        }
        return c;

        void CapSeconds(double value, string field)
        {
            if (!double.IsFinite(value) || value < 0 || value > 3600) Fail(field, "seconds from 0 to 3600");
        }
    }

    /// <summary>
    /// Zero is refused and 30 allowed. The caller's own fail delegate is passed in so that the
    /// message names the right file.
    /// </summary>
    private static void CheckSeconds(float value, string field, Action<string, string> fail)
    {
        if (!float.IsFinite(value) || value <= 0 || value > 30) fail(field, "seconds above 0 and at most 30");
    }

    private static T Deserialize<T>(string json, string file) where T : class
    {
        try
        {
            // A file holding just the word null deserializes to null and ends here. Text with no
            // JSON at all raises a JsonException instead and is reported below.
            return JsonSerializer.Deserialize<T>(json, Strict) ?? throw new ConfigLoadException($"{file}: the file is empty.");
        }
        catch (JsonException e)
        {
            // The path points to the offending value, giving for example "game.json at
            // $.rain.grip: ...".
            var where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
            throw new ConfigLoadException($"{file}{where}: {e.Message}");
        }
    }

    private static string ReadEmbedded(string name)
    {
        // The resource name must match the embedded one exactly, including case; otherwise the
        // stream is null and the load stops here.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"DrivingSchool.Game.content.config.{name}")
            ?? throw new ConfigLoadException($"{name}: missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Takes upper and lower case hex digits: #1a2B3c passes, while the short form #fff is refused.
    /// </summary>
    [GeneratedRegex("^#[0-9a-fA-F]{6}$")]
    private static partial Regex Colour();
}
