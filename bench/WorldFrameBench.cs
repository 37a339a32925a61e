using System.Diagnostics;
using System.Reflection;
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

        var renderer = DesktopRenderer.Load(out var problem);
        if (renderer == null)
        {
            Console.WriteLine($"world frame bench: {problem}");
            return;
        }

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
            renderer.BuildDemo(runtime);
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
                results.Add(($"demo street q{quality}{(post ? " post" : "")}", stats, renderer.LastFrame));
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

    /// <summary>
    /// The desktop's world renderer and demo street, reached by name: the bench project references the game, not the
    /// desktop executable, so the desktop assembly is taken from the project reference if there is one and otherwise
    /// from the desktop's build output in the checkout the bench (or the working directory) lies in.
    /// </summary>
    private sealed class DesktopRenderer
    {
        private const string RendererType = "DrivingSchool.Desktop.Render.WorldRenderer";
        private const string DemoType = "DrivingSchool.Desktop.Render.RenderDemo";

        private readonly object _renderer;
        private readonly Type _type;
        private readonly MethodInfo _build;

        private DesktopRenderer(Type renderer, Type demo)
        {
            _type = renderer;
            _renderer = Activator.CreateInstance(renderer)!;
            _build = demo.GetMethod("Build", new[] { typeof(Runtime) })!;
        }

        public string LastFrame => _type.GetProperty("LastFrame")!.GetValue(_renderer)?.ToString() ?? "";

        public void BuildDemo(Runtime runtime) => _build.Invoke(null, new object[] { runtime });

        public void Init() => _type.GetMethod("Init")!.Invoke(_renderer, null);

        public void Draw(Runtime runtime, int width, int height) =>
            _type.GetMethod("Draw")!.Invoke(_renderer, new object[] { runtime, width, height });

        public void Dispose() => _type.GetMethod("Dispose")!.Invoke(_renderer, null);

        public static DesktopRenderer? Load(out string problem)
        {
            problem = "";
            var assembly = TryReferenced() ?? TryBuildOutput(out problem);
            var renderer = assembly?.GetType(RendererType);
            var demo = assembly?.GetType(DemoType);
            if (assembly != null && (renderer == null || demo == null)) problem = $"{assembly.Location} has no {RendererType} or {DemoType}";
            return renderer != null && demo != null ? new DesktopRenderer(renderer, demo) : null;
        }

        private static Assembly? TryReferenced()
        {
            try
            {
                return Assembly.Load("DrivingSchool");
            }
            catch (IOException)
            {
                return null;
            }
        }

        private static Assembly? TryBuildOutput(out string problem)
        {
            var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var desktop = Path.Combine(dir.FullName, "src", "Desktop", "bin");
                if (!Directory.Exists(desktop)) continue;
                foreach (var config in new[] { configuration, configuration == "Release" ? "Debug" : "Release" })
                {
                    var path = Path.Combine(desktop, config, "net10.0", "DrivingSchool.dll");
                    if (!File.Exists(path)) continue;
                    problem = "";
                    return Assembly.LoadFrom(path);
                }
            }
            problem = "the desktop assembly was not found: build src/Desktop (same configuration) first";
            return null;
        }
    }
}
