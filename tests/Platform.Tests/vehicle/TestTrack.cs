using System.Numerics;
using DrivingSchool.Platform.Vehicle;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace DrivingSchool.Tests.Vehicle;

/// <summary>
/// A headless proving ground: a flat static ground whose top is at y = 0, plus optional kerbs, walls and plates,
/// stepped at the game's fixed 50 Hz with deterministic, single-threaded physics.
/// </summary>
internal sealed class TestTrack : IDisposable
{
    public const float Dt = 0.02f;

    /// <param name="slopeDegrees">Tilts the ground about X so that it climbs toward +Z.</param>
    public TestTrack(float slopeDegrees = 0f)
    {
        World = new World { SolveMode = SolveMode.Deterministic };
        var ground = AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(4000f, 1f, 4000f)).RigidBody;
        ground.Orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f);
    }

    public World World { get; }

    public VehicleDynamics Car { get; private set; } = null!;

    public float Time { get; private set; }

    public VehicleDynamics SpawnCar(bool automatic = true, float yaw = 0f, Vector3 at = default,
        Func<RigidBodyShape, bool>? isDrivable = null, VehicleSettings? settings = null)
    {
        Car = new VehicleDynamics(World, settings, at, yaw, isDrivable) { Automatic = automatic };
        return Car;
    }

    /// <summary>A static box; returns its shape so a test can mark it as not drivable.</summary>
    public RigidBodyShape AddBox(Vector3 centre, Vector3 size)
    {
        var shape = new BoxShape(size);
        var body = World.CreateRigidBody();
        body.AddShape(shape, MassInertiaUpdateMode.Update);
        body.Position = centre;
        body.MotionType = MotionType.Static;
        return shape;
    }

    /// <summary>A raised strip across the road (a pavement) from z to z + depth.</summary>
    public void AddKerb(float z, float height = 0.12f, float depth = 4f) =>
        AddBox(new Vector3(0f, height / 2f, z + depth / 2f), new Vector3(400f, height, depth));

    /// <summary>One physics step: the car first, then the world, as the game loop does it.</summary>
    public void Step(Action<VehicleDynamics>? drive = null)
    {
        drive?.Invoke(Car);
        Car.Step(Dt);
        World.Step(Dt, false);
        Time += Dt;
    }

    public void Run(float seconds, Action<VehicleDynamics>? drive = null)
    {
        int steps = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < steps; i++) Step(drive);
    }

    /// <summary>Steps until <paramref name="done"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<VehicleDynamics, bool> done, float maxSeconds, Action<VehicleDynamics>? drive = null)
    {
        int steps = (int)MathF.Round(maxSeconds / Dt);
        for (int i = 0; i < steps; i++)
        {
            if (done(Car)) return true;
            Step(drive);
        }
        return done(Car);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Ways of driving used by several tests.</summary>
internal static class Driver
{
    /// <summary>Flat out, changing up near the top of the rev range as a keen driver would.</summary>
    public static void FullThrottle(VehicleDynamics car)
    {
        car.Throttle = 1f;
        if (!car.Automatic && car.Rpm > 6000f && !car.IsChangingGear) car.ShiftUp();
    }

    /// <summary>Holds a speed with a simple proportional throttle.</summary>
    public static Action<VehicleDynamics> HoldSpeed(float kmh, float steer = 0f) => car =>
    {
        car.Throttle = Math.Clamp((kmh - car.SpeedKmh) * 0.3f, 0f, 1f);
        car.Steer = steer;
    };

    /// <summary>Heading about world +Y in radians (0 faces +Z, positive toward +X).</summary>
    public static float Heading(VehicleDynamics car) => MathF.Atan2(car.Forward.X, car.Forward.Z);

    /// <summary>Angle between where the car points and where it goes, in degrees.</summary>
    public static float SideSlipDegrees(VehicleDynamics car)
    {
        var v = car.Velocity with { Y = 0f };
        var f = car.Forward with { Y = 0f };
        if (v.Length() < 1f) return 0f;
        float cos = Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }
}
