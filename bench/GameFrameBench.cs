using System.Globalization;

/// <summary>
/// Frame times of the real game in its window at 1280×720 with the frame cap lifted, each run between two bare
/// raylib loops (clear and present) with the same anti-aliasing, so the ratio is measured in one run. By default
/// every lesson is driven on the careful autopilot at the default and the lowest quality, with MSAA off and on;
/// the game records every frame itself (see the desktop's FrameTimeRecorder) and this reads the frames of the
/// lesson being driven. Besides the frame times it reports where the frame goes (logic, world, UI, end of frame),
/// the bytes allocated per frame over 600 frames after the first second, Gen2 collections in the lesson, and the
/// physics step inside the window. Needs a display: run under xvfb-run -a -s "-screen 0 1280x720x24".
/// Arguments: [--lessons 1,4,10] [--quality 5,0] [--msaa off,on] [--seconds S] [--scenario lessons|drive|showroom]
/// [--draw all,world,ui,none] (what each frame draws: both parts of the picture, the 3D world alone, the UI alone or
/// neither, the game running the same behind it) [--game PATH] (another build's DrivingSchool.dll, to compare builds
/// in one run).
/// </summary>
internal static class GameFrameBench
{
    public const int DefaultQuality = 5;
    public const int LowestQuality = 0;

    private static string _game = "";

    public static void Run(string[] args) => Print(Measure(args));

    public static List<FrameCase> Measure(string[] args)
    {
        var results = new List<FrameCase>();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("game-frame needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return results;
        }
        var lessons = List(args, "--lessons", Enumerable.Range(1, DrivingSchool.Game.Content.LevelLoader.LoadShipped().Length).Select(i => i.ToString()).ToArray()).Select(int.Parse).ToArray();
        var qualities = List(args, "--quality", [DefaultQuality.ToString(), LowestQuality.ToString()]).Select(int.Parse).ToArray();
        var msaa = List(args, "--msaa", ["off", "on"]).Select(m => m == "on").ToArray();
        var seconds = double.Parse(Option(args, "--seconds") ?? "12", CultureInfo.InvariantCulture);
        var scenario = Option(args, "--scenario") ?? "lessons";
        var parts = List(args, "--draw", ["all"]);
        // The cockpit view (from the driver's seat), and its mirrors on and off taken in turn within one run.
        var cockpit = Option(args, "--camera") == "cockpit";
        var mirrors = List(args, "--mirrors", ["on"]);
        _game = Option(args, "--game") ?? GameRun.ThisBuild;

        foreach (var m in msaa)
        foreach (var q in qualities)
        foreach (var lesson in scenario == "lessons" ? lessons : [0])
        foreach (var draw in parts)
        foreach (var mirror in mirrors)
        {
            // A bare loop on either side of the game's run, so that a change in the machine's load during it shows
            // in the yardstick too (other work on a shared machine moves a software rasteriser's times a lot).
            var before = BareLoop.Measure(m, 300);
            var game = Play(scenario, lesson, q, m, seconds, draw, cockpit, mirror != "off");
            var bare = before.Concat(BareLoop.Measure(m, 300)).Order().ToArray();
            var name = (scenario == "lessons" ? $"lesson {lesson}" : scenario) + draw switch
            {
                "world" => ", world only",
                "ui" => ", UI only",
                "none" => ", nothing drawn",
                _ => "",
            } + (cockpit ? ", cockpit" : "") + (mirrors.Length > 1 || mirror == "off" ? $", mirrors {mirror}" : "");
            var c = new FrameCase(name, q, m, bare, game);
            results.Add(c);
            Console.WriteLine(c.Line());
        }
        return results;
    }

    public static void Print(List<FrameCase> cases)
    {
        if (cases.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("| case | quality | MSAA | game median / p99 / max ms | bare median / p99 ms | median ratio | p99 ratio | frames > 50 ms after 1 s | logic / world / UI / end ms | alloc B/frame | Gen2 | physics step p99 / max ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var c in cases) Console.WriteLine(c.Row());
    }

    private static Frame[] Play(string scenario, int lesson, int quality, bool msaa, double seconds, string draw, bool cockpit = false,
        bool mirrors = true)
    {
        var seat = cockpit ? "key C\n" : "";
        var run = GameRun.Start(dir => scenario switch
            {
                "showroom" => ["--script", GameRun.Script(dir, $"waitfor CharacterSelectionBtn\nclick CharacterSelectionBtn\nwait {seconds}\nquit\n")],
                "drive" => ["--drive", "--script", GameRun.Script(dir, $"{seat}wait {seconds + 1}\nquit\n")],
                _ => new[] { "--level", lesson.ToString(), "--autoplay", "careful", "--script", GameRun.Script(dir, $"waitfor PauseBtn\n{seat}wait {seconds}\nquit\n") },
            },
            new Dictionary<string, string>
            {
                ["DRIVINGSCHOOL_QUALITY"] = quality.ToString(), ["DRIVINGSCHOOL_MSAA"] = msaa ? "1" : "0", ["DRIVINGSCHOOL_DRAW"] = draw,
                ["DRIVINGSCHOOL_MIRRORS"] = mirrors ? "1" : "0",
            },
            _game);
        if (run.Frames.Length == 0) Console.WriteLine($"  the game recorded no frames (exit {run.ExitCode}): {run.Errors.Trim()}");
        return run.Of(scenario switch { "showroom" => "CharacterSelection", "drive" => "FreeDrive", _ => "Driving" });
    }

    public static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string[] List(string[] args, string name, string[] fallback) =>
        Option(args, name)?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? fallback;

}

/// <summary>One recorded frame of the game, as its FrameTimeRecorder writes it.</summary>
internal readonly record struct Frame(double Ms, string Phase, double Logic, double World, double Ui, double End, long Allocated, int Gen2,
    double Physics, int Steps, long AllocLogic, long AllocWorld, long AllocUi)
{
    public static Frame Parse(string line)
    {
        var f = line.Split(' ');
        // An older build writes only the time and the phase; the rest then reads as zero.
        double D(int i) => i < f.Length ? double.Parse(f[i], CultureInfo.InvariantCulture) : 0;
        long L(int i) => i < f.Length ? long.Parse(f[i], CultureInfo.InvariantCulture) : 0;
        return new Frame(D(0), f[1], D(2), D(3), D(4), D(5), L(6), (int)L(7), D(8), (int)L(9), L(10), L(11), L(12));
    }
}

/// <summary>The game's frames in one setup against the bare loop measured just before.</summary>
internal sealed class FrameCase
{
    private const double SettleSeconds = 1.0;
    private const int AllocationFrames = 600;

    public FrameCase(string name, int quality, bool msaa, double[] bare, Frame[] frames)
    {
        Name = name;
        Quality = quality;
        Msaa = msaa;
        Bare = bare;
        Frames = frames;
        Sorted = frames.Select(f => f.Ms).Order().ToArray();
        // After the first second of driving: the frames the goals speak of.
        var elapsed = 0.0;
        Settled = frames.SkipWhile(f => (elapsed += f.Ms / 1000) < SettleSeconds).ToArray();
        Slow = Settled.Count(f => f.Ms > 50);
        var window = Settled.Take(AllocationFrames).ToArray();
        AllocPerFrame = window.Length == 0 ? double.NaN : window.Sum(f => (double)f.Allocated) / window.Length;
        AllocFrames = window.Length;
        AllocatingFrames = window.Count(f => f.Allocated > 0);
        Gen2 = frames.Length == 0 ? 0 : frames[^1].Gen2 - frames[0].Gen2;
        Steps = frames.Where(f => f.Steps == 1).Select(f => f.Physics).Order().ToArray();
    }

    public string Name { get; }
    public int Quality { get; }
    public bool Msaa { get; }
    public double[] Bare { get; }
    public Frame[] Frames { get; }
    public double[] Sorted { get; }
    public Frame[] Settled { get; }
    public int Slow { get; }
    public double AllocPerFrame { get; }
    public int AllocFrames { get; }
    public int AllocatingFrames { get; }
    public int Gen2 { get; }
    public double[] Steps { get; }

    public double Median => BenchStats.Pct(Sorted, 0.5);
    public double P99 => BenchStats.Pct(Sorted, 0.99);
    public double Max => Sorted.Length == 0 ? double.NaN : Sorted[^1];
    public double MedianRatio => Median / BenchStats.Pct(Bare, 0.5);
    public double P99Ratio => P99 / BenchStats.Pct(Bare, 0.99);

    private double Part(Func<Frame, double> part) => BenchStats.Pct(Settled.Select(part).Order().ToArray(), 0.5);

    public string Line() =>
        $"{Name}, quality {Quality}, MSAA {(Msaa ? "on" : "off")}: {Sorted.Length} frames, median {Median:F2} ms, p99 {P99:F2} ms against bare " +
        $"{BenchStats.Pct(Bare, 0.5):F2} / {BenchStats.Pct(Bare, 0.99):F2} ms: {MedianRatio:F1}x / {P99Ratio:F1}x; " +
        $"allocated per frame {AllocPerFrame:F0} B in {AllocatingFrames} of {AllocFrames} frames (logic {Alloc(f => f.AllocLogic):F0}, world {Alloc(f => f.AllocWorld):F0}, UI {Alloc(f => f.AllocUi):F0})";

    private double Alloc(Func<Frame, long> part)
    {
        var window = Settled.Take(AllocationFrames).ToArray();
        return window.Length == 0 ? double.NaN : window.Sum(f => (double)part(f)) / window.Length;
    }

    public string Row() => string.Create(CultureInfo.InvariantCulture,
        $"| {Name} | {Quality} | {(Msaa ? "on" : "off")} | {Median:F1} / {P99:F1} / {Max:F1} | {BenchStats.Pct(Bare, 0.5):F2} / {BenchStats.Pct(Bare, 0.99):F2} | " +
        $"{MedianRatio:F1}× | {P99Ratio:F1}× | {Slow} | {Part(f => f.Logic):F2} / {Part(f => f.World):F2} / {Part(f => f.Ui):F2} / {Part(f => f.End):F2} | " +
        $"{AllocPerFrame:F0} ({AllocatingFrames} of {AllocFrames} fr) | {Gen2} | {BenchStats.Pct(Steps, 0.99):F2} / {(Steps.Length == 0 ? double.NaN : Steps[^1]):F2} |");
}
