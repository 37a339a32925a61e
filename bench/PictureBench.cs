using System.Globalization;

/// <summary>
/// What the picture costs and how much of it is seen. Per lesson at the default and the lowest quality, MSAA off,
/// 1280×720, at a fixed moment of the careful drive (3 s in, the game stepping a fixed 1/60 s a frame from a fixed
/// seed), the game writes that frame as its renderer draws it, and a minimal program replays it (see FrameReplay):
/// the triangles submitted and those with a visible pixel (an ID pass), the fragments shaded per window pixel and per
/// pixel the opaque world covers (additive counting, depth tested in the game's order), the draw calls, and the
/// frame's times: the game against a bare loop, its world stage against the bare loop, and the game drawing only its
/// world against the replay of the same picture, interleaved. Then the growth runs on one lesson: 3, 12 and 24 traffic
/// cars, the town once, three and five times (DRIVINGSCHOOL_TRAFFIC, DRIVINGSCHOOL_TOWN_COPIES), and the window at
/// three sizes against the bare loop at the same sizes, each fitted by least squares; and the headless lessons. Ends
/// with the goals table. Arguments: [--lessons 1,4] [--quality 5,0] [--seconds S] [--growth-lesson 4] [--no-growth]
/// [--no-headless] [--pictures DIR] (keeps the game's screenshot and the replay's picture of each frame). Needs a display (xvfb-run -a -s "-screen 0 1280x720x24").
/// </summary>
internal static class PictureBench
{
    private const double Moment = 3;
    private static readonly int[] TrafficCars = [3, 12, 24];
    private static readonly int[] TownCopies = [1, 3, 5];
    private static readonly (int W, int H)[] WindowSizes = [(640, 360), (960, 540), (1280, 720)];

    /// <summary>One lesson's picture at one quality.</summary>
    public sealed record Case(int Lesson, int Quality, FrameReplay.Result Replay, FrameCase Game, FrameCase WorldOnly, double[] Bare, double ReplayMatch,
        long UiFragments, long UiTriangles)
    {
        public double BareMedian => BenchStats.Pct(Bare, 0.5);
        public double Hidden => Replay.Visible == 0 ? double.NaN : Replay.Submitted / (double)Replay.Visible;
        /// <summary>Every fragment of the frame, the UI's too where the driver counted them, per window pixel.</summary>
        public double PerWindowPixel => (Replay.Fragments + Math.Max(UiFragments, 0)) / (double)Math.Max(Replay.WindowPixels, 1);
        public double UiPerWindowPixel => UiFragments < 0 ? double.NaN : UiFragments / (double)Math.Max(Replay.WindowPixels, 1);
        public double PerCovered => Replay.Opaque / (double)Math.Max(Replay.CoveredPixels, 1);
        /// <summary>Fragments per window pixel that pass the depth test, whatever the driver counts.</summary>
        public double DepthTestedPerPixel => (Replay.OpaqueFragments + Replay.OtherFragments + Replay.SkyPixels) / (double)Math.Max(Replay.WindowPixels, 1);
        public double WorldStage => BenchStats.Pct(Game.Settled.Select(f => f.World).Order().ToArray(), 0.5);
        public double WorldStageRatio => WorldStage / BareMedian;
        public double FrameRatio => Game.Median / BareMedian;
        public double ReplayRatio => WorldOnly.Median / Replay.Median;
    }

    /// <summary>
    /// A run of the growth lesson with one setting, the bare loop beside it, and for the town runs the triangles its
    /// frame submits and shows.
    /// </summary>
    public sealed record GrowthRun(string What, double X, double GameMedian, double BareMedian, int Submitted = -1, int Visible = -1)
    {
        public double Ratio => GameMedian / BareMedian;
    }

    /// <summary>
    /// The growth runs and their fits, each of the game's frame medians against the setting. Each setting is run
    /// twice, the second round in the other order (3, 12, 24, 24, 12, 3), so that a steady change in the machine's
    /// load over the runs moves every setting alike and leaves the slope as it is. The pixel fits are of each side's
    /// own medians, the bare loop timed at each window size beside the game.
    /// </summary>
    public sealed record Growth(int Lesson, int OwnTraffic, List<GrowthRun> Traffic, List<GrowthRun> Town, List<GrowthRun> Pixels, List<GrowthRun> BarePixels)
    {
        public PictureMath.Fit TrafficFit => Fit(Traffic, r => r.GameMedian);
        public PictureMath.Fit TownFit => Fit(Town, r => r.GameMedian);
        public PictureMath.Fit PixelFit => Fit(Pixels, r => r.GameMedian);
        public PictureMath.Fit BarePixelFit => Fit(BarePixels, r => r.GameMedian);

        /// <summary>What one more car adds, as a share of the lesson's frame with its own traffic.</summary>
        public double PerCarShare => TrafficFit.Slope / (TrafficFit.Intercept + TrafficFit.Slope * OwnTraffic);
        public double PerCarMicroseconds => TrafficFit.Slope * 1000;

        /// <summary>The frame with the town five times over against once, less one.</summary>
        public double TownFiveShare => 4 * TownFit.Slope / (TownFit.Intercept + TownFit.Slope);
        public double PerCopyMicroseconds => TownFit.Slope * 1000;

        public double PixelCostRatio => PixelFit.Slope / BarePixelFit.Slope;

        private static PictureMath.Fit Fit(List<GrowthRun> runs, Func<GrowthRun, double> y) =>
            runs.Count >= 2 && runs.Select(r => r.X).Distinct().Count() >= 2
                ? PictureMath.LeastSquares(runs.Select(r => r.X).ToList(), runs.Select(y).ToList())
                : new PictureMath.Fit(double.NaN, double.NaN, double.NaN);
    }

    public sealed record Results(List<Case> Cases, Growth? Growth, (List<LevelRunBench.Row> Cold, List<LevelRunBench.Row> Warm)? Headless);

    public static void Run(string[] args) => Print(Measure(args));

    public static Results Measure(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("picture needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return new Results([], null, null);
        }
        var lessons = Ints(args, "--lessons") ?? Enumerable.Range(1, PictureShots.LessonCount).ToArray();
        var qualities = Ints(args, "--quality") ?? PictureShots.Qualities;
        var seconds = double.Parse(GameFrameBench.Option(args, "--seconds") ?? "8", CultureInfo.InvariantCulture);
        var keep = GameFrameBench.Option(args, "--pictures");
        if (keep != null) Directory.CreateDirectory(keep);
        var cases = new List<Case>();
        foreach (var q in qualities)
        foreach (var lesson in lessons)
        {
            var c = Picture(lesson, q, seconds, keep);
            cases.Add(c);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"lesson {lesson}, quality {q}: {c.Replay.Submitted} triangles, {c.Replay.Visible} visible ({c.Hidden:0.0}x), " +
                $"{c.PerWindowPixel:0.00} fragments per window pixel ({c.UiPerWindowPixel:0.00} of them the UI's, {c.UiTriangles / 2} quads), {c.PerCovered:0.00} per covered pixel ({c.Replay.How}; {c.DepthTestedPerPixel:0.00} per window pixel pass the depth test), {c.Replay.DrawCalls} draws; " +
                $"frame {c.Game.Median:0.00} ms against bare {c.BareMedian:0.00} ({c.FrameRatio:0.0}x), world stage {c.WorldStageRatio:0.00}x the bare frame, " +
                $"world only {c.WorldOnly.Median:0.00} ms against the replay's {c.Replay.Median:0.00} ({c.ReplayRatio:0.00}x), " +
                $"{c.ReplayMatch * 100:0.00} % of the replay's pixels within {PictureShots.Tolerance} levels of the game's{(c.Replay.Errors.Length > 0 ? " " + c.Replay.Errors : "")}"));
        }
        var growth = args.Contains("--no-growth") ? null : Grow(int.Parse(GameFrameBench.Option(args, "--growth-lesson") ?? "4", CultureInfo.InvariantCulture), seconds);
        (List<LevelRunBench.Row>, List<LevelRunBench.Row>)? headless = null;
        if (!args.Contains("--no-headless"))
        {
            Console.WriteLine("== headless lessons");
            headless = LevelRunBench.Measure([]);
        }
        return new Results(cases, growth, headless);
    }

    /// <summary>One lesson's frame: the game with its dump, the game drawing only the world, and the replay, between bare loops.</summary>
    private static Case Picture(int lesson, int quality, double seconds, string? keep)
    {
        var dir = Directory.CreateTempSubdirectory("picture-").FullName;
        try
        {
            var dump = Path.Combine(dir, "frame.dump");
            var before = BareLoop.Measure(false, 300);
            var game = Drive(lesson, quality, seconds, new() { [DrivingSchool.Desktop.Render.FrameDump.PathVariable] = dump }, dir);
            var replayed = keep == null ? null : Path.Combine(Path.GetFullPath(keep), $"lesson{lesson:00}-q{quality}-replay.png");
            if (keep != null && File.Exists(Path.Combine(dir, "shot.png")))
                File.Copy(Path.Combine(dir, "shot.png"), Path.Combine(keep, $"lesson{lesson:00}-q{quality}-game.png"), overwrite: true);
            // The replay on either side of the game drawing only its world, as the bare loop is on either side of the game.
            var replay = File.Exists(dump) ? FrameReplay.Measure(dump, picture: replayed) : new FrameReplay.Result([], 0, 0, 0, 0, 0, 0, 0, 0, "the game wrote no frame");
            var world = Drive(lesson, quality, seconds, new() { ["DRIVINGSCHOOL_DRAW"] = "world" }, dir);
            if (File.Exists(dump)) replay = replay with { Sorted = [.. replay.Sorted.Concat(FrameReplay.Measure(dump).Sorted).Order()] };
            var bare = before.Concat(BareLoop.Measure(false, 300)).Order().ToArray();
            // The replay's picture against the game's own drawing only its world at the same moment.
            var replayShot = replayed ?? Path.Combine(dir, "replay.png");
            var match = double.NaN;
            if (replayed == null && File.Exists(dump)) FrameReplay.Measure(dump, frames: 1, picture: replayShot);
            if (File.Exists(replayShot) && File.Exists(Path.Combine(dir, "world.png")))
            {
                var a = PictureShots.Pixels(Path.Combine(dir, "world.png"));
                var b = PictureShots.Pixels(replayShot);
                if (a.Length == b.Length)
                {
                    var (within, total) = PictureMath.PixelsWithin(a, b, PictureShots.Tolerance);
                    match = within / (double)total;
                }
            }
            var (uiFragments, uiTriangles) = File.Exists(dump) ? UiCost(dump) : (-1, -1);
            return new Case(lesson, quality, replay, new FrameCase($"lesson {lesson}", quality, false, bare, game),
                new FrameCase($"lesson {lesson}, world only", quality, false, bare, world), bare, match, uiFragments, uiTriangles);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static (long, long) UiCost(string dump)
    {
        var d = DrivingSchool.Desktop.Render.FrameDump.Load(dump);
        return (d.UiFragments, d.UiTriangles);
    }

    /// <summary>The driven frames of a repeatable careful drive, its picture saved at the fixed moment.</summary>
    private static Frame[] Drive(int lesson, int quality, double seconds, Dictionary<string, string> extra, string shots, string? windowSize = null)
    {
        var env = PictureShots.Repeatable(quality);
        foreach (var (k, v) in extra) env[k] = v;
        var shot = Path.Combine(shots, extra.ContainsKey("DRIVINGSCHOOL_DRAW") ? "world.png" : "shot.png");
        // One screenshot (and so one dump) at the moment, then the drive goes on to be timed.
        var script = PictureShots.Script([Moment], _ => shot).Replace("quit\n", string.Create(CultureInfo.InvariantCulture, $"wait {seconds}\nquit\n"));
        // A virtual display now and then refuses a window while others open: such a run is tried again.
        for (var attempt = 1; ; attempt++)
        {
            var run = GameRun.Start(dir =>
            {
                var a = new List<string> { "--level", lesson.ToString(CultureInfo.InvariantCulture), "--autoplay", "careful", "--seed", "1",
                    "--script", GameRun.Script(dir, script) };
                if (windowSize != null) a.AddRange(["--window-size", windowSize]);
                return a;
            }, env);
            if (run.Of("Driving").Length > 0) return run.Of("Driving");
            Console.WriteLine($"  the game recorded no driving frames (exit {run.ExitCode}): {run.Errors.Trim()}");
            if (attempt == 3) return [];
        }
    }

    private static Growth Grow(int lesson, double seconds)
    {
        Console.WriteLine($"== growth, lesson {lesson}");
        var own = OwnTraffic(lesson);
        var q = GameFrameBench.DefaultQuality;
        GrowthRun One(string what, double x, Dictionary<string, string> env, bool count = false, int w = 1280, int h = 720)
        {
            var dir = Directory.CreateTempSubdirectory("growth-").FullName;
            try
            {
                var dump = Path.Combine(dir, "frame.dump");
                if (count) env[DrivingSchool.Desktop.Render.FrameDump.PathVariable] = dump;
                var before = BareLoop.Measure(false, 300, w, h);
                var frames = Drive(lesson, q, seconds, env, dir, w == 1280 && h == 720 ? null : $"{w}x{h}");
                var bare = before.Concat(BareLoop.Measure(false, 300, w, h)).Order().ToArray();
                var c = new FrameCase(what, q, false, bare, frames);
                var r = new GrowthRun(what, x, c.Median, BenchStats.Pct(bare, 0.5));
                if (count && File.Exists(dump))
                {
                    var replay = FrameReplay.Measure(dump, frames: 1);
                    r = r with { Submitted = replay.Submitted, Visible = replay.Visible };
                }
                var seen = r.Visible >= 0 ? string.Create(CultureInfo.InvariantCulture, $", {r.Submitted} triangles submitted, {r.Visible} visible") : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {r.GameMedian:0.000} ms against bare {r.BareMedian:0.000} ms ({r.Ratio:0.00}x){seen}"));
                return r;
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
        // Each setting twice, the second round in the other order, so a drift in the machine's load spreads over all.
        static IEnumerable<T> TwoRounds<T>(T[] settings) => settings.Concat(Enumerable.Reverse(settings));
        var traffic = TwoRounds(TrafficCars).Select(n => One($"{n} traffic cars", n, new() { ["DRIVINGSCHOOL_TRAFFIC"] = n.ToString(CultureInfo.InvariantCulture) })).ToList();
        var town = TwoRounds(TownCopies).Select(k => One($"town ×{k}", k, new() { ["DRIVINGSCHOOL_TOWN_COPIES"] = k.ToString(CultureInfo.InvariantCulture) }, count: true)).ToList();
        var pixels = TwoRounds(WindowSizes).Select(s => One($"{s.W}×{s.H}", s.W * s.H / 1e6, new(), w: s.W, h: s.H)).ToList();
        var bare = pixels.Select(p => new GrowthRun($"bare {p.What}", p.X, p.BareMedian, p.BareMedian)).ToList();
        return new Growth(lesson, own, traffic, town, pixels, bare);
    }

    /// <summary>How many traffic cars a shipped lesson drives of its own.</summary>
    private static int OwnTraffic(int lesson)
    {
        var files = DrivingSchool.Game.Content.LevelLoader.LoadShipped();
        return files.OrderBy(f => f.Order).ElementAtOrDefault(lesson - 1)?.Traffic.Length ?? 0;
    }

    public static void Print(Results r)
    {
        if (r.Cases.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine($"The picture of each lesson {Moment:0} s into the careful drive (1280×720, MSAA off; fragments as the driver counts its fragment shader runs, the UI's included):");
            Console.WriteLine();
            Console.WriteLine("| lesson | quality | triangles submitted / visible | submitted ÷ visible | fragments per window pixel (the UI's) | per pixel the opaque world covers | world draw calls | UI quads | game / bare median ms | game ÷ bare | world stage ÷ bare frame | world only / replay ms | game ÷ replay | replay's pixels as the game's |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
            foreach (var c in r.Cases)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {c.Lesson} | {c.Quality} | {c.Replay.Submitted} / {c.Replay.Visible} | {c.Hidden:0.0} | {c.PerWindowPixel:0.00} ({c.UiPerWindowPixel:0.00}) | {c.PerCovered:0.00} | {c.Replay.DrawCalls} | {(c.UiTriangles < 0 ? "?" : (c.UiTriangles / 2).ToString(CultureInfo.InvariantCulture))} | " +
                    $"{c.Game.Median:0.00} / {c.BareMedian:0.00} | {c.FrameRatio:0.0}× | {c.WorldStageRatio:0.00}× | {c.WorldOnly.Median:0.00} / {c.Replay.Median:0.00} | {c.ReplayRatio:0.00} | {c.ReplayMatch * 100:0.0} % |"));
        }
        if (r.Growth is { } g)
        {
            Console.WriteLine();
            Console.WriteLine($"Growth, lesson {g.Lesson} at quality {GameFrameBench.DefaultQuality} (its own traffic: {g.OwnTraffic} cars):");
            Console.WriteLine();
            Console.WriteLine("| run | game median ms | bare median ms | game ÷ bare | triangles submitted / visible |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (var run in g.Traffic.Concat(g.Town).Concat(g.Pixels))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {run.What} | {run.GameMedian:0.000} | {run.BareMedian:0.000} | {run.Ratio:0.00}× | {(run.Visible >= 0 ? $"{run.Submitted} / {run.Visible}" : "")} |"));
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Fits: {g.PerCarMicroseconds:0.0} µs per traffic car (R² {g.TrafficFit.RSquared:0.00}), {g.PerCarShare * 100:0.00} % of the frame; " +
                $"{g.PerCopyMicroseconds:0.0} µs per copy of the town (R² {g.TownFit.RSquared:0.00}), ×5 {g.TownFiveShare * 100:+0.0;-0.0} %; " +
                $"{g.PixelFit.Slope:0.00} ms per million window pixels (R² {g.PixelFit.RSquared:0.00}) against the bare loop's {g.BarePixelFit.Slope:0.00} (R² {g.BarePixelFit.RSquared:0.00})."));
        }
        var goals = Goals(r);
        if (goals.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("Goals (ratios measured in this run):");
        Console.WriteLine();
        Console.WriteLine("| goal | figure | met |");
        Console.WriteLine("|---|---|---|");
        foreach (var (goal, figure, met) in goals) Console.WriteLine($"| {goal} | {figure} | {(met is { } m ? (m ? "yes" : "**no**") : "not measured")} |");
    }

    /// <summary>Each goal with its figure (the worst case first, then the range) and whether it is met.</summary>
    public static List<(string Goal, string Figure, bool? Met)> Goals(Results r)
    {
        var goals = new List<(string, string, bool?)>();
        string Range(IEnumerable<double> values, string format, string unit = "")
        {
            var v = values.Where(x => !double.IsNaN(x)).ToArray();
            return v.Length == 0 ? "none" : string.Create(CultureInfo.InvariantCulture, $"{v.Min().ToString(format, CultureInfo.InvariantCulture)}–{v.Max().ToString(format, CultureInfo.InvariantCulture)}{unit}");
        }
        void Goal(string goal, IEnumerable<Case> cases, Func<Case, double> value, double limit, string format, string unit = "")
        {
            var list = cases.ToList();
            if (list.Count == 0) return;
            var values = list.Select(value).ToArray();
            var worst = list[Array.IndexOf(values, values.Max())];
            goals.Add((goal, string.Create(CultureInfo.InvariantCulture,
                $"{Range(values, format, unit)} (worst: lesson {worst.Lesson}, quality {worst.Quality})"), values.All(v => v <= limit)));
        }
        // A case whose game or replay failed has no figures; it is listed as not measured, not counted as met.
        var all = r.Cases.Where(c => c.Replay.Submitted > 0 && c.Replay.Sorted.Length > 0 && c.Game.Sorted.Length > 0).ToList();
        var failed = r.Cases.Except(all).ToList();
        if (failed.Count > 0)
            goals.Add(("every lesson measured", string.Join(", ", failed.Select(c => $"lesson {c.Lesson} at quality {c.Quality} failed")), null));
        Goal("triangles submitted ÷ triangles visible ≤ 4", all, c => c.Hidden, 4, "0.0");
        Goal("the world's main-thread stage ≤ 0.6× the bare loop's frame", all, c => c.WorldStageRatio, 0.6, "0.00", "×");
        Goal("fragments ≤ 2.0 per pixel the opaque world covers", all, c => c.PerCovered, 2.0, "0.00");
        Goal("fragments ≤ 2.2 per window pixel", all, c => c.PerWindowPixel, 2.2, "0.00");
        Goal("frame median ≤ 3.0× the bare loop at quality 5", all.Where(c => c.Quality == 5), c => c.FrameRatio, 3.0, "0.0", "×");
        Goal("frame median ≤ 2.5× the bare loop at quality 0", all.Where(c => c.Quality == 0), c => c.FrameRatio, 2.5, "0.0", "×");
        Goal("the game (drawing its world) ÷ the same-picture replay ≤ 1.10", all, c => c.ReplayRatio, 1.10, "0.00");
        if (r.Growth is { } g)
        {
            goals.Add(("each traffic car adds ≤ 0.5 % of the lesson's frame", string.Create(CultureInfo.InvariantCulture,
                $"{g.PerCarShare * 100:0.00} % ({g.PerCarMicroseconds:0.0} µs a car, R² {g.TrafficFit.RSquared:0.00}, lesson {g.Lesson})"), g.PerCarShare <= 0.005));
            goals.Add(("the town ×5 ≤ +5 %", string.Create(CultureInfo.InvariantCulture,
                $"{g.TownFiveShare * 100:+0.0;-0.0} % ({g.PerCopyMicroseconds:0.0} µs a copy, R² {g.TownFit.RSquared:0.00})"), g.TownFiveShare <= 0.05));
            goals.Add(("the game's cost per million window pixels ≤ 3× the bare loop's", string.Create(CultureInfo.InvariantCulture,
                $"{g.PixelCostRatio:0.0}× ({g.PixelFit.Slope:0.00} against {g.BarePixelFit.Slope:0.00} ms per million pixels)"), g.PixelCostRatio <= 3));
        }
        if (r.Headless is var (cold, warm) && cold.Count > 0)
        {
            goals.Add(("headless ≥ 300× real time cold", string.Create(CultureInfo.InvariantCulture, $"{cold.Min(c => c.SimPerWall):0}–{cold.Max(c => c.SimPerWall):0}×"), cold.All(c => c.SimPerWall >= 300)));
            goals.Add(("headless ≥ 650× real time warm", string.Create(CultureInfo.InvariantCulture, $"{warm.Min(c => c.SimPerWall):0}–{warm.Max(c => c.SimPerWall):0}×"), warm.All(c => c.SimPerWall >= 650)));
        }
        return goals;
    }

    private static int[]? Ints(string[] args, string name) =>
        GameFrameBench.Option(args, name)?.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
}
