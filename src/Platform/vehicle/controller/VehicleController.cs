using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>The turn-indicator state of a vehicle.</summary>
public enum IndicatorState { Off, Left, Right, All }

/// <summary>
/// A drivable vehicle on a scene object: indicators, engine, gearbox, collision settings. The game hooks its
/// own rules in through <see cref="Collided"/> and <see cref="ShiftUpGate"/>.
/// </summary>
public sealed partial class VehicleController : Component
{
    private static VehicleController? _active;

    /// <summary>The vehicle the player drives now, or null.</summary>
    public static VehicleController? ActivePlayer
    {
        get => _active != null && _active.Object.IsAlive ? _active : null;
        set => _active = value;
    }

    /// <summary>Called for every collision of any vehicle (the game's collision rule).</summary>
    public static Action<VehicleController, Collision>? Collided;

    /// <summary>Asked before the vehicle's own shift-up command; returning false refuses it.</summary>
    public static Func<VehicleController, bool>? ShiftUpGate;

    public IndicatorState Indicators { get; set; }
    public bool EngineRunning { get; set; }

    /// <summary>Collisions with a smaller relative speed (m/s) are ignored: no crash sound, no rule.</summary>
    public float MinCollisionForce { get; set; } = 2.5f;

    /// <summary>Whether collisions of this vehicle count as damage.</summary>
    public bool DamageEnabled { get; set; }

    /// <summary>Layer mask of the objects that damage this vehicle.</summary>
    public int DamageLayers { get; set; }

    public int GearCount { get; set; } = 5;
    public int CurrentGear { get; private set; }
    public bool IsReversing { get; private set; }
    public bool IsChangingGear { get; private set; }

    /// <summary>Starts a timed change to <paramref name="gear"/>; -1 selects reverse.</summary>
    public void RequestGear(int gear)
    {
        IsReversing = gear < 0;
        CurrentGear = Math.Max(gear, 0);
    }
}
