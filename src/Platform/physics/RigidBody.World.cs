using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace DrivingSchool.Platform.Physics;

// The part of RigidBody that PhysicsWorld drives: joining and leaving the world, shapes, and each step.
public sealed partial class RigidBody
{
    private bool _parked;
    private MotionType _parkedMotion;
    private readonly List<RigidBodyShape> _parkedShapes = new();

    /// <summary>
    /// Takes over a Jitter body made elsewhere in <see cref="PhysicsWorld.World"/> (the player's car builds its own
    /// chassis). From then on its collisions and trigger overlaps are reported to this object, its pose is written
    /// to the transform after each step, and it leaves the world when this component is destroyed. Every shape
    /// it carries is described by a <see cref="ShapeCollider"/> added to this object (call Adopt again with the
    /// same body after giving it more shapes); colliders added to the object or its children are added to the body
    /// without changing its mass. While the component is disabled the body is parked: no shapes, static, at rest.
    /// </summary>
    public void Adopt(JRigidBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (ReferenceEquals(body, _body) && _adopted)
        {
            DescribeShapes(body);
            return;
        }
        if (_adopted) throw new InvalidOperationException($"'{Object.Name}' already adopted another body.");
        if (body.MotionType == MotionType.Static) throw new ArgumentException("Only a dynamic or kinematic body can be adopted.", nameof(body));
        var physics = Runtime.Physics;
        if (!ReferenceEquals(body.World, physics.World)) throw new ArgumentException("The body belongs to another world.", nameof(body));

        var wasRunning = _running;
        if (wasRunning) physics.RemoveBody(this);
        _body = body;
        _adopted = true;
        _kind = body.MotionType == MotionType.Kinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
        _mass = body.Mass;
        _friction = body.Friction;
        _restitution = body.Restitution;
        _useGravity = body.AffectedByGravity;
        (_linearDamping, _angularDamping) = body.Damping;
        DescribeShapes(body);
        if (wasRunning || IsActiveAndEnabled) physics.AddBody(this);
    }

    private void DescribeShapes(JRigidBody body)
    {
        var described = new HashSet<RigidBodyShape>();
        foreach (var c in Object.GetComponents<ShapeCollider>())
            if (c.BoundShape is { } bound) described.Add(bound);
        foreach (var c in Colliders)
            if (c.WorldShape != null) described.Add(c.WorldShape);
        foreach (var shape in body.Shapes.ToArray())
            if (!described.Contains(shape)) Object.AddComponent<ShapeCollider>(c => c.Bind(shape));
        ShapesDirty = true;
        if (_running) Runtime.Physics.MarkStructureDirty();
    }

    internal void JoinWorld(PhysicsWorld physics)
    {
        var t = Transform;
        if (_body == null)
        {
            _body = physics.World.CreateRigidBody();
            _body.Position = t.Position;
            _body.Orientation = t.Rotation;
            ApplySettings(_body);
        }
        else if (_parked)
        {
            _parked = false;
            _body.MotionType = _parkedMotion;
            _body.AddShapes(_parkedShapes, MassInertiaUpdateMode.Preserve);
            _parkedShapes.Clear();
            _body.Position = t.Position;
            _body.Orientation = t.Rotation;
            _body.Velocity = JVector.Zero;
            _body.AngularVelocity = JVector.Zero;
        }
        else
        {
            // A freshly adopted body is where its maker put it.
            t.Position = _body.Position;
            t.Rotation = _body.Orientation;
        }
        _running = true;
        ShapesDirty = true;
        RememberTransform();
        PreviousPosition = _body.Position;
        PreviousRotation = _body.Orientation;
    }

    internal void LeaveWorld(PhysicsWorld physics)
    {
        _running = false;
        _hasMoveTarget = false;
        var body = _body;
        if (body == null) return;
        foreach (var c in Colliders)
            if (c.WorldShape != null) physics.Unmap(c.WorldShape);
        if (!_adopted)
        {
            foreach (var c in Colliders) c.WorldShape = null;
            Colliders.Clear();
            if (body.IsValid) physics.World.Remove(body);
            _body = null;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            return;
        }
        if (!body.IsValid) return;
        // Keep the colliders' shape handles: the rebuild after the next join takes the managed ones off again.
        _parked = true;
        _parkedMotion = body.MotionType;
        _parkedShapes.AddRange(body.Shapes.ToArray());
        body.RemoveShapes(_parkedShapes, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
    }

    /// <summary>Gathers the colliders of this object and its descendants that belong to this body into its shapes.</summary>
    internal void RebuildShapes(PhysicsWorld physics)
    {
        ShapesDirty = false;
        _shapeVersion++;
        var body = _body;
        if (body == null || !_running) return;
        foreach (var c in Colliders)
        {
            if (c.WorldShape == null) continue;
            physics.Unmap(c.WorldShape);
            if (c.BoundShape == null && ReferenceEquals(c.WorldShape.RigidBody, body))
                body.RemoveShape(c.WorldShape, MassInertiaUpdateMode.Preserve);
            c.WorldShape = null;
        }
        Colliders.Clear();

        var t = Transform;
        var bodyPosition = t.Position;
        var inverseRotation = Quaternion.Inverse(t.Rotation);
        var added = false;
        foreach (var c in Object.GetComponentsInChildren<Collider>())
        {
            if (!c.Registered || c.Owner != this) continue;
            if (c.BoundShape is { } bound)
            {
                c.TestShape = bound;
                c.FramePosition = Vector3.Zero;
                c.FrameRotation = Quaternion.Identity;
                if (!ReferenceEquals(bound.RigidBody, body)) continue; // its maker took it off the body
                c.WorldShape = bound;
                physics.Map(bound, c);
                Colliders.Add(c);
                continue;
            }

            Vector3 offset, scale;
            Quaternion rotation;
            if (c.Object == Object)
            {
                scale = Vector3.Abs(t.LossyScale);
                offset = c.Center * scale;
                rotation = Quaternion.Identity;
            }
            else
            {
                c.ReadWorldPose(out var position, out var worldRotation, out scale);
                offset = Vector3.Transform(position - bodyPosition, inverseRotation);
                rotation = Quaternion.Normalize(inverseRotation * worldRotation);
            }
            var shape = c.CreateShape(scale);
            c.TestShape = shape;
            if (shape == null) continue;
            c.FramePosition = offset;
            c.FrameRotation = rotation;
            Colliders.Add(c);
            if (c.IsTrigger) continue;

            var worldShape = IsIdentity(offset, rotation)
                ? shape
                : new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation));
            body.AddShape(worldShape, MassInertiaUpdateMode.Preserve);
            c.WorldShape = worldShape;
            physics.Map(worldShape, c);
            added = true;
        }
        if (!_adopted) body.SetMassInertia(_mass);
        else if (added) body.SetActivationState(true);
    }

    /// <summary>Before the step: follow a transform the game moved, aim a kinematic move, remember the start state.</summary>
    internal void BeforeStep(float dt)
    {
        var body = _body!;
        var t = Transform;
        if (t.LocalPosition != _lastLocalPosition || t.LocalRotation != _lastLocalRotation)
        {
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            RememberTransform();
        }
        if (_hasMoveTarget)
        {
            Quaternion current = body.Orientation;
            body.Velocity = (_movePosition - (Vector3)body.Position) / dt;
            body.AngularVelocity = AngularVelocityBetween(current, _moveRotation, dt);
            if (!body.IsActive) body.SetActivationState(true);
        }
        PreviousPosition = body.Position;
        PreviousRotation = body.Orientation;
        StepStartVelocity = body.Velocity;
        StepStartAngularVelocity = body.AngularVelocity;
    }

    /// <summary>After the step: write the pose back and end a one-step kinematic move.</summary>
    internal void AfterStep()
    {
        var body = _body!;
        if (_hasMoveTarget)
        {
            _hasMoveTarget = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        var t = Transform;
        t.Position = body.Position;
        t.Rotation = body.Orientation;
        RememberTransform();
    }
}
