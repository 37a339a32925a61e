using System.Globalization;
using static BenchStats;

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
        // Past the studio card and the loading screen, then the menu as it stands.
        var run = GameRun.Start(dir =>
            ["--script", GameRun.Script(dir, FormattableString.Invariant($"wait 9\nwait {seconds}\nquit\n")), "--ad-fill", fill, "--seed", "5"]);
        bannerShown = run.Errors.Contains("Banner ad received a paid event.", StringComparison.Ordinal);
        return run.Times("MainMenu", skip: 60);
    }


}
