using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DrivingSchool.Platform.Physics;

/// <summary>A box, given by its full size along the object's local axes (scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            SyncTransform();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Vector3.Max(_size * scale, new Vector3(MinExtent)));

    internal const float MinExtent = 1e-3f;
}

/// <summary>A sphere; the largest axis of the object's scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local space.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            SyncTransform();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(MathF.Max(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), BoxCollider.MinExtent));
}

/// <summary>A capsule along the object's local Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius in the object's local space.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            SyncTransform();
        }
    }

    /// <summary>Full height, caps included, in the object's local space.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            SyncTransform();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var r = MathF.Max(_radius * MathF.Max(scale.X, scale.Z), BoxCollider.MinExtent);
        var cylinder = MathF.Max(_height * scale.Y - 2 * r, 0f);
        return new CapsuleShape(r, cylinder);
    }
}

/// <summary>
/// Any Jitter convex shape (a hull, a cylinder, ...) given in the object's local space, for what the box,
/// sphere and capsule cannot describe. The object's scale is applied to it.
/// </summary>
public sealed class ShapeCollider : Collider
{
    private RigidBodyShape? _shape;
    private RigidBodyShape? _bound;

    /// <summary>The shape in the object's local space; without one the collider takes no part. It is wrapped, never added to a body itself.</summary>
    public RigidBodyShape? Shape
    {
        get => _bound ?? _shape;
        set
        {
            if (_bound != null) throw new InvalidOperationException("This collider describes a shape of an adopted body.");
            if (ReferenceEquals(_shape, value)) return;
            _shape = value;
            SyncTransform();
        }
    }

    /// <summary>True when the collider stands for a shape that an adopted Jitter body already carries.</summary>
    public bool DescribesAdoptedShape => _bound != null;

    internal void Bind(RigidBodyShape shape) => _bound = shape;

    internal override RigidBodyShape? BoundShape => _bound;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (_bound != null) return _bound;
        if (_shape == null) return null;
        return new TransformedShape(_shape, JVector.Zero, JMatrix.CreateScale(scale.X, scale.Y, scale.Z));
    }
}
