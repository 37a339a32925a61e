using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Vehicle;

public enum CameraMode { Chase, Cockpit, Top }

/// <summary>
/// The camera that follows the player's car: behind and above it (chase), from the driver's seat (cockpit) or
/// from high above (top). It eases towards its goal so bumps and turns don't shake the view, and pulls in
/// where a building stands between it and the car.
/// </summary>
public sealed class ChaseCamera : Component
{
    private static ChaseCamera? _active;

    public static ChaseCamera? Active => _active != null && _active.Object.IsAlive ? _active : null;

    /// <summary>
    /// The game's rule for targets: given the target a vehicle asks for, returns the one to follow instead.
    /// </summary>
    public static Func<VehicleController?, VehicleController?>? TargetRule;

    public VehicleController? Target { get; private set; }
    public CameraMode Mode { get; set; } = CameraMode.Chase;

    public float Distance { get; set; } = 6.2f;
    public float Height { get; set; } = 2.3f;
    public float LookAhead { get; set; } = 2.0f;

    private Vector3 _position;
    private Vector3 _look;
    private bool _placed;

    protected internal override void Awake()
    {
        _active = this;
        if (Object.GetComponent<Camera>() == null) Object.AddComponent<Camera>(c => c.Priority = 1);
    }

    protected internal override void OnEnable()
    {
        // A car that appeared while no camera was up is picked up now.
        if (Target == null || !Target.Object.IsAlive) SetTarget(VehicleController.ActivePlayer);
    }

    /// <summary>Gives the camera a new target; the game's rule may substitute its own.</summary>
    public void SetTarget(VehicleController? target)
    {
        Target = TargetRule != null ? TargetRule(target) : target;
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
        var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z) + new Vector3(0, 0, 1e-4f));
        Vector3 goal, look;
        switch (Mode)
        {
            case CameraMode.Cockpit:
                cam.FieldOfView = 64;
                goal = pose.Position + Vector3.Transform(car.DriverEye, pose.Rotation);
                // Eyes on the road a little above the bonnet, as a driver looks.
                look = goal + forward * 10f + Vector3.Transform(Vector3.UnitY, pose.Rotation) * 0.35f;
                Place(goal, look, snap: true);
                return;
            case CameraMode.Top:
                cam.FieldOfView = 50;
                goal = pose.Position + new Vector3(0, 38, 0) - flatForward * 6f;
                look = pose.Position + flatForward * 4f;
                break;
            default:
                cam.FieldOfView = 60;
                goal = pose.Position - flatForward * Distance + new Vector3(0, Height, 0);
                look = pose.Position + flatForward * LookAhead + new Vector3(0, 0.9f, 0);
                goal = AvoidWalls(pose.Position + new Vector3(0, 1.2f, 0), goal, car);
                break;
        }
        Place(goal, look, snap: false);
    }

    private void Place(Vector3 goal, Vector3 look, bool snap)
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
        Transform.Position = _position;
        var dir = _look - _position;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = LookRotation(Vector3.Normalize(dir));
    }

    private Vector3 AvoidWalls(Vector3 from, Vector3 goal, VehicleController car)
    {
        var delta = goal - from;
        var length = delta.Length();
        if (length < 0.01f) return goal;
        var dir = delta / length;
        // One filter made once, reading the car from a field: this runs every frame and must not allocate.
        _wallCar = car;
        _wallFilter ??= c => c.AttachedBody == null && !c.IsTrigger && !c.Object.IsDescendantOf(_wallCar!.Object);
        if (Runtime.Physics.Raycast(from, dir, length, out var hit, _wallFilter))
            return from + dir * MathF.Max(hit.Distance - 0.4f, 0.8f);
        return goal;
    }

    private VehicleController? _wallCar;
    private Func<Collider, bool>? _wallFilter;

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
