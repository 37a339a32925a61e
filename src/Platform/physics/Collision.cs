using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Physics;

/// <summary>
/// One point where two bodies touch, in world space. <see cref="Normal"/> points from the other body toward
/// this one: pushing this body along it separates the two.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>What a behaviour learns when its body starts touching another one.</summary>
public sealed class Collision
{
    /// <summary>A report as the physics builds it; tests and game code may build their own.</summary>
    public Collision(SceneObject other, Collider? otherCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The object that was hit: the hit collider's object.</summary>
    public SceneObject Other { get; }

    /// <summary>The collider that was hit; null only for a body that no collider describes.</summary>
    public Collider? OtherCollider { get; }

    /// <summary>Layer of the object that was hit.</summary>
    public int OtherLayer => Other.Layer;

    /// <summary>The contact points of the first touch (one to four).</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>
    /// Velocity of this body minus the other's at the first contact point, as they were at the start of the
    /// physics step in which they met (before the impact changed them). Its length is the impact speed.
    /// </summary>
    public Vector3 RelativeVelocity { get; }
}
