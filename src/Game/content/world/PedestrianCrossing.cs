using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// Whether the people at a crossing with lights may go now. A crossing's own fixed cycle answers until the
/// junction's lights take over: a signal of the lights hands this to the crossing (<see cref="PedestrianCrossing.Signal"/>).
/// </summary>
public interface IWalkSignal
{
    /// <summary>True while the walkers' light shows green at <paramref name="time"/> (seconds on the lesson's clock).</summary>
    bool WalkersMayCross(double time);
}

/// <summary>A walkers' light on a fixed cycle: green, then red, from an offset into the cycle.</summary>
public sealed class FixedWalkSignal(WalkSignal times) : IWalkSignal
{
    public bool WalkersMayCross(double time)
    {
        var cycle = times.Walk + times.Wait;
        var t = (time + times.Offset) % cycle;
        return t < times.Walk;
    }
}

/// <summary>Where a walker is in its round: along the pavement, waiting at the kerb, on the crossing (or halted on it), or pausing at the turn.</summary>
public enum WalkerStage { Walking, AtKerb, Crossing, Halted, Pausing, Knocked }

/// <summary>
/// A crossing and its people. Each walker goes along the pavement to the kerb, waits there for a gap in traffic (or
/// for its green), crosses, walks on along the far pavement, turns back and does the same the other way. On the
/// crossing a walker does not step in front of a car that is about to come through: it halts short of that car's
/// lane until it has passed. All of it is kinematic (no body, no collider): positions are moved each physics step
/// and the body's mesh is the pose of its walk cycle. The crossing holds traffic cars short of its stripes while
/// anyone is on them or waiting to step out.
/// </summary>
public sealed partial class PedestrianCrossing : Behaviour, ITrafficHold
{
    /// <summary>Seconds of clear road a walker waits for before stepping out onto a zebra.</summary>
    public const float Gap = 4f;

    /// <summary>Seconds before a car comes through within which a walker on the crossing does not step into its lane.</summary>
    public const float LaneGap = 3.5f;

    /// <summary>Metres either side of a car's line that a walker keeps out of while it comes through.</summary>
    public const float Band = 2.1f;

    /// <summary>Slower than this (m/s) a car is taken to be letting people cross.</summary>
    public const float Creeping = 1.5f;

    /// <summary>How far a car's front reaches ahead of its centre, metres.</summary>
    public const float CarReach = 2.3f;

    /// <summary>Seconds a walker has waited at the kerb before it counts as stepping out (a driver has had time to see it).</summary>
    public const float SeenAfter = 1f;

    /// <summary>The crossing as the lesson file made it.</summary>
    public Crossing Data = null!;

    /// <summary>The walkers' light; null on a zebra, where they wait for a gap instead.</summary>
    public IWalkSignal? Signal;

    internal PedestrianArt.Kit Kit = null!;

    private Walker[] _walkers = [];
    private Vector3 _centre, _forward, _right;
    private float _half;
    private TrafficCar[] _traffic = [];
    private float[] _trafficAt = [];
    private bool[] _trafficHeld = [];
    private VehicleController? _car;
    private RigidBody? _carBody;

    /// <summary>The middle of the road at the crossing.</summary>
    public Vector3 Centre => _centre;

    /// <summary>The way the lesson's car comes, and its right hand.</summary>
    public Vector3 Forward => _forward;

    public Vector3 Right => _right;

    public int WalkerCount => _walkers.Length;

    public Vector3 PositionOf(int i) => _walkers[i].Position;

    public WalkerStage StageOf(int i) => _walkers[i].Stage;

    /// <summary>Velocity of walker <paramref name="i"/> in the last step, m/s.</summary>
    public Vector3 VelocityOf(int i) => _walkers[i].Velocity;

    /// <summary>The walker's body in the scene (its mesh is its pose).</summary>
    public SceneObject BodyOf(int i) => _walkers[i].Body;

    /// <summary>Whether walker <paramref name="i"/> is on the stripes, walking or halted.</summary>
    public bool IsOnCrossing(int i) => _walkers[i].Stage is WalkerStage.Crossing or WalkerStage.Halted;

    /// <summary>Whether walker <paramref name="i"/> stands at the kerb about to step out (and has been seen there).</summary>
    public bool IsStepping(int i) => IsWaiting(i) && _walkers[i].Waited >= SeenAfter;

    /// <summary>Whether walker <paramref name="i"/> stands at the kerb to cross (its light green, where it has one).</summary>
    public bool IsWaiting(int i) =>
        _walkers[i].Stage == WalkerStage.AtKerb && (Signal == null || Signal.WalkersMayCross(Clock.Time));

    /// <summary>Whether anyone is on the crossing or waiting at the kerb to cross: a careful driver stops for them.</summary>
    public bool IsBusy
    {
        get
        {
            for (var i = 0; i < _walkers.Length; i++)
                if (IsOnCrossing(i) || IsWaiting(i)) return true;
            return false;
        }
    }

    /// <summary>Whether anyone is on the stripes.</summary>
    public bool AnyoneOn
    {
        get
        {
            for (var i = 0; i < _walkers.Length; i++)
                if (IsOnCrossing(i)) return true;
            return false;
        }
    }

    /// <summary>Metres across the road from the middle (to the right of the way the car comes) of <paramref name="p"/>.</summary>
    public float Across(Vector3 p) => Vector3.Dot(p - _centre, _right);

    /// <summary>Metres along the road from the crossing's middle of <paramref name="p"/>.</summary>
    public float Along(Vector3 p) => Vector3.Dot(p - _centre, _forward);

    /// <summary>The place on the crossing's middle line level with <paramref name="p"/> across the road, kept within the outer lanes' middles.</summary>
    public Vector3 LevelWith(Vector3 p)
    {
        var lanes = MathF.Max(_half - Roads.LaneWidth / 2, 0);
        return _centre + _right * Math.Clamp(Across(p), -lanes, lanes);
    }

    /// <summary>A walker was hit: it stays where it is.</summary>
    public void Knock(int i)
    {
        _walkers[i].Stage = WalkerStage.Knocked;
        _walkers[i].Velocity = Vector3.Zero;
        Show(ref _walkers[i]);
    }

    protected override void Awake()
    {
        (_centre, _forward, _right) = PedestrianArt.Frame(Data);
        _half = Data.Width / 2;
        Signal ??= Data.People.Signal is { } s ? new FixedWalkSignal(s) : null;
        var n = Data.People.Walkers;
        _walkers = new Walker[n];
        for (var i = 0; i < n; i++)
        {
            // Spread out: each its own pace, its own line over the stripes, its own turning point and side.
            var spread = (i * 0.618f) % 1f;
            ref var w = ref _walkers[i];
            w.Side = i % 2 == 0 ? 1 : -1;
            w.Pace = 1.25f + 0.2f * spread;
            w.LaneZ = (spread - 0.5f) * (Data.Depth - 1f);
            w.EndZ = (i / 2 % 2 == 0 ? 1 : -1) * Data.People.Beat * (0.7f + 0.5f * spread);
            w.Look = i % PedestrianArt.LookCount;
            w.Leg = 0;
            w.Local = new Vector2(w.Side * PavementLine, w.EndZ * (0.25f + 0.75f * ((i * 0.382f + 0.5f) % 1f)));
            w.Yaw = Yaw(new Vector2(0, MathF.Sign(w.LaneZ - w.Local.Y)));
            w.Body = Object.CreateChild($"Walker {i}");
            var look = w.Look;
            w.Renderer = w.Body.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Kit.Poses[look][PedestrianArt.WalkPoses];
                r.Plainer =
                [
                    new DetailLevel(Kit.Plain[look], PedestrianArt.PlainBelow),
                    new DetailLevel(null, PedestrianArt.GoneBelow),
                ];
            });
            Place(ref w);
            Show(ref w);
        }
    }

    protected override void Start()
    {
        // The traffic whose lane goes over the stripes stops for the people on them.
        var level = Object.Parent ?? Object;
        var cars = new List<TrafficCar>();
        var at = new List<float>();
        foreach (var car in level.GetComponentsInChildren<TrafficCar>())
        {
            if (car.Path is not { } path) continue;
            var s = path.Project(_centre, null, float.MaxValue);
            if (Vector3.Distance(path.PointAt(s) with { Y = 0 }, _centre with { Y = 0 }) > _half + 0.5f) continue;
            car.Holds.Add(this);
            cars.Add(car);
            at.Add(s);
        }
        _traffic = [.. cars];
        _trafficAt = [.. at];
        _trafficHeld = new bool[cars.Count];
    }

    private float PavementLine => _half + Roads.PavementWidth / 2;

    private float KerbLine => _half + 0.35f;

    protected override void FixedUpdate()
    {
        const float dt = Platform.Time.FrameClock.FixedDeltaTime;
        for (var i = 0; i < _walkers.Length; i++)
        {
            ref var w = ref _walkers[i];
            if (w.Stage == WalkerStage.Knocked) continue;
            var before = w.Position;
            Advance(ref w, dt);
            Place(ref w);
            w.Velocity = (w.Position - before) / dt;
            Show(ref w);
        }
    }

    // The legs of a walker's round, in the crossing's frame (x across to the right, z along the road).
    private void Advance(ref Walker w, float dt)
    {
        var s = w.Side;
        switch (w.Leg)
        {
            case 0: WalkTo(ref w, new Vector2(s * PavementLine, w.LaneZ), dt, WalkerStage.Walking); break;
            case 1: WalkTo(ref w, new Vector2(s * KerbLine, w.LaneZ), dt, WalkerStage.Walking); break;
            case 2:
                w.Stage = WalkerStage.AtKerb;
                w.Moving = false;
                w.Waited += dt;
                w.Yaw = Yaw(new Vector2(-s, 0));
                if (MayStepOut()) { w.Leg = 3; w.Waited = 0; }
                break;
            case 3:
            {
                var target = new Vector2(-s * KerbLine, w.LaneZ);
                var next = w.Local.X - s * MathF.Min(w.Pace * dt, MathF.Abs(w.Local.X - target.X));
                if (CarComingThrough(w.Local.X, next))
                {
                    w.Stage = WalkerStage.Halted;
                    w.Moving = false;
                    break;
                }
                WalkTo(ref w, target, dt, WalkerStage.Crossing);
                break;
            }
            case 4: WalkTo(ref w, new Vector2(-s * PavementLine, w.LaneZ), dt, WalkerStage.Walking); break;
            case 5: WalkTo(ref w, new Vector2(-s * PavementLine, w.EndZ), dt, WalkerStage.Walking); break;
            default:
                w.Stage = WalkerStage.Pausing;
                w.Moving = false;
                w.Waited += dt;
                if (w.Waited >= 1.5f + MathF.Abs(w.EndZ) % 2f)
                {
                    w.Waited = 0;
                    w.Side = -s;
                    w.Leg = 0;
                }
                break;
        }
    }

    private void WalkTo(ref Walker w, Vector2 target, float dt, WalkerStage stage)
    {
        w.Stage = stage;
        var to = target - w.Local;
        var d = to.Length();
        var step = w.Pace * dt;
        if (d <= step)
        {
            w.Local = target;
            w.Leg++;
            w.Moving = d > 1e-4f;
        }
        else
        {
            w.Local += to / d * step;
            w.Moving = true;
        }
        if (d > 1e-4f) w.Yaw = Yaw(to);
        if (w.Moving) w.Cycle = (w.Cycle + MathF.Min(step, d) / PedestrianArt.Stride) % 1f;
    }

    // Yaw of a direction in the crossing's frame, turned into the world's.
    private float Yaw(Vector2 local)
    {
        var world = _right * local.X + _forward * local.Y;
        return MathF.Atan2(world.X, world.Z);
    }

    private void Place(ref Walker w)
    {
        var y = MathF.Abs(w.Local.X) > _half ? Roads.KerbHeight : MeshBuilder.RoadLift;
        w.Position = _centre + _right * w.Local.X + _forward * w.Local.Y + new Vector3(0, y, 0);
    }

    private void Show(ref Walker w)
    {
        w.Pose = w.Moving ? (int)(w.Cycle * PedestrianArt.WalkPoses) % PedestrianArt.WalkPoses : PedestrianArt.WalkPoses;
        w.Body.Transform.LocalPosition = w.Position;
        w.Body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.Yaw);
        w.Renderer.Mesh = Kit.Poses[w.Look][w.Pose];
    }

    /// <summary>The mesh of walker <paramref name="i"/>'s pose now (the replay keeps it).</summary>
    public int PoseOf(int i) => _walkers[i].Pose;

    public float YawOf(int i) => _walkers[i].Yaw;

    /// <summary>The pose mesh <paramref name="pose"/> of walker <paramref name="i"/>'s look (the replay dresses its copies in it).</summary>
    public Mesh PoseMesh(int i, int pose) => Kit.Poses[_walkers[i].Look][pose];

    private struct Walker
    {
        public SceneObject Body;
        public MeshRenderer Renderer;
        public Vector3 Position, Velocity;
        public Vector2 Local;
        public float Yaw, Pace, LaneZ, EndZ, Cycle, Waited;
        public int Side, Leg, Look, Pose;
        public bool Moving;
        public WalkerStage Stage;
    }
}
