using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Platform.Vehicle.Traffic;

/// <summary>A place where a traffic car comes to a full stop: a point on the route's segment <see cref="RouteIndex"/>.</summary>
public readonly record struct StopLine(Vector3 Point, int RouteIndex);

/// <summary>
/// Something on the road a traffic car must stand short of for now: a red light's stop line, a junction it must give
/// way at, a crossing someone is on. The road's furniture hands itself to each car it concerns (<see cref="TrafficCar.Holds"/>).
/// </summary>
public interface ITrafficHold
{
    /// <summary>
    /// Metres from <paramref name="car"/>'s front bumper along its lane to where it must stand, or null when this
    /// holds it up no longer (or is not on its way). <paramref name="front"/> is the bumper's distance along the lane.
    /// </summary>
    float? HoldAhead(TrafficCar car, float front);
}

/// <summary>
/// A computer-driven car on a kinematic body. It drives its lane at a cruise speed, accelerating and braking
/// smoothly, steers by pure pursuit of a point ahead on the lane, slows for bends, keeps its distance behind
/// any body on its lane ahead (other traffic, the player), and stops for <see cref="StopDuration"/> at each stop
/// line before going on. Being kinematic it shoves a dynamic car that hits it and is not moved itself.
/// </summary>
/// <remarks>
/// Without a <see cref="RigidBody"/> of its own the car gets a kinematic one with a box of
/// <see cref="DefaultSize"/>. It keeps its own pose (a point on the road and a heading) and hands it to the body
/// with <see cref="RigidBody.MovePosition"/> every physics step; the body's centre rides <see cref="RideHeight"/>
/// above the lane.
/// </remarks>
public sealed partial class TrafficCar : Component
{
    /// <summary>Width, height and length of the box a car gets when it has no collider.</summary>
    public static readonly Vector3 DefaultSize = new(1.8f, 1.4f, 4.2f);

    private RigidBody? _body;
    private RoutePath? _path;
    private readonly List<float> _stopLineDistances = new();
    private readonly List<bool> _stopLineServed = new();
    private Vector3 _position;
    private float _yaw;
    private float _distance;
    private bool _placed;
    private float _holdTimer;
    private int _holdLine = -1;

    /// <summary>Speed it drives at on a clear straight road, m/s.</summary>
    public float CruiseSpeed { get; set; } = 8f;

    /// <summary>Gentle acceleration, m/s².</summary>
    public float Acceleration { get; set; } = 2.5f;

    /// <summary>Braking it plans with, m/s²; it brakes up to three times harder when something appears close ahead.</summary>
    public float Deceleration { get; set; } = 4f;

    /// <summary>Sideways acceleration it accepts in bends, m/s²; sharper corners are taken slower.</summary>
    public float CornerAcceleration { get; set; } = 2.5f;

    /// <summary>Slowest it plans to take a corner, m/s.</summary>
    public float MinCornerSpeed { get; set; } = 2.5f;

    /// <summary>Gap it leaves to a body ahead when standing, metres (front bumper to the other's nearest side).</summary>
    public float FollowGap { get; set; } = 2.5f;

    /// <summary>Time it stands at a stop line, seconds.</summary>
    public float StopDuration { get; set; } = 1.5f;

    /// <summary>Length of the car from bumper to bumper, metres (for where its front is).</summary>
    public float Length { get; set; } = DefaultSize.Z;

    /// <summary>Width of the car, metres (for what counts as "on its lane").</summary>
    public float Width { get; set; } = DefaultSize.X;

    /// <summary>Height of the body's centre above the lane, metres.</summary>
    public float RideHeight { get; set; } = DefaultSize.Y / 2;

    /// <summary>Shortest pure-pursuit look-ahead, metres; it grows with speed.</summary>
    public float MinLookAhead { get; set; } = 4f;

    /// <summary>How far before a corner the indicator comes on, metres.</summary>
    public float IndicatorDistance { get; set; } = 25f;

    /// <summary>The lane it follows; null until <see cref="SetRoute"/>.</summary>
    public RoutePath? Path => _path;

    /// <summary>Where it stops, as given to <see cref="SetRoute"/>.</summary>
    public IReadOnlyList<StopLine> StopLines { get; private set; } = Array.Empty<StopLine>();

    /// <summary>Current speed, m/s.</summary>
    public float Speed { get; private set; }

    /// <summary>Brake lamps: on while slowing down or standing.</summary>
    public bool IsBraking { get; private set; }

    /// <summary>Left indicator: a left turn of the lane lies ahead.</summary>
    public bool IndicatorLeft { get; private set; }

    /// <summary>Right indicator: a right turn of the lane lies ahead.</summary>
    public bool IndicatorRight { get; private set; }

    /// <summary>True while standing at a stop line.</summary>
    public bool IsWaitingAtStopLine => _holdLine >= 0;

    /// <summary>True while held up by a body ahead.</summary>
    public bool IsBlocked { get; private set; }

    /// <summary>The body it is held up by while <see cref="IsBlocked"/> (the nearest on its lane ahead), or null.</summary>
    public RigidBody? BlockedBy { get; private set; }

    /// <summary>What on the road may hold the car up (lights, junctions, crossings), asked every step.</summary>
    public List<ITrafficHold> Holds { get; } = new();

    /// <summary>True while one of <see cref="Holds"/> keeps it back.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>True once it reached the end of an open route.</summary>
    public bool HasFinished { get; private set; }

    /// <summary>Distance of its centre along the lane, metres.</summary>
    public float DistanceAlongRoute => _distance;

    /// <summary>
    /// Gives the car its route: points on the road surface (at least two), whether it loops, its lane offset in
    /// metres to the right of travel, and the stop lines along it. The car continues from where it is.
    /// </summary>
    public void SetRoute(IReadOnlyList<Vector3> points, bool loop, float laneOffset = 0f, IReadOnlyList<StopLine>? stopLines = null)
    {
        _path = new RoutePath(points, loop, laneOffset);
        StopLines = stopLines?.ToArray() ?? Array.Empty<StopLine>();
        _stopLineDistances.Clear();
        _stopLineServed.Clear();
        var source = points.ToArray();
        foreach (var line in StopLines)
        {
            _stopLineDistances.Add(LineDistance(line, source, _path));
            _stopLineServed.Add(false);
        }
        _holdLine = -1;
        HasFinished = false;
        _placed = false;
    }

    /// <summary>Puts the car on its lane at a distance from the start, facing along it, standing still.</summary>
    public void PlaceOnRoute(float distance = 0f)
    {
        var path = _path ?? throw new InvalidOperationException("The car has no route yet.");
        _distance = path.Normalize(distance);
        var d = path.DirectionAt(_distance);
        _yaw = MathF.Atan2(d.X, d.Z);
        _position = path.PointAt(_distance);
        Speed = 0;
        _placed = true;
        EnsureBody().Teleport(BodyPosition(), BodyRotation());
    }

    protected internal override void Awake() => EnsureBody();

    protected internal override void OnDisable()
    {
        Speed = 0;
        BlockedBy = null;
        IsBraking = false;
        IndicatorLeft = IndicatorRight = false;
    }

    protected internal override void FixedUpdate()
    {
        var path = _path;
        if (path == null) return;
        if (!_placed) PickUpFromTransform(path);
        const float dt = FrameClock.FixedDeltaTime;

        var front = _distance + Length / 2;
        var target = MathF.Min(CruiseSpeed, CornerLimit(path, front));
        target = MathF.Min(target, StopLineLimit(path, front, dt, out var lineGap));
        target = MathF.Min(target, EndLimit(path, front));
        var obstacle = ObstacleDistance(path, front, out var obstacleBody);
        var obstacleLimit = obstacle is { } gap ? BrakingSpeed(gap - FollowGap) : float.MaxValue;
        IsBlocked = obstacleLimit < target;
        BlockedBy = IsBlocked ? obstacleBody : null;
        target = MathF.Min(target, obstacleLimit);
        var held = HeldAhead(front);
        if (held is { } h)
        {
            lineGap = lineGap is { } other ? MathF.Min(other, h) : h;
            target = MathF.Min(target, BrakingSpeed(h));
        }
        IsHeld = held != null;

        var before = Speed;
        Speed = target > Speed
            ? MathF.Min(target, Speed + Acceleration * dt)
            : MathF.Max(target, Speed - 3 * Deceleration * dt);
        // Never roll over a stop line we are stopping for.
        if (lineGap is { } lg) Speed = MathF.Min(Speed, MathF.Max(lg, 0) / dt);
        IsBraking = Speed < before - 1e-4f || Speed < 0.05f;

        Steer(path, dt);
        UpdateIndicators(path);
        _body?.MovePosition(BodyPosition(), BodyRotation());
    }

    private float? HeldAhead(float front)
    {
        float? nearest = null;
        for (var i = 0; i < Holds.Count; i++)
            if (Holds[i].HoldAhead(this, front) is { } d && (nearest is not { } n || d < n)) nearest = d;
        return nearest;
    }

    private void Steer(RoutePath path, float dt)
    {
        var lookAhead = MathF.Max(MinLookAhead, Speed * 0.8f);
        var aim = path.PointAt(path.IsLoop ? _distance + lookAhead : MathF.Min(_distance + lookAhead, path.Length));
        var forward = Forward;
        var toAim = new Vector2(aim.X - _position.X, aim.Z - _position.Z);
        var reach = toAim.Length();
        if (reach > 0.2f)
        {
            // Pure pursuit: the arc through the aim point has curvature 2 sin(alpha) / distance.
            var alpha = MathF.Atan2(forward.Z * toAim.X - forward.X * toAim.Y, forward.X * toAim.X + forward.Z * toAim.Y);
            var curvature = 2 * MathF.Sin(alpha) / reach;
            _yaw += curvature * Speed * dt;
        }
        var step = Speed * dt;
        forward = Forward;
        _position += new Vector3(forward.X, 0, forward.Z) * step;
        _distance = path.Project(_position, _distance);
        _position.Y = path.PointAt(_distance).Y;
    }

    private void UpdateIndicators(RoutePath path)
    {
        IndicatorLeft = IndicatorRight = false;
        if (Speed <= 0 && HasFinished) return;
        for (var v = 0; v < path.VertexCount; v++)
        {
            var turn = path.TurnAt(v);
            if (MathF.Abs(turn) < 0.35f) continue; // gentle bends need no signal
            var ahead = path.Ahead(_distance, path.VertexDistance(v));
            // Keep signalling until the car has come round the corner.
            if (path.IsLoop && ahead > path.Length - Length) ahead -= path.Length;
            if (ahead < -Length || ahead > IndicatorDistance) continue;
            if (turn > 0) IndicatorLeft = true; else IndicatorRight = true;
            return;
        }
    }

    private Vector3 Forward => new(MathF.Sin(_yaw), 0, MathF.Cos(_yaw));

    private Vector3 BodyPosition() => _position + new Vector3(0, RideHeight, 0);

    private Quaternion BodyRotation() => Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw);

    private RigidBody EnsureBody()
    {
        if (_body != null) return _body;
        _body = Object.GetComponent<RigidBody>();
        if (_body == null)
        {
            if (Object.GetComponent<Collider>() == null) Object.AddComponent<BoxCollider>(c => c.Size = DefaultSize);
            _body = Object.AddComponent<RigidBody>(b => b.Kind = BodyKind.Kinematic);
        }
        return _body;
    }

    private void PickUpFromTransform(RoutePath path)
    {
        _position = Transform.Position - new Vector3(0, RideHeight, 0);
        var f = Transform.Forward;
        _yaw = MathF.Atan2(f.X, f.Z);
        _distance = path.Project(_position);
        _placed = true;
    }

    private static float LineDistance(StopLine line, Vector3[] source, RoutePath path)
    {
        var n = source.Length;
        var i = line.RouteIndex;
        // Repeated points were dropped from the lane, so indices only match when none were.
        if (n != path.SourceCount || i < 0 || i >= path.SegmentCount) return path.Project(line.Point);
        var a = source[i];
        var b = source[(i + 1) % n];
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(line.Point - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var start = path.SegmentStart(i);
        return start + t * (path.SegmentStart(i + 1) - start);
    }
}
