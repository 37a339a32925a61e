using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Physics;

/// <summary>
/// A shape on a scene object. On an object with a <see cref="RigidBody"/> (or under one) it is part of that
/// body; otherwise it is static scenery. A trigger collider reports overlaps and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports enter, stay and exit instead of colliding.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre from its object, in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body this shape belongs to, if any.</summary>
    public RigidBody? AttachedBody => Object.GetComponentInParent<RigidBody>();
}

/// <summary>A box, given by its full size along the object's local axes (scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}
