/*
 * Checks how AnalyticsClient keeps its events as lines of JSON, using real files in a temporary
 * folder. Each test first prepares what lies at FilePath, then sends events through a client and
 * reads the file back, mostly through Names, which also fails on a line that is not valid JSON.
 * The cases cover the cap on the file's length, paths that are not regular files, links, a run
 * that does not save, a full disk and a line broken off by a crash.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.App;

namespace DrivingSchool.Tests.App;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a folder
    /// or a log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("analytics-").FullName;

    /// <summary>
    /// Recursive because the tests leave files, folders and links behind; a link is removed itself,
    /// not what it points to.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "analytics.jsonl");

    private readonly Log _log = new();

    private LogLine[] Warnings() => _log.Recent().Where(l => l.Level == LogLevel.Warning).ToArray();

    /// <summary>
    /// Sorted because the order of enumeration is not guaranteed, and lists taken before and after
    /// must be comparable.
    /// </summary>
    private string[] Entries() => Directory.EnumerateFileSystemEntries(_dir).Select(Path.GetFileName).Order().ToArray()!;

#pragma warning disable CA2101 // the path is marshalled as UTF-8 explicitly
    /// <summary>
    /// Called directly in the C library to make a named pipe; it returns 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore CA2101

    private string[] Names() =>
        File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();

    [Fact]
    public void The_file_keeps_the_latest_events_and_never_grows_past_its_cap()
    {
        var client = new AnalyticsClient(FilePath);
        var sent = AnalyticsClient.KeptEvents * 3;
        var longest = 0;
        for (var i = 0; i < sent; i++)
        {
            client.CustomEvent($"e{i}", new Dictionary<string, object> { ["level"] = i % 10 });
            // Samples the length during the run, so a file that outgrew the cap and was cut only
            // at the end would be noticed.
            if (i % 500 == 0) longest = Math.Max(longest, File.ReadAllLines(FilePath).Length);
        }

        var names = Names();
        // The file may run a quarter over before it is cut: a cap of 1000 would allow 1000 to 1250
        // lines here.
        Assert.InRange(names.Length, AnalyticsClient.KeptEvents, AnalyticsClient.KeptEvents * 5 / 4);
        Assert.InRange(longest, 1, AnalyticsClient.KeptEvents * 5 / 4);
        // The newest events, in order, without gaps.
        var first = int.Parse(names[0][1..], System.Globalization.CultureInfo.InvariantCulture);
        // The number after the "e" of the oldest line gives the start, and the names must count up
        // from there without a gap.
        Assert.Equal(Enumerable.Range(first, names.Length).Select(i => $"e{i}"), names);
        Assert.Equal($"e{sent - 1}", names[^1]);
        // The cap applies to the file alone; Sent still holds all the events.
        Assert.Equal(sent, client.Sent.Count);
    }

    [Fact]
    public void A_file_grown_huge_before_the_cap_is_cut_down_on_the_first_event()
    {
        // About 17 MB of old events. The writer is closed before the client starts, so everything
        // is on disk by then.
        using (var writer = new StreamWriter(FilePath))
            for (var i = 0; i < 200_000; i++) writer.Write($"{{\"name\":\"old{i}\",\"parameters\":{{\"pad\":\"{new string('x', 40)}\"}}}}\n");

        new AnalyticsClient(FilePath).CustomEvent("new");

        var names = Names();
        Assert.InRange(names.Length, 1, AnalyticsClient.KeptEvents);
        Assert.Equal("new", names[^1]);
        // The last old event sits right before the new one, so the cut takes lines from the front.
        Assert.Equal("old199999", names[^2]);
    }

    public static TheoryData<string> NotFiles => ["fifo", "link to a device of zeros", "folder", "link to nothing", "loop of links"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Only_a_regular_file_is_written_and_anything_else_is_left_alone_for_the_run(string what)
    {
        switch (what)
        {
            // 0x1A4 is octal 644, read and write for the owner and read for others; C# has no
            // octal literals.
            case "fifo": Assert.Equal(0, mkfifo(FilePath, 0x1A4)); break;
            // Reading this to its end would never finish.
            case "link to a device of zeros": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            // A plain open for writing would create the target, which the comparison of entries
            // below would reveal.
            case "link to nothing": File.CreateSymbolicLink(FilePath, Path.Combine(_dir, "nowhere")); break;
            case "loop of links":
                File.CreateSymbolicLink(FilePath, Path.Combine(_dir, "b"));
                File.CreateSymbolicLink(Path.Combine(_dir, "b"), FilePath);
                break;
        }
        var before = Entries();
        var client = new AnalyticsClient(FilePath, log: _log);

        // A FIFO would hang a plain open until some reader came along; give the check a reader of last resort. The
        // events go out on a thread of their own, away from the tests beside this one that count their thread's garbage.
        var sending = new Thread(() =>
        {
            client.CustomEvent("User Completed Level: 0");
            client.CustomEvent("User Failed Level: 1");
        }) { IsBackground = true };
        sending.Start();
        if (!sending.Join(TimeSpan.FromSeconds(60)))
        {
            // Opening the pipe for reading frees the blocked writer, so the thread can finish
            // before the test fails.
            using (File.OpenRead(FilePath)) { }
            Assert.Fail("an event blocked on what is at the analytics path");
        }

        Assert.Equal(before, Entries());
        // Entries sees the top level alone, so the inside of the folder is checked separately.
        if (what == "folder") Assert.Empty(Directory.EnumerateFileSystemEntries(FilePath));
        Assert.Equal(2, client.Sent.Count);
        // Two events but a single warning, which names the path: the client does not complain
        // again for each event.
        Assert.Contains(FilePath, Assert.Single(Warnings()).Message);
    }

    [Fact]
    public void A_link_to_a_regular_file_leads_the_events_to_that_file()
    {
        var real = Path.Combine(_dir, "kept-elsewhere.jsonl");
        File.WriteAllText(real, "{\"name\":\"old\"}\n");
        File.CreateSymbolicLink(FilePath, real);

        new AnalyticsClient(FilePath).CustomEvent("new");

        // The link must still be a link; replacing it with a new file would cut off the file it
        // leads to.
        Assert.Equal(real, new FileInfo(FilePath).LinkTarget);
        Assert.Equal(new[] { "old", "new" }, Names());
    }

    [Fact]
    public void A_run_that_does_not_save_writes_no_file()
    {
        var saving = false;
        // The client asks this function at each event, so saving can be switched during a run. The
        // event sent while it was off is not written later.
        var client = new AnalyticsClient(FilePath, () => saving);
        client.CustomEvent("while not saving");
        Assert.False(File.Exists(FilePath));

        saving = true;
        client.CustomEvent("saving again");
        Assert.Equal(new[] { "saving again" }, Names());
    }

    [Fact]
    public void On_a_full_disk_an_event_is_a_whole_line_or_nothing()
    {
        var full = false;
        // The disk takes the first half of a write that fills it, as a real one does, then refuses the rest.
        var client = new AnalyticsClient(FilePath, null, null, (handle, bytes, offset) =>
        {
            if (!full)
            {
                RandomAccess.Write(handle, bytes.Span, offset);
                return;
            }
            // Leaves half a line without its newline in the file and then fails, so the client has
            // to get rid of that half before "after" is written.
            RandomAccess.Write(handle, bytes.Span[..(bytes.Length / 2)], offset);
            throw new IOException("No space left on device");
        });
        client.CustomEvent("before");
        full = true;
        client.CustomEvent("lost", new Dictionary<string, object> { ["level"] = 3 });
        full = false;
        client.CustomEvent("after");

        Assert.Equal(new[] { "before", "after" }, Names());
        Assert.EndsWith("\n", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_does_not_swallow_the_next_event()
    {
        // The second line has no closing newline, so an event simply appended would merge with it
        // into one unreadable line.
        File.WriteAllText(FilePath, "{\"name\":\"whole\"}\n{\"name\":\"cu");

        new AnalyticsClient(FilePath).CustomEvent("next");

        var lines = File.ReadAllLines(FilePath);
        // The broken line is kept as it was and the new event starts on a line of its own. Names
        // cannot be used here, as it would fail on the broken line.
        Assert.Equal(new[] { "{\"name\":\"whole\"}", "{\"name\":\"cu" }, lines[..2]);
        Assert.Equal("next", JsonDocument.Parse(lines[2]).RootElement.GetProperty("name").GetString());
        Assert.Equal(3, lines.Length);
    }
}
