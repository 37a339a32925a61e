using System.Numerics;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>One point of the engine's full-throttle torque curve.</summary>
/// <param name="Rpm">Engine speed in revolutions per minute.</param>
/// <param name="Torque">Crankshaft torque at full throttle in newton metres.</param>
public readonly record struct TorquePoint(float Rpm, float Torque);

/// <summary>
/// Handling values of one car. The defaults are a small front-wheel-drive hatchback of about 1150 kg: it pulls away
/// gently in first, reaches 100 km/h in roughly 14 s with sensible upshifts, tops out near 125 km/h against the rev
/// limiter in fifth and stops from 50 km/h in about 14 m.
/// </summary>
/// <remarks>
/// Positions are in the chassis frame: origin at the centre of <see cref="ChassisSize"/>, +Z forward, +Y up,
/// +X the driver's left. The wheels are ordered front-left, front-right, rear-left, rear-right.
/// </remarks>
public sealed record VehicleSettings
{
    /// <summary>Settings of the default hatchback.</summary>
    public static VehicleSettings Hatchback { get; } = new();

    // ---- body ----

    /// <summary>Full extents of the lower body's collision box; the chassis frame is centred on it.</summary>
    public Vector3 ChassisSize { get; init; } = new(1.66f, 0.62f, 3.9f);

    /// <summary>Full extents of the cabin's collision box, which sits on top of the lower body.</summary>
    public Vector3 CabinSize { get; init; } = new(1.4f, 0.5f, 2.0f);

    /// <summary>Centre of the cabin box in the chassis frame.</summary>
    public Vector3 CabinOffset { get; init; } = new(0f, 0.56f, -0.25f);

    /// <summary>Total mass in kilograms.</summary>
    public float Mass { get; init; } = 1150f;

    /// <summary>
    /// Centre of mass in the chassis frame. Slightly low and forward, because the engine sits over the front axle.
    /// </summary>
    public Vector3 CentreOfMassOffset { get; init; } = new(0f, -0.1f, 0.15f);

    // ---- wheels and suspension ----

    /// <summary>Forward position of the front axle (chassis frame Z).</summary>
    public float FrontAxleZ { get; init; } = 1.25f;

    /// <summary>Forward position of the rear axle (chassis frame Z, negative: behind the centre).</summary>
    public float RearAxleZ { get; init; } = -1.22f;

    /// <summary>Half the distance between the left and right wheels.</summary>
    public float HalfTrack { get; init; } = 0.74f;

    /// <summary>Height of the suspension's top mounts in the chassis frame; the wheel rays start there.</summary>
    public float MountHeight { get; init; } = -0.04f;

    /// <summary>Tyre radius in metres.</summary>
    public float WheelRadius { get; init; } = 0.3f;

    /// <summary>Spring length when fully extended (the wheel hanging free).</summary>
    public float SuspensionRestLength { get; init; } = 0.3f;

    /// <summary>Spring rate per wheel in N/m (about 1.5 Hz on a quarter of the car).</summary>
    public float SpringStiffness { get; init; } = 26000f;

    /// <summary>Damper rate per wheel in N·s/m (about 0.5 of critical damping).</summary>
    public float DamperRate { get; init; } = 2700f;

    /// <summary>
    /// Where the tyre forces act, between the centre-of-mass height (0) and the contact patch (1).
    /// Real tyres push at the road, but that rolls a narrow, tall body over in hard turns; a small value
    /// keeps a hint of body roll without the risk.
    /// </summary>
    public float RollInfluence { get; init; } = 0.1f;

    // ---- engine ----

    /// <summary>Full-throttle torque curve, sorted by rpm. Between points the torque is interpolated linearly.</summary>
    public IReadOnlyList<TorquePoint> TorqueCurve { get; init; } =
    [
        new(800f, 66f), new(2000f, 94f), new(3500f, 110f), new(4500f, 107f), new(5500f, 94f), new(6500f, 66f),
    ];

    /// <summary>Engine speed at rest with the clutch open.</summary>
    public float IdleRpm { get; init; } = 800f;

    /// <summary>Engine speed at which the limiter has cut all torque.</summary>
    public float RevLimit { get; init; } = 6500f;

    /// <summary>Engine speed the clutch holds at full throttle while the car pulls away.</summary>
    public float LaunchRpm { get; init; } = 2200f;

    /// <summary>Drag torque of the closed throttle at the rev limit, falling with rpm.</summary>
    public float EngineBrakeTorque { get; init; } = 30f;

    /// <summary>Share of the engine's torque that reaches the driven wheels.</summary>
    public float DrivetrainEfficiency { get; init; } = 0.9f;

    // ---- gearbox ----

    /// <summary>Forward gear ratios, first gear first. Fifth is short, so the limiter caps the top speed.</summary>
    public IReadOnlyList<float> GearRatios { get; init; } = [3.8f, 2.45f, 1.8f, 1.5f, 1.33f];

    /// <summary>Reverse gear ratio (positive; the gearbox turns it around).</summary>
    public float ReverseRatio { get; init; } = 3.6f;

    /// <summary>Final drive ratio.</summary>
    public float FinalDrive { get; init; } = 4.3f;

    /// <summary>
    /// Top speed in reverse, km/h. Reverse is for parking and backing out: the drive fades out over the last few
    /// km/h below it, where reverse, geared much like first, would otherwise rev on to nearly 50 km/h.
    /// </summary>
    public float ReverseTopSpeedKmh { get; init; } = 20f;

    /// <summary>Seconds the clutch stays open for a gear change.</summary>
    public float GearChangeTime { get; init; } = 0.3f;

    /// <summary>Automatic upshift rpm at full throttle; at closed throttle it is <see cref="AutoUpshiftRpmLight"/>.</summary>
    public float AutoUpshiftRpm { get; init; } = 6000f;

    /// <summary>Automatic upshift rpm at closed throttle.</summary>
    public float AutoUpshiftRpmLight { get; init; } = 2800f;

    /// <summary>Automatic downshift rpm at full throttle; at closed throttle it is <see cref="AutoDownshiftRpmLight"/>.</summary>
    public float AutoDownshiftRpm { get; init; } = 3200f;

    /// <summary>Automatic downshift rpm at closed throttle.</summary>
    public float AutoDownshiftRpmLight { get; init; } = 1400f;

    // ---- brakes ----

    /// <summary>Total braking force of the foot brake at full pedal, in newtons.</summary>
    public float BrakeForce { get; init; } = 8000f;

    /// <summary>Share of <see cref="BrakeForce"/> on the front axle.</summary>
    public float BrakeBiasFront { get; init; } = 0.65f;

    /// <summary>Handbrake force per rear wheel; more than the rear tyres can grip, so they lock.</summary>
    public float HandbrakeForce { get; init; } = 4000f;

    // ---- steering ----

    /// <summary>Steering lock at standstill, in radians (35 degrees: a turning circle of about 10 m).</summary>
    public float MaxSteerAngle { get; init; } = 0.61f;

    /// <summary>
    /// Speed in m/s over which the lock narrows: the lock is MaxSteerAngle / (1 + speed / SteerFalloffSpeed),
    /// about 13 degrees at 50 km/h and 8 degrees at 100 km/h, so a full input stays calm at speed.
    /// </summary>
    public float SteerFalloffSpeed { get; init; } = 8f;

    /// <summary>How fast the road wheels follow the steering input, in full locks per second.</summary>
    public float SteerRate { get; init; } = 4f;

    // ---- tyres and resistance ----

    /// <summary>Friction coefficient of the tyres sideways.</summary>
    public float LateralGrip { get; init; } = 1.0f;

    /// <summary>Friction coefficient of the tyres along their rolling direction.</summary>
    public float LongitudinalGrip { get; init; } = 1.05f;

    /// <summary>Slip angle in radians at which the sideways force peaks.</summary>
    public float PeakSlipAngle { get; init; } = 0.14f;

    /// <summary>Grip of a locked, sliding tyre as a share of its peak grip.</summary>
    public float SlidingGrip { get; init; } = 0.7f;

    /// <summary>Sideways grip a locked tyre keeps, as a share of its normal sideways grip.</summary>
    public float LockedSideGrip { get; init; } = 0.7f;

    /// <summary>Rolling resistance coefficient (force per unit of tyre load).</summary>
    public float RollingResistance { get; init; } = 0.015f;

    /// <summary>Drag coefficient times frontal area, in m².</summary>
    public float DragArea { get; init; } = 0.8f;

    /// <summary>Air density in kg/m³.</summary>
    public float AirDensity { get; init; } = 1.225f;

    // ---- derived ----

    /// <summary>Number of forward gears.</summary>
    public int GearCount => GearRatios.Count;

    /// <summary>Suspension top mount of a wheel in the chassis frame (0 FL, 1 FR, 2 RL, 3 RR).</summary>
    public Vector3 WheelMount(int wheel) => new(
        wheel % 2 == 0 ? HalfTrack : -HalfTrack,
        MountHeight,
        wheel < 2 ? FrontAxleZ : RearAxleZ);

    /// <summary>
    /// Height of the chassis frame's origin above flat ground when the car stands at rest, from the static load
    /// on the springs. The car is spawned at this height so it does not drop or bounce.
    /// </summary>
    public float RideHeight
    {
        get
        {
            // Averaged over the four wheels; the front sits a little lower and settles within a second.
            float sag = Mass * 9.81f * 0.25f / SpringStiffness;
            return WheelRadius + SuspensionRestLength - sag - MountHeight;
        }
    }

    /// <summary>Throws if a value would make the car unusable (non-positive mass, no gears, unsorted torque curve...).</summary>
    public void Validate()
    {
        static void Check(bool ok, string what)
        {
            if (!ok) throw new ArgumentException($"Vehicle settings: {what}");
        }

        Check(Mass > 0f, "mass must be positive");
        Check(WheelRadius > 0f && SuspensionRestLength > 0f, "wheel radius and suspension length must be positive");
        Check(SpringStiffness > 0f && DamperRate >= 0f, "spring must be positive and damper non-negative");
        Check(FrontAxleZ > RearAxleZ, "front axle must be ahead of the rear axle");
        Check(GearRatios.Count > 0 && GearRatios.All(r => r > 0f), "needs at least one positive forward ratio");
        Check(ReverseRatio > 0f && FinalDrive > 0f, "reverse ratio and final drive must be positive");
        Check(IdleRpm > 0f && RevLimit > IdleRpm && LaunchRpm >= IdleRpm, "rpm range must be idle <= launch, idle < limit");
        Check(TorqueCurve.Count > 0, "torque curve is empty");
        for (int i = 1; i < TorqueCurve.Count; i++)
            Check(TorqueCurve[i].Rpm > TorqueCurve[i - 1].Rpm, "torque curve must be sorted by rpm");
        Check(ReverseTopSpeedKmh > 0f, "reverse top speed must be positive");
        Check(GearChangeTime >= 0f, "gear change time must not be negative");
        Check(MaxSteerAngle > 0f && MaxSteerAngle < 1.2f, "steering lock must be between 0 and about 70 degrees");
        Check(SteerFalloffSpeed > 0f && SteerRate > 0f, "steering falloff speed and rate must be positive");
        Check(LateralGrip > 0f && LongitudinalGrip > 0f && PeakSlipAngle > 0f, "tyre grip values must be positive");
    }
}
