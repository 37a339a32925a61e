using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// Keeps a car's model in step with its physics: wheels turning and spinning
/// on their suspension, indicator lamps blinking front and rear, brake lamps lit while braking.
/// </summary>
public sealed class VehicleVisuals : Behaviour
{
    public VehicleController Car = null!;
    public SceneObject[] Wheels = Array.Empty<SceneObject>();
    public SceneObject[] LeftLamps = Array.Empty<SceneObject>();
    public SceneObject[] RightLamps = Array.Empty<SceneObject>();
    public SceneObject[] BrakeLamps = Array.Empty<SceneObject>();

    /// <summary>The inside of the car, shown while the camera sits in it.</summary>
    public SceneObject? Cockpit;
    public SceneObject? SteeringWheel;
    public SceneObject? SpeedNeedle;

    /// <summary>How far the steering wheel turns at full lock either way, in radians (about 145 degrees).</summary>
    public const float SteeringWheelLock = 2.5f;

    /// <summary>The column's lean: the rim's top tilts toward the windscreen.</summary>
    public const float SteeringColumnTilt = 0.45f;

    /// <summary>The steering wheel's turn about its column this frame, radians; positive turns right.</summary>
    public float SteeringWheelAngle { get; private set; }

    protected override void LateUpdate()
    {
        UpdateCockpit();
        if (Car.Dynamics is not { } d) return;
        for (var i = 0; i < Wheels.Length && i < d.Wheels.Count; i++)
        {
            var w = d.Wheels[i];
            var t = Wheels[i].Transform;
            t.LocalPosition = w.LocalCentre;
            // Spin about the axle first, then turn the wheel with the steering (a * b applies b first).
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle);
        }
        var blink = Car.BlinkOn;
        foreach (var l in LeftLamps) l.SetActive(blink && Car.Indicators is IndicatorState.Left or IndicatorState.All);
        foreach (var l in RightLamps) l.SetActive(blink && Car.Indicators is IndicatorState.Right or IndicatorState.All);
        foreach (var l in BrakeLamps) l.SetActive(Car.IsBraking);
    }

    private void UpdateCockpit()
    {
        var inside = Runtime.Vehicles.Camera is { Mode: CameraMode.Cockpit } cam && cam.Target == Car;
        if (Cockpit != null && Cockpit.ActiveSelf != inside) Cockpit.SetActive(inside);
        // The wheel follows the driver's hands, the needle the dashboard's speed.
        SteeringWheelAngle = Car.Steer * SteeringWheelLock;
        if (SteeringWheel != null)
            SteeringWheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SteeringColumnTilt)
                                                    * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SteeringWheelAngle);
        if (SpeedNeedle != null)
            SpeedNeedle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, VehicleArt.SpeedometerAngle(MathF.Abs(Car.SpeedKmh)));
    }
}

/// <summary>Which vehicle of the table a car's model shows, and its body type.</summary>
public sealed class VehicleBody : Behaviour
{
    public int VehicleIndex;
    public string Shape = "hatchback";
}

/// <summary>A traffic car's lamps: it signals before its turns and shows its brake lamps when it slows.</summary>
public sealed class TrafficLamps : Behaviour
{
    public Platform.Vehicle.Traffic.TrafficCar Car = null!;
    public SceneObject[] Left = Array.Empty<SceneObject>();
    public SceneObject[] Right = Array.Empty<SceneObject>();
    public SceneObject[] Brake = Array.Empty<SceneObject>();

    protected override void LateUpdate()
    {
        var blink = Clock.Time * 1.5 % 1.0 < 0.5;
        foreach (var l in Left) l.SetActive(blink && Car.IndicatorLeft);
        foreach (var l in Right) l.SetActive(blink && Car.IndicatorRight);
        foreach (var l in Brake) l.SetActive(Car.IsBraking);
    }
}
