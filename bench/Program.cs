/// <summary>
/// The benchmarks, one per name: `dotnet run --project bench -c Release -- NAME [args]`. Each reports times and
/// ratios measured within one run. Window benchmarks need a display (run them under xvfb-run). `all` runs the
/// lessons headless, the launch and every lesson's frames in the window, and prints one table.
/// </summary>
internal static class BenchProgram
{
    /// <summary>
    /// Main looks a benchmark up here by its exact, case-sensitive name and prints What as its help
    /// text, so a new benchmark needs only an entry whose method takes a string array. The entries
    /// written as lambdas drop their arguments: anything typed after micro or prefs-flush has no
    /// effect.
    /// </summary>
    private static readonly Dictionary<string, (string What, Action<string[]> Run)> Benches = new()
    {
        ["all"] = ("headless lessons, launch, and every lesson's window frames: one table (window)", AllBench.Run),
        ["levels"] = ("careful autopilot runs of every lesson, cold and warm: speed and game work per frame", LevelRunBench.Run),
        ["kill-loop"] = ("SIGKILL at random moments around saves: lost coins, lost unlocks, unreadable files", KillLoopBench.Run),
        ["free-drive"] = ("free driving: physics step cost and simulated seconds per wall second", FreeDriveBench.Run),
        ["first-frame"] = ("launch to first presented frame against a bare raylib window (window)", FirstFrameBench.Run),
        ["game-frame"] = ("the game's window frames in every lesson, quality and MSAA setting against a bare loop (window)", GameFrameBench.Run),
        ["world-frame"] = ("frame time of the renderer's demo street against a bare raylib loop (window)", WorldFrameBench.Run),
        ["ui-demo"] = ("developer aid: one of each widget in the game's window (window)", DrivingSchool.Bench.Demo.DemoRuns.Widgets),
        ["card-demo"] = ("developer aid: the studio card over the game for three seconds (window)", DrivingSchool.Bench.Demo.DemoRuns.StudioCard),
        ["micro"] = ("all BenchmarkDotNet micro-benchmarks below", _ => MicroBenches.Run(MicroBenches.ByName.Values.ToArray())),
        ["prefs-flush"] = ("one preference-store flush (BenchmarkDotNet)", _ => MicroBenches.Run(typeof(PrefsFlushBenchmarks))),
        ["physics-step"] = ("one physics step of a town with traffic (BenchmarkDotNet)", _ => MicroBenches.Run(typeof(PhysicsStepBenchmarks))),
        ["vehicle-step"] = ("one physics step of the car on flat ground (BenchmarkDotNet)", _ => MicroBenches.Run(typeof(VehicleStepBenchmarks))),
        ["menu-frame"] = ("one headless frame of the main menu (BenchmarkDotNet)", _ => MicroBenches.Run(typeof(MenuFrameBenchmarks))),
        ["menu-banner"] = ("frame time of the main menu with the ad banner against without it (window)", MenuBannerBench.Run),
        ["report"] = ("lesson report: recording cost per minute, time to open, replay frames against live ones (window)", ReportBench.Run),
        ["window-memory"] = ("memory growth per lesson over lessons played back to back, each report opened and replayed (window)", WindowMemoryBench.Run),
        ["picture"] = ("per lesson: triangles submitted and visible, fragments, draw calls, the frame against a bare loop and a replay of it; growth runs; the goals (window)", PictureBench.Run),
        ["frame-draws"] = ("one dumped frame's fragment shader runs draw by draw and by mesh: --dump PATH (window)", FrameDrawsBench.Run),
        ["screenshots"] = ("every lesson at the default and lowest quality at fixed moments, repeatable: --out DIR (window)", PictureShots.Screenshots),
        ["picture-diff"] = ("share of pixels within 8 levels between two screenshot folders; fails under 99.5 %: --before DIR1 --after DIR2", PictureShots.Diff),
        ["touch-controls"] = ("lesson 3's frames with the touch controls hidden against shown, in turns (window)", TouchControlsBench.Run),
    };

    /// <summary>
    /// Child-process modes are tried first, then the name lookup, then the benchmark itself. The
    /// exit code is 0 for a finished child or a bare call, 2 for an unknown name, and otherwise
    /// whatever Environment.ExitCode holds after the benchmark.
    /// </summary>
    private static int Main(string[] args)
    {
        // The kill loop's own child process, not a benchmark of its own.
        if (args is ["kill-loop-writer", ..])
        {
            // The slice drops the mode name, so the writer sees only its own arguments:
            // kill-loop-writer a b arrives as a b.
            KillLoopBench.Writer(args[1..]);
            return 0;
        }
        // These checks must stay ahead of the lookup, or a process started as a helper would be
        // read as an ordinary command line and print the usage or start a benchmark. The first one
        // to return true ends the chain, and the later ones are not called.
        if (BareLoop.RunIfChild() || FrameReplay.RunIfChild() || LevelRunBench.RunIfChild() || FirstFrameBench.RunIfChild()) return 0;
        // The length test comes first because args[0] would throw on an empty array.
        if (args.Length == 0 || !Benches.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("usage: dotnet run --project bench -c Release -- NAME [args]");
            // The padding of 14 is the length of the longest name, touch-controls; a longer one
            // would push its description out of line.
            foreach (var (name, (what, _)) in Benches) Console.WriteLine($"  {name,-14} {what}");
            // A call without a name counts as asking for help and succeeds, while a mistyped name
            // returns 2 so that a calling script notices.
            return args.Length == 0 ? 0 : 2;
        }
        bench.Run(args[1..]);
        // Run returns nothing, so a benchmark that ends normally can report failure only by
        // setting Environment.ExitCode, which is 0 unless set.
        return Environment.ExitCode;
    }
}
