using System.Diagnostics;
using System.Globalization;
using DrivingSchool.Game;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

/// <summary>
/// Cost of one headless frame while the main menu is up: the game is booted on a fresh preference file, run at
/// 1/60 s until the menu's Play button can be clicked (the splash and loading screen gone), warmed up, then each
/// of N frames is timed on its own. The UI layout the desktop computes for drawing is timed apart, since a
/// headless frame does not do it. Arguments: <c>--frames N</c> (default 600), <c>--warmup N</c> (default 120).
/// </summary>
internal static class MenuFrameBench
{
    private const float Dt = 1f / 60f;
    private const double MenuTimeoutSeconds = 60;

    public static void Run(string[] args)
    {
        var frames = 600;
        var warmUp = 120;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup") warmUp = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }

        var dir = Directory.CreateTempSubdirectory("menu-frame-bench-").FullName;
        try
        {
            using var rt = new Runtime();
            rt.App = AppServices.CreateHeadless("com.kestrel.drivingschool", new PreferenceStore(Path.Combine(dir, "prefs.json"), rt.Log),
                seed: 1, log: rt.Log);
            var boot = Stopwatch.StartNew();
            GameBoot.Start(rt, new GameOptions());
            var bootMs = boot.Elapsed.TotalMilliseconds;

            var reached = RunUntilMenu(rt, out var waited);
            var state = GameBoot.Status(rt).TryGetValue("state", out var s) ? s : null;
            Console.WriteLine(reached
                ? $"Main menu up after {waited:0.00} s of game time (boot {bootMs:0} ms)"
                : $"The main menu did not come up within {MenuTimeoutSeconds} s of game time (state {state ?? "unknown"}); timing frames anyway");

            for (var i = 0; i < warmUp; i++) rt.Frame(Dt);
            var frameMs = new double[frames];
            var layoutMs = new double[frames];
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var gcBefore = GC.CollectionCount(0);
            for (var i = 0; i < frames; i++)
            {
                var t = Stopwatch.GetTimestamp();
                rt.Frame(Dt);
                frameMs[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                t = Stopwatch.GetTimestamp();
                var nodes = rt.Ui.Layout().Count;
                layoutMs[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (nodes < 0) Console.WriteLine(); // keeps the layout from being optimised away
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

            Console.WriteLine($"Headless main-menu frames: {frames} timed after {warmUp} warm-up, {rt.Ui.Layout().Count} UI elements laid out");
            Report("frame (Runtime.Frame)", frameMs);
            Report("UI layout (drawing list)", layoutMs);
            Console.WriteLine($"  allocated {bytes / (double)frames / 1024:0.0} KiB per frame, {GC.CollectionCount(0) - gcBefore} gen-0 collections");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Runs frames until the Play button is shown and nothing covers it; false on time-out.</summary>
    private static bool RunUntilMenu(Runtime rt, out double waited)
    {
        var start = rt.Clock.Time;
        while (rt.Clock.Time - start < MenuTimeoutSeconds)
        {
            rt.Frame(Dt);
            if (IsMenuUp(rt))
            {
                waited = rt.Clock.Time - start;
                return true;
            }
        }
        waited = rt.Clock.Time - start;
        return false;
    }

    private static bool IsMenuUp(Runtime rt)
    {
        if (!Equals(GameBoot.Status(rt).GetValueOrDefault("state"), "MainMenu")) return false;
        return rt.Ui.FindActiveButton("PlayBtn") is { } play && rt.Ui.RectOf(play.Object) is { } r && rt.Ui.HitTest(r.Center) == play;
    }

    private static void Report(string what, double[] ms)
    {
        var sorted = ms.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"  {what}: median {P(0.5) * 1000:0} µs, p90 {P(0.9) * 1000:0} µs, max {sorted[^1] * 1000:0} µs");
    }
}
