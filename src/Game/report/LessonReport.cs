using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;

namespace DrivingSchool.Game.Report;

/// <summary>One event of a lesson report: a change of the XP total with its cause and evidence.</summary>
public sealed record ReportEvent(
    double Time,
    Vector2 Position,
    string Rule,
    string Name,
    string Icon,
    int Amount,
    float? Measured,
    float? Threshold,
    string Text,
    ZoneOutline? Zone = null)
{
    public bool IsGain => Amount >= 0;

    /// <summary>"0:42": minutes and seconds into the attempt.</summary>
    public string Clock => $"{(int)(Time / 60)}:{(int)(Time % 60):00}";

    public static ReportEvent Of(LedgerEntry e) => new(e.Time, e.Position, e.Key, e.Name, e.Icon, e.Amount,
        e.Evidence.Measured, e.Evidence.Threshold, e.Evidence.Text, e.Evidence.Zone);
}

/// <summary>
/// The report of one attempt at a lesson: the verdict, the total and the target, and every change of the total in
/// the order it happened, each with the evidence its rule recorded. The amounts add up to the total. The driven
/// path is kept for the map but is not part of the stored form.
/// </summary>
public sealed record LessonReport(int Lesson, string LessonName, string? Verdict, int Total, int Target, IReadOnlyList<ReportEvent> Events)
{
    public IReadOnlyList<Vector2> Path { get; init; } = Array.Empty<Vector2>();

    /// <summary>The lesson's stable id (its file's name), which a lesson inserted before it does not change; the
    /// <see cref="Lesson"/> number is where it stood on the list when the attempt was played. A report made
    /// without one (as reports stored before ids were) belongs to the lesson that stood at that number then.</summary>
    public string Id
    {
        get => _id ?? LessonReports.LegacyId(Lesson);
        init => _id = value.Length > 0 ? value : null;
    }

    private readonly string? _id;

    /// <summary>The report of the attempt being played now, or null when no attempt has a ledger.</summary>
    public static LessonReport? OfCurrentAttempt(GameServices game)
    {
        var menu = game.MenuHandler;
        var session = menu?.gameplayHandler;
        if (session == null || !session.Object.IsAlive || session.SpawnedLevel is not { IsAlive: true } level) return null;
        if (menu!.XP_Handler is not { } ledger || !ledger.Object.IsAlive) return null;
        var manager = level.GetComponent<LevelManager>();
        var file = level.GetComponent<LevelInfo>()?.File;
        var recorder = ledger.Object.GetComponent<AttemptRecorder>();
        return new LessonReport(game.Progress.CurrentLevel + 1, file?.Title ?? "", session.AttemptVerdict, ledger.Total_Level_XPs,
            manager?.TargetXps ?? 0, ledger.Entries.Select(ReportEvent.Of).ToArray())
        {
            Path = recorder?.Recording.Path() ?? Array.Empty<Vector2>(),
            Id = file?.Id ?? "",
        };
    }

    /// <summary>The stored form: lesson, id, verdict, total, target and the events with time, position, rule, amount, measured value, threshold and text.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("lesson", Lesson);
        w.WriteString("id", Id);
        if (Verdict == null) w.WriteNull("verdict"); else w.WriteString("verdict", Verdict);
        w.WriteNumber("total", Total);
        w.WriteNumber("target", Target);
        w.WriteStartArray("events");
        foreach (var e in Events)
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(e.Time, 2));
            w.WriteStartArray("position");
            w.WriteNumberValue(Math.Round(e.Position.X, 2));
            w.WriteNumberValue(Math.Round(e.Position.Y, 2));
            w.WriteEndArray();
            w.WriteString("rule", e.Rule);
            w.WriteNumber("amount", e.Amount);
            Number(w, "measured", e.Measured);
            Number(w, "threshold", e.Threshold);
            w.WriteString("text", e.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Number(Utf8JsonWriter w, string name, float? value)
    {
        if (value is { } v && float.IsFinite(v)) w.WriteNumber(name, Math.Round(v, 1));
        else w.WriteNull(name);
    }

    public string ToJson(bool indented = true)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
            WriteJson(w);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads the stored form back (the path is not stored).</summary>
    public static LessonReport FromJson(JsonElement e)
    {
        var events = new List<ReportEvent>();
        foreach (var ev in e.GetProperty("events").EnumerateArray())
        {
            var pos = ev.GetProperty("position");
            var rule = ev.GetProperty("rule").GetString() ?? "";
            var info = RuleTable.All.FirstOrDefault(r => r.ReportKey == rule);
            events.Add(new ReportEvent(Finite(ev.GetProperty("time")), new Vector2(FiniteSingle(pos[0]), FiniteSingle(pos[1])), rule,
                info?.Name ?? rule, info?.Icon ?? "", ev.GetProperty("amount").GetInt32(), Optional(ev, "measured"), Optional(ev, "threshold"),
                ev.GetProperty("text").GetString() ?? ""));
        }
        var verdict = e.GetProperty("verdict");
        var lesson = e.GetProperty("lesson").GetInt32();
        return new LessonReport(lesson, "", verdict.ValueKind == JsonValueKind.Null ? null : verdict.GetString(),
            e.GetProperty("total").GetInt32(), e.GetProperty("target").GetInt32(), events)
        {
            // Reports written before lessons had ids name the lesson by its number only.
            Id = e.TryGetProperty("id", out var id) ? id.GetString() ?? "" : "",
        };
    }

    private static float? Optional(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? FiniteSingle(v) : null;

    // A number that reads as an infinity (1e400) could never be written back: the file holding it is refused whole.
    private static double Finite(JsonElement e) =>
        e.GetDouble() is var d && double.IsFinite(d) ? d : throw new FormatException($"{e.GetRawText()} is not a finite number");

    private static float FiniteSingle(JsonElement e) =>
        (float)Finite(e) is var f && float.IsFinite(f) ? f : throw new FormatException($"{e.GetRawText()} is out of range");

    /// <summary>"Passed: 95 XP, target 60" as the report's heading line says it.</summary>
    public string VerdictLine => Verdict switch
    {
        "complete" => $"Passed with {Total} XP (target {Target} XP)",
        "failed" => $"Failed with {Total.ToString(CultureInfo.InvariantCulture).Replace("-", "\u2212")} XP (target {Target} XP)",
        _ => $"{Total} XP so far (target {Target} XP)",
    };
}
