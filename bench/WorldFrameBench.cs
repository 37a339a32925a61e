using DrivingSchool.Bench.Demo;
using System.Diagnostics;
using DrivingSchool.Desktop.Render;
using DrivingSchool.Platform.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Frame time of the renderer's demo street at 1280x720 against a bare raylib loop (clear and present) in the same
/// window and the same run, at a few quality levels with and without post-processing. Machines differ by a lot
/// (software GL under Xvfb included), so the result is the ratio to the bare loop, not the milliseconds.
/// Run under a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" ...</c>.
/// Options: <c>--frames N</c> (measured frames per case, default 600), <c>--warmup N</c> (default 120).
/// </summary>
public static class WorldFrameBench
{
    private const int Width = 1280;
    private const int Height = 720;

    public static void Run(string[] args)
    {
        var frames = Option(args, "--frames", 600);
        var warmup = Option(args, "--warmup", 120);

        var renderer = new WorldRenderer();
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "world frame bench");
        if (!IsWindowReady())
        {
            Console.WriteLine("world frame bench: no window (no display? run under xvfb-run)");
            return;
        }

        try
        {
            using var runtime = new Runtime();
            RenderDemo.Build(runtime);
            renderer.Init();

            var results = new List<(string Name, Stats Stats, string Detail)>();
            var bare = Measure(frames, warmup, () => ClearBackground(Color.SkyBlue));
            results.Add(("bare clear+present", bare, ""));
            foreach (var (quality, post) in new[] { (5, true), (5, false), (3, false), (0, false) })
            {
                runtime.App.Quality.SetLevel(quality);
                runtime.Render.PostProcessing = post;
                var stats = Measure(frames, warmup, () =>
                {
                    runtime.Frame(1f / 60f);
                    renderer.Draw(runtime, GetScreenWidth(), GetScreenHeight());
                });
                results.Add(($"demo street q{quality}{(post ? " post" : "")}", stats, renderer.LastFrame.ToString()));
            }
            // The bare loop again at the end shows whether the machine's speed drifted during the run.
            var bareAgain = Measure(frames, warmup, () => ClearBackground(Color.SkyBlue));
            results.Add(("bare again", bareAgain, ""));

            Console.WriteLine($"world frame bench, {Width}x{Height}, {frames} frames per case after {warmup} warm-up frames");
            Console.WriteLine($"{"case",-24} {"median ms",10} {"p99 ms",9} {"median/bare",12} {"p99/bare",9}");
            foreach (var (name, s, detail) in results)
                Console.WriteLine($"{name,-24} {s.Median,10:F3} {s.P99,9:F3} {s.Median / bare.Median,12:F2} {s.P99 / bare.P99,9:F2}  {detail}");
            renderer.Dispose();
        }
        finally
        {
            CloseWindow();
        }
    }

    private readonly record struct Stats(double Median, double P99);

    /// <summary>Milliseconds from the end of one presented frame to the end of the next.</summary>
    private static Stats Measure(int frames, int warmup, Action drawFrame)
    {
        var times = new double[frames];
        var last = Stopwatch.GetTimestamp();
        for (var i = -warmup; i < frames; i++)
        {
            BeginDrawing();
            drawFrame();
            EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        Array.Sort(times);
        return new Stats(times[frames / 2], times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)]);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
