using System.Numerics;
using DrivingSchool.Platform.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace DrivingSchool.Platform.Physics;

/// <summary>
/// The nearest surface a ray met. <see cref="Collider"/> and <see cref="Body"/> are null for shapes of a raw Jitter
/// body that no scene object claims.
/// </summary>
public readonly record struct RaycastHit(
    Vector3 Point,
    Vector3 Normal,
    float Distance,
    Collider? Collider,
    RigidBody? Body,
    JRigidBody JitterBody)
{
    /// <summary>The object that was hit: the collider's object, else the body's.</summary>
    public SceneObject? Object => Collider?.Object ?? Body?.Object;
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>Middle of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>Full extents; zero for an empty box.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>Whether a point lies inside or on the box.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>Whether two boxes overlap or touch.</summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The smallest box holding both.</summary>
    public Bounds Encapsulate(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
