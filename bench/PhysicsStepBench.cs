using System.Diagnostics;
using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle.Traffic;

/// <summary>
/// Cost of one physics step in a level-sized scene: 60 static buildings on a ground slab, 5 trigger zones, 2 traffic
/// cars on a loop and 4 dynamic boxes (one kept moving so the scene never falls fully asleep). It times a frame of
/// 0.02 s, which runs exactly one step with its FixedUpdates, writebacks and reports, and the bare Jitter step of the
/// same world for comparison; a frame too short for a step gives the frame's own cost. Arguments: [steps] (default 3000).
/// </summary>
public static class PhysicsStepBench
{
    public static void Run(string[] args)
    {
        var steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        using var rt = new Runtime();
        Build(rt);
        for (var i = 0; i < 500; i++) rt.Frame(0.02f); // warm up: JIT, contacts, the cars up to speed

        var frame = Measure(steps, () => rt.Frame(0.02f));
        // Frames too short to be due a step: what the frame costs without physics.
        var idle = Measure(steps, () => rt.Frame(1e-6f));
        var world = rt.Physics.World;
        var bare = Measure(steps, () => world.Step(0.02f, false));

        Console.WriteLine($"physics step bench: {rt.Physics.Bodies.Count} moving bodies, {world.RigidBodies.Count} Jitter bodies, {steps} steps");
        Report("frame with one step", frame);
        Report("frame without a step", idle);
        Report("bare World.Step", bare);
        var physics = Median(frame) - Median(idle);
        Console.WriteLine($"  step share of the frame (median difference): {physics:F1} µs, {physics / Median(bare):F2} x the bare step");
    }

    private static void Build(Runtime rt)
    {
        Box(rt, "ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        for (var i = 0; i < 60; i++)
        {
            var x = (i % 10 - 4.5f) * 18;
            var z = (i / 10 - 2.5f) * 30;
            if (MathF.Abs(x) < 25 && MathF.Abs(z) < 25) z += 60; // keep the traffic loop clear
            Box(rt, $"building {i}", new Vector3(x, 4, z), new Vector3(8, 8, 8));
        }
        for (var i = 0; i < 5; i++)
            Box(rt, $"zone {i}", new Vector3(-15 + 7.5f * i, 1, 0), new Vector3(4, 2, 4)).GetComponent<BoxCollider>()!.IsTrigger = true;

        var loop = new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20) };
        for (var i = 0; i < 2; i++)
        {
            var car = rt.CreateObject($"traffic {i}").AddComponent<TrafficCar>();
            car.SetRoute(loop, loop: true, laneOffset: 1.5f);
            car.PlaceOnRoute(i * 80);
        }
        for (var i = 0; i < 4; i++)
        {
            var box = Box(rt, $"box {i}", new Vector3(-6 + 4 * i, 0.5f, 8), Vector3.One);
            var body = box.AddComponent<RigidBody>();
            if (i == 0) box.AddComponent<Shuttle>();
            body.Mass = 20;
        }
    }

    private static SceneObject Box(Runtime rt, string name, Vector3 position, Vector3 size)
    {
        var obj = rt.CreateObject(name, null, position);
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        return obj;
    }

    /// <summary>Slides its box back and forth across the zones.</summary>
    private sealed class Shuttle : Behaviour
    {
        protected override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            var phase = Runtime.Physics.StepCount % 400 < 200 ? 1 : -1;
            body.Velocity = new Vector3(3 * phase, body.Velocity.Y, 0);
        }
    }

    private static double[] Measure(int steps, Action step)
    {
        var ticks = new double[steps];
        for (var i = 0; i < steps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            step();
            ticks[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(ticks);
        return ticks;
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static void Report(string name, double[] sorted) =>
        Console.WriteLine($"  {name}: median {Median(sorted):F1} µs, p99 {sorted[(int)(sorted.Length * 0.99)]:F1} µs, max {sorted[^1]:F1} µs");
}
