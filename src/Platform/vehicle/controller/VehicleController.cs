using System.Numerics;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>The turn-indicator state of a vehicle.</summary>
public enum IndicatorState { Off, Left, Right, All }

/// <summary>The headlamps of a vehicle: off, dipped (low, aimed at the kerb) or main beam (far, and dazzling to oncoming drivers).</summary>
public enum HeadlampBeam { Off, Dipped, Main }

/// <summary>A pose in the world.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

/// <summary>
/// A drivable car on a scene object: the ray-cast physics, the engine and gearbox, the indicators and the
/// collision settings. The game hooks its own rules in through the runtime's <see cref="VehicleServices"/>.
/// The object's pose follows the physics after every step.
/// </summary>
[RunOrder(RunOrder.Vehicles)]
public sealed partial class VehicleController : Component
{
    /// <summary>Handling values; read when the vehicle is enabled.</summary>
    public VehicleSettings Settings { get; set; } = VehicleSettings.Hatchback;

    /// <summary>The player's car takes the active-player handle and the chase camera when it appears.</summary>
    public bool IsPlayer { get; set; } = true;

    public IndicatorState Indicators { get; set; }

    /// <summary>The headlamps; the headlights key steps through off, dipped and main beam.</summary>
    public HeadlampBeam Beams { get; set; }

    /// <summary>Whether it is dark where the car drives (a lesson at night), so its lamps light the road and the dashboard shows them.</summary>
    public bool InDark { get; set; }

    /// <summary>Whether drive reaches the wheels; the engine button switches it.</summary>
    public bool EngineRunning { get; set; }

    /// <summary>Collisions with a smaller relative speed (m/s) are ignored: no crash sound, no rule.</summary>
    public float MinCollisionForce { get; set; } = 2.5f;

    /// <summary>Whether collisions of this vehicle count as damage.</summary>
    public bool DamageEnabled { get; set; }

    /// <summary>Layer mask of the objects that damage this vehicle.</summary>
    public int DamageLayers { get; set; }

    /// <summary>
    /// Shifts forward gears by itself and selects reverse when the brake is pressed afresh at a standstill.
    /// A gear change the player asks for (a shift command or the game's gear lever) turns it off.
    /// </summary>
    public bool Automatic
    {
        get => _automatic;
        set
        {
            _automatic = value;
            if (Dynamics != null) Dynamics.Automatic = value;
        }
    }

    /// <summary>Where the driver's eyes are, in the car's frame (the cockpit view).</summary>
    public Vector3 DriverEye { get; set; } = new(0.36f, 0.72f, 0.2f);

    /// <summary>Played on every collision at or above the minimum force.</summary>
    public AudioSource? CrashSound { get; set; }

    public float Throttle { get; set; }
    public float Brake { get; set; }
    public float Steer { get; set; }
    public bool Handbrake { get; set; }

    /// <summary>Whether the windscreen wipers sweep; their key switches them.</summary>
    public bool Wipers { get; set; }

    /// <summary>
    /// The share of the tyres' grip the road gives (1 on a dry road, less on a wet one): it scales their friction,
    /// so braking and cornering hold less and a stop takes longer.
    /// </summary>
    public float RoadGrip
    {
        get => _roadGrip;
        set
        {
            _roadGrip = value;
            if (Dynamics != null) Dynamics.RoadGrip = value;
        }
    }

    /// <summary>The physics of the car while it is enabled.</summary>
    public VehicleDynamics? Dynamics { get; private set; }

    private bool _automatic = true;
    private float _roadGrip = 1f;
    private Pose _previous;
    private Pose _current;

    public float SpeedKmh => Dynamics?.SpeedKmh ?? 0f;
    public float Rpm => Dynamics?.Rpm ?? 0f;
    public float RpmFraction => Dynamics == null ? 0 : Math.Clamp((Rpm - Settings.IdleRpm * 0.5f) / (Settings.RevLimit - Settings.IdleRpm * 0.5f), 0, 1);
    public int GearCount => Dynamics?.GearCount ?? Settings.GearCount;
    public int CurrentGear => Dynamics?.CurrentGear ?? 0;
    public bool IsReversing => Dynamics?.IsReversing ?? false;
    public bool IsChangingGear => Dynamics?.IsChangingGear ?? false;
    public bool IsBraking => Dynamics?.IsBraking ?? false;

    /// <summary>The dashboard's gear: R in reverse, then 1 to 5.</summary>
    public string GearLabel => IsReversing ? "R" : (CurrentGear + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Indicator lamps blink at 1.5 Hz, on half the time.</summary>
    public bool BlinkOn => Indicators != IndicatorState.Off && (Clock.Time * 1.5 % 1.0) < 0.5;

    /// <summary>Starts a timed change to <paramref name="gear"/>; -1 selects reverse.</summary>
    public bool RequestGear(int gear) => Dynamics?.RequestGear(gear) ?? false;

    /// <summary>
    /// The vehicle's own shift-up command (dashboard button and keyboard); the game may refuse it. A shift that
    /// starts makes the car manual, so the automatic does not undo it.
    /// </summary>
    public bool ShiftUp() => Manual(Dynamics?.ShiftUp() ?? false);

    /// <summary>The vehicle's own shift-down command; a shift that starts makes the car manual.</summary>
    public bool ShiftDown() => Manual(Dynamics?.ShiftDown() ?? false);

    private bool Manual(bool shifted)
    {
        if (shifted) Automatic = false;
        return shifted;
    }

    protected internal override void OnEnable()
    {
        // The physics is made once; while the car is hidden its body rests, parked by its rigid body.
        if (Dynamics == null)
        {
            var physics = Runtime.Physics;
            Dynamics = new VehicleDynamics(physics.World, Settings, Transform.Position, YawOf(Transform.Rotation),
                shape => physics.FindCollider(shape) is not { IsTrigger: true })
            {
                Automatic = _automatic,
                RoadGrip = _roadGrip,
                CanShiftUp = () => Runtime.Vehicles.ShiftUpGate?.Invoke(this) ?? true,
            };
            var body = Object.GetComponent<RigidBody>() ?? Object.AddComponent<RigidBody>();
            body.Adopt(Dynamics.Body);
            _current = _previous = new Pose(Dynamics.Position, Dynamics.Orientation);
        }
        if (IsPlayer)
        {
            Runtime.Vehicles.ActivePlayer = this;
            Runtime.Vehicles.Camera?.SetTarget(this);
        }
    }

    protected internal override void FixedUpdate()
    {
        if (Dynamics == null) return;
        _previous = _current = new Pose(Dynamics.Position, Dynamics.Orientation);
        Dynamics.EngineRunning = EngineRunning;
        Dynamics.Throttle = Throttle;
        Dynamics.Brake = Brake;
        Dynamics.Steer = Steer;
        Dynamics.Handbrake = Handbrake;
        Dynamics.Step(Time.FrameClock.FixedDeltaTime);
    }

    // The object itself follows the chassis body's centre of mass (its rigid body writes the pose after each
    // step); the model hangs under it at the chassis frame. Here we only keep the chassis poses for smoothing.
    protected internal override void Update()
    {
        if (Dynamics != null) _current = new Pose(Dynamics.Position, Dynamics.Orientation);
    }

    /// <summary>The pose between the last two physics steps, for drawing and cameras without judder.</summary>
    public Pose InterpolatedPose(float alpha)
    {
        alpha = Math.Clamp(alpha, 0, 1);
        return new Pose(Vector3.Lerp(_previous.Position, _current.Position, alpha), Quaternion.Slerp(_previous.Rotation, _current.Rotation, alpha));
    }

    /// <summary>Puts the car back on its wheels at a pose, at rest.</summary>
    public void Teleport(Vector3 position, float yaw)
    {
        if (Dynamics == null) return;
        Dynamics.Reset(position, yaw);
        _previous = _current = new Pose(Dynamics.Position, Dynamics.Orientation);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (collision.Contacts.Count > 0 && collision.RelativeVelocity.Length() >= MinCollisionForce) CrashSound?.Play();
        Runtime.Vehicles.Collided?.Invoke(this, collision);
    }

    private static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }
}
