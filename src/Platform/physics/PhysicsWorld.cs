using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace DrivingSchool.Platform.Physics;

/// <summary>
/// The physics of one runtime: one Jitter world, stepped single-threaded and deterministically at the fixed
/// 0.02 s, with the scene's colliders and bodies mapped onto it. After each step it writes body poses back to
/// their transforms, then reports trigger enter/stay/exit and collision enters to the objects involved.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private World? _world;
    private bool _disposed;
    private readonly uint[] _layerMasks = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    private readonly Dictionary<ulong, Collider> _shapeColliders = new();
    private readonly Dictionary<JRigidBody, RigidBody> _owners = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _toPlace = new();
    private readonly TriggerTracker _triggerTracker;
    private readonly CollisionReports _collisions;
    private bool _structureDirty;

    /// <summary>An empty physics; the Jitter world is made when something first needs it.</summary>
    public PhysicsWorld()
    {
        _triggerTracker = new TriggerTracker(this);
        _collisions = new CollisionReports(this);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _sweepPre = SweepPreFilter;
        _sweepPost = SweepPostFilter;
    }

    /// <summary>
    /// The Jitter world itself, for code that builds raw bodies or casts its own rays. It is created on first use,
    /// steps only through the runtime, and is disposed with it. Shapes of bodies that no <see cref="RigidBody"/>
    /// adopted are invisible to triggers and collision reports.
    /// </summary>
    public World World
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _world ??= CreateWorld();
        }
    }

    /// <summary>The moving bodies now in the world (dynamic and kinematic), in the order they joined.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Physics steps run so far; during a step's reports, the number of that step.</summary>
    public long StepCount { get; private set; }

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide and see each other's triggers.</summary>
    public bool GetLayerCollision(int a, int b) => (_layerMasks[CheckLayer(a)] & (1u << CheckLayer(b))) != 0;

    /// <summary>Lets two layers collide or pass through each other (both ways). All pairs collide at first.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    internal bool LayersCollide(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The scene body that owns a Jitter body, if any.</summary>
    public RigidBody? FindBody(JRigidBody body) => _owners.GetValueOrDefault(body);

    /// <summary>The collider a Jitter shape stands for, if any.</summary>
    public Collider? FindCollider(RigidBodyShape shape) => _shapeColliders.GetValueOrDefault(shape.ShapeId);

    internal Collider? FindCollider(ulong shapeId) => _shapeColliders.GetValueOrDefault(shapeId);

    internal IReadOnlyList<Collider> Triggers => _triggers;

    internal void Step(float dt)
    {
        if (_disposed) return;
        StepCount++;
        if (_world == null) return; // nothing physical was ever made
        SyncStructure();
        foreach (var body in _bodies) body.BeforeStep(dt);
        _world.Step(dt, false);
        foreach (var body in _bodies) body.AfterStep();
        _triggerTracker.Update();
        _triggerTracker.Dispatch();
        _collisions.Dispatch();
    }

    /// <summary>Places pending static scenery and rebuilds bodies whose colliders changed.</summary>
    internal void SyncStructure()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        if (_toPlace.Count > 0)
        {
            var placed = _toPlace.ToArray();
            _toPlace.Clear();
            foreach (var c in placed)
                if (c.Registered && c.Owner == null && c.Transform.LocalToWorld != c.PlacedMatrix) Refresh(c);
        }
        foreach (var body in _bodies)
            if (body.ShapesDirty) body.RebuildShapes(this);
    }

    internal void Add(Collider c)
    {
        if (_disposed || c.Registered) return;
        c.Registered = true;
        var owner = c.AttachedBody;
        c.Owner = owner;
        if (c.IsTrigger) _triggers.Add(c);
        if (owner != null)
        {
            owner.ShapesDirty = true;
            _structureDirty = true;
            return;
        }

        c.ReadWorldPose(out var position, out var rotation, out var scale);
        c.FramePosition = position;
        c.FrameRotation = rotation;
        c.PlacedMatrix = c.Transform.LocalToWorld;
        c.TestShape = c.CreateShape(scale);
        _toPlace.Add(c);
        _structureDirty = true;
        if (c.IsTrigger || c.TestShape == null) return;

        var body = World.CreateRigidBody();
        body.AddShape(c.TestShape, MassInertiaUpdateMode.Preserve);
        body.Position = position;
        body.Orientation = rotation;
        body.MotionType = MotionType.Static;
        c.StaticBody = body;
        c.WorldShape = c.TestShape;
        Map(c.TestShape, c);
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _triggers.Remove(c);
        if (c.StaticBody != null)
        {
            if (c.WorldShape != null) Unmap(c.WorldShape);
            if (!_disposed && c.StaticBody.IsValid) _world!.Remove(c.StaticBody);
            c.StaticBody = null;
            c.WorldShape = null;
        }
        if (c.Owner != null)
        {
            c.Owner.ShapesDirty = true;
            _structureDirty = true;
        }
        c.Owner = null;
    }

    /// <summary>Takes a collider out and puts it back, so its shape, trigger flag and placement are read again.</summary>
    internal void Refresh(Collider c)
    {
        if (!c.Registered) return;
        Remove(c);
        Add(c);
    }

    internal void AddBody(RigidBody body)
    {
        if (_disposed || body.IsRunning) return;
        body.JoinWorld(this);
        var jitter = body.Body!;
        _bodies.Add(body);
        _owners[jitter] = body;
        body.CollideHandler ??= arb => _collisions.OnBeginCollide(jitter, arb);
        jitter.BeginCollide += body.CollideHandler;
        // Colliders that were enabled before this body existed were placed as static scenery: move them over.
        foreach (var c in body.Object.GetComponentsInChildren<Collider>())
            if (c.Registered && c.Owner != body && c.AttachedBody == body) Refresh(c);
        _structureDirty = true;
    }

    internal void RemoveBody(RigidBody body)
    {
        if (!body.IsRunning) return;
        var jitter = body.Body!;
        jitter.BeginCollide -= body.CollideHandler;
        body.CollideHandler = null;
        _bodies.Remove(body);
        _owners.Remove(jitter);
        if (!_disposed) body.LeaveWorld(this);
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    internal void Map(RigidBodyShape shape, Collider c) => _shapeColliders[shape.ShapeId] = c;

    internal void Unmap(RigidBodyShape shape) => _shapeColliders.Remove(shape.ShapeId);

    private World CreateWorld()
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerFilter(this),
        };
        return world;
    }

    private static int CheckLayer(int layer) =>
        (uint)layer < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");

    /// <summary>Frees the Jitter world (the runtime calls this when it is disposed).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
        _world = null;
    }

    /// <summary>Drops shape pairs whose objects' layers must not collide before Jitter tests them.</summary>
    private sealed class LayerFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ca = physics.FindCollider(a.ShapeId);
            var cb = physics.FindCollider(b.ShapeId);
            if (ca == null || cb == null) return true;
            return physics.LayersCollide(ca.Object.Layer, cb.Object.Layer);
        }
    }
}
