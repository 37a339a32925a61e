using System.Collections.ObjectModel;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// One car on a Jitter2 <see cref="World"/>: a dynamic chassis body carried by four ray-cast wheels.
/// </summary>
/// <remarks>
/// <para>Why ray-cast wheels: a wheel is a ray from its suspension mount down the chassis' -Y axis, not a rolling
/// body. It cannot snag on edges or jitter in the contact solver, costs about a quarter of a microsecond, and
/// gives the suspension and tyre model a clean contact point and normal. Jitter only sees the chassis boxes,
/// which touch the world in crashes, on kerb faces and when the car lands on its roof.</para>
/// <para>Where forces go: each step, before the world steps, every wheel casts its ray (skipping the car's own
/// shapes and any shape the caller marks as not drivable, such as trigger volumes) and computes, from the same
/// body state, a spring-and-damper force along the hit normal at the contact point and a tyre force in the
/// contact plane (drive, brakes, rolling resistance, sideways grip from the slip angle, limited by a friction
/// ellipse). Only after all four are known are they applied, as impulses, so they act in this step
/// (AddForce would act one step late) and no wheel sees another's push. Tyre forces act at nearly the height of
/// the centre of mass, not at the road, because a tall, narrow box on grippy tyres would otherwise roll over in
/// brisk turns. Air drag acts at the centre of mass.</para>
/// <para>Axes: the chassis frame has +Z forward, +Y up and +X to the driver's LEFT (right-handed), so the
/// driver's right is -X. <see cref="Steer"/> is positive for a right turn; the wheels' <see cref="WheelState.SteerAngle"/>
/// is the rotation about +Y and therefore negative in a right turn.</para>
/// <para>Call <see cref="Step"/> once before each <c>world.Step(dt, false)</c>. With <c>SolveMode.Deterministic</c>
/// and single-threaded steps the same inputs give bit-identical poses.</para>
/// </remarks>
public sealed partial class VehicleDynamics : IDisposable
{
    private const int WheelCount = 4;
    private const float Gravity = 9.81f;

    private readonly World _world;
    private readonly VehicleSettings _s;
    private readonly RigidBody _body;
    private readonly Gearbox _gearbox;
    private readonly Engine _engine;
    private readonly WheelState[] _wheels = new WheelState[WheelCount];
    private bool _disposed;
    private float _throttle, _brake, _steer;

    /// <summary>Creates the car and its chassis body in <paramref name="world"/>.</summary>
    /// <param name="world">The physics world; the car adds one dynamic body to it.</param>
    /// <param name="settings">Handling values (validated); <see cref="VehicleSettings.Hatchback"/> when null.</param>
    /// <param name="spawnPosition">The ground point under the car's centre; the chassis is placed at ride height above it.</param>
    /// <param name="yaw">Heading in radians about world +Y; 0 faces +Z, positive turns toward +X.</param>
    /// <param name="isDrivable">Which shapes the wheels may stand on; null means every shape but the car's own.</param>
    public VehicleDynamics(World world, VehicleSettings? settings, Vector3 spawnPosition, float yaw,
        Func<RigidBodyShape, bool>? isDrivable = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _s = settings ?? VehicleSettings.Hatchback;
        _s.Validate();
        IsDrivable = isDrivable;
        _gearbox = new Gearbox(_s);
        _engine = new Engine(_s);
        _rayFilter = AcceptRayTarget;

        _body = world.CreateRigidBody();
        var com = (JVector)_s.CentreOfMassOffset;
        _body.AddShapes(
        [
            new TransformedShape(new BoxShape(_s.ChassisSize), -com),
            new TransformedShape(new BoxShape(_s.CabinSize), (JVector)_s.CabinOffset - com),
        ], MassInertiaUpdateMode.Preserve);
        _body.SetMassInertia(BoxInertia(), _s.Mass);
        // Air drag and rolling resistance are modelled; Jitter's default per-step damping would add a
        // 10 %-per-second brake on top of them.
        _body.Damping = (0f, 0.005f);
        _body.Friction = 0.3f;

        for (int i = 0; i < WheelCount; i++)
            _wheels[i] = new WheelState { Mount = _s.WheelMount(i), IsFront = i < 2, SuspensionLength = _s.SuspensionRestLength };
        Wheels = new ReadOnlyCollection<WheelState>(_wheels);
        Reset(spawnPosition, yaw);
    }

    // ---------------- inputs ----------------

    /// <summary>Accelerator pedal, 0..1 (clamped).</summary>
    public float Throttle { get => _throttle; set => _throttle = Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// Brake pedal, 0..1 (clamped). In <see cref="Automatic"/> mode, pressed afresh at a standstill it also selects
    /// and drives reverse; held through a stop it only holds the car.
    /// </summary>
    public float Brake { get => _brake; set => _brake = Math.Clamp(value, 0f, 1f); }

    /// <summary>Steering input, -1..1 (clamped): positive turns RIGHT from the driver's seat (toward chassis -X).</summary>
    public float Steer { get => _steer; set => _steer = Math.Clamp(value, -1f, 1f); }

    /// <summary>Handbrake: locks the rear wheels.</summary>
    public bool Handbrake { get; set; }

    /// <summary>The share of the tyres' friction the road gives: 1 dry, less wet (0.1 to 1).</summary>
    public float RoadGrip { get; set; } = 1f;

    /// <summary>
    /// When true (the default) forward gears change by rpm; at a standstill, letting go of the brake and pressing
    /// it again selects reverse (and then the brake pedal drives backwards while the accelerator brakes), and the
    /// accelerator at a standstill in reverse selects first. A brake held through a stop never selects reverse.
    /// </summary>
    public bool Automatic { get; set; } = true;

    /// <summary>When false no drive or engine braking reaches the wheels and the rpm falls to 0; brakes and steering still work.</summary>
    public bool EngineRunning { get; set; } = true;

    /// <summary>Consulted by <see cref="ShiftUp"/> only (the player's command); returning false refuses the shift.</summary>
    public Func<bool>? CanShiftUp { get; set; }

    /// <summary>Which shapes the wheels may stand on (return false for trigger volumes); null accepts all but the car's own.</summary>
    public Func<RigidBodyShape, bool>? IsDrivable { get; set; }

    // ---------------- readings ----------------

    /// <summary>The handling values in use.</summary>
    public VehicleSettings Settings => _s;

    /// <summary>The chassis body (its position is the centre of mass, not <see cref="Position"/>).</summary>
    public RigidBody Body => _body;

    /// <summary>World position of the chassis frame's origin (centre of the lower body box); draw the body here.</summary>
    public Vector3 Position => (Vector3)_body.Position - Vector3.Transform(_s.CentreOfMassOffset, Orientation);

    /// <summary>World orientation of the chassis frame.</summary>
    public Quaternion Orientation => _body.Orientation;

    /// <summary>Velocity of the centre of mass in m/s.</summary>
    public Vector3 Velocity => _body.Velocity;

    /// <summary>Angular velocity in rad/s (world axes).</summary>
    public Vector3 AngularVelocity => _body.AngularVelocity;

    /// <summary>The chassis' forward axis (+Z) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Orientation);

    /// <summary>Speed along the car's forward axis in m/s; negative when rolling backwards.</summary>
    public float SignedForwardSpeed => Vector3.Dot(Velocity, Forward);

    /// <summary>Forward speed magnitude in km/h, for the speedometer (never negative).</summary>
    public float SpeedKmh => MathF.Abs(SignedForwardSpeed) * 3.6f;

    /// <summary>World Y of the chassis' up axis: 1 upright, 0 on its side, -1 on its roof.</summary>
    public float Upright => Vector3.Transform(Vector3.UnitY, Orientation).Y;

    /// <summary>Per-wheel state from the last step, ordered front-left, front-right, rear-left, rear-right.</summary>
    public IReadOnlyList<WheelState> Wheels { get; }

    /// <summary>True while the foot brake is applied (brake lamps).</summary>
    public bool IsBraking { get; private set; }

    /// <summary>Engine speed: 0 when stopped, otherwise between idle and the rev limit.</summary>
    public float Rpm => _engine.Rpm;

    /// <summary>Throttle turned into drive this step, 0..1 (0 with the engine off or during a gear change), for the engine sound.</summary>
    public float Load => _engine.Load;

    /// <summary>Number of forward gears.</summary>
    public int GearCount => _s.GearCount;

    /// <summary>Selected forward gear, 0 = first. Reads 0 in reverse (see <see cref="IsReversing"/>).</summary>
    public int CurrentGear => _gearbox.Selected == Gearbox.Reverse ? 0 : _gearbox.Selected;

    /// <summary>True when reverse is selected.</summary>
    public bool IsReversing => _gearbox.Selected == Gearbox.Reverse;

    /// <summary>True while the clutch is open for a gear change; no drive reaches the wheels then.</summary>
    public bool IsChangingGear => _gearbox.IsChanging;

    /// <summary>Steering angle of a virtual centre front wheel, in radians about +Y (negative in a right turn).</summary>
    public float SteerAngle { get; private set; }

    // ---------------- commands ----------------

    /// <summary>
    /// Starts a timed change to <paramref name="gear"/>: -1 reverse, 0 first ... GearCount-1 (clamped). Selecting the
    /// gear already selected does nothing. Returns true when a change started. Not subject to <see cref="CanShiftUp"/>.
    /// </summary>
    public bool RequestGear(int gear) => _gearbox.Request(gear);

    /// <summary>
    /// The player's shift-up: refused when <see cref="CanShiftUp"/> returns false, when already in top gear or while
    /// a change is in progress. From reverse it selects first. Returns true when a change started.
    /// </summary>
    public bool ShiftUp()
    {
        if (CanShiftUp is { } allowed && !allowed()) return false;
        if (CurrentGear >= GearCount - 1 || IsChangingGear) return false;
        return RequestGear(IsReversing ? 0 : CurrentGear + 1);
    }

    /// <summary>
    /// The player's shift-down: requests the gear below; from first that is reverse, and in reverse it asks for
    /// reverse again (no change). Returns true when a change started.
    /// </summary>
    public bool ShiftDown() => CurrentGear >= 0 && RequestGear(CurrentGear - 1);

    /// <summary>
    /// Puts the car back on its wheels at <paramref name="spawnPosition"/> (ground point) facing <paramref name="yaw"/>,
    /// at rest, in first gear, with the steering centred.
    /// </summary>
    public void Reset(Vector3 spawnPosition, float yaw)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var origin = spawnPosition + new Vector3(0f, _s.RideHeight, 0f);
        _body.Position = origin + Vector3.Transform(_s.CentreOfMassOffset, rotation);
        _body.Orientation = rotation;
        _body.Velocity = JVector.Zero;
        _body.AngularVelocity = JVector.Zero;
        _gearbox.Engage(0);
        _brakeLetGoAtRest = true;
        _engine.Reset(EngineRunning);
        _steerPosition = 0f;
        SteerAngle = 0f;
        IsBraking = false;
        for (int i = 0; i < WheelCount; i++)
        {
            _spinRate[i] = 0f;
            _wheels[i] = _wheels[i] with { SteerAngle = 0f, SpinAngle = 0f, IsGrounded = false, IsSliding = false };
        }
    }

    /// <summary>
    /// Advances the car's own model by <paramref name="dt"/> seconds and applies this step's wheel and drag impulses.
    /// Call it once right before <c>world.Step(dt, false)</c>.
    /// </summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(dt > 0f)) return;

        var frame = ReadFrame();
        float forwardSpeed = Vector3.Dot(frame.Velocity, frame.Forward);
        UpdateSteering(dt, MathF.Abs(forwardSpeed));
        TrackBrakeAtRest(forwardSpeed);
        if (Automatic && EngineRunning) RunAutomatic(forwardSpeed);

        // In automatic reverse the pedals swap roles, like an arcade car: brake backs up, the accelerator stops.
        bool swap = Automatic && IsReversing;
        float drivePedal = swap ? _brake : _throttle;
        float brakePedal = swap ? _throttle : _brake;
        IsBraking = brakePedal > 0.05f;
        if (IsReversing) drivePedal *= ReverseGovernor(forwardSpeed);

        float drivePerWheel = UpdateDrivetrain(dt, forwardSpeed, drivePedal);
        for (int i = 0; i < WheelCount; i++)
            ComputeWheel(i, dt, in frame, i < 2 ? drivePerWheel : 0f, brakePedal);
        ApplyWheelImpulses();
        ApplyDrag(dt, frame.Velocity);
        _gearbox.Advance(dt);
    }

    /// <summary>Removes the chassis body from the world.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Remove(_body);
    }

    private JSymmetricMatrix BoxInertia()
    {
        // A solid box the size of the whole car: close to measured values for small hatchbacks
        // (yaw about 1700 kg·m², roll about 400 kg·m²).
        float w = _s.ChassisSize.X, h = _s.ChassisSize.Y + _s.CabinSize.Y, l = _s.ChassisSize.Z;
        float k = _s.Mass / 12f;
        return new JSymmetricMatrix(k * (h * h + l * l), 0f, 0f, k * (w * w + l * l), 0f, k * (w * w + h * h));
    }

    private void ApplyDrag(float dt, Vector3 velocity)
    {
        float speed = velocity.Length();
        if (speed < 1e-3f) return;
        var drag = -0.5f * _s.AirDensity * _s.DragArea * speed * velocity;
        _body.ApplyImpulse(drag * dt);
    }
}
