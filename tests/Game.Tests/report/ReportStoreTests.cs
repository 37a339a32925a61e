/*
 * Plays lesson 1 while the paths beside the progress file hold something awkward: an unreadable or
 * oversized store, a FIFO, a folder, a link or leftovers of cut-short writes. Each test hands
 * Lesson1 a callback that gets the progress path and plants its entries there. PlayToTheResult
 * then drives the lesson and returns the coins that were on the disk before the finish, which
 * AssertTheLessonEndedAndPaid compares with those after it. The tests also look at what is left in
 * the folder, by name, content or link target.
 */
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Text;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Report;
using DrivingSchool.Platform.App;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Report;

/// <summary>
/// The files beside the progress that a lesson's end writes (reports.json and analytics.jsonl), as a hostile or
/// broken file leaves them: whatever is there, the lesson ends with its result screen, its coins and its unlock,
/// and nothing that is not the game's own is touched.
/// </summary>
public class ReportStoreTests
{
    private static string Beside(string prefsPath, string name) => Path.Combine(Path.GetDirectoryName(prefsPath)!, name);

#pragma warning disable CA2101 // the path is marshalled as UTF-8 explicitly
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore CA2101

    /// <summary>Lesson 1 with analytics beside the progress, <paramref name="damage"/> done to the folder before the game opens it.</summary>
    private static GameHarness Lesson1(Action<string> damage) =>
        new(damage: damage, options: new GameOptions { Level = 1 }, analytics: true);

    /// <summary>
    /// Plays lesson 1 to its result screen: objectives confirmed, the car parked in the bay (passing), the
    /// double-XP offer declined; returns the coins on the disk before the lesson's end. Runs on a thread of its own
    /// so that a file that blocks cannot hang the test run.
    /// </summary>
    /// <summary>Plays the lesson on screen to its result; a retry starts without its objectives.</summary>
    private static int PlayToTheResult(GameHarness g, Action? unblock = null, bool retry = false)
    {
        var coins = 0;
        ExceptionDispatchInfo? failure = null;
        // On a retry this is the finished attempt's ledger, and the wait below accepts only a
        // different one. A retry must therefore enter here before the new ledger has taken its
        // place, or the wait runs out.
        var ledgerBefore = g.Services.MenuHandler?.XP_Handler;
        // An exception escaping this thread would end the whole test process, so it is caught,
        // carried over in failure and thrown again on the caller's thread. A background thread
        // does not keep the process alive if it stays stuck.
        var playing = new Thread(() =>
        {
            try
            {
                if (retry)
                {
                    g.Until(() => g.Services.MenuHandler!.XP_Handler is { IsActiveAndEnabled: true } ledger && ledger != ledgerBefore,
                        5, "the retried attempt to start");
                }
                else
                {
                    g.Until(() => g.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
                    g.Frames(2);
                    g.Click("OkBtn");
                    g.Until(() => g.Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the objectives dialog to close");
                }
                coins = g.ReadPrefsFile().GetInt("TotalCoinsEarned", 0);
                g.FinishInTheBay(pass: true);
                g.Frames(1);
                g.Seconds(0.5);
                g.Click("NoThanksBtn");
                g.Frames(2);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true };
        playing.Start();
        // Once Join has returned true, coins and failure are final and may be read here. After 120
        // seconds without that, neither is touched.
        if (!playing.Join(TimeSpan.FromSeconds(120)))
        {
            unblock?.Invoke();
            Assert.Fail("the lesson's end blocked on a file beside the progress");
        }
        failure?.Throw();
        return coins;
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_store_the_player_may_not_read_is_left_exactly_as_it_is_and_the_lesson_still_ends_and_pays()
    {
        // Well-formed JSON, so nothing but the missing permissions stands in the way of reading
        // it.
        const string stored = "{\"lessons\": {}}";
        DrivingSchool.Tests.Prefs.WithoutFileRights.Run(() =>
        {
            var reports = "";
            using var g = Lesson1(prefs =>
            {
                reports = Beside(prefs, "reports.json");
                File.WriteAllText(reports, stored);
                DrivingSchool.Tests.Prefs.WithoutFileRights.TakeAllPermissions(reports);
            });

            AssertTheLessonEndedAndPaid(g, PlayToTheResult(g));

            // Not set aside and not written over: its permission given back, it holds what it held.
            Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(reports)!), f => f.Contains("unreadable", StringComparison.Ordinal));
            File.SetUnixFileMode(reports, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(stored, File.ReadAllText(reports));
        });
    }

    /// <summary>
    /// Reads the progress file again instead of asking the running game, so an unlock or payment
    /// that was never saved fails here. A missing key reads as 0 and fails too.
    /// </summary>
    private static void AssertTheLessonEndedAndPaid(GameHarness g, int coinsBefore)
    {
        Assert.True(g.Session.LevelCompleteMenu.ActiveSelf);
        Assert.Equal(GameState.LevelComplete, g.State);
        var onDisk = g.ReadPrefsFile();
        Assert.Equal(2, onDisk.GetInt("UnlockedLevel", 0));
        Assert.True(onDisk.GetInt("TotalCoinsEarned", 0) > coinsBefore, "the lesson's coins are on the disk");
    }

    /// <summary>
    /// Lists folders and links as well as files, and sorts them because the file system promises no
    /// order.
    /// </summary>
    private static string[] Names(string folder) =>
        Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order().ToArray()!;

    private static string[] Warnings(GameHarness g) =>
        g.Runtime.Log.Recent().Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();

    public static TheoryData<string> NotFiles => ["fifo", "link to a device of zeros", "folder", "link to nothing"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Whatever_is_at_the_side_files_paths_the_lesson_ends_and_it_is_left_as_it_is(string what)
    {
        string[] sides = [];
        using var g = Lesson1(prefs =>
        {
            sides = [Beside(prefs, "reports.json"), Beside(prefs, "analytics.jsonl")];
            foreach (var path in sides)
            {
                switch (what)
                {
                    // 0x1A4 is octal 644: the owner may read and write, everyone else may read.
                    case "fifo": Assert.Equal(0, mkfifo(path, 0x1A4)); break;
                    case "link to a device of zeros": File.CreateSymbolicLink(path, "/dev/zero"); break;
                    case "folder": Directory.CreateDirectory(path); break;
                    // The target is not created here; a write that followed the link would create
                    // it, and the folder listing below would show it.
                    case "link to nothing": File.CreateSymbolicLink(path, path + ".nowhere"); break;
                }
            }
        });
        var folder = Path.GetDirectoryName(g.PrefsPath)!;

        // Opening for both reading and writing does not wait for another end on Linux, so the
        // release cannot itself get stuck on the FIFO.
        var coins = PlayToTheResult(g, () =>
        {
            // A FIFO holds an open until the other end comes: be that end, so that the stuck game can be seen to fail.
            foreach (var path in sides) using (File.Open(path, FileMode.Open, FileAccess.ReadWrite)) { }
        });

        AssertTheLessonEndedAndPaid(g, coins);
        Assert.NotNull(g.Services.Reports.Last);
        // And so does the next attempt's end; the player's log hears of each file once.
        g.Click("RestartBtn");
        PlayToTheResult(g, retry: true);
        Assert.True(g.Session.LevelCompleteMenu.ActiveSelf);
        Assert.Equal(2, g.Services.Reports.KeptThisRun);

        // An exact list: a set-aside copy, a temporary file or a created link target would each
        // add a name.
        Assert.Equal(new[] { "analytics.jsonl", "prefs.json", "prefs.json.lock", "reports.json" }, Names(folder));
        foreach (var path in sides)
        {
            Assert.Equal(what is "link to a device of zeros" or "link to nothing", new FileInfo(path).LinkTarget != null);
            if (what == "folder") Assert.Empty(Directory.EnumerateFileSystemEntries(path));
            Assert.Single(Warnings(g), w => w.Contains(path, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The arguments are pasted in as raw JSON, so a test can write numbers too big for a float or
    /// double. With three dollar signs only triple braces are filled in. The defaults give a store
    /// with one failed attempt under the key "1", which the linked-store test reads back as
    /// "first-drive".
    /// </summary>
    private static string StoredReport(string time = "1.5", string x = "1", string measured = "null") =>
        $$$"""{"lessons": {"1": [{"lesson": 1, "verdict": "failed", "total": 20, "target": 60, "events": [{"time": {{{time}}}, "position": [{{{x}}}, 2], "rule": "engineOn", "amount": 20, "measured": {{{measured}}}, "threshold": null, "text": "started the engine"}]}]}}""";

    /// <summary>
    /// Each row pairs the contents with whether an earlier set-aside store is already there. 1e400
    /// is beyond the largest double, about 1.8e308; 1e39 would fit a double but not a float, whose
    /// limit is about 3.4e38. The last row repeats the first one's contents to make the number move
    /// on.
    /// </summary>
    public static TheoryData<string, bool> Unreadable => new()
    {
        // A number that reads as an infinity, in each kind of field.
        { "time 1e400", false },
        { "position 1e400", false },
        { "measured 1e39", false },
        { "not JSON", false },
        // Valid, but far bigger than any store the game writes: not read at all.
        { "valid and huge", false },
        { "time 1e400", true },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_store_is_set_aside_under_a_new_number_and_the_lesson_ends_as_ever(string contents, bool setAsideBefore)
    {
        // The last arm is the huge case: JSON allows spaces after the value, so the store stays
        // valid and only its length passes the limit, by the length of the report.
        var bytes = Encoding.UTF8.GetBytes(contents switch
        {
            "time 1e400" => StoredReport(time: "1e400"),
            "position 1e400" => StoredReport(x: "1e400"),
            "measured 1e39" => StoredReport(measured: "1e39"),
            "not JSON" => "{\"lessons\": {\"1\": [",
            _ => StoredReport() + new string(' ', LessonReports.MaxFileBytes),
        });
        var earlier = "an earlier run's unreadable store"u8.ToArray();
        using var g = Lesson1(prefs =>
        {
            File.WriteAllBytes(Beside(prefs, "reports.json"), bytes);
            if (setAsideBefore) File.WriteAllBytes(Beside(prefs, "reports.json.unreadable-1"), earlier);
        });
        var store = Beside(g.PrefsPath, "reports.json");

        var coins = PlayToTheResult(g);

        AssertTheLessonEndedAndPaid(g, coins);
        // With unreadable-1 taken the store must go to unreadable-2, and the older file must stay
        // as it was.
        var aside = store + (setAsideBefore ? ".unreadable-2" : ".unreadable-1");
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        if (setAsideBefore) Assert.Equal(earlier, File.ReadAllBytes(store + ".unreadable-1"));
        // The store starts afresh with this attempt, and reads back whole on the next run.
        var kept = Assert.Single(Assert.Single(LessonReports.Read(store)).Value);
        Assert.Equal("complete", kept.Verdict);
        Assert.Contains(Warnings(g), w => w.Contains(aside, StringComparison.Ordinal));
        // The lesson's analytics event went out as well, after the store.
        Assert.Contains("User Completed Level: 0", File.ReadAllText(g.AnalyticsPath));
    }

    [Fact]
    public void A_link_to_a_store_kept_elsewhere_leads_the_report_there()
    {
        string real = "";
        using var g = Lesson1(prefs =>
        {
            real = Beside(prefs, "kept-elsewhere.json");
            File.WriteAllText(real, StoredReport());
            File.CreateSymbolicLink(Beside(prefs, "reports.json"), real);
        });

        PlayToTheResult(g);

        // Moving a finished temporary file onto the link's own path would replace the link, so it
        // must still be there with its old target.
        Assert.Equal(real, new FileInfo(Beside(g.PrefsPath, "reports.json")).LinkTarget);
        // The planted attempt comes first and the new one behind it: the old contents were read
        // through the link and kept.
        Assert.Equal(new[] { "failed", "complete" }, LessonReports.Read(real)["first-drive"].Select(r => r.Verdict));
    }

    [Fact]
    public void The_temporary_files_of_writes_cut_short_are_cleared_at_start_and_nothing_else()
    {
        // 32 lowercase hex digits between the store's name and .tmp make a name that is cleared.
        // Replacing a digit gives another name of the same form.
        const string hex = "0123456789abcdef0123456789abcdef";
        string[] stale = [], kept = [];
        using var g = Lesson1(prefs =>
        {
            stale = [Beside(prefs, $"reports.json.{hex}.tmp"), Beside(prefs, $"reports.json.{hex.Replace('0', 'f')}.tmp")];
            // Each misses the form in one way: no hex digits, another file's name, capital
            // letters.
            kept = [Beside(prefs, "reports.json.backup.tmp"), Beside(prefs, $"other.json.{hex}.tmp"), Beside(prefs, $"reports.json.{hex.ToUpperInvariant()}.tmp")];
            foreach (var path in stale.Concat(kept)) File.WriteAllText(path, "{\"lessons\": {");
            // The name fits the form, but this is a folder, and it has to stay.
            Directory.CreateDirectory(Beside(prefs, $"reports.json.{hex.Replace('1', '2')}.tmp"));
        });
        var folder = Path.GetDirectoryName(g.PrefsPath)!;

        Assert.All(stale, p => Assert.False(File.Exists(p)));
        Assert.All(kept, p => Assert.True(File.Exists(p)));
        Assert.True(Directory.Exists(Beside(g.PrefsPath, $"reports.json.{hex.Replace('1', '2')}.tmp")));

        // A report's own write leaves no temporary file behind.
        string[] Temporaries() => Names(folder).Where(n => n.EndsWith(".tmp", StringComparison.Ordinal)).ToArray();
        // Not empty: the three kept files and the folder end in .tmp too, so the lists are
        // compared instead of expecting none.
        var before = Temporaries();
        PlayToTheResult(g);
        Assert.True(File.Exists(Beside(g.PrefsPath, "reports.json")));
        Assert.Equal(before, Temporaries());
    }

    /// <summary>Holds the progress file's lock from another process, as a first copy of the game does.</summary>
    private sealed class FirstCopy : IDisposable
    {
        private readonly Process _holder;

        public FirstCopy(string prefsPath)
        {
            var start = new ProcessStartInfo("flock") { RedirectStandardOutput = true, UseShellExecute = false };
            // flock runs the command only once it has the lock, so "held" is printed no earlier.
            // The sleep ends by itself after 600 seconds and gives the lock back if Dispose is
            // never reached.
            foreach (var a in new[] { "-x", prefsPath + ".lock", "-c", "echo held; exec sleep 600" }) start.ArgumentList.Add(a);
            _holder = Process.Start(start)!;
            Assert.Equal("held", _holder.StandardOutput.ReadLine());
        }

        public void Dispose()
        {
            // The child started by flock inherits the open lock file; killing flock alone would
            // leave the sleep holding the lock.
            _holder.Kill(entireProcessTree: true);
            _holder.WaitForExit();
            _holder.Dispose();
        }
    }

    public static TheoryData<string> NotSaving => ["progress leads to the null device", "progress in use by another copy"];

    [Theory]
    [MemberData(nameof(NotSaving))]
    public void A_run_that_does_not_save_writes_no_side_file(string why)
    {
        // Declared outside the try because the callback sets it and finally must release it, even
        // if the harness fails to start. The game is disposed first, as the try block ends.
        FirstCopy? first = null;
        byte[] reports = Encoding.UTF8.GetBytes(StoredReport()), analytics = "{\"name\":\"the first copy's\"}\n"u8.ToArray();
        try
        {
            using var g = Lesson1(prefs =>
            {
                if (why == "progress leads to the null device")
                {
                    File.CreateSymbolicLink(prefs, "/dev/null");
                    return;
                }
                File.WriteAllBytes(Beside(prefs, "reports.json"), reports);
                File.WriteAllBytes(Beside(prefs, "analytics.jsonl"), analytics);
                first = new FirstCopy(prefs);
            });
            // Confirms the setup: if this run did save, the checks below would test the wrong
            // thing.
            Assert.False(g.Runtime.App.Prefs.SavesToDisk);
            var folder = Path.GetDirectoryName(g.PrefsPath)!;
            var before = Names(folder);

            PlayToTheResult(g);

            Assert.True(g.Session.LevelCompleteMenu.ActiveSelf);
            Assert.NotNull(g.Services.Reports.Last);
            Assert.Equal(before, Names(folder));
            if (first != null)
            {
                Assert.Equal(reports, File.ReadAllBytes(Beside(g.PrefsPath, "reports.json")));
                Assert.Equal(analytics, File.ReadAllBytes(g.AnalyticsPath));
            }
        }
        finally
        {
            first?.Dispose();
        }
    }
}
