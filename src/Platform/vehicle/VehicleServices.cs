using DrivingSchool.Platform.Physics;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// The vehicles of one runtime: which car the player drives, the chase camera, the driving controls and the
/// dashboard on show, and the hooks through which a game changes how cars behave. It belongs to its runtime, so
/// nothing set here outlives it or reaches another one.
/// </summary>
public sealed class VehicleServices
{
    private VehicleController? _player;
    private ChaseCamera? _camera;
    private DrivingControls? _controls;
    private Dashboard? _dashboard;

    /// <summary>The vehicle the player drives now, or null.</summary>
    public VehicleController? ActivePlayer
    {
        get => _player is { Object.IsAlive: true } ? _player : null;
        set => _player = value;
    }

    /// <summary>The chase camera that follows the player, or null.</summary>
    public ChaseCamera? Camera
    {
        get => _camera is { Object.IsAlive: true } ? _camera : null;
        internal set => _camera = value;
    }

    /// <summary>The live driving controls, or null; the first made keeps the place.</summary>
    public DrivingControls? Controls
    {
        get => _controls is { Object.IsAlive: true } ? _controls : null;
        internal set => _controls = value;
    }

    /// <summary>The dashboard on show, or null while none is (the controls are hidden).</summary>
    public Dashboard? Dashboard => _dashboard is { Object.IsAlive: true, IsActiveAndEnabled: true } ? _dashboard : null;

    internal void DashboardShown(Dashboard d) => _dashboard = d;

    internal void DashboardHidden(Dashboard d)
    {
        if (_dashboard == d) _dashboard = null;
    }

    /// <summary>The keys and pad buttons that drive, as the player bound them (the defaults until a game sets its own).</summary>
    public DrivingBindings Bindings { get; set; } = DrivingBindings.Defaults();

    /// <summary>When the driving controls' touch buttons show; a game sets it from the player's settings.</summary>
    public TouchControlsMode TouchMode { get; set; } = TouchControlsMode.Auto;

    /// <summary>Called for every collision of any vehicle (a game's collision rule).</summary>
    public Action<VehicleController, Collision>? Collided { get; set; }

    /// <summary>Asked before a vehicle's own shift-up command; returning false refuses it.</summary>
    public Func<VehicleController, bool>? ShiftUpGate { get; set; }

    /// <summary>A game's rule for the chase camera: given the target a vehicle asks for, the one to follow instead.</summary>
    public Func<VehicleController?, VehicleController?>? TargetRule { get; set; }
}
