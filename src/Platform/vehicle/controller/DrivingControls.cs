using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// The on-screen driving controls. Besides pedals, steering and the gear lever they keep the seat-belt state
/// that the game's seat-belt button shows; nothing of the driving reads it.
/// </summary>
public sealed class DrivingControls : Component
{
    private static DrivingControls? _instance;

    /// <summary>The live driving controls, or null.</summary>
    public static DrivingControls? Instance => _instance != null && _instance.Object.IsAlive ? _instance : null;

    /// <summary>Whether the belt is fastened right now, as the seat-belt button shows it.</summary>
    public bool SeatBeltfastened { get; set; }

    protected internal override void Awake()
    {
        if (Instance == null) _instance = this;
    }
}
