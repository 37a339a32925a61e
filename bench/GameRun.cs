using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The game in its window as a child process, with the frame cap lifted and every frame recorded by its
/// FrameTimeRecorder: what the window benchmarks time. Each run gets a folder of its own (its preference file, its
/// script, anything seeded there), removed afterwards.
/// </summary>
internal static class GameRun
{
    /// <summary>This build's game, beside the bench.</summary>
    public static string ThisBuild => Path.Combine(AppContext.BaseDirectory, "DrivingSchool.dll");

    /// <summary>What a run left: the frames it recorded (none if it wrote no file), its stderr and its exit code.</summary>
    public sealed record Result(Frame[] Frames, string Errors, int ExitCode)
    {
        /// <summary>The frames of one phase (a screen or state, as the recorder names it), in order.</summary>
        public Frame[] Of(string phase) => [.. Frames.Where(f => f.Phase == phase)];

        /// <summary>The frame times of one phase in ms, after its first <paramref name="skip"/> frames, sorted.</summary>
        public double[] Times(string phase, int skip = 0) => [.. Of(phase).Skip(skip).Select(f => f.Ms).Order()];
    }

    /// <summary>
    /// Runs <paramref name="game"/> (this build's by default) with the arguments <paramref name="args"/> gives for the
    /// run's folder, its preference file in that folder, and <paramref name="environment"/> on top of the recording.
    /// </summary>
    public static Result Start(Func<string, IEnumerable<string>> args, IReadOnlyDictionary<string, string>? environment = null,
        string? game = null)
    {
        var dir = Directory.CreateTempSubdirectory("game-run-").FullName;
        try
        {
            var times = Path.Combine(dir, "frames.txt");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(game ?? ThisBuild);
            foreach (var a in args(dir).Concat(["--prefs", PrefsIn(dir)])) start.ArgumentList.Add(a);
            start.Environment["DRIVINGSCHOOL_FRAME_TIMES"] = times;
            start.Environment["DRIVINGSCHOOL_UNCAPPED"] = "1";
            foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
            using var p = Process.Start(start)!;
            var errors = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Frame[] frames = File.Exists(times) ? [.. File.ReadAllLines(times).Skip(1).Select(Frame.Parse)] : [];
            return new Result(frames, errors.Result, p.ExitCode);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The preference file a run in <paramref name="dir"/> uses (seed it before the run to set a setting).</summary>
    public static string PrefsIn(string dir) => Path.Combine(dir, "prefs.json");

    /// <summary>Writes a script for the run into its folder and gives its path.</summary>
    public static string Script(string dir, string text)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }
}

/// <summary>The figures the benchmarks print.</summary>
internal static class BenchStats
{
    /// <summary>The nearest-rank percentile <paramref name="p"/> (0..1) of sorted values; NaN for none.</summary>
    public static double Pct(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>One line: how many frames, their median and p99.</summary>
    public static void Report(string what, double[] sorted) =>
        Console.WriteLine(sorted.Length == 0
            ? $"{what}: no frames recorded"
            : string.Create(CultureInfo.InvariantCulture, $"{what}: {sorted.Length} frames, median {Pct(sorted, 0.5):0.00} ms, p99 {Pct(sorted, 0.99):0.00} ms"));
}
