/*
 * Puts figures on recording a lesson attempt, opening its report and replaying it. Run prints a
 * table header, then has Headless add one row for each of six lesson and driving style pairs, each
 * with its own runtime and preference folder. Window comes last and needs a display: it hands a
 * click script to GameRun and compares the frame times labelled Driving and Replay. The two halves
 * share no state, so the table is complete even when the window part is left out.
 */
using System.Diagnostics;
using System.Globalization;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Report;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Scene;
using static BenchStats;

/// <summary>
/// The lesson report's costs, measured within one run. Headless: lessons driven by the autopilot, with the memory
/// and the wall time the recording takes per minute of driving, and the wall time to open the report (building the
/// report, its map and pins, and the frame that lays it out). In a window (under xvfb-run): the frame times of
/// lesson 8 driven live against the replay of the same attempt, in the same process. Arguments: [--no-window].
/// </summary>
internal static class ReportBench
{
    public static void Run(string[] args)
    {
        // The headings are spaced by hand to match the field widths in the row Headless prints;
        // change both together.
        Console.WriteLine("lesson  style     drive(s)  frames  traffic  KB/min used  KB/min held  record µs/min  record µs/step  open report ms: first, median of 5");
        foreach (var (level, style) in new[] { (1, "careful"), (1, "careless"), (4, "careful"), (8, "careless"), (10, "careful"), (10, "careless") })
            Headless(level, style);
        if (args.Contains("--no-window")) return;
        // An unset or empty DISPLAY ends the run here with a hint, after the headless rows are
        // already out.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("replay frame times need a display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return;
        }
        Window();
    }

    /// <summary>
    /// Steps one lesson at a fixed 1/60 s per frame until its result menu shows, then opens the
    /// report five times and prints one row.
    /// </summary>
    private static void Headless(int level, string style)
    {
        var dir = Directory.CreateTempSubdirectory("report-bench-").FullName;
        using var rt = new Runtime();
        rt.App = AppServices.CreateHeadless("com.kestrel.drivingschool", new PreferenceStore(Path.Combine(dir, "prefs.json"), rt.Log), 7, log: rt.Log);
        GameBoot.Start(rt, new GameOptions { Level = level, Autoplay = style });
        AttemptRecorder? recorder = null;
        // The limit is on the runtime's clock, not wall time, and ends the loop for a lesson that
        // shows no result. Such a run still gets a row if a recorder was found.
        while (rt.Clock.Time < 400)
        {
            rt.Frame(1 / 60f);
            // The recorder appears only once the lesson's objects exist, so the lookup repeats
            // each frame until it succeeds and then keeps that instance.
            recorder ??= rt.Services.MenuHandler?.XP_Handler is { } l && l.Object.IsAlive ? l.Object.GetComponent<AttemptRecorder>() : null;
            var session = rt.Services.MenuHandler?.gameplayHandler;
            if (recorder is { IsFinished: true } && session != null && (session.LevelCompleteMenu.ActiveSelf || session.LevelFailMenu.ActiveSelf)) break;
        }
        if (recorder == null)
        {
            Console.WriteLine($"{level,6}  {style,-8}  no attempt recorded");
            return;
        }
        var rec = recorder.Recording;
        // Duration is in seconds: 90 s gives 1.5 minutes, so 300 KB recorded would print as 200
        // KB/min.
        var minutes = rec.Duration / 60;
        var panel = rt.Services.MenuHandler!.gameplayHandler!.ReportPanel;
        var opens = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            // The timed span covers activation, one frame and the layout. Closing the panel and
            // running another frame happen after the time is taken, so the next opening starts
            // from a closed report.
            var t0 = Stopwatch.GetTimestamp();
            panel.SetActive(true);
            rt.Frame(1 / 60f);
            rt.Ui.Layout();
            opens.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            panel.SetActive(false);
            rt.Frame(1 / 60f);
        }
        // Index 2 of the five sorted times is their median, with the first opening included: 9, 3,
        // 4, 3.5 and 5 ms print as 9.00 and 4.00.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level,6}  {style,-8} {rec.Duration,8:0.0} {rec.FrameCount,7} {rec.TrafficCount,8} {rec.Bytes / 1024.0 / minutes,12:0} {rec.ReservedBytes / 1024.0 / minutes,12:0} {recorder.RecordingTime.TotalMicroseconds / minutes,14:0} {recorder.RecordingTime.TotalMicroseconds / rec.FrameCount,15:0.00} {opens[0],10:0.00} {opens.Order().ElementAt(2),7:0.00}"));
        Directory.Delete(dir, true);
    }

    private static void Window()
    {
        // The script waits for NextBtn before opening the report, so the replay shows the attempt
        // just driven.
        var run = GameRun.Start(dir =>
            ["--level", "8", "--autoplay", "careful", "--script", GameRun.Script(dir, "waitfor NextBtn\nclick ReportBtn\nwait 1\nclick ReplayAllBtn\nwait 25\nquit\n")]);
        if (run.Frames.Length == 0)
        {
            Console.WriteLine("the window run wrote no frame times");
            return;
        }
        var live = run.Times("Driving", skip: 60);
        var replay = run.Times("Replay", skip: 60);
        Report("live driving (lesson 8, careful)", live);
        Report("replay of the same attempt", replay);
        // Either label may have no frames left, and a ratio needs both. Medians of 4 ms live and 5
        // ms in replay print as 1.25x, so above 1 the replay is slower.
        if (live.Length > 0 && replay.Length > 0)
            Console.WriteLine($"replay / live (median): {Pct(replay, 0.5) / Pct(live, 0.5):0.00}x, (p99): {Pct(replay, 0.99) / Pct(live, 0.99):0.00}x");
    }


}
