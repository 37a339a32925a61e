using System.Diagnostics;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;

/// <summary>
/// Wall time of one preference flush (write temp file, sync it to disk, rename) for a store the size of a
/// played-through game. Arguments: <c>--flushes N</c> (default 200), <c>--dir PATH</c> (default a new folder
/// under the system temp folder; note that a RAM-backed temp folder makes the sync nearly free, so pass a
/// folder on the real disk to see what a player's flush costs).
/// </summary>
internal static class PrefsFlushBench
{
    public static void Run(string[] args)
    {
        var flushes = 200;
        string? root = null;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--flushes") flushes = int.Parse(args[++i]);
            else if (args[i] == "--dir") root = args[++i];
        }

        var folder = root is null
            ? Directory.CreateTempSubdirectory("prefs-bench-").FullName
            : Directory.CreateDirectory(Path.Combine(root, $"prefs-bench-{Environment.ProcessId}")).FullName;
        try
        {
            var log = new Log();
            var store = new PreferenceStore(Path.Combine(folder, "prefs.json"), log);
            var keys = FillLikeAPlayedGame(store);

            const int warmUp = 10;
            var changed = new double[flushes];
            var unchanged = new double[flushes];
            for (var i = -warmUp; i < flushes; i++)
            {
                // The settings slider's pattern: one value changes, then the store is flushed.
                store.SetFloat("SoundLevel", (i & 1023) / 1024f);
                var start = Stopwatch.GetTimestamp();
                store.Flush();
                var writeTime = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

                start = Stopwatch.GetTimestamp();
                store.Flush();
                var skipTime = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

                if (i < 0) continue;
                changed[i] = writeTime;
                unchanged[i] = skipTime;
            }

            var warnings = log.Recent().Count(l => l.Level != LogLevel.Info);
            Console.WriteLine($"Preference flush, {keys} keys, {new FileInfo(store.Path).Length} bytes, " +
                              $"{flushes} flushes into {folder} ({warnings} warnings)");
            Report("flush after a change", changed);
            Report("flush with no change", unchanged);
            Console.WriteLine($"  median ratio changed/unchanged: {Percentile(changed, 0.5) / Percentile(unchanged, 0.5):0}x");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <returns>The number of keys written.</returns>
    private static int FillLikeAPlayedGame(PreferenceStore store)
    {
        const int vehicles = 15;
        store.SetInt("FirstTimeEntry", 1);
        store.SetInt("TotalCoinsEarned", 1850);
        store.SetInt("UnlockedLevel", 7);
        store.SetFloat("SoundLevel", 0.8f);
        store.SetFloat("MusicLevel", 0.35f);
        for (var vehicle = 0; vehicle < vehicles; vehicle++)
            store.SetInt("UnlockedCharacter" + vehicle, vehicle % 3 == 0 ? 1 : 0);
        store.Flush();
        return 5 + vehicles;
    }

    private static void Report(string label, double[] milliseconds)
    {
        Console.WriteLine($"  {label}: median {Micro(Percentile(milliseconds, 0.5))}, " +
                          $"p99 {Micro(Percentile(milliseconds, 0.99))}, " +
                          $"min {Micro(milliseconds.Min())}, max {Micro(milliseconds.Max())}");
    }

    private static string Micro(double milliseconds) => $"{milliseconds * 1000:0.0} us";

    private static double Percentile(double[] values, double fraction)
    {
        var sorted = values.Order().ToArray();
        var index = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
