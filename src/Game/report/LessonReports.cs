using System.Text.Json;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Game.Report;

/// <summary>
/// The reports of finished attempts: the last few of every lesson, kept in reports.json beside the preference file
/// and written atomically, and the last one of this run (which --report writes at exit). An attempt is kept when
/// its result screen opens, after any double-XP reward. A file that cannot be read is set aside and started afresh.
/// </summary>
public static class LessonReports
{
    public const string FileName = "reports.json";
    public const int KeptPerLesson = 5;

    private static PreferenceStore? _prefs;
    private static Log? _log;

    /// <summary>The report of the last attempt finished in this run.</summary>
    public static LessonReport? Last { get; private set; }

    /// <summary>Reports kept in this run (for tests and the status line).</summary>
    public static int KeptThisRun { get; private set; }

    internal static void Reset(PreferenceStore prefs, Log log)
    {
        _prefs = prefs;
        _log = log;
        Last = null;
        KeptThisRun = 0;
    }

    /// <summary>Where the reports live: beside the preference file.</summary>
    public static string? StorePath => _prefs == null ? null : Path.Combine(Path.GetDirectoryName(_prefs.Path) ?? ".", FileName);

    /// <summary>The report to hand out at exit: the current attempt's once it has a verdict, else the last kept one.</summary>
    public static LessonReport? LatestJudged()
    {
        var current = LessonReport.OfCurrentAttempt();
        return current is { Verdict: not null } ? current : Last;
    }

    /// <summary>Keeps the report of the attempt just finished: in memory and in the store.</summary>
    public static void Keep(LessonReport report)
    {
        Last = report;
        KeptThisRun++;
        if (StorePath is not { } path) return;
        var byLesson = Read(path);
        var list = byLesson.TryGetValue(report.Lesson, out var l) ? l : byLesson[report.Lesson] = new List<LessonReport>();
        list.Add(report);
        while (list.Count > KeptPerLesson) list.RemoveAt(0);
        try
        {
            SafeFile.Write(path, Serialize(byLesson), createFolder: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Lesson reports: cannot write {path} ({e.Message}); this report is kept for this run only.");
        }
    }

    /// <summary>The stored reports by lesson, oldest first; empty when there are none or the file cannot be read.</summary>
    public static Dictionary<int, List<LessonReport>> Read(string path)
    {
        var result = new Dictionary<int, List<LessonReport>>();
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var lesson in doc.RootElement.GetProperty("lessons").EnumerateObject())
                result[int.Parse(lesson.Name, System.Globalization.CultureInfo.InvariantCulture)] =
                    lesson.Value.EnumerateArray().Select(LessonReport.FromJson).ToList();
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException
                                      or InvalidOperationException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            var aside = path + ".unreadable";
            try
            {
                File.Move(path, aside, overwrite: true);
                _log?.Warning($"Lesson reports: {path} could not be read ({e.Message}); moved it to {aside} and started afresh.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"Lesson reports: {path} could not be read ({e.Message}) nor moved aside ({moveError.Message}).");
            }
            return new Dictionary<int, List<LessonReport>>();
        }
    }

    private static byte[] Serialize(Dictionary<int, List<LessonReport>> byLesson)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("lessons");
            foreach (var (lesson, reports) in byLesson.OrderBy(p => p.Key))
            {
                w.WriteStartArray(lesson.ToString(System.Globalization.CultureInfo.InvariantCulture));
                foreach (var r in reports) r.WriteJson(w);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>The last finished attempt's report as JSON text, or null when none finished in this run.</summary>
    public static string? LatestJson() => LatestJudged()?.ToJson();
}
