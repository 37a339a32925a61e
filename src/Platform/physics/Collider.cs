using System.Numerics;
using DrivingSchool.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace DrivingSchool.Platform.Physics;

/// <summary>
/// A shape on a scene object. Under a <see cref="RigidBody"/> (on this object or an ancestor) it is part of that
/// body and moves with it; otherwise it is static scenery, placed where its object is when it is enabled.
/// A trigger collider reports enter, stay and exit and pushes nothing; rays pass through it.
/// </summary>
/// <remarks>
/// Static scenery is placed in the physics step after it was enabled, so an object may be positioned in the same
/// frame it got its collider. A static collider moved later must be told with <see cref="SyncTransform"/>;
/// anything that moves every step should be a kinematic <see cref="RigidBody"/>.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Reports enter, stay and exit instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape's centre from its object, in the object's local (scaled) space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The nearest body on this object or above it, whether or not it is running.</summary>
    public RigidBody? AttachedBody => Object.GetComponentInParent<RigidBody>();

    /// <summary>World-space box around the shape as the physics world sees it now; empty while not in the world.</summary>
    public Bounds WorldBounds => TryGetWorldBounds(out var bounds) ? bounds : default;

    internal bool TryGetWorldBounds(out Bounds bounds)
    {
        bounds = default;
        if (TestShape is not { } shape || !TryGetTestPose(out var pos, out var rot)) return false;
        shape.CalculateBoundingBox(rot, pos, out var box);
        bounds = new Bounds(box.Min, box.Max);
        return true;
    }

    /// <summary>Re-places static scenery after its object moved; colliders of bodies follow their body anyway.</summary>
    public void SyncTransform()
    {
        if (Registered) Runtime.Physics.Refresh(this);
    }

    /// <summary>The shape at the collider's own origin, with the object's scale applied; null when there is none.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>The Jitter shape this collider stands for when it is already part of an adopted body.</summary>
    internal virtual RigidBodyShape? BoundShape => null;

    // Physics bookkeeping, owned by PhysicsWorld and RigidBody.
    internal bool Registered;
    internal RigidBody? Owner;
    internal RigidBodyShape? TestShape;   // in the collider's frame: used for triggers and bounds
    internal RigidBodyShape? WorldShape;  // what was added to a Jitter body (null for triggers)
    internal JRigidBody? StaticBody;
    internal Vector3 FramePosition;       // relative to the owner's body, or the world pose of static scenery
    internal Quaternion FrameRotation = Quaternion.Identity;
    internal Matrix4x4 PlacedMatrix;      // the object's matrix when static scenery was placed

    /// <summary>The collider's frame in the world, if it takes part in the physics right now.</summary>
    internal bool TryGetTestPose(out JVector position, out JQuaternion rotation)
    {
        position = default;
        rotation = JQuaternion.Identity;
        if (!Registered || TestShape == null) return false;
        if (Owner == null)
        {
            position = FramePosition;
            rotation = FrameRotation;
            return true;
        }
        var body = Owner.ActiveBody;
        if (body == null) return false;
        Quaternion bodyRot = body.Orientation;
        position = (Vector3)body.Position + Vector3.Transform(FramePosition, bodyRot);
        rotation = Quaternion.Normalize(bodyRot * FrameRotation);
        return true;
    }

    /// <summary>World pose and scale of the collider's frame, read from its object.</summary>
    internal void ReadWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var t = Transform;
        scale = Vector3.Abs(t.LossyScale);
        position = t.TransformPoint(_center);
        rotation = t.Rotation;
    }

    private void ShapeChanged()
    {
        if (Registered) Runtime.Physics.Refresh(this);
    }

    protected internal override void OnEnable() => Runtime.Physics.Add(this);

    protected internal override void OnDisable() => Runtime.Physics.Remove(this);
}
