using System.Globalization;

/// <summary>
/// The whole set in one command: every lesson headless (cold and warm), launch to the first frame, and every
/// lesson's frames in the window at the default and the lowest quality with MSAA off and on, each against a bare
/// loop run just before it, and then lessons 1 and 4 drawing only the world, only the UI or neither, to show what
/// each part of the picture costs, and the picture benchmark (triangles and fragments drawn and seen, the replay,
/// growth). Ends with the tables, ratios first, and the goals they are held to. Needs a display
/// (xvfb-run -a -s "-screen 0 1280x720x24"); takes about half an hour at 1280×720. Arguments go to game-frame
/// (--lessons, --quality, --msaa, --seconds).
/// </summary>
internal static class AllBench
{
    public static void Run(string[] args)
    {
        Console.WriteLine("== headless lessons");
        var levels = LevelRunBench.Measure([]);
        Console.WriteLine("== launch to first frame");
        FirstFrameBench.Run(["--runs", "7"]);
        Console.WriteLine("== window frames");
        var frames = GameFrameBench.Measure(args);
        Console.WriteLine("== what the parts of the picture cost");
        var parts = GameFrameBench.Measure(["--lessons", "1,4", "--quality", "5,0", "--msaa", "off", "--draw", "world,ui,none", .. Seconds(args)]);
        Console.WriteLine("== the picture: what is drawn, what is seen, growth");
        var picture = PictureBench.Measure(["--no-headless"]);

        Console.WriteLine();
        Console.WriteLine($"## Results ({Environment.ProcessorCount} cores, {DateTime.UtcNow:yyyy-MM-dd})");
        Console.WriteLine();
        Console.WriteLine("Headless, careful autopilot (goal: every lesson ≥ 200× real time):");
        Console.WriteLine();
        LevelRunBench.Print(levels);
        Console.WriteLine();
        if (FirstFrameBench.Result is var (first, game, bare))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Launch to the first frame (goal ≤ 1.5× a bare window): {first:0} ms against {bare:0} ms, {first / bare:0.00}×; " +
                $"to the first frame the booted game drew: {game:0} ms, {game / bare:0.00}×."));
            Console.WriteLine();
        }
        Console.WriteLine("Window, 1280×720, frames of the lesson being driven (goals at the default quality: median ≤ 3×, p99 ≤ 5×; " +
                          "lowest quality ≤ 2×; no frame over 50 ms after the first second; 0 B per frame; no Gen2; physics p99 ≤ 0.5 ms, max ≤ 2 ms):");
        GameFrameBench.Print(frames);
        Console.WriteLine();
        Console.WriteLine("The same lessons drawing only part of the picture, the game running the same behind it (MSAA off):");
        GameFrameBench.Print(parts);
        // The goals table takes the headless figures from the lessons run above.
        PictureBench.Print(picture with { Headless = levels });
    }

    /// <summary>The run length given to the whole set, passed on to the parts too.</summary>
    private static string[] Seconds(string[] args) => GameFrameBench.Option(args, "--seconds") is { } s ? ["--seconds", s] : [];
}
