using System.Text.Json;
using DrivingSchool.Platform.App;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Game.Report;

/// <summary>
/// The reports of finished attempts: the last few of every lesson, kept in reports.json beside the preference file
/// and written atomically, and the last one of this run (which --report writes at exit). An attempt is kept when
/// its result screen opens, after any double-XP reward.
/// </summary>
/// <remarks>
/// The file has the preference file's guards: a run that does not save (the preference file is the null device,
/// not a file, or in use by another copy of the game) neither reads nor writes it; only a regular file (or a link to
/// one, whose file is then written) is read, and only up to <see cref="MaxFileBytes"/>; anything else at the path is
/// left as it is. A file that cannot be read (too big, not JSON, a number out of range) is set aside under a numbered
/// name and started afresh. Keeping a report never throws: the lesson's end, its payout and its unlock go on
/// whatever the disk does.
/// </remarks>
public sealed class LessonReports
{
    public const string FileName = "reports.json";
    public const int KeptPerLesson = 5;

    /// <summary>
    /// Far above any store the game writes: fifty reports of a thousand events each (about 300 bytes an event) fit.
    /// A bigger file is not ours, and is set aside unread.
    /// </summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>The suffix of a file set aside: reports.json.unreadable-1, -2, ...</summary>
    public const string AsideSuffix = "unreadable";

    private readonly GameServices? _game;
    private readonly PreferenceStore? _prefs;
    private readonly Log? _log;

    // What is at the path was reported as not a file: once a run is enough, every lesson's end would repeat it.
    private bool _leftAloneReported;

    /// <summary>The reports of the game of <paramref name="game"/>, kept beside its preference file.</summary>
    internal LessonReports(GameServices? game, PreferenceStore? prefs, Log? log)
    {
        _game = game;
        _prefs = prefs;
        _log = log;
        // A run that saves holds the preference lock, so no other copy is writing reports now: temporary files
        // beside the store are leftovers of runs that ended between a write and its rename.
        if (Saving && StorePath is { } path && SafeFile.RemoveStaleTemporaries(path) is > 0 and var removed)
            log?.Info($"Lesson reports: removed {removed} temporary file(s) left by an earlier run beside {path}.");
    }

    /// <summary>The report of the last attempt finished in this run.</summary>
    public LessonReport? Last { get; private set; }

    /// <summary>Reports kept in this run (for tests and the status line).</summary>
    public int KeptThisRun { get; private set; }

    /// <summary>Where the reports live: beside the preference file.</summary>
    public string? StorePath => _prefs == null ? null : Path.Combine(Path.GetDirectoryName(_prefs.Path) ?? ".", FileName);

    private bool Saving => _prefs is { SavesToDisk: true };

    /// <summary>The report to hand out at exit: the current attempt's once it has a verdict, else the last kept one.</summary>
    public LessonReport? LatestJudged()
    {
        var current = _game == null ? null : LessonReport.OfCurrentAttempt(_game);
        return current is { Verdict: not null } ? current : Last;
    }

    /// <summary>Keeps the report of the attempt just finished: in memory and, when the run saves, in the store.</summary>
    public void Keep(LessonReport report)
    {
        Last = report;
        KeptThisRun++;
        if (!Saving || StorePath is not { } path) return;
        try
        {
            Store(path, report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException
                                      or NotSupportedException)
        {
            // ArgumentException: a value the writer cannot put in JSON. Whatever it was, the lesson goes on.
            _log?.Warning($"Lesson reports: cannot write {path} ({e.Message}); this report is kept for this run only.");
        }
    }

    private void Store(string path, LessonReport report)
    {
        if (!TryRead(path, out var byLesson, out var target)) return;
        var list = byLesson.TryGetValue(report.Id, out var l) ? l : byLesson[report.Id] = new List<LessonReport>();
        list.Add(report);
        while (list.Count > KeptPerLesson) list.RemoveAt(0);
        SafeFile.Write(target, Serialize(byLesson), createFolder: true);
    }

    /// <summary>
    /// The ids of the ten lessons as they stood when reports were keyed by lesson number ("1" to "10"): an older
    /// file is read under these ids, so its reports stay with their lesson wherever a later lesson is inserted.
    /// </summary>
    private static readonly System.Collections.Immutable.ImmutableArray<string> LegacyIds =
        ["first-drive", "stop-and-turn", "limits", "lanes", "u-turns", "no-turns", "school-zone", "fly-over", "busy-loop", "final-test"];

    /// <summary>The id of the lesson an older report names by its number alone.</summary>
    internal static string LegacyId(int lesson) =>
        lesson >= 1 && lesson <= LegacyIds.Length ? LegacyIds[lesson - 1] : lesson.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A key of the store: a lesson's id, or in an older file its number.
    private static string IdOfKey(string key) =>
        int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? LegacyId(n) : key;

    /// <summary>
    /// Whether a kept report says lesson <paramref name="id"/> was passed. It only reads: a store that cannot be read
    /// says nothing here and is left as it is (the next report kept sets it aside), and a run that does not save
    /// reads nothing.
    /// </summary>
    internal bool HasPassed(string id)
    {
        if (!Saving || StorePath is not { } path) return false;
        var read = StoredFile.Read(path, MaxFileBytes, out _);
        if (read.Outcome != RegularFile.Outcome.Read) return false;
        var byLesson = new Dictionary<string, List<LessonReport>>();
        return Parse(read.Bytes!, byLesson) == null && byLesson.TryGetValue(id, out var reports)
            && reports.Exists(r => r.Verdict == "complete");
    }

    /// <summary>The stored reports by lesson id, oldest first; empty when there are none or the file cannot be read.</summary>
    public static Dictionary<string, List<LessonReport>> Read(string path) =>
        new LessonReports(null, null, null).ReadStore(path);

    private Dictionary<string, List<LessonReport>> ReadStore(string path) =>
        TryRead(path, out var byLesson, out _) ? byLesson : new Dictionary<string, List<LessonReport>>();

    /// <summary>
    /// Reads the store; an unreadable file is set aside (and the store is then empty). False when the path is not a
    /// file this game may write (a FIFO, a device, a folder, a link to nothing): it is left as it is.
    /// </summary>
    /// <param name="target">Where writes go: the path, or the file a link at it leads to.</param>
    private bool TryRead(string path, out Dictionary<string, List<LessonReport>> byLesson, out string target)
    {
        byLesson = new Dictionary<string, List<LessonReport>>();
        var read = StoredFile.Read(path, MaxFileBytes, out target);
        switch (read.Outcome)
        {
            case RegularFile.Outcome.Missing:
                return true;
            case RegularFile.Outcome.NotAFile:
            case RegularFile.Outcome.Unreadable when read.Denied:
                // Not a file, or one the player may not read (most likely whole: its permission given back brings
                // the reports back), is not ours to move or write over.
                if (!_leftAloneReported)
                    _log?.Warning($"Lesson reports: {path} {read.Problem}; left it as it is, and reports are kept for this run only.");
                _leftAloneReported = true;
                return false;
            case RegularFile.Outcome.Read:
                if (Parse(read.Bytes!, byLesson) is not { } problem) return true;
                byLesson.Clear();
                return SetAside(path, problem, ref target);
            default:
                return SetAside(path, read.Problem!, ref target);
        }
    }

    private static string? Parse(byte[] bytes, Dictionary<string, List<LessonReport>> byLesson)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var lesson in doc.RootElement.GetProperty("lessons").EnumerateObject())
                byLesson[IdOfKey(lesson.Name)] = lesson.Value.EnumerateArray().Select(LessonReport.FromJson).ToList();
            return null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException
                                      or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>Moves an unreadable store aside (a link at the path, not its file) and writes afresh at the path.</summary>
    private bool SetAside(string path, string problem, ref string target)
    {
        if (StoredFile.MoveAside(path, AsideSuffix, out var failure) is { } aside)
        {
            _log?.Warning($"Lesson reports: {path} could not be read ({problem}); moved it to {aside} and started afresh.");
            target = path;
            return true;
        }
        _log?.Warning($"Lesson reports: {path} could not be read ({problem}) nor moved aside ({failure}); left it as it is.");
        return false;
    }

    private static byte[] Serialize(Dictionary<string, List<LessonReport>> byLesson)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("lessons");
            foreach (var (lesson, reports) in byLesson.OrderBy(p => p.Value.LastOrDefault()?.Lesson ?? 0).ThenBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(lesson);
                foreach (var r in reports) r.WriteJson(w);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>The last finished attempt's report as JSON text, or null when none finished in this run.</summary>
    public string? LatestJson() => LatestJudged()?.ToJson();
}
