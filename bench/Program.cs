/// <summary>
/// The benchmarks, one per name: `dotnet run --project bench -c Release -- NAME [args]`. Each reports times and
/// ratios measured within one run. Window benchmarks need a display (run them under xvfb-run).
/// </summary>
internal static class BenchProgram
{
    private static readonly Dictionary<string, (string What, Action<string[]> Run)> Benches = new()
    {
        ["prefs-flush"] = ("wall time of one preference-store flush", PrefsFlushBench.Run),
        ["vehicle-step"] = ("one physics step of the car on flat ground", _ => VehicleStepBench.Run()),
        ["physics-step"] = ("one physics step of a town with traffic", PhysicsStepBench.Run),
        ["free-drive"] = ("free driving: physics step cost and simulated seconds per wall second", FreeDriveBench.Run),
        ["levels"] = ("careful autopilot runs of every level: speed and game work per frame", LevelRunBench.Run),
        ["first-frame"] = ("launch to first presented frame against a bare raylib window (window)", FirstFrameBench.Run),
        ["menu-frame"] = ("cost of one headless frame of the main menu", MenuFrameBench.Run),
        ["game-frame"] = ("frame time of the game's window (drive, level3, showroom, touch) against a bare raylib loop (window)", GameFrameBench.Run),
        ["world-frame"] = ("frame time of a street scene against a bare raylib loop (window)", WorldFrameBench.Run),
    };

    private static int Main(string[] args)
    {
        if (args.Length == 0 || !Benches.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("usage: dotnet run --project bench -c Release -- NAME [args]");
            foreach (var (name, (what, _)) in Benches) Console.WriteLine($"  {name,-14} {what}");
            return args.Length == 0 ? 0 : 2;
        }
        bench.Run(args[1..]);
        return 0;
    }
}
