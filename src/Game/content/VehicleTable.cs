using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content;

/// <summary>One vehicle of the showroom: its name, text, look and handling (content/config/vehicles.json).</summary>
public sealed record VehicleEntry
{
    public string Name { get; init; } = "";
    public string Info { get; init; } = "";
    /// <summary>hatchback, estate or coupe.</summary>
    public string Shape { get; init; } = "hatchback";
    public string Body { get; init; } = "#e5484d";
    public float Mass { get; init; } = 1150;
    /// <summary>Engine torque relative to the base hatchback.</summary>
    public float Torque { get; init; } = 1;
    /// <summary>Largest steering angle in radians.</summary>
    public float Steer { get; init; } = 0.61f;
    /// <summary>Tyre grip relative to the base hatchback.</summary>
    public float Grip { get; init; } = 1;

    /// <summary>The handling values this vehicle drives with.</summary>
    public VehicleSettings Handling()
    {
        var b = VehicleSettings.Hatchback;
        var wheelbase = Shape switch { "estate" => 0.2f, "coupe" => 0.05f, _ => 0f };
        return b with
        {
            Mass = Mass,
            TorqueCurve = b.TorqueCurve.Select(p => p with { Torque = p.Torque * Torque }).ToArray(),
            MaxSteerAngle = Steer,
            LateralGrip = b.LateralGrip * Grip,
            LongitudinalGrip = b.LongitudinalGrip * Grip,
            FrontAxleZ = b.FrontAxleZ + wheelbase / 2,
            RearAxleZ = b.RearAxleZ - wheelbase / 2,
            ChassisSize = b.ChassisSize + new System.Numerics.Vector3(0, Shape == "coupe" ? -0.05f : 0, wheelbase),
        };
    }

    /// <summary>The body shapes the showroom and the lessons can build.</summary>
    public static IReadOnlyList<string> Shapes { get; } = ["hatchback", "estate", "coupe"];

    /// <summary>The shipped vehicle table, checked.</summary>
    public static VehicleEntry[] LoadShipped() => ConfigCheck.LoadShippedVehicles();
}
