using System.Numerics;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// What one wheel did in the last <see cref="VehicleDynamics.Step"/>, for drawing, skid sounds and marks.
/// Angles are in radians and follow the right-hand rule in the chassis frame (+Z forward, +Y up, +X driver's left).
/// </summary>
public readonly record struct WheelState
{
    /// <summary>Suspension top mount in the chassis frame.</summary>
    public Vector3 Mount { get; init; }

    /// <summary>True for the two steered, driven front wheels.</summary>
    public bool IsFront { get; init; }

    /// <summary>
    /// Steering angle about the chassis +Y axis. Positive turns the wheel toward +X (the driver's left), so a right
    /// turn reads negative. Draw the wheel rotated by <c>Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle)</c>.
    /// </summary>
    public float SteerAngle { get; init; }

    /// <summary>Rolling angle about the wheel's axle (chassis +X before steering), in [0, 2π); grows when rolling forward.</summary>
    public float SpinAngle { get; init; }

    /// <summary>Current spring length: the wheel centre sits this far below <see cref="Mount"/> along the chassis -Y.</summary>
    public float SuspensionLength { get; init; }

    /// <summary>How far the spring is compressed from fully extended, in metres.</summary>
    public float Compression { get; init; }

    /// <summary>True when the tyre touches a drivable surface.</summary>
    public bool IsGrounded { get; init; }

    /// <summary>True when the tyre slides (locked by the brakes or pushed past its grip).</summary>
    public bool IsSliding { get; init; }

    /// <summary>World-space contact point (the wheel centre projected down when in the air).</summary>
    public Vector3 ContactPoint { get; init; }

    /// <summary>World-space surface normal at the contact (zero in the air).</summary>
    public Vector3 ContactNormal { get; init; }

    /// <summary>Force the tyre presses on the road, in newtons.</summary>
    public float Load { get; init; }

    /// <summary>Wheel centre in the chassis frame.</summary>
    public Vector3 LocalCentre => Mount - new Vector3(0f, SuspensionLength, 0f);
}
