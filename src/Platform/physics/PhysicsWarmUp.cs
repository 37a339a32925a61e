using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Platform.Physics;

/// <summary>
/// Runs the physics code once before it matters: a small scene in a runtime of its own (ground, walls, a trigger
/// zone, two traffic cars, a car on ray-cast wheels and a box that slides through the zone into a wall) is stepped
/// for a few simulated seconds. A fresh process compiles each physics path the first time it runs, and without
/// this the first seconds of a lesson pay for it in steps of several milliseconds. The window host runs it on a
/// worker thread behind the studio card; it touches nothing of any other runtime.
/// </summary>
public static class PhysicsWarmUp
{
    public const int DefaultSteps = 300;

    public static void Run(int steps = DefaultSteps)
    {
        using var rt = new Runtime();
        Box(rt, "ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        for (var i = 0; i < 8; i++) Box(rt, $"wall {i}", new Vector3(-28 + 8 * i, 2, 30), new Vector3(4, 4, 4));
        Box(rt, "zone", new Vector3(0, 1, 8), new Vector3(6, 2, 4)).GetComponent<BoxCollider>()!.IsTrigger = true;
        var loop = new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20) };
        for (var i = 0; i < 2; i++)
        {
            var traffic = rt.CreateObject($"traffic {i}").AddComponent<TrafficCar>();
            traffic.SetRoute(loop, loop: true, laneOffset: 1.5f);
            traffic.PlaceOnRoute(i * 80);
        }
        var slider = Box(rt, "slider", new Vector3(0, 0.5f, 0), Vector3.One).AddComponent<RigidBody>();
        slider.Mass = 20;
        var car = new VehicleDynamics(rt.Physics.World, null, new Vector3(0, 1, -10), 0f);

        for (var i = 0; i < steps; i++)
        {
            car.Throttle = i < steps / 2 ? 0.8f : 0f;
            car.Brake = i < steps / 2 ? 0f : 1f;
            car.Steer = MathF.Sin(i * 0.05f) * 0.4f;
            car.Step(FrameClock.FixedDeltaTime);
            if (slider.IsActiveAndEnabled) slider.Velocity = new Vector3(0, slider.Velocity.Y, 6);
            rt.Frame(FrameClock.FixedDeltaTime);
        }
    }

    private static SceneObject Box(Runtime rt, string name, Vector3 position, Vector3 size)
    {
        var obj = rt.CreateObject(name, null, position);
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        return obj;
    }
}
