using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Tests.Physics;

/// <summary>Builders and probes shared by the physics tests. Everything runs through the real frame loop.</summary>
internal static class PhysicsKit
{
    public static Runtime NewRuntime() => new() { RethrowExceptions = true };

    /// <summary>A box object: static scenery, or a body of the given kind (gravity off unless asked).</summary>
    public static SceneObject Box(Runtime rt, string name, Vector3 position, Vector3 size,
        BodyKind? kind = null, bool trigger = false, bool gravity = false)
    {
        var obj = rt.CreateObject(name, null, position);
        if (kind is { } k) obj.AddComponent<RigidBody>(b => { b.Kind = k; b.UseGravity = gravity; });
        obj.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return obj;
    }

    public static Recorder Record(this SceneObject obj) => obj.AddComponent<Recorder>();

    /// <summary>Moves a body at a constant velocity every physics step: velocity for dynamic, MovePosition for kinematic.</summary>
    public static Driver Drive(this SceneObject obj, Vector3 velocity) => obj.AddComponent<Driver>(d => d.Velocity = velocity);
}

/// <summary>Writes down every physics report its object gets, with the physics step it came in.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly record struct Entry(string Kind, long Step, Collider? Other, Collision? Collision, Vector3 Position);

    public readonly List<Entry> Entries = new();

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);

    public IEnumerable<Entry> Of(string kind) => Entries.Where(e => e.Kind == kind);

    private void Add(string kind, Collider? other = null, Collision? collision = null) =>
        Entries.Add(new Entry(kind, Runtime.Physics.StepCount, other, collision, Transform.Position));

    protected internal override void OnTriggerEnter(Collider other) => Add("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("exit", other);
    protected internal override void OnCollisionEnter(Collision collision) => Add("collision", collision.OtherCollider, collision);
}

internal sealed class Driver : Behaviour
{
    public Vector3 Velocity;

    protected internal override void FixedUpdate()
    {
        var body = GetComponent<RigidBody>()!;
        if (body.Kind == BodyKind.Dynamic) body.Velocity = Velocity;
        else body.MovePosition(body.Position + Velocity * FrameClock.FixedDeltaTime, body.Rotation);
    }
}
