using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Physics;

public enum BodyKind { Dynamic, Kinematic }

/// <summary>A moving body. Dynamic bodies are simulated; kinematic ones move where they are told and push dynamic ones.</summary>
public sealed class RigidBody : Component
{
    public BodyKind Kind { get; set; } = BodyKind.Dynamic;
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
}
