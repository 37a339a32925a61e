using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Launch-to-first-frame of the game against a bare raylib window, in one run on one machine. Both are
/// started the same way (<c>dotnet X.dll</c>), with the same window flags, and each prints the moment its first
/// frame has been presented; the time counted is from just before the spawn to that moment. Runs alternate
/// between the two so that drift in the machine's load hits both alike. Needs a display: run under
/// <c>xvfb-run -a</c>. Arguments: <c>--runs N</c> (default 7, after one unmeasured warm-up of each),
/// <c>--game PATH</c> (the game's DrivingSchool.dll; default the build beside this bench's configuration).
/// </summary>
internal static class FirstFrameBench
{
    private const string BareVariable = "DRIVINGSCHOOL_BENCH_BARE";
    private const string ReportVariable = "DRIVINGSCHOOL_REPORT_FIRST_FRAME";
    private const string Marker = "first-frame utc-ticks=";
    private const string GameMarker = "first-game-frame utc-ticks=";

    /// <summary>True when this process is the bare child: it has shown its frame and should exit.</summary>
    public static bool RunIfChild()
    {
        if (Environment.GetEnvironmentVariable(BareVariable) != "1") return false;
        BareWindow();
        return true;
    }

    public static void Run(string[] args)
    {

        var runs = 7;
        string? game = null;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--game") game = args[++i];
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("FirstFrameBench needs a display: run it under xvfb-run -a.");
            return;
        }
        game ??= FindGame();
        if (game == null || !File.Exists(game))
        {
            Console.WriteLine($"FirstFrameBench: the game is not built ({game ?? "no DrivingSchool.dll found"}); " +
                              "build it first, e.g. dotnet build -c Release src/Desktop.");
            return;
        }

        var prefsDir = Directory.CreateTempSubdirectory("first-frame-bench-").FullName;
        try
        {
            var gameStart = new ProcessStartInfo("dotnet");
            foreach (var a in new[] { game, "--frames", "1", "--prefs", Path.Combine(prefsDir, "prefs.json") }) gameStart.ArgumentList.Add(a);
            var bareStart = new ProcessStartInfo("dotnet");
            bareStart.ArgumentList.Add(typeof(FirstFrameBench).Assembly.Location);
            bareStart.Environment[BareVariable] = "1";

            Measure(gameStart);
            Measure(bareStart);
            var gameMs = new List<double>();
            var cardMs = new List<double>();
            var bareMs = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                if (Measure(gameStart) is ({ } g, var card))
                {
                    gameMs.Add(g);
                    if (card is { } c) cardMs.Add(c);
                }
                if (Measure(bareStart) is ({ } b, _)) bareMs.Add(b);
            }

            Console.WriteLine($"Launch to first presented frame, {runs} runs each after a warm-up ({game}); " +
                              $"both windows {(BareMsaa ? "with" : "without")} MSAA, as the game chooses on this machine");
            Report("game (--frames 1), first frame (the card's cover)", gameMs);
            Report("game, first frame the booted game drew (the card)", cardMs);
            Report("bare raylib window", bareMs);
            if (gameMs.Count > 0 && bareMs.Count > 0)
            {
                Console.WriteLine($"  ratio game/bare (medians): {Median(gameMs) / Median(bareMs):0.00}; " +
                                  $"first game-drawn frame/bare: {(cardMs.Count > 0 ? Median(cardMs) / Median(bareMs) : double.NaN):0.00}");
                Result = (Median(gameMs), Median(cardMs.Count > 0 ? cardMs : gameMs), Median(bareMs));
            }
        }
        finally
        {
            Directory.Delete(prefsDir, recursive: true);
        }
    }

    /// <summary>The last run's medians (first frame, first game-drawn frame, bare), for the bench's summary table.</summary>
    public static (double First, double Game, double Bare)? Result { get; private set; }

    /// <summary>The bare window asks for MSAA exactly when the game's window would on this machine.</summary>
    private static bool BareMsaa => !DrivingSchool.Desktop.Window.GraphicsDevice.LooksSoftware();

    /// <summary>Milliseconds from just before the spawn to the child's first presented frame (and to its first
    /// game-drawn frame); null if it never said.</summary>
    private static (double? First, double? Game) Measure(ProcessStartInfo start)
    {
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.Environment[ReportVariable] = "1";
        long? presented = null, gameFrame = null;
        var spawnTicks = DateTime.UtcNow.Ticks;
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith(Marker, StringComparison.Ordinal) &&
                long.TryParse(line.AsSpan(Marker.Length).ToString().Split(' ')[0], out var ticks))
                presented = ticks;
            if (e.Data is { } g && g.StartsWith(GameMarker, StringComparison.Ordinal) &&
                long.TryParse(g.AsSpan(GameMarker.Length).ToString().Split(' ')[0], out var gticks))
                gameFrame = gticks;
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Console.WriteLine("  a run took over 60 s and was stopped");
            return (null, null);
        }
        p.WaitForExit();
        if (presented is not { } t)
        {
            Console.WriteLine($"  a run ended (exit {p.ExitCode}) without reporting a frame");
            return (null, null);
        }
        double Ms(long at) => (at - spawnTicks) / (double)TimeSpan.TicksPerMillisecond;
        return (Ms(t), gameFrame is { } gf ? Ms(gf) : null);
    }

    /// <summary>The child in bare mode: the game's window flags, one cleared frame, and the same report line.</summary>
    private static void BareWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (BareMsaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(1280, 720, "bare");
        if (!IsWindowReady()) return;
        SetTargetFPS(60);
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
        Console.Error.WriteLine($"{Marker}{DateTime.UtcNow.Ticks}");
        CloseWindow();
    }

    private static string? FindGame()
    {
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}")
            ? "Release"
            : "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DrivingSchool.slnx")))
                return Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "DrivingSchool.dll");
        return null;
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static void Report(string what, List<double> ms)
    {
        if (ms.Count == 0)
        {
            Console.WriteLine($"  {what}: no successful runs");
            return;
        }
        Console.WriteLine($"  {what}: median {Median(ms):0.0} ms (min {ms.Min():0.0}, max {ms.Max():0.0}, n={ms.Count})");
    }
}
