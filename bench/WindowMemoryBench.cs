using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Memory over many lessons in the window: the game plays one lesson (lesson 8 unless --level says otherwise: a full
/// town with traffic, whose meshes are most of what a lesson uploads) again and again on the careless autopilot, and
/// after each failed attempt opens the lesson report, starts the replay of the whole attempt and watches a few seconds
/// of it, goes back to the report, closes it and presses Try again, as a player going over their mistakes would. The
/// game notes its resident memory and its managed heap (after a full collection) as each lesson's driving begins
/// (DRIVINGSCHOOL_MEMORY); the growth per lesson is the least-squares slope over the lessons after the warm-up, for
/// the whole process and for the managed heap alone, so what the native side keeps (textures, meshes, fonts, the
/// driver's buffers) shows as the difference. Goal: under 0.05 MB a lesson. A lesson takes about 30 s (lesson 1) to
/// 35 s (lesson 8), so the default 100 lessons take about an hour. Needs a display (xvfb-run -a -s "-screen 0
/// 1280x720x24"). Arguments: [--lessons N] (default 100), [--warmup N] lessons left out of the slope (default 10),
/// [--replay S] seconds of replay (default 3), [--samples PATH] keeps the game's lines, [--from PATH] prints the
/// figures of lines kept before instead of playing, [--game PATH] another build's DrivingSchool.dll (to measure
/// before and after a change).
/// </summary>
internal static class WindowMemoryBench
{
    private const double GoalMbPerLesson = 0.05;

    public static void Run(string[] args)
    {
        var lessons = Number(args, "--lessons", 100);
        var warmup = Number(args, "--warmup", 10);
        if (GameFrameBench.Option(args, "--from") is { } from)
        {
            // The figures of a run kept with --samples, worked out again (another warm-up, say).
            Print([.. File.ReadAllLines(from).Skip(1).Select(Sample.Parse)], warmup);
            return;
        }
        var replay = Number(args, "--replay", 3);
        if (lessons <= warmup + 2)
        {
            Console.WriteLine($"--lessons must exceed the warm-up ({warmup}) by at least 3");
            return;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("the window needs a display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return;
        }
        var level = Number(args, "--level", 8);
        var samples = Play(level, lessons, replay, GameFrameBench.Option(args, "--samples"), GameFrameBench.Option(args, "--game"));
        if (samples.Count < warmup + 3)
        {
            Console.WriteLine($"only {samples.Count} lessons began; no slope to measure");
            return;
        }
        Print(samples, warmup);
    }

    /// <summary>
    /// One line of the game's (see the game's MemoryRecorder): the lesson, seconds since the window opened, resident
    /// MB (all, anonymous, from files), managed heap and GC-committed MB, glibc's native heap allocated and free MB.
    /// </summary>
    internal readonly record struct Sample(int Lesson, double Seconds, double Rss, double Anon, double File, double Heap,
        double Committed, double NativeUsed, double NativeFree)
    {
        public static Sample Parse(string line)
        {
            var f = line.Split(' ');
            // Lines of an older build have fewer columns: what they lack reads as NaN.
            double D(int i) => i < f.Length ? double.Parse(f[i], CultureInfo.InvariantCulture) : double.NaN;
            return new Sample(int.Parse(f[0], CultureInfo.InvariantCulture), D(1), D(2), D(3), D(4), D(5), D(6), D(7), D(8));
        }
    }

    private static List<Sample> Play(int level, int lessons, int replaySeconds, string? keep, string? game)
    {
        var dir = Directory.CreateTempSubdirectory("window-memory-").FullName;
        try
        {
            var memory = Path.Combine(dir, "memory.txt");
            // Each lesson's driving begins once more after the last report: that start is the last sample.
            var script = GameRun.Script(dir, Script(lessons, replaySeconds));
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { game ?? GameRun.ThisBuild, "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay", "careless", "--seed", "7", "--script", script, "--prefs", GameRun.PrefsIn(dir) })
                start.ArgumentList.Add(a);
            start.Environment["DRIVINGSCHOOL_MEMORY"] = memory;
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(start)!;
            var errors = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{lessons} lessons in {watch.Elapsed.TotalMinutes:0.0} min, exit code {p.ExitCode}"));
            if (p.ExitCode != 0) Console.WriteLine(errors.Result);
            if (!File.Exists(memory)) return [];
            if (keep != null) File.Copy(memory, keep, overwrite: true);
            return [.. File.ReadAllLines(memory).Skip(1).Select(Sample.Parse)];
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The player's loop, written out once per lesson: the script has no loops of its own.</summary>
    internal static string Script(int lessons, int replaySeconds)
    {
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < lessons; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"""
                waitfor RestartBtn
                click ReportBtn
                waitfor ReplayAllBtn
                click ReplayAllBtn
                wait {replaySeconds}
                key ESCAPE
                wait 0.5
                key ESCAPE
                waitfor RestartBtn
                click RestartBtn

                """);
        }
        text.Append("waitfor PauseBtn\nquit\n");
        return text.ToString();
    }

    private static void Print(List<Sample> samples, int warmup)
    {
        var after = samples.Skip(warmup).ToArray();
        var first = samples[0];
        var last = samples[^1];
        var rss = Slope(after, s => s.Rss);
        var heap = Slope(after, s => s.Heap);
        var anon = Slope(after, s => s.Anon);
        var file = Slope(after, s => s.File);
        var used = Slope(after, s => s.NativeUsed);
        var free = Slope(after, s => s.NativeFree);
        var hours = (after[^1].Seconds - after[0].Seconds) / 3600;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"resident memory: {first.Rss:0.0} MB at lesson 1, {after[0].Rss:0.0} MB at lesson {after[0].Lesson}, {last.Rss:0.0} MB at lesson {last.Lesson}"));
        Console.WriteLine(string.Create(c, $"managed heap:    {first.Heap:0.0} MB at lesson 1, {after[0].Heap:0.0} MB at lesson {after[0].Lesson}, {last.Heap:0.0} MB at lesson {last.Lesson}"));
        Console.WriteLine(string.Create(c, $"growth per lesson after lesson {after[0].Lesson} (least squares over {after.Length} lessons): " +
                                           $"resident {Signed(rss)} MB (anonymous {Signed(anon)}, from files {Signed(file)}), " +
                                           $"managed heap {Signed(heap)} MB, native heap allocated {Signed(used)} MB and free in the allocator {Signed(free)} MB"));
        if (hours > 0)
            Console.WriteLine(string.Create(c, $"resident growth over those lessons: {(after[^1].Rss - after[0].Rss) / hours:+0.0;-0.0} MB an hour"));
        Console.WriteLine(rss < GoalMbPerLesson ? $"goal met: under {GoalMbPerLesson} MB a lesson" : $"goal not met: {GoalMbPerLesson} MB a lesson");
    }

    /// <summary>A figure with its sign, to a thousandth (zero as +0.000).</summary>
    private static string Signed(double value)
    {
        var rounded = Math.Round(value, 3);
        return rounded == 0 ? "+0.000" : rounded.ToString("+0.000;-0.000", CultureInfo.InvariantCulture);
    }

    /// <summary>The least-squares slope of <paramref name="value"/> against the lesson number.</summary>
    internal static double Slope(IReadOnlyList<Sample> samples, Func<Sample, double> value)
    {
        var n = samples.Count;
        var mx = samples.Average(s => (double)s.Lesson);
        var my = samples.Average(value);
        var sxy = samples.Sum(s => (s.Lesson - mx) * (value(s) - my));
        var sxx = samples.Sum(s => (s.Lesson - mx) * (s.Lesson - mx));
        return n < 2 || sxx == 0 ? 0 : sxy / sxx;
    }

    private static int Number(string[] args, string name, int fallback) =>
        GameFrameBench.Option(args, name) is { } v && int.TryParse(v, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
}
