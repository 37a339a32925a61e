using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// The same-picture check. `screenshots --out DIR` drives every lesson on the careful autopilot at the default and
/// the lowest quality, MSAA off, 1280×720, the game stepping a fixed 1/60 s a frame from a fixed seed, and saves the
/// window at fixed moments after the drive begins: the same build gives the same pixels every time. `picture-diff
/// --before DIR1 --after DIR2` compares each picture of DIR1 with the one of the same name in DIR2 and prints the
/// share of pixels whose every channel is within 8 levels; under 99.5 % in any picture (or one missing) it fails
/// with exit code 1. Options of screenshots: --lessons 1,4 --quality 5,0 --moments 3,12 (seconds after the drive
/// begins) --game PATH (another build's DrivingSchool.dll; it needs DRIVINGSCHOOL_FIXED_STEP to be repeatable).
/// </summary>
internal static class PictureShots
{
    public const int Tolerance = 8;
    public const double Required = 0.995;

    public static readonly int[] Qualities = [GameFrameBench.DefaultQuality, GameFrameBench.LowestQuality];
    public static readonly double[] Moments = [3, 12];

    /// <summary>The lessons shipped with this build, by their order.</summary>
    public static int LessonCount => typeof(DrivingSchool.Game.Content.LevelFile).Assembly.GetManifestResourceNames()
        .Count(n => n.Contains(".content.levels.", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal));

    public static string Name(int lesson, int quality, double moment) =>
        string.Create(CultureInfo.InvariantCulture, $"lesson{lesson:00}-q{quality}-{moment:0.#}s.png");

    /// <summary>The script that drives to each moment and saves the window there (and, if asked, the frame's dump).</summary>
    public static string Script(IReadOnlyList<double> moments, Func<double, string> shot)
    {
        var lines = new List<string> { "waitfor PauseBtn" };
        var at = 0.0;
        foreach (var m in moments.Order())
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"wait {m - at:0.###}"));
            lines.Add($"screenshot {shot(m)}");
            at = m;
        }
        lines.Add("quit");
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>Environment of a repeatable run: fixed step, the quality asked, MSAA off.</summary>
    public static Dictionary<string, string> Repeatable(int quality) => new()
    {
        ["DRIVINGSCHOOL_FIXED_STEP"] = "1", ["DRIVINGSCHOOL_QUALITY"] = quality.ToString(CultureInfo.InvariantCulture), ["DRIVINGSCHOOL_MSAA"] = "0",
    };

    public static void Screenshots(string[] args)
    {
        if (GameFrameBench.Option(args, "--out") is not { } outDir)
        {
            Console.WriteLine("usage: screenshots --out DIR [--lessons 1,4] [--quality 5,0] [--moments 3,12] [--game PATH]");
            Environment.ExitCode = 2;
            return;
        }
        outDir = Path.GetFullPath(outDir);
        Directory.CreateDirectory(outDir);
        var lessons = Ints(args, "--lessons") ?? Enumerable.Range(1, LessonCount).ToArray();
        var qualities = Ints(args, "--quality") ?? Qualities;
        var moments = GameFrameBench.Option(args, "--moments")?.Split(',').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray() ?? Moments;
        var game = GameFrameBench.Option(args, "--game");
        // Each run steps its own fixed clock, so runs side by side give the same pictures as runs one by one.
        var cases = lessons.SelectMany(l => qualities.Select(q => (l, q))).ToArray();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            GameRun.Result run;
            double[] missing;
            // A virtual display now and then refuses one of several windows opening at once: that run is tried again.
            var tries = 0;
            do
            {
                run = GameRun.Start(dir => ["--level", c.l.ToString(CultureInfo.InvariantCulture), "--autoplay", "careful", "--seed", "1",
                    "--script", GameRun.Script(dir, Script(moments, m => Path.Combine(outDir, Name(c.l, c.q, m))))], Repeatable(c.q), game);
                missing = moments.Where(m => !File.Exists(Path.Combine(outDir, Name(c.l, c.q, m)))).ToArray();
            } while (missing.Length > 0 && ++tries < 3);
            lock (cases)
                Console.WriteLine(missing.Length == 0
                    ? $"lesson {c.l}, quality {c.q}: {moments.Length} pictures"
                    : $"lesson {c.l}, quality {c.q}: no picture at {string.Join(", ", missing)} s (exit {run.ExitCode}) {run.Errors.Trim()}");
        });
    }

    public static void Diff(string[] args)
    {
        var before = GameFrameBench.Option(args, "--before");
        var after = GameFrameBench.Option(args, "--after");
        if (before == null || after == null)
        {
            Console.WriteLine("usage: picture-diff --before DIR1 --after DIR2");
            Environment.ExitCode = 2;
            return;
        }
        var names = Directory.GetFiles(before, "*.png").Select(Path.GetFileName).Order().ToArray();
        if (names.Length == 0)
        {
            Console.WriteLine($"no pictures in {before}");
            Environment.ExitCode = 1;
            return;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        var failed = 0;
        Console.WriteLine($"| picture | pixels within {Tolerance} levels | same picture (≥ {Required:P1}) |");
        Console.WriteLine("|---|---|---|");
        foreach (var name in names)
        {
            var other = Path.Combine(after, name!);
            double share;
            if (!File.Exists(other)) share = double.NaN;
            else
            {
                var a = Pixels(Path.Combine(before, name!));
                var b = Pixels(other);
                share = a.Length == b.Length ? Share(PictureMath.PixelsWithin(a, b, Tolerance)) : double.NaN;
            }
            var ok = share >= Required;
            if (!ok) failed++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {(double.IsNaN(share) ? "missing or another size" : $"{share * 100:0.000} %")} | {(ok ? "yes" : "NO")} |"));
        }
        Console.WriteLine($"{names.Length - failed} of {names.Length} pictures the same");
        if (failed > 0) Environment.ExitCode = 1;
    }

    private static double Share((int Within, int Total) c) => c.Total == 0 ? 0 : c.Within / (double)c.Total;

    /// <summary>A PNG's pixels as RGBA bytes.</summary>
    public static unsafe byte[] Pixels(string path)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var image = LoadImage(path);
        try
        {
            if (image.Data == null) throw new IOException($"{path} is not a picture");
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static int[]? Ints(string[] args, string name) =>
        GameFrameBench.Option(args, name)?.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
}
