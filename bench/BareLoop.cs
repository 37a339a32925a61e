using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// The yardstick of the window benchmarks: a bare raylib loop (clear and present) in a window of the game's size
/// and flags, run in a child process of this bench right before the game it is compared with, so both meet the
/// machine in the same state. The child writes its frame times, one a line, to the file it is given.
/// </summary>
internal static class BareLoop
{
    private const string Variable = "DRIVINGSCHOOL_BENCH_BARE_LOOP";

    /// <summary>True when this process is such a child: it has run the loop and should exit.</summary>
    public static bool RunIfChild()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { } setup) return false;
        var parts = setup.Split(';');
        var msaa = parts[0] == "msaa";
        var frames = int.Parse(parts[1], CultureInfo.InvariantCulture);
        var output = parts[2];
        var (width, height) = parts.Length > 4
            ? (int.Parse(parts[3], CultureInfo.InvariantCulture), int.Parse(parts[4], CultureInfo.InvariantCulture))
            : (1280, 720);
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(width, height, "bare");
        if (!IsWindowReady()) return true;
        SetTargetFPS(0);
        var times = new double[frames];
        var last = Stopwatch.GetTimestamp();
        for (var i = -60; i < frames; i++)
        {
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        CloseWindow();
        File.WriteAllLines(output, times.Select(t => t.ToString("F4", CultureInfo.InvariantCulture)));
        return true;
    }

    /// <summary>Frame times of a bare loop of <paramref name="frames"/> frames in a window of the game's size (or
    /// <paramref name="width"/> x <paramref name="height"/>), sorted; empty if the child failed.</summary>
    public static double[] Measure(bool msaa, int frames = 600, int width = 1280, int height = 720)
    {
        var file = Path.GetTempFileName();
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(typeof(BareLoop).Assembly.Location);
            start.Environment[Variable] = string.Create(CultureInfo.InvariantCulture, $"{(msaa ? "msaa" : "plain")};{frames};{file};{width};{height}");
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return File.ReadAllLines(file).Where(l => l.Length > 0)
                .Select(l => double.Parse(l, CultureInfo.InvariantCulture)).Order().ToArray();
        }
        finally
        {
            File.Delete(file);
        }
    }
}
