using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Lesson 3's frames with the touch controls hidden (the keyboard player's HUD) against shown, in one window run:
/// short runs in turns after one that warms the caches, pooled per setting, with a bare raylib loop for scale.
/// Needs a display: run under xvfb-run.
/// </summary>
internal static class TouchControlsBench
{
    public static void Run(string[] args) => Touch(BareLoop(600));

    private static double[] BareLoop(int frames)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "bare");
        SetTargetFPS(0);
        var times = new List<double>();
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames + 60; i++)
        {
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (i >= 60) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        CloseWindow();
        return times.Order().ToArray();
    }

    /// <summary>The touch controls hidden (the keyboard player's HUD) against shown, in turns, pooled per setting.</summary>
    private static void Touch(double[] bare)
    {
        // The stored setting: 2 never shows the touch controls, 1 always does.
        // A first run warms the disk cache and the JIT's caches and is not counted; then short runs in turns, so a
        // change in the machine's load meets both settings alike.
        GameFrames("level3", touchControls: 2, frameCount: 600);
        var hidden = new List<double>();
        var shown = new List<double>();
        for (var round = 0; round < 4; round++)
        {
            var h1 = GameFrames("level3", touchControls: 2, frameCount: 1500);
            var s1 = GameFrames("level3", touchControls: 1, frameCount: 1500);
            Console.WriteLine($"round {round + 1}: hidden median {Pct(h1, 0.5):0.00} ms, shown median {Pct(s1, 0.5):0.00} ms");
            hidden.AddRange(h1);
            shown.AddRange(s1);
        }
        var h = hidden.Order().ToArray();
        var s = shown.Order().ToArray();
        Report("bare raylib loop", bare);
        Report("lesson 3, touch controls hidden", h);
        Report("lesson 3, touch controls shown", s);
        if (h.Length > 0 && s.Length > 0)
            Console.WriteLine($"shown / hidden (median): {Pct(s, 0.5) / Pct(h, 0.5):0.00}x, (p99): {Pct(s, 0.99) / Pct(h, 0.99):0.00}x; " +
                              $"hidden / bare (median): {Pct(h, 0.5) / Pct(bare, 0.5):0.0}x");
    }

    private static double[] GameFrames(string scenario, int? touchControls = null, int frameCount = 2400)
    {
        var dir = Directory.CreateTempSubdirectory("frame-bench-").FullName;
        if (touchControls is { } mode)
        {
            var store = new DrivingSchool.Platform.Prefs.PreferenceStore(Path.Combine(dir, "prefs.json"), new DrivingSchool.Platform.App.Log());
            store.SetInt("TouchControls", mode);
            store.Flush();
        }
        var times = Path.Combine(dir, "frames.txt");
        var (args, phase) = scenario switch
        {
            "level3" => (new[] { "--level", "3", "--autoplay", "careful", "--frames", frameCount.ToString() }, "Driving"),
            "showroom" => (new[] { "--script", Script(dir, "wait 6\nclick CharacterSelectionBtn\nwait 8\nquit\n") }, "CharacterSelection"),
            _ => (new[] { "--drive", "--frames", "1500" }, "FreeDrive"),
        };
        var dll = Path.Combine(AppContext.BaseDirectory, "DrivingSchool.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args.Concat(new[] { "--prefs", Path.Combine(dir, "prefs.json") })) start.ArgumentList.Add(a);
        start.Environment["DRIVINGSCHOOL_FRAME_TIMES"] = times;
        start.Environment["DRIVINGSCHOOL_UNCAPPED"] = "1";
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (!File.Exists(times)) return Array.Empty<double>();
        var frames = File.ReadAllLines(times).Select(l => l.Split(' ')).Where(f => f[1] == phase)
            .Select(f => double.Parse(f[0], CultureInfo.InvariantCulture)).Skip(120).Order().ToArray();
        Directory.Delete(dir, true);
        return frames;
    }

    private static string Script(string dir, string text)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private static void Report(string what, double[] sorted) =>
        Console.WriteLine(sorted.Length == 0
            ? $"{what}: no frames recorded"
            : $"{what}: {sorted.Length} frames, median {Pct(sorted, 0.5):0.00} ms, p99 {Pct(sorted, 0.99):0.00} ms");

    private static double Pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
