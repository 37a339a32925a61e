using System.Globalization;
using static BenchStats;

/// <summary>
/// Lesson 3's frames with the touch controls hidden (the keyboard player's HUD) against shown, in one window run:
/// short runs in turns after one that warms the caches, pooled per setting, with a bare raylib loop for scale (both
/// without MSAA).
/// Needs a display: run under xvfb-run.
/// </summary>
internal static class TouchControlsBench
{
    // The game runs without MSAA here, as the yardstick does.
    public static void Run(string[] args) => Touch(BareLoop.Measure(msaa: false, 600));


    /// <summary>The touch controls hidden (the keyboard player's HUD) against shown, in turns, pooled per setting.</summary>
    private static void Touch(double[] bare)
    {
        // The stored setting: 2 never shows the touch controls, 1 always does.
        // A first run warms the disk cache and the JIT's caches and is not counted; then short runs in turns, so a
        // change in the machine's load meets both settings alike.
        LessonThree(touchControls: 2, seconds: 4);
        var hidden = new List<double>();
        var shown = new List<double>();
        for (var round = 0; round < 4; round++)
        {
            var h1 = LessonThree(touchControls: 2, seconds: 8);
            var s1 = LessonThree(touchControls: 1, seconds: 8);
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

    /// <summary>Lesson 3's driving frames over <paramref name="seconds"/> of driving, with the stored touch-controls setting.</summary>
    private static double[] LessonThree(int touchControls, double seconds)
    {
        var run = GameRun.Start(dir =>
        {
            var store = new DrivingSchool.Platform.Prefs.PreferenceStore(GameRun.PrefsIn(dir), new DrivingSchool.Platform.App.Log());
            store.SetInt("TouchControls", touchControls);
            store.Flush();
            // Timed from the lesson's first drivable frame: a frame count would be spent on the card and the loading.
            return ["--level", "3", "--autoplay", "careful",
                "--script", GameRun.Script(dir, FormattableString.Invariant($"waitfor PauseBtn\nwait {seconds}\nquit\n"))];
        }, new Dictionary<string, string> { ["DRIVINGSCHOOL_MSAA"] = "0" });
        return run.Times("Driving", skip: 120);
    }


}
