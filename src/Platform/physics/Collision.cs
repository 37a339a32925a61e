using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Physics;

/// <summary>One point where two bodies touch, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>What a behaviour learns when its body hits another one.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Collider? otherCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The object that was hit.</summary>
    public SceneObject Other { get; }
    public Collider? OtherCollider { get; }

    /// <summary>Layer of the object that was hit.</summary>
    public int OtherLayer => Other.Layer;

    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>Velocity of this body relative to the other at the first contact, just before the impact.</summary>
    public Vector3 RelativeVelocity { get; }
}
