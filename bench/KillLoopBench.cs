using System.Diagnostics;
using System.Text.Json;
using DrivingSchool.Game.Content;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;

/// <summary>
/// Kills the game with SIGKILL at random moments around its saves and reads what the progress file holds
/// afterwards. Three kinds of trial, in turn:
/// <list type="bullet">
/// <item>first play: a fresh start, killed around the welcome grant's flush (lost: the marker without the coins);</item>
/// <item>purchase: a scripted purchase of the second car, killed around it (lost: paid without the car, or the
/// car without the payment);</item>
/// <item>lesson end: lesson 1 passed on the careful autopilot, killed around the moment its complete screen pays
/// the coins and unlocks lesson 2 (lost: the coins paid with lesson 2 still locked, so a replay pays again, or
/// lesson 2 unlocked without the coins). Half the trials kill at a random moment around it, half the instant the
/// file is seen to hold the payout, which is where a second write just after the first would be cut off;</item>
/// <item>saves: a process that stores and flushes a counter in a tight loop and says each value once its flush
/// returned, killed mid-loop (lost: a value it had said is not in the file).</item>
/// </list>
/// Any file that is empty, half written or not JSON counts as unreadable. Arguments: <c>--trials N</c> (per kind,
/// default 100), <c>--dir PATH</c> (default a new folder under the system temp folder; a RAM-backed one makes
/// syncs free, so pass a folder on the real disk to test the disk).
/// </summary>
internal static class KillLoopBench
{
    private const int StartCoins = 1000;

    public static void Run(string[] args)
    {
        var trials = 100;
        string? root = null;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--trials") trials = int.Parse(args[++i]);
            else if (args[i] == "--dir") root = args[++i];
        }
        var folder = root is null
            ? Directory.CreateTempSubdirectory("kill-loop-").FullName
            : Directory.CreateDirectory(Path.Combine(root, $"kill-loop-{Environment.ProcessId}")).FullName;
        var price = GameConfig.LoadShipped(VehicleEntry.LoadShipped().Length).CostOfProduct[1];
        var random = new Random(1);
        try
        {
            var script = Path.Combine(folder, "purchase.txt");
            File.WriteAllText(script, "wait 9\nclick CharacterSelectionBtn\nclick RightBtn\nclick UnlockCharacterBtn\nclick ConfirmYesBtn\nwait 100000\n");

            var firstPlay = Calibrate(folder, seed: null, ["--headless"], prefs => Ints(prefs)?.GetValueOrDefault("FirstTimeEntry") == 1);
            var purchase = Calibrate(folder, seed: Seeded, ["--headless", "--script", script],
                prefs => Ints(prefs)?.GetValueOrDefault("UnlockedCharacter1") == 1);
            var lessonEnd = Calibrate(folder, seed: Seeded, LessonArgs, prefs => Ints(prefs)?.GetValueOrDefault("TotalCoinsEarned") > StartCoins);
            Console.WriteLine($"calibration: welcome grant flushed {firstPlay} ms after start, purchase {purchase} ms, lesson end {lessonEnd} ms");

            var results = new List<string>();
            results.Add(Trials("first play", trials, random, folder, null, ["--headless"], firstPlay, (ints, _) =>
                ints.GetValueOrDefault("FirstTimeEntry") == 1 && ints.GetValueOrDefault("TotalCoinsEarned") < 100 ? "coins" : null));
            results.Add(Trials("purchase", trials, random, folder, Seeded, ["--headless", "--script", script], purchase, (ints, _) =>
            {
                var coins = ints.GetValueOrDefault("TotalCoinsEarned");
                var car = ints.GetValueOrDefault("UnlockedCharacter1") == 1;
                if (car && coins == StartCoins - price || !car && coins == StartCoins) return null;
                return car ? "coins" : "unlock";
            }));
            results.Add(Trials("lesson end", trials - trials / 2, random, folder, Seeded, LessonArgs, lessonEnd, LessonEndLost));
            results.Add(LessonEndOnSight(trials / 2, folder));
            results.Add(SaveTrials(trials, random, folder));
            Console.WriteLine();
            foreach (var line in results) Console.WriteLine(line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static readonly string[] LessonArgs = ["--headless", "--level", "1", "--autoplay", "careful"];

    /// <summary>What a kill around a lesson's end lost: the payout and the unlock of the next lesson go together.</summary>
    private static string? LessonEndLost(Dictionary<string, int> ints, string prefs)
    {
        var paid = ints.GetValueOrDefault("TotalCoinsEarned") > StartCoins;
        var unlocked = ints.GetValueOrDefault("UnlockedLevel", 1) >= 2;
        return paid == unlocked ? null : paid ? "unlock" : "coins";
    }

    /// <summary>
    /// Watches the file as fast as it can and kills the game the instant it holds the lesson's payout: a second
    /// write of the lesson's end, a few milliseconds behind the first, does not get there.
    /// </summary>
    private static string LessonEndOnSight(int trials, string folder)
    {
        int lostCoins = 0, lostUnlocks = 0, unreadable = 0, seen = 0;
        for (var t = 0; t < trials; t++)
        {
            var dir = Fresh(folder, $"lesson-end-sight-{t}", Seeded);
            var prefs = Path.Combine(dir, "prefs.json");
            using (var game = StartGame(prefs, LessonArgs))
            {
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < TimeSpan.FromMinutes(1) && !game.HasExited)
                {
                    if (Ints(prefs)?.GetValueOrDefault("TotalCoinsEarned") > StartCoins) break;
                }
                game.Kill();
                game.WaitForExit();
            }
            var ints = Ints(prefs);
            if (ints == null)
            {
                unreadable++;
                continue;
            }
            if (ints.GetValueOrDefault("TotalCoinsEarned") > StartCoins) seen++;
            switch (LessonEndLost(ints, prefs))
            {
                case "coins": lostCoins++; break;
                case "unlock": lostUnlocks++; break;
            }
        }
        return $"{"on sight",-11} {trials} kills the instant the payout was on the disk ({seen} seen): lost coins {lostCoins}, " +
               $"paid with lesson 2 locked {lostUnlocks}, unreadable files {unreadable}";
    }

    private const string Seeded = $"{{\"format\": 1, \"ints\": {{\"FirstTimeEntry\": 1, \"TotalCoinsEarned\": 1000}}, \"floats\": {{}}}}";

    /// <summary>Milliseconds from start until the file first shows what the trial is about (median of three runs).</summary>
    private static int Calibrate(string folder, string? seed, string[] args, Func<string, bool> done)
    {
        var times = new List<long>();
        for (var run = 0; run < 3; run++)
        {
            var dir = Fresh(folder, $"calibrate-{Guid.NewGuid():N}", seed);
            var prefs = Path.Combine(dir, "prefs.json");
            using var game = StartGame(prefs, args);
            var watch = Stopwatch.StartNew();
            while (!(File.Exists(prefs) && done(prefs)))
            {
                if (watch.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException("the game never saved");
                Thread.Sleep(2);
            }
            times.Add(watch.ElapsedMilliseconds);
            game.Kill();
            game.WaitForExit();
        }
        return (int)times.Order().ElementAt(1);
    }

    /// <summary>Runs the game and kills it at a random moment within half a second either side of the save.</summary>
    private static string Trials(string kind, int trials, Random random, string folder, string? seed, string[] args, int around,
        Func<Dictionary<string, int>, string, string?> lost)
    {
        int lostCoins = 0, lostUnlocks = 0, unreadable = 0, before = 0, after = 0;
        for (var t = 0; t < trials; t++)
        {
            var dir = Fresh(folder, $"{kind}-{t}", seed);
            var prefs = Path.Combine(dir, "prefs.json");
            var delay = Math.Max(1, around - 500 + random.Next(1000));
            using (var game = StartGame(prefs, args))
            {
                Thread.Sleep(delay);
                game.Kill();
                game.WaitForExit();
            }
            if (!File.Exists(prefs))
            {
                before++;
                continue;
            }
            var ints = Ints(prefs);
            if (ints == null)
            {
                unreadable++;
                continue;
            }
            switch (lost(ints, prefs))
            {
                case "coins": lostCoins++; break;
                case "unlock": lostUnlocks++; break;
            }
            if (kind == "lesson end" ? ints.GetValueOrDefault("TotalCoinsEarned") > StartCoins
                : seed == null ? ints.GetValueOrDefault("FirstTimeEntry") == 1 : ints.GetValueOrDefault("UnlockedCharacter1") == 1) after++;
            else before++;
        }
        return $"{kind,-11} {trials} kills: {before} before the save, {after} after; lost coins {lostCoins}, lost unlocks {lostUnlocks}, unreadable files {unreadable}";
    }

    /// <summary>Kills a child that flushes as fast as it can and checks that every value it said it saved is there.</summary>
    private static string SaveTrials(int trials, Random random, string folder)
    {
        int lost = 0, unreadable = 0, flushes = 0;
        for (var t = 0; t < trials; t++)
        {
            var dir = Fresh(folder, $"saves-{t}", null);
            var prefs = Path.Combine(dir, "prefs.json");
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(KillLoopBench).Assembly.Location);
            start.ArgumentList.Add("kill-loop-writer");
            start.ArgumentList.Add(prefs);
            var last = -1;
            using (var writer = Process.Start(start)!)
            {
                var reading = Task.Run(() =>
                {
                    while (writer.StandardOutput.ReadLine() is { } line) Volatile.Write(ref last, int.Parse(line));
                });
                Thread.Sleep(300 + random.Next(400));
                writer.Kill();
                writer.WaitForExit();
                reading.Wait();
            }
            flushes += Math.Max(last, 0);
            var ints = File.Exists(prefs) ? Ints(prefs) : new Dictionary<string, int>();
            if (ints == null) unreadable++;
            else if (ints.GetValueOrDefault("TotalCoinsEarned", -1) < last) lost++;
        }
        return $"saves       {trials} kills in the middle of {flushes} flushes in all: lost coins {lost}, unreadable files {unreadable}";
    }

    /// <summary>The child of the saves trial: stores 1, 2, 3 ... as the balance and says each once flushed.</summary>
    public static void Writer(string[] args)
    {
        var store = new PreferenceStore(args[0], new Log());
        for (var n = 1; ; n++)
        {
            store.SetInt("TotalCoinsEarned", n);
            store.SetInt("UnlockedLevel", 1 + n % 10);
            store.Flush();
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    private static string Fresh(string folder, string name, string? seed)
    {
        var dir = Directory.CreateDirectory(Path.Combine(folder, name)).FullName;
        if (seed != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), seed);
        return dir;
    }

    private static Process StartGame(string prefs, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "DrivingSchool.dll"));
        start.ArgumentList.Add("--prefs");
        start.ArgumentList.Add(prefs);
        start.ArgumentList.Add("--offline");
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>The file's ints, read the way the game would accept them; null when it is not a readable file.</summary>
    private static Dictionary<string, int>? Ints(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var ints = new Dictionary<string, int>();
            if (doc.RootElement.TryGetProperty("ints", out var section))
                foreach (var p in section.EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
            return ints;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            return null;
        }
    }
}
