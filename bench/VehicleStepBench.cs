using System.Diagnostics;
using System.Numerics;
using DrivingSchool.Platform.Vehicle;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

/// <summary>
/// Cost of one physics step with the player's car driving on the ground: the car's own wheel and drivetrain
/// work (<see cref="VehicleDynamics.Step"/>) and the Jitter world step after it, at the game's 50 Hz.
/// Prints median and p99 in microseconds and the car's share of the whole step.
/// </summary>
internal static class VehicleStepBench
{
    public static void Run(int warmupSteps = 500, int measuredSteps = 5000)
    {
        const float dt = 0.02f;
        using var world = new World { SolveMode = SolveMode.Deterministic };
        AddStatic(world, new Vector3(0f, -0.5f, 0f), new Vector3(4000f, 1f, 4000f));
        // Some scenery in the broad phase, as a small town level has.
        for (int i = 0; i < 50; i++)
            AddStatic(world, new Vector3(-200f + 8f * i, 3f, 150f + 13f * (i % 7)), new Vector3(6f, 6f, 6f));

        var car = new VehicleDynamics(world, null, Vector3.Zero, 0f);
        var carTicks = new long[measuredSteps];
        var worldTicks = new long[measuredSteps];
        for (int i = 0; i < warmupSteps + measuredSteps; i++)
        {
            // A slow weave on the flat: all four wheels stay on the ground.
            car.Throttle = car.SpeedKmh < 40f ? 0.6f : 0f;
            car.Steer = MathF.Sin(i * 0.01f) * 0.5f;
            long t0 = Stopwatch.GetTimestamp();
            car.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            world.Step(dt, false);
            long t2 = Stopwatch.GetTimestamp();
            if (i < warmupSteps) continue;
            carTicks[i - warmupSteps] = t1 - t0;
            worldTicks[i - warmupSteps] = t2 - t1;
        }

        var total = carTicks.Zip(worldTicks, (a, b) => a + b).ToArray();
        Console.WriteLine($"vehicle step ({measuredSteps} steps, car grounded: {car.Wheels.All(w => w.IsGrounded)})");
        Report("car.Step", carTicks);
        Report("world.Step", worldTicks);
        Report("both", total);
        Console.WriteLine($"  car share of the step (medians): {Percentile(carTicks, 0.5) / Percentile(total, 0.5):P0}");
    }

    private static void AddStatic(World world, Vector3 centre, Vector3 size)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(size), MassInertiaUpdateMode.Update);
        body.Position = centre;
        body.MotionType = MotionType.Static;
    }

    private static void Report(string name, long[] ticks) =>
        Console.WriteLine($"  {name,-11} median {Micros(Percentile(ticks, 0.5)),7:F2} us   p99 {Micros(Percentile(ticks, 0.99)),7:F2} us");

    private static double Percentile(long[] ticks, double q)
    {
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(q * sorted.Length))];
    }

    private static double Micros(double ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
