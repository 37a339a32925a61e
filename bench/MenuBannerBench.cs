using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Frame times of the main menu with the ad banner on it against the same menu without one, measured in the same
/// run: the game is started twice at 1280×720 with the frame cap lifted and the same seed, once with the simulated
/// networks filling every request (the banner shows) and once with no fill (no banner), and only the frames of the
/// settled main menu count (the loading screen's are left out). The two kinds of run alternate for a few rounds
/// and their frames are pooled, so that a machine busy with something else weighs on both alike; each round's
/// medians are printed too, to show how steady the machine was. Needs a display: run under xvfb-run.
/// Arguments: [--rounds N] (default 3) [--seconds S] of main menu per run (default 10).
/// </summary>
internal static class MenuBannerBench
{
    public static void Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("MenuBannerBench needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return;
        }
        var rounds = (int)Arg(args, "--rounds", 3);
        var seconds = Arg(args, "--seconds", 10);
        var without = new List<double>();
        var with = new List<double>();
        for (var r = 1; r <= rounds; r++)
        {
            var a = MenuFrames("never", seconds, out _);
            var b = MenuFrames("always", seconds, out var banner);
            Console.WriteLine($"round {r}: median without {Pct(a, 0.5):0.00} ms, with {Pct(b, 0.5):0.00} ms{(banner ? "" : " (the banner never came up!)")}");
            without.AddRange(a);
            with.AddRange(b);
        }
        Report("main menu without banner", without.Order().ToArray());
        Report("main menu with banner", with.Order().ToArray());
        var w = with.Order().ToArray();
        var wo = without.Order().ToArray();
        if (w.Length > 0 && wo.Length > 0)
            Console.WriteLine($"ratio with/without (median): {Pct(w, 0.5) / Pct(wo, 0.5):0.00}x, (p99): {Pct(w, 0.99) / Pct(wo, 0.99):0.00}x");
    }

    private static double Arg(string[] args, string name, double fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static double[] MenuFrames(string fill, double seconds, out bool bannerShown)
    {
        var dir = Directory.CreateTempSubdirectory("banner-bench-").FullName;
        var times = Path.Combine(dir, "frames.txt");
        var script = Path.Combine(dir, "script.txt");
        // Past the studio card and the loading screen, then the menu as it stands.
        File.WriteAllText(script, FormattableString.Invariant($"wait 9\nwait {seconds}\nquit\n"));
        var dll = Path.Combine(AppContext.BaseDirectory, "DrivingSchool.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { dll, "--script", script, "--ad-fill", fill, "--seed", "5", "--prefs", Path.Combine(dir, "prefs.json") })
            start.ArgumentList.Add(a);
        start.Environment["DRIVINGSCHOOL_FRAME_TIMES"] = times;
        start.Environment["DRIVINGSCHOOL_UNCAPPED"] = "1";
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        var log = p.StandardError.ReadToEnd();
        p.WaitForExit();
        bannerShown = log.Contains("Banner ad received a paid event.", StringComparison.Ordinal);
        var frames = File.Exists(times)
            ? File.ReadAllLines(times).Select(l => l.Split(' ')).Where(f => f[1] == "MainMenu")
                .Select(f => double.Parse(f[0], CultureInfo.InvariantCulture)).Skip(60).Order().ToArray()
            : Array.Empty<double>();
        Directory.Delete(dir, true);
        return frames;
    }

    private static void Report(string what, double[] sorted) =>
        Console.WriteLine(sorted.Length == 0
            ? $"{what}: no frames recorded"
            : $"{what}: {sorted.Length} frames, median {Pct(sorted, 0.5):0.00} ms, p99 {Pct(sorted, 0.99):0.00} ms");

    private static double Pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
