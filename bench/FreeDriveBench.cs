using System.Diagnostics;
using DrivingSchool.Game;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Scene;

/// <summary>
/// Free driving on the test ground, headless: the cost of one physics step with the player's car and the traffic
/// (median and 99th percentile), and simulated seconds per wall second of the whole game loop.
/// </summary>
internal static class FreeDriveBench
{
    public static void Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0]) : 120;
        var dir = Directory.CreateTempSubdirectory("bench-").FullName;
        using var rt = new Runtime();
        rt.App = AppServices.CreateHeadless("com.kestrel.drivingschool", new PreferenceStore(Path.Combine(dir, "prefs.json"), rt.Log), 7, log: rt.Log);
        GameBoot.Start(rt, new GameOptions { Drive = true });
        for (var i = 0; i < 120; i++) rt.Frame(1 / 60f); // warm-up
        var steps = new List<double>();
        var wall = Stopwatch.StartNew();
        var start = rt.Clock.Time;
        while (rt.Clock.Time - start < seconds)
        {
            // A loose drive: throttle with a gentle weave, a brake now and then.
            var t = rt.Clock.Time - start;
            rt.Input.SetKey(Key.W, t % 12 < 9);
            rt.Input.SetKey(Key.S, t % 12 >= 10);
            rt.Input.SetKey(Key.A, t % 8 is > 2 and < 3);
            rt.Input.SetKey(Key.D, t % 8 is > 6 and < 7);
            var before = rt.Clock.FixedStepCount;
            rt.Frame(1 / 60f);
            if (rt.Clock.FixedStepCount - before == 1) steps.Add(rt.LastPhysicsTime.TotalMicroseconds);
        }
        wall.Stop();
        var sorted = steps.Order().ToArray();
        Console.WriteLine($"physics step (car + 2 traffic cars + town): median {sorted[sorted.Length / 2]:0.0} µs, p99 {sorted[(int)(sorted.Length * 0.99)]:0.0} µs over {sorted.Length} steps");
        Console.WriteLine($"free driving: {seconds:0} simulated s in {wall.Elapsed.TotalSeconds:0.00} wall s = {seconds / wall.Elapsed.TotalSeconds:0} simulated s per wall s");
        Directory.Delete(dir, true);
    }
}
