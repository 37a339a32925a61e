using System.Globalization;
using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Rules;

/// <summary>A rule zone's rectangle on the ground, for the report's map: centre and size in metres, heading in radians.</summary>
public readonly record struct ZoneOutline(Vector2 Centre, Vector2 Size, float Heading)
{
    /// <summary>The rectangle of a box trigger on <paramref name="zone"/>, seen from above.</summary>
    public static ZoneOutline? Of(SceneObject zone)
    {
        if (zone.GetComponent<BoxCollider>() is not { } box) return null;
        var t = zone.Transform;
        var centre = t.TransformPoint(box.Center);
        var scale = t.LossyScale;
        var forward = t.Forward;
        return new ZoneOutline(new Vector2(centre.X, centre.Z), new Vector2(box.Size.X * scale.X, box.Size.Z * scale.Z),
            MathF.Atan2(forward.X, forward.Z));
    }

    /// <summary>The four corners in order around the edge, as (x, z).</summary>
    public Vector2[] Corners()
    {
        var forward = new Vector2(MathF.Sin(Heading), MathF.Cos(Heading));
        var f = forward * (Size.Y / 2);
        var s = new Vector2(forward.Y, -forward.X) * (Size.X / 2);
        return [Centre + f + s, Centre + f - s, Centre - f - s, Centre - f + s];
    }
}

/// <summary>
/// What a rule saw when it decided: the line a player reads, and the measured value against the rule's threshold
/// where the rule measures something (speeds in km/h). Rules with a zone give its outline for the map.
/// </summary>
public sealed record Evidence(string Text, float? Measured = null, float? Threshold = null, ZoneOutline? Zone = null)
{
    /// <summary>A picture that fits this event better than the rule's own (the limit that was in force, the turn's side).</summary>
    public string? Icon { get; init; }

    /// <summary>A speed as the evidence lines write it: one decimal below 10 km/h, whole numbers above.</summary>
    public static string Kmh(float kmh) =>
        (MathF.Abs(kmh) < 9.95f ? kmh.ToString("0.#", CultureInfo.InvariantCulture) : kmh.ToString("0", CultureInfo.InvariantCulture)) + " km/h";

    public static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";
}

/// <summary>
/// One change of the ledger's total and its cause: the rule (none for the double-XP reward or a correction), the
/// signed amount, when in the attempt and where the car was, and the evidence the rule recorded when it decided.
/// A rule that goes on measuring after it decided (how long a speeding lasted) updates its evidence.
/// </summary>
public sealed class LedgerEntry
{
    internal LedgerEntry(RuleInfo? info, string key, string name, string icon, double time, Vector2 position, Evidence evidence)
    {
        Info = info;
        Key = key;
        Name = name;
        Icon = icon;
        Time = time;
        Position = position;
        Evidence = evidence;
    }

    /// <summary>The entry's rule (none for the double-XP reward or a correction).</summary>
    public RuleInfo? Info { get; }

    /// <summary>The game's own name of the rule, or null (no rule, or a rule added to the registry).</summary>
    public Rule? Rule => Info?.Rule;

    /// <summary>The rule's name in reports ("notStop"), or "doubleXp" / "correction".</summary>
    public string Key { get; }

    /// <summary>What a player reads ("Ran the stop sign").</summary>
    public string Name { get; }

    /// <summary>The picture of the rule (a sprite name).</summary>
    public string Icon { get; }

    /// <summary>Signed XP: rewards positive, penalties negative.</summary>
    public int Amount { get; internal set; }

    /// <summary>Seconds into the attempt (from the confirmed objectives), on the lesson's own clock.</summary>
    public double Time { get; }

    /// <summary>Where the car was, (x, z) in metres.</summary>
    public Vector2 Position { get; }

    public Evidence Evidence { get; set; }

    /// <summary>True once the ledger has added the amount to its total.</summary>
    public bool Applied { get; internal set; }

    public bool IsGain => Amount >= 0;

    /// <summary>"+20 XP", "−30 XP" (a true minus sign), "0 XP".</summary>
    public static string SignedXp(int amount) => amount switch
    {
        > 0 => "+" + amount.ToString(CultureInfo.InvariantCulture) + " XP",
        < 0 => "\u2212" + ((long)amount * -1).ToString(CultureInfo.InvariantCulture) + " XP",
        _ => "0 XP",
    };

    /// <summary>The pop-up's line: "No signal −30 XP".</summary>
    public string PopupText => PopupLine(Name, Amount);

    /// <summary>A pop-up's line for a name and an amount; a nameless entry reads as its amount alone.</summary>
    public static string PopupLine(string name, int amount) => name.Length == 0 ? SignedXp(amount) : name + "  " + SignedXp(amount);
}
