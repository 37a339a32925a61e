using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace DrivingSchool.Platform.Physics;

/// <summary>How a body moves: simulated (pushed, falling), or only where the game sends it.</summary>
public enum BodyKind { Dynamic, Kinematic }

/// <summary>
/// A moving body: one Jitter body made of the colliders on this object and its descendants (down to the next
/// body). Dynamic bodies are simulated and write their pose back to the transform after every step; kinematic
/// ones go where <see cref="MovePosition"/> sends them and push dynamic ones out of the way.
/// </summary>
/// <remarks>
/// Moving the transform from game code teleports the body before the next step. While the component is
/// disabled the body takes no part. A body made elsewhere (the player's car) is taken over with <see cref="Adopt"/>.
/// </remarks>
public sealed partial class RigidBody : Component
{
    private BodyKind _kind = BodyKind.Dynamic;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _friction = 0.2f;
    private float _restitution;
    private bool _useGravity = true;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;

    private JRigidBody? _body;
    private bool _adopted;
    private bool _running;
    private bool _hasMoveTarget;
    private Vector3 _movePosition;
    private Quaternion _moveRotation;
    private Vector3 _lastLocalPosition;
    private Quaternion _lastLocalRotation;

    /// <summary>Dynamic or kinematic; can change while running.</summary>
    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            _kind = value;
            if (_body != null) ApplyKind(_body);
        }
    }

    /// <summary>Mass in kg of a dynamic body. An adopted body keeps the mass its maker gave it until this is set.</summary>
    public float Mass
    {
        get => _body != null && _adopted ? _body.Mass : _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            _body?.SetMassInertia(value);
        }
    }

    /// <summary>Linear velocity in m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => _body != null ? _body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (_body != null) _body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in rad/s, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_body != null) _body.AngularVelocity = value;
        }
    }

    /// <summary>Sliding friction against other bodies (Jitter's default 0.2).</summary>
    public float Friction
    {
        get => _body?.Friction ?? _friction;
        set
        {
            _friction = value;
            if (_body != null) _body.Friction = value;
        }
    }

    /// <summary>Bounciness, 0..1.</summary>
    public float Restitution
    {
        get => _body?.Restitution ?? _restitution;
        set
        {
            _restitution = value;
            if (_body != null) _body.Restitution = value;
        }
    }

    /// <summary>Whether gravity pulls a dynamic body.</summary>
    public bool UseGravity
    {
        get => _body?.AffectedByGravity ?? _useGravity;
        set
        {
            _useGravity = value;
            if (_body != null) _body.AffectedByGravity = value;
        }
    }

    /// <summary>Fraction of the linear velocity lost each physics step (Jitter's default 0.002 is about 10 % a second).</summary>
    public float LinearDamping
    {
        get => _body?.Damping.linear ?? _linearDamping;
        set
        {
            _linearDamping = value;
            if (_body != null) _body.Damping = (value, _body.Damping.angular);
        }
    }

    /// <summary>Fraction of the angular velocity lost each physics step.</summary>
    public float AngularDamping
    {
        get => _body?.Damping.angular ?? _angularDamping;
        set
        {
            _angularDamping = value;
            if (_body != null) _body.Damping = (_body.Damping.linear, value);
        }
    }

    /// <summary>
    /// The Jitter body behind this component, for code that drives it directly (impulses, wheel forces).
    /// Null while a body of its own is not in the world (before the first enable, or while disabled).
    /// </summary>
    public JRigidBody? Body
    {
        get
        {
            if (_running) Runtime.Physics.SyncStructure(); // so its shapes are the colliders' as of now
            return _body;
        }
    }

    /// <summary>True once <see cref="Adopt"/> gave this component a body made elsewhere.</summary>
    public bool IsAdopted => _adopted;

    /// <summary>Position after the last physics step (the transform's position while not in the world).</summary>
    public Vector3 Position => _body != null ? _body.Position : Transform.Position;

    /// <summary>Rotation after the last physics step (the transform's while not in the world).</summary>
    public Quaternion Rotation => _body != null ? _body.Orientation : Transform.Rotation;

    /// <summary>Position before the last physics step; draw between this and <see cref="Position"/>.</summary>
    public Vector3 PreviousPosition { get; private set; }

    /// <summary>Rotation before the last physics step.</summary>
    public Quaternion PreviousRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The pose to draw this frame: between the last two steps by <see cref="Runtime.FixedAlpha"/>.</summary>
    public Vector3 InterpolatedPosition => Vector3.Lerp(PreviousPosition, Position, Math.Clamp(Runtime.FixedAlpha, 0f, 1f));

    /// <summary>The rotation to draw this frame (see <see cref="InterpolatedPosition"/>).</summary>
    public Quaternion InterpolatedRotation => Quaternion.Slerp(PreviousRotation, Rotation, Math.Clamp(Runtime.FixedAlpha, 0f, 1f));

    /// <summary>True while Jitter has put the body to sleep (it wakes when touched, moved or pushed).</summary>
    public bool IsSleeping => _running && _body != null && !_body.IsActive;

    /// <summary>World box around all solid colliders of this body; empty while it has none in the world.</summary>
    public Bounds WorldBounds
    {
        get
        {
            // Traffic asks for the boxes of every body every step: compute each once per pose.
            if (_body == null || !_running) return default;
            var position = _body.Position;
            var orientation = _body.Orientation;
            if (_boundsValid && position == _boundsPosition && orientation == _boundsOrientation && _boundsVersion == _shapeVersion)
                return _bounds;
            Bounds? all = null;
            foreach (var c in Colliders)
            {
                if (c.IsTrigger || !c.TryGetWorldBounds(out var b)) continue;
                all = all is { } a ? a.Encapsulate(b) : b;
            }
            _bounds = all ?? default;
            _boundsPosition = position;
            _boundsOrientation = orientation;
            _boundsVersion = _shapeVersion;
            _boundsValid = true;
            return _bounds;
        }
    }

    private Bounds _bounds;
    private bool _boundsValid;
    private JVector _boundsPosition;
    private JQuaternion _boundsOrientation;
    private int _boundsVersion;
    private int _shapeVersion;

    /// <summary>
    /// Sends a kinematic body to this pose in the next physics step. The body gets the velocity that reaches the
    /// pose in exactly one step, so what it touches is pushed as by a real move; after that step it stops again
    /// unless it is moved once more. The last call before a step wins.
    /// </summary>
    public void MovePosition(Vector3 position, Quaternion rotation)
    {
        _hasMoveTarget = true;
        _movePosition = position;
        _moveRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Puts the body at a pose at once, without sweeping through what lies between; velocity is kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        _hasMoveTarget = false;
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (_body != null)
        {
            _body.Position = position;
            _body.Orientation = rotation;
        }
        RememberTransform();
        PreviousPosition = position;
        PreviousRotation = rotation;
    }

    /// <summary>Changes the velocity at once by impulse / mass, applied at the centre or at a world point.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3? worldPoint = null)
    {
        if (_body == null) return;
        JVector j = impulse;
        if (worldPoint is { } p)
        {
            JVector jp = p;
            _body.ApplyImpulse(j, jp);
        }
        else _body.ApplyImpulse(j);
    }

    /// <summary>Wakes a sleeping body at the start of the next step.</summary>
    public void WakeUp() => _body?.SetActivationState(true);

    /// <summary>The running body, or null while this component takes no part.</summary>
    internal JRigidBody? ActiveBody => _running ? _body : null;

    internal bool IsRunning => _running;

    /// <summary>Colliders that belong to this body now (solid and trigger), as of the last shape rebuild.</summary>
    internal readonly List<Collider> Colliders = new();

    internal bool ShapesDirty;
    internal Vector3 StepStartVelocity;
    internal Vector3 StepStartAngularVelocity;
    internal Action<Arbiter>? CollideHandler;

    protected internal override void OnEnable() => Runtime.Physics.AddBody(this);

    protected internal override void OnDisable() => Runtime.Physics.RemoveBody(this);

    protected internal override void OnDestroy()
    {
        // The object is gone for good: an adopted body must not linger as an invisible obstacle.
        if (_adopted && _body is { IsValid: true } body && !Runtime.IsDisposed) Runtime.Physics.World.Remove(body);
        _body = null;
    }

    private void ApplyKind(JRigidBody body)
    {
        body.MotionType = _kind == BodyKind.Dynamic ? MotionType.Dynamic : MotionType.Kinematic;
        if (_kind == BodyKind.Dynamic && !_adopted) body.SetMassInertia(_mass);
    }

    private void ApplySettings(JRigidBody body)
    {
        ApplyKind(body);
        body.Friction = _friction;
        body.Restitution = _restitution;
        body.AffectedByGravity = _useGravity;
        body.Damping = (_linearDamping, _angularDamping);
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
    }

    private void RememberTransform()
    {
        _lastLocalPosition = Transform.LocalPosition;
        _lastLocalRotation = Transform.LocalRotation;
    }

    private static bool IsIdentity(Vector3 offset, Quaternion rotation) =>
        offset == Vector3.Zero && rotation == Quaternion.Identity;

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }
}
