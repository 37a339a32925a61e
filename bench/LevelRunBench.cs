using System.Diagnostics;
using System.Globalization;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Scene;
using static BenchStats;

/// <summary>
/// Careful autopilot runs of every lesson, headless: simulated seconds per wall second of the run (menus, loading
/// screen and the drive, from the booted game to the verdict; the boot is shown apart), and the cost of the game's own work per frame (behaviours, ledger, zones, UI) apart
/// from the physics steps. Each lesson runs twice: in a fresh process of its own ("cold": the process compiles the
/// game as it goes, as a test or a one-off run does), and in one process after an unmeasured run of lesson 1 ("warm",
/// as in the test suite or the autopilot benches after their first lesson). Arguments: [lessons...].
/// </summary>
internal static class LevelRunBench
{
    private const string ChildVariable = "DRIVINGSCHOOL_BENCH_LESSON";

    public readonly record struct Row(int Level, string Verdict, double Drive, double Boot, double Wall, double SimPerWall, double WorkMedian, double WorkP99);

    public static void Run(string[] args) => Print(Measure(args));

    public static (List<Row> Cold, List<Row> Warm) Measure(string[] args)
    {
        var levels = args.Length > 0 ? args.Select(int.Parse).ToArray() : Enumerable.Range(1, DrivingSchool.Game.Content.LevelLoader.LoadShipped().Length).ToArray();
        var cold = levels.Select(Cold).ToList();
        RunLesson(1); // the unmeasured warm-up
        var warm = levels.Select(RunLesson).ToList();
        return (cold, warm);
    }

    public static void Print((List<Row> Cold, List<Row> Warm) rows)
    {
        Console.WriteLine("| lesson | verdict | drive (s) | cold: boot (s) | cold: run (s) | cold: sim/wall | warm: run (s) | warm: sim/wall | game work median / p99 µs (warm) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var (c, w) in rows.Cold.Zip(rows.Warm))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {c.Level} | {c.Verdict} | {c.Drive:0.0} | {c.Boot:0.00} | {c.Wall:0.00} | {c.SimPerWall:0}× | {w.Wall:0.00} | {w.SimPerWall:0}× | {w.WorkMedian:0.0} / {w.WorkP99:0.0} |"));
    }

    /// <summary>True when this process is a child asked for one cold lesson: it has printed it and should exit.</summary>
    public static bool RunIfChild()
    {
        if (Environment.GetEnvironmentVariable(ChildVariable) is not { } lesson) return false;
        var r = RunLesson(int.Parse(lesson, CultureInfo.InvariantCulture));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"row {r.Level} {r.Verdict} {r.Drive} {r.Boot} {r.Wall} {r.SimPerWall} {r.WorkMedian} {r.WorkP99}"));
        return true;
    }

    private static Row Cold(int level)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(LevelRunBench).Assembly.Location);
        start.Environment[ChildVariable] = level.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("row ", StringComparison.Ordinal));
        if (line == null) return new Row(level, "failed", 0, 0, 0, 0, 0, 0);
        var f = line.Split(' ');
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new Row(level, f[2], D(3), D(4), D(5), D(6), D(7), D(8));
    }

    private static Row RunLesson(int level)
    {
        var dir = Directory.CreateTempSubdirectory("bench-").FullName;
        try
        {
            var boot = Stopwatch.StartNew();
            _ = CodeWarmUp.Start(typeof(GameBoot).Assembly); // as the game's headless host does
            using var rt = new Runtime();
            rt.App = AppServices.CreateHeadless("com.kestrel.drivingschool", new PreferenceStore(Path.Combine(dir, "prefs.json"), rt.Log), 7, log: rt.Log);
            GameBoot.Start(rt, new GameOptions { Level = level, Autoplay = "careful" });
            boot.Stop();
            // The run is timed from the booted game (level files read, sounds made) to the lesson's verdict: the
            // menus, the loading screen and the drive, all of it on the autopilot.
            var wall = Stopwatch.StartNew();
            var work = new List<double>();
            double? driveStart = null;
            string? verdict = null;
            while (rt.Clock.Time < 400)
            {
                var t0 = Stopwatch.GetTimestamp();
                rt.Frame(1 / 60f);
                var frame = Stopwatch.GetElapsedTime(t0) - rt.LastPhysicsTime;
                if (rt.Services.MenuHandler?.XP_Handler is { } l && l.Object.IsAlive)
                {
                    driveStart ??= rt.Clock.Time;
                    work.Add(frame.TotalMicroseconds);
                }
                verdict = Verdict.Of(rt.Services.MenuHandler?.gameplayHandler);
                if (verdict != null) break;
            }
            wall.Stop();
            var sorted = work.Order().ToArray();
            return new Row(level, verdict ?? "none", rt.Clock.Time - (driveStart ?? 0), boot.Elapsed.TotalSeconds, wall.Elapsed.TotalSeconds,
                rt.Clock.Time / wall.Elapsed.TotalSeconds, Pct(sorted, 0.5), Pct(sorted, 0.99));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

}
