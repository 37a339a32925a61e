/*
 * Follows lesson reports to disk: the store LessonReports keeps, the whole-file replacement in
 * SafeFile, and the --report path from command line to written file. The store tests go through a
 * GameHarness and its preference folder, while the file tests work in a temporary folder of their
 * own. A bad report path is checked twice, once when the command line is parsed and again at the
 * write. The last test has a lesson driven by autoplay so that there is a real report to write.
 */
using System.Text.Json;
using DrivingSchool.Desktop.Cli;
using DrivingSchool.Desktop.Session;
using DrivingSchool.Game;
using DrivingSchool.Game.Report;
using DrivingSchool.Platform.App;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Report;

/// <summary>Where reports are written: the store beside the preference file, and --report's file.</summary>
public sealed class ReportFileTests : IDisposable
{
    /// <summary>
    /// Starts empty for each case, which matters because two tests compare the folder's full
    /// listing.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ds-report-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The verdict follows from the total: 60 or more is complete, less is failed. The single event
    /// carries the whole total.
    /// </summary>
    private static LessonReport Sample(int lesson, int total) =>
        new(lesson, "", total >= 60 ? "complete" : "failed", total, 60,
            [new ReportEvent(1.5, new(1, 2), "engineOn", "Started the engine", "icon:engine", total, null, null, "started the engine")]);

    [Fact]
    public void The_store_keeps_the_last_few_reports_of_each_lesson_beside_the_preference_file()
    {
        using var g = new GameHarness();
        Assert.Equal(Path.Combine(Path.GetDirectoryName(g.PrefsPath)!, "reports.json"), g.Services.Reports.StorePath);
        // Seven reports with totals 10 to 70 go in, and the five newest, 30 to 70, are expected
        // back, oldest first. The list below therefore has to change along with KeptPerLesson.
        for (var i = 1; i <= LessonReports.KeptPerLesson + 2; i++) g.Services.Reports.Keep(Sample(2, i * 10));
        g.Services.Reports.Keep(Sample(1, 5));
        // Reports are kept by lesson number but stored under the lesson's name: 2 is found as
        // stop-and-turn, 1 as first-drive.
        var stored = LessonReports.Read(g.Services.Reports.StorePath!);
        Assert.Equal(new[] { 30, 40, 50, 60, 70 }, stored["stop-and-turn"].Select(r => r.Total));
        Assert.Equal(5, Assert.Single(stored["first-drive"]).Total);
        // Last is the most recent report over all lessons, here the one for lesson 1 that was kept
        // after the loop.
        Assert.Equal(5, g.Services.Reports.Last!.Total);
        Assert.Equal("failed", stored["first-drive"][0].Verdict);
        Assert.Equal("started the engine", stored["first-drive"][0].Events[0].Text);
    }

    /// <summary>
    /// Three ways to be unreadable: no JSON, JSON with an object where a list of reports belongs,
    /// and a list whose report lacks most of its fields.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"lessons\": {\"first-drive\": {}}}")]
    [InlineData("{\"lessons\": {\"1\": [{\"lesson\": 1}]}}")]
    public void An_unreadable_store_is_set_aside_and_started_afresh(string contents)
    {
        using var g = new GameHarness();
        File.WriteAllText(g.Services.Reports.StorePath!, contents);
        g.Services.Reports.Keep(Sample(3, 80));
        // The old contents survive unchanged under a numbered name, and the new store holds just
        // the report that was being kept.
        Assert.Equal(contents, File.ReadAllText(g.Services.Reports.StorePath! + ".unreadable-1"));
        Assert.Equal(80, Assert.Single(LessonReports.Read(g.Services.Reports.StorePath!)["limits"]).Total);
    }

    [Fact]
    public void A_safe_write_replaces_the_file_whole_and_touches_nothing_else()
    {
        var target = Path.Combine(_dir, "report.json");
        // A file under the name a careless writer would use for its temporary copy is left alone.
        File.WriteAllText(target + ".tmp", "mine");
        File.WriteAllText(target, "old");
        SafeFile.Write(target, "new"u8);
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal("mine", File.ReadAllText(target + ".tmp"));
        // The full listing also shows that the write left no temporary file of its own behind.
        Assert.Equal(new[] { "report.json", "report.json.tmp" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_safe_write_replaces_a_link_at_the_path_and_leaves_what_it_pointed_to()
    {
        var elsewhere = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(elsewhere, "keep me");
        var link = Path.Combine(_dir, "report.json");
        File.CreateSymbolicLink(link, elsewhere);
        SafeFile.Write(link, "report"u8);
        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        // A null LinkTarget means the path is now an ordinary file. Had the write gone through the
        // link, precious.txt would hold the report instead.
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.Equal("report", File.ReadAllText(link));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "folder", "is a folder" },
        { "folder/", "names a folder" },
        { "missing/report.json", "does not exist" },
        { "", "no file name" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_report_path_that_is_a_folder_or_has_no_folder_is_refused_before_the_run(string relative, string why)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        var path = relative.Length == 0 ? "" : Path.Combine(_dir, relative);
        // The empty case is passed as a single blank after the equals sign. It has no path to
        // write to, so the SafeFile check below is left out for it.
        var parsed = CommandLine.Parse(["--report=" + (path.Length == 0 ? " " : path)]);
        Assert.False(parsed.Ok);
        Assert.Contains(why, parsed.Error);
        // Assert.Throws wants exactly this type: a DirectoryNotFoundException for the missing
        // folder, though derived from IOException, would fail the case.
        if (path.Length > 0) Assert.Throws<IOException>(() => SafeFile.Write(path, "x"u8));
        Assert.True(Directory.Exists(Path.Combine(_dir, "folder")));
    }

#pragma warning disable CA2101 // the path is marshalled as UTF-8 explicitly
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore CA2101

    public static TheoryData<string> NotFiles => ["a fifo", "the null device"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_report_path_that_is_a_device_or_a_fifo_is_refused_before_the_run_and_never_replaced(string what)
    {
        var path = what == "a fifo" ? Path.Combine(_dir, "report.fifo") : "/dev/null";
        // 0x1A4 is octal 644, read and write for the owner and read for the others.
        if (what == "a fifo") Assert.Equal(0, mkfifo(path, 0x1A4));

        var parsed = CommandLine.Parse(["--report", path]);

        Assert.False(parsed.Ok);
        Assert.Contains("is not a regular file", parsed.Error);
        if (what != "a fifo") return; // the machine's own device is never put to the test of a write
        // Should one appear there while the game runs, the write at exit refuses it too.
        Assert.Throws<IOException>(() => SafeFile.Write(path, "x"u8));
        // The fifo is still there and alone, so the refused write neither replaced it nor left a
        // temporary file.
        Assert.Equal(new[] { "report.fifo" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        // Opening a fifo for reading normally blocks until a writer comes, so this must return its
        // outcome without waiting for one.
        Assert.Equal(RegularFile.Outcome.NotAFile, RegularFile.TryRead(path, 16).Outcome);
    }

    [Fact]
    public void Report_at_exit_writes_the_judged_attempt_and_says_so_when_there_is_none()
    {
        var path = Path.Combine(_dir, "out.json");
        var options = new DesktopOptions { Headless = true, PrefsPath = Path.Combine(_dir, "prefs.json"), Level = 1, Autoplay = "careful", ReportPath = path };
        Assert.Equal(path, CommandLine.Parse(["--report", path]).Options!.ReportPath);
        using var session = new GameSession(options);
        session.Runtime.RethrowExceptions = true;
        session.Start();
        // WriteReport gives back a message when there is nothing to write and null when the file
        // was written. Before any attempt is judged it must not create the file either.
        Assert.NotNull(session.WriteReport(path));
        Assert.False(File.Exists(path));
        // Runs until autoplay has brought the lesson to a verdict. The cap of 14,400 frames stops
        // a lesson that never ends, and the assertion after the loop then fails.
        while (DrivingSchool.Game.Core.Verdict.Of(session.Runtime.Services.MenuHandler?.gameplayHandler) == null && session.FramesRun < 60 * 240)
            session.RunFrame(HeadlessLoop.FrameSeconds);
        Assert.Null(session.WriteReport(path));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("complete", doc.RootElement.GetProperty("verdict").GetString());
        // The total has to be explained by the events: their amounts add up to it exactly.
        Assert.Equal(doc.RootElement.GetProperty("total").GetInt32(),
            doc.RootElement.GetProperty("events").EnumerateArray().Sum(e => e.GetProperty("amount").GetInt32()));
    }
}
