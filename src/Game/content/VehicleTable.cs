using System.Numerics;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content;

/// <summary>One vehicle of the showroom: its name, text, look and handling (content/config/vehicles.json).</summary>
public sealed record VehicleEntry
{
    public string Name { get; init; } = "";
    public string Info { get; init; } = "";
    /// <summary>The body type, one of <see cref="Shapes"/>: each has its own outline, proportions and wheels.</summary>
    public string Shape { get; init; } = "hatchback";
    public string Body { get; init; } = "#e5484d";
    public float Mass { get; init; } = 1150;
    /// <summary>Engine torque relative to the base hatchback.</summary>
    public float Torque { get; init; } = 1;
    /// <summary>Largest steering angle in radians.</summary>
    public float Steer { get; init; } = 0.61f;
    /// <summary>Tyre grip relative to the base hatchback.</summary>
    public float Grip { get; init; } = 1;

    /// <summary>The handling values this vehicle drives with: the base hatchback stretched and raised to the body type.</summary>
    public VehicleSettings Handling()
    {
        var b = VehicleSettings.Hatchback;
        var s = b with
        {
            Mass = Mass,
            TorqueCurve = b.TorqueCurve.Select(p => p with { Torque = p.Torque * Torque }).ToArray(),
            MaxSteerAngle = Steer,
            LateralGrip = b.LateralGrip * Grip,
            LongitudinalGrip = b.LongitudinalGrip * Grip,
        };
        return Shape switch
        {
            "estate" => Stretch(s, wheelbase: 0.2f, overhang: 0f),
            "saloon" => Stretch(s, wheelbase: 0.15f, overhang: 0.2f),
            "coupe" => Stretch(s, wheelbase: 0.05f, overhang: 0.1f) with
            {
                ChassisSize = s.ChassisSize + new Vector3(0.04f, -0.05f, 0.15f),
                HalfTrack = s.HalfTrack + 0.02f,
            },
            // Taller on bigger wheels and stiffer springs, wider, and a little longer.
            "suv" => Stretch(s, wheelbase: 0.25f, overhang: 0.15f) with
            {
                ChassisSize = new Vector3(s.ChassisSize.X + 0.16f, s.ChassisSize.Y + 0.18f, s.ChassisSize.Z + 0.4f),
                CabinSize = s.CabinSize + new Vector3(0.16f, 0.08f, 0.3f),
                CabinOffset = s.CabinOffset + new Vector3(0, 0.13f, -0.05f),
                HalfTrack = s.HalfTrack + 0.08f,
                WheelRadius = 0.36f,
                SuspensionRestLength = 0.34f,
                SpringStiffness = s.SpringStiffness * 1.35f,
                DamperRate = s.DamperRate * 1.25f,
                CentreOfMassOffset = s.CentreOfMassOffset + new Vector3(0, 0.04f, -0.05f),
                DragArea = s.DragArea * 1.3f,
            },
            _ => s,
        };
    }

    /// <summary>Longer between the axles and beyond them; the chassis box grows with them.</summary>
    private static VehicleSettings Stretch(VehicleSettings s, float wheelbase, float overhang) => s with
    {
        FrontAxleZ = s.FrontAxleZ + wheelbase / 2,
        RearAxleZ = s.RearAxleZ - wheelbase / 2,
        ChassisSize = s.ChassisSize + new Vector3(0, 0, wheelbase + overhang),
    };

    /// <summary>The body shapes the showroom and the lessons can build.</summary>
    public static IReadOnlyList<string> Shapes { get; } = ["hatchback", "saloon", "estate", "suv", "coupe"];

    /// <summary>The shipped vehicle table, checked.</summary>
    public static VehicleEntry[] LoadShipped() => ConfigCheck.LoadShippedVehicles();
}
