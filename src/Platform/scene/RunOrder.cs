namespace DrivingSchool.Platform.Scene;

/// <summary>
/// Where a component's hooks run within each phase of a frame (FixedUpdate, Update, LateUpdate): lower orders first,
/// and components of the same order in the order they were created. The controls set the car's pedals and steering
/// before the car takes its physics step, and the camera follows the car after the car has moved, whichever was
/// built first. A class without the attribute runs at <see cref="RunOrder.Default"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>The orders the platform's own parts run at within a phase; the game's scripts run at <see cref="Default"/>.</summary>
public static class RunOrder
{
    /// <summary>What works the car's pedals and steering: the driving controls, and through them the autopilot.</summary>
    public const int Controls = -200;

    /// <summary>The cars: they take the controls' command into the physics step of the same FixedUpdate.</summary>
    public const int Vehicles = -100;

    /// <summary>Everything that declares no order of its own.</summary>
    public const int Default = 0;

    /// <summary>Cameras: they follow what moved in the same frame.</summary>
    public const int Cameras = 100;
}
