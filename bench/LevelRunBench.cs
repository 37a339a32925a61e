using System.Diagnostics;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Scene;

/// <summary>
/// Careful autopilot runs of every level, headless: wall time against the simulated drive (simulated seconds per
/// wall second), and the median cost of the game's own work per frame (behaviours, ledger, zones, UI) apart from
/// the physics steps.
/// </summary>
internal static class LevelRunBench
{
    public static void Run(string[] args)
    {
        var levels = args.Length > 0 ? args.Select(int.Parse).ToArray() : Enumerable.Range(1, 10).ToArray();
        Console.WriteLine("level  verdict   drive(s)  wall(s)  sim/wall  game-work median µs  p99 µs");
        var allWork = new List<double>();
        foreach (var level in levels)
        {
            var dir = Directory.CreateTempSubdirectory("bench-").FullName;
            using var rt = new Runtime();
            rt.App = AppServices.CreateHeadless("com.kestrel.drivingschool", new PreferenceStore(Path.Combine(dir, "prefs.json"), rt.Log), 7, log: rt.Log);
            GameBoot.Start(rt, new GameOptions { Level = level, Autoplay = "careful" });
            var work = new List<double>();
            double? driveStart = null;
            var wall = Stopwatch.StartNew();
            string? verdict = null;
            while (rt.Clock.Time < 400)
            {
                var t0 = Stopwatch.GetTimestamp();
                rt.Frame(1 / 60f);
                var frame = Stopwatch.GetElapsedTime(t0) - rt.LastPhysicsTime;
                if (MenuHandler.menuHandler?.XP_Handler is { } l && l.Object.IsAlive)
                {
                    driveStart ??= rt.Clock.Time;
                    work.Add(frame.TotalMicroseconds);
                }
                verdict = Verdict.Of(MenuHandler.menuHandler?.gameplayHandler);
                if (verdict != null) break;
            }
            wall.Stop();
            var drive = rt.Clock.Time - (driveStart ?? 0);
            var sorted = work.Order().ToArray();
            allWork.AddRange(work);
            Console.WriteLine($"{level,5}  {verdict ?? "none",-8} {drive,8:0.0} {wall.Elapsed.TotalSeconds,8:0.00} {rt.Clock.Time / wall.Elapsed.TotalSeconds,9:0} {Pct(sorted, 0.5),20:0.0} {Pct(sorted, 0.99),7:0.0}");
            Directory.Delete(dir, true);
        }
        var all = allWork.Order().ToArray();
        Console.WriteLine($"all levels: game work per frame median {Pct(all, 0.5):0.0} µs, p99 {Pct(all, 0.99):0.0} µs");
    }

    private static double Pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
