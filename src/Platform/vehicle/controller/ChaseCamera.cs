using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Vehicle;

public enum CameraMode { Chase, Cockpit, Top }

/// <summary>
/// The camera that follows the player's car: behind and above it (chase), from the driver's seat (cockpit) or
/// from high above (top). It eases towards its goal so bumps and turns don't shake the view; behind the car it
/// hangs on a <see cref="CameraBoom"/>, which keeps it out of buildings, props and parked cars.
/// </summary>
[RunOrder(RunOrder.Cameras)]
public sealed class ChaseCamera : Component
{
    public VehicleController? Target { get; private set; }
    public CameraMode Mode { get; set; } = CameraMode.Chase;

    public float Distance { get; set; } = 6.2f;
    public float Height { get; set; } = 2.3f;
    public float LookAhead { get; set; } = 2.0f;

    private readonly CameraBoom _boom = new();
    private Vector3 _position;
    private Vector3 _look;
    private bool _placed;

    protected internal override void Awake()
    {
        Runtime.Vehicles.Camera = this;
        if (Object.GetComponent<Camera>() == null) Object.AddComponent<Camera>(c => c.Priority = 1);
    }

    protected internal override void OnEnable()
    {
        // A car that appeared while no camera was up is picked up now.
        if (Target == null || !Target.Object.IsAlive) SetTarget(Runtime.Vehicles.ActivePlayer);
    }

    /// <summary>Gives the camera a new target; the game's rule may substitute its own.</summary>
    public void SetTarget(VehicleController? target)
    {
        Target = Runtime.Vehicles.TargetRule is { } rule ? rule(target) : target;
        _placed = false;
    }

    public void NextMode()
    {
        Mode = (CameraMode)(((int)Mode + 1) % 3);
        _placed = false;
    }

    protected internal override void LateUpdate()
    {
        if (Target is not { } car || !car.Object.IsAlive) return;
        var cam = Object.GetComponent<Camera>()!;
        var pose = car.InterpolatedPose(Runtime.FixedAlpha);
        var aim = Aim(Mode, pose, car.DriverEye, Distance, Height, LookAhead);
        cam.FieldOfView = aim.FieldOfView;
        var placed = _placed && !aim.Snap;
        Ease(aim.Goal, aim.Look, snap: aim.Snap);
        // The boom eases as ever; what stands in its way draws the camera in on this very frame.
        if (!placed) _boom.Reset();
        var at = Mode == CameraMode.Chase ? _boom.Place(Runtime, pose.Position, _position, Clock.DeltaTime, car.Object) : _position;
        Transform.Position = at;
        var dir = _look - at;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = LookRotation(Vector3.Normalize(dir));
    }

    /// <summary>Where a camera of a view wants to be for a car at a pose (<see cref="Aim"/>), where it looks, its field of view, and whether it jumps there rather than easing.</summary>
    public readonly record struct CameraAim(Vector3 Goal, Vector3 Look, float FieldOfView, bool Snap);

    /// <summary>The aim of each view of a car: behind and above it, from the driver's eyes, or from high above.</summary>
    public static CameraAim Aim(CameraMode mode, Pose pose, Vector3 driverEye, float distance = 6.2f, float height = 2.3f, float lookAhead = 2.0f)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z) + new Vector3(0, 0, 1e-4f));
        switch (mode)
        {
            case CameraMode.Cockpit:
                var eye = pose.Position + Vector3.Transform(driverEye, pose.Rotation);
                // Eyes on the road a little above the bonnet, as a driver looks.
                return new CameraAim(eye, eye + forward * 10f + Vector3.Transform(Vector3.UnitY, pose.Rotation) * 0.35f, 64, true);
            case CameraMode.Top:
                return new CameraAim(pose.Position + new Vector3(0, 38, 0) - flatForward * 6f, pose.Position + flatForward * 4f, 50, false);
            default:
                return new CameraAim(pose.Position - flatForward * distance + new Vector3(0, height, 0),
                    pose.Position + flatForward * lookAhead + new Vector3(0, 0.9f, 0), 60, false);
        }
    }

    private void Ease(Vector3 goal, Vector3 look, bool snap)
    {
        var dt = Clock.DeltaTime;
        if (!_placed || snap)
        {
            _position = goal;
            _look = look;
            _placed = true;
        }
        else
        {
            // Critically damped easing: quick to follow, no overshoot.
            var k = 1f - MathF.Exp(-dt * 6f);
            _position = Vector3.Lerp(_position, goal, k);
            _look = Vector3.Lerp(_look, look, 1f - MathF.Exp(-dt * 10f));
        }
    }

    /// <summary>A rotation that points local +Z along <paramref name="forward"/> with +Y as near to up as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var up = Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(forward, up)) > 0.999f) up = Vector3.UnitZ;
        var x = Vector3.Normalize(Vector3.Cross(up, forward));
        var y = Vector3.Cross(forward, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
