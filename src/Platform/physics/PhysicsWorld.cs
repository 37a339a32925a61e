namespace DrivingSchool.Platform.Physics;

/// <summary>The physics of one runtime, stepped at a fixed 0.02 s.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal void Step(float dt) { }

    public void Dispose() { }
}
