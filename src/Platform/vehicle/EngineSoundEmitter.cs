using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>Feeds a car's revs and load to its engine sound, which the desktop streams to the sound device.</summary>
public sealed class EngineSoundEmitter : Component
{
    public VehicleController Car { get; set; } = null!;
    public EngineSound Sound { get; } = new();

    /// <summary>How loud the engine plays, before the master volume.</summary>
    public float Volume { get; set; } = 0.55f;

    protected internal override void Update()
    {
        Sound.Rpm = Car.Rpm;
        Sound.Load = Car.Throttle;
        Sound.Running = Car.EngineRunning && Car.IsActiveAndEnabled;
    }

    protected internal override void OnDisable() => Sound.Running = false;
}
