/*
 * Runs the game's own assembly in child processes and judges it from outside, by exit code, output
 * and the progress file. GameProcess launches the child and collects its output; a test then
 * either waits for it to end by itself, or first waits in UntilTheFileIsWritten and ends it with a
 * signal sent through libc. The test runner builds a new instance for each case, so PrefsPath
 * starts out absent, and its appearance shows that the game is up. The cases need a Unix libc, and
 * the choice of signals reads /proc, so they are written for Linux.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Tests.Desktop;

/// <summary>
/// The game as a process: how it exits on bad input, how it ends on a signal, and two copies on one progress
/// file. Each case starts the real executable headless.
/// </summary>
public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// A limit for a child that hangs, not an expected duration. Wait and UntilTheFileIsWritten
    /// each count it afresh.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    private readonly string _dir = Directory.CreateTempSubdirectory("ds-process-").FullName;

    public void Dispose()
    {
        // The tests dispose of their processes before this runs, so no child should still be
        // writing here. An IOException during the clean-up does not fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>The game, started with the dotnet host that runs these tests.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Both pipes are read from the moment the child starts. A child that fills a pipe nobody
        /// reads blocks on its write and would never exit, so reading only after WaitForExit could
        /// hang.
        /// </summary>
        private readonly Task<string> _stdout;
        private readonly Task<string> _stderr;

        public GameProcess(params string[] args)
        {
            // The dotnet command line sets DOTNET_HOST_PATH for what it starts. When it is unset
            // or empty, the host is looked up on the PATH.
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            var start = new ProcessStartInfo(host)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            // ArgumentList hands over each item as one argument, so the empty values and blanks in
            // the cases reach the game intact, without quoting.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "DrivingSchool.dll"));
            foreach (var a in args) start.ArgumentList.Add(a);
            _process = Process.Start(start)!;
            _stdout = _process.StandardOutput.ReadToEndAsync();
            _stderr = _process.StandardError.ReadToEndAsync();
        }

        public int Id => _process.Id;

        public bool HasExited => _process.HasExited;

        /// <summary>
        /// Returns only for a child that ended by itself: after a timeout the process tree is
        /// killed and Assert.Fail throws. The two results block until the pipes are closed, so the
        /// text is complete.
        /// </summary>
        public (int Code, string Out, string Err) Wait()
        {
            if (!_process.WaitForExit(HangGuard))
            {
                _process.Kill(entireProcessTree: true);
                Assert.Fail("the game did not exit");
            }
            return (_process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            // Reached with a live child when an assertion failed earlier. Killing it keeps it from
            // outliving the test and holding on to the progress file.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }

    /// <summary>
    /// Returns 0 once the signal is sent, which says nothing of its effect, so callers go on to
    /// Wait for the exit.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    /// <summary>Runs frames until the game has written its first progress (the welcome grant), so it holds the file.</summary>
    private void UntilTheFileIsWritten(GameProcess game)
    {
        var watch = Stopwatch.StartNew();
        while (!File.Exists(PrefsPath))
        {
            // Checked on each round, so a child that dies early fails the test at once with its
            // code and output instead of after the full guard. Wait returns promptly here because
            // the process has already ended.
            if (game.HasExited) Assert.Fail($"the game ended before it wrote its progress: {game.Wait()}");
            if (watch.Elapsed > HangGuard) Assert.Fail("the game never wrote its progress");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// The names in braces stand for paths in the instance's temporary folder, which this static
    /// data cannot know; the test puts them in. The upper lesson number is counted from the shipped
    /// lessons, so adding a lesson does not break the case.
    /// </summary>
    public static TheoryData<string[], string> BadInput => new()
    {
        { ["--prefs", ""], "--prefs needs a value" },
        { ["--script", ""], "--script needs a value" },
        { ["--levels", "/nonexistent/levels"], "does not exist" },
        { ["--levels", "{file}"], "is a file, not a folder" },
        { ["--levels", "{empty}"], "holds no lesson files" },
        { ["--level", "99"], $"--level: '99' is not a lesson number from 1 to {DrivingSchool.Game.Content.LevelLoader.LoadShipped().Length}" },
        { ["--levels", "{broken}"], "first-drive.json: field 'targetXp'" },
        { ["--script", "{fifo}"], "not a regular file" },
        { ["--script", "{escape}"], @"unknown step 'jump\e[0m'" },
        { ["--report", "{fifo}"], "is not a regular file" },
        { ["--report", "/dev/null"], "is not a regular file" },
        { ["--window-size", "99999999x99999999"], "is not WIDTHxHEIGHT from 200x200 to 16384x16384" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_refused_with_the_usage_exit_code_and_a_printable_message(string[] args, string message)
    {
        var file = Path.Combine(_dir, "a-file.json");
        File.WriteAllText(file, "{}");
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "empty")).FullName;
        var broken = Directory.CreateDirectory(Path.Combine(_dir, "broken")).FullName;
        // Turns a number into a string to break one field. The searched text must match the
        // shipped lesson exactly, because Replace leaves the text as it is when nothing matches.
        File.WriteAllText(Path.Combine(broken, "first-drive.json"),
            DrivingSchool.Game.Content.LevelLoader.ShippedText("first-drive.json").Replace("\"targetXp\": 60", "\"targetXp\": \"ten\""));
        var fifo = Path.Combine(_dir, "fifo");
        // 0x1A4 is octal 644, written in hex because C# has no octal literals.
        Assert.Equal(0, mkfifo(fifo, 0x1A4));
        var escape = Path.Combine(_dir, "escape.txt");
        // The script holds a real escape character, while the expected message spells it out as a
        // backslash and an e.
        File.WriteAllText(escape, "wait 1\njump\u001b[0m\n");
        var resolved = args.Select(a => a.Replace("{file}", file).Replace("{empty}", empty).Replace("{broken}", broken)
            .Replace("{fifo}", fifo).Replace("{escape}", escape)).ToArray();

        // The frame count ends the run soon if the game accepts the input after all, so the case
        // fails on its exit code rather than on the guard.
        using var game = new GameProcess([.. resolved, "--headless", "--frames", "5", "--prefs", PrefsPath]);
        var (code, _, err) = game.Wait();

        Assert.Equal(2, code);
        Assert.Contains(message, err);
        // Covers the whole error output, so no raw control character from the input may reach the
        // terminal; only line ends are allowed.
        Assert.DoesNotContain(err, c => char.IsControl(c) && c != '\n');
        Assert.False(File.Exists(PrefsPath));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>A signal the test process ignores is ignored by the game it starts too, so it cannot be tested here.</summary>
    private static bool Ignored(int signal)
    {
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1: SIGTERM, 15, is 1 << 14,
        // or 4000 in hex. Without such a line the signal counts as not ignored.
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    public static TheoryData<int> QuitSignals
    {
        get
        {
            var data = new TheoryData<int>();
            foreach (var s in new[] { SIGTERM, SIGHUP, SIGINT })
                if (!Ignored(s)) data.Add(s);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(QuitSignals))]
    public void A_quit_signal_saves_and_ends_the_game_cleanly(int signal)
    {
        // No frame count is given, so the signal is what has to end this run.
        using var game = new GameProcess("--headless", "--prefs", PrefsPath, "--status");
        UntilTheFileIsWritten(game);

        Assert.Equal(0, kill(game.Id, signal));
        var (code, output, err) = game.Wait();

        Assert.Equal(0, code);
        Assert.Contains("saving and quitting", err);
        // The same 100 coins are looked for in the printed status and then in the file, read
        // through a fresh store, so the save is proven on disk.
        Assert.Contains("\"coins\":100", output);
        Assert.Equal(100, new PreferenceStore(PrefsPath, new Log()).GetInt("TotalCoinsEarned"));
    }

    [Fact]
    public void A_second_copy_on_the_same_progress_says_so_saves_nothing_and_touches_nothing_of_the_first()
    {
        using var first = new GameProcess("--headless", "--prefs", PrefsPath);
        UntilTheFileIsWritten(first);
        var progress = File.ReadAllBytes(PrefsPath);
        // Stands for the first copy's temporary file in the middle of a write.
        var temporary = PrefsPath + ".tmp";
        File.WriteAllText(temporary, "the first copy's write under way");

        // The frame count lets the second copy end by itself, and its exit code is 0: finding the
        // progress in use is reported, not treated as a failure.
        using (var second = new GameProcess("--headless", "--prefs", PrefsPath, "--frames", "600"))
        {
            var (code, _, err) = second.Wait();
            Assert.Equal(0, code);
            Assert.Contains("in use by another running copy", err);
        }

        // Compared before the first copy gets its signal, since it saves as it quits and could
        // change the file itself.
        Assert.Equal("the first copy's write under way", File.ReadAllText(temporary));
        Assert.Equal(progress, File.ReadAllBytes(PrefsPath));
        Assert.Equal(0, kill(first.Id, SIGTERM));
        Assert.Equal(0, first.Wait().Code);
    }
}
