using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// The on-screen driving controls: pedals, steering, indicators, hazard lights, the gear lever, the engine and
/// seat-belt slots and the dashboard. The keyboard and a gamepad go through the same buttons and lever the
/// mouse uses. It also keeps the seat-belt state that the game's seat-belt button shows; driving ignores it.
/// </summary>
public sealed class DrivingControls : Component
{
    /// <summary>Whether the belt is fastened right now, as the seat-belt button shows it.</summary>
    public bool SeatBeltfastened { get; set; }

    public Button ThrottlePedal = null!;
    public Button BrakePedal = null!;
    public Button SteerLeftBtn = null!;
    public Button SteerRightBtn = null!;
    public Button IndicatorLeftBtn = null!;
    public Button IndicatorRightBtn = null!;
    public Button HazardBtn = null!;
    public Button HandbrakeBtn = null!;
    public Button GearUpBtn = null!;
    public Button GearDownBtn = null!;
    public Button CameraBtn = null!;
    public Slider GearLever = null!;

    /// <summary>Where the game puts its engine button.</summary>
    public SceneObject EngineSlot = null!;

    /// <summary>Where the game puts its seat-belt button.</summary>
    public SceneObject SeatBeltSlot = null!;

    /// <summary>When set, this driver works the pedals and steering instead of the player.</summary>
    public IDriver? Autopilot { get; set; }

    /// <summary>The last command sent to the car.</summary>
    public DriverCommand Command { get; private set; }

    private readonly AnalogRamp _throttle = new() { RiseSeconds = 0.45f, FallSeconds = 0.2f };
    private readonly AnalogRamp _brake = new() { RiseSeconds = 0.25f, FallSeconds = 0.15f };
    private readonly AnalogRamp _steer = new() { RiseSeconds = 0.35f, FallSeconds = 0.22f };

    protected internal override void Awake()
    {
        Runtime.Vehicles.Controls ??= this;
    }

    protected internal override void Start()
    {
        IndicatorLeftBtn.OnClick.AddListener(() => ToggleIndicator(IndicatorState.Left));
        IndicatorRightBtn.OnClick.AddListener(() => ToggleIndicator(IndicatorState.Right));
        HazardBtn.OnClick.AddListener(() => ToggleIndicator(IndicatorState.All));
        GearUpBtn.OnClick.AddListener(() => Runtime.Vehicles.ActivePlayer?.ShiftUp());
        GearDownBtn.OnClick.AddListener(() => Runtime.Vehicles.ActivePlayer?.ShiftDown());
        CameraBtn.OnClick.AddListener(() => Runtime.Vehicles.Camera?.NextMode());
        GearLever.OnReleased.AddListener(() => GearLever.Value = 0);
    }

    private void ToggleIndicator(IndicatorState side)
    {
        if (Runtime.Vehicles.ActivePlayer is not { } v) return;
        v.Indicators = v.Indicators == side ? IndicatorState.Off : side;
    }

    /// <summary>Presses the button of an engine or seat-belt slot (the keyboard's way in).</summary>
    private static bool PressSlot(SceneObject slot) => slot.GetComponentInChildren<Button>()?.Press() ?? false;

    protected internal override void Update()
    {
        var input = Runtime.Input;
        bool Pressed(Key key, PadButton pad) => input.WasKeyPressed(key) || input.WasPadButtonPressed(pad);
        if (Pressed(DrivingKeys.IndicatorLeft, DrivingPad.IndicatorLeft)) IndicatorLeftBtn.Press();
        if (Pressed(DrivingKeys.IndicatorRight, DrivingPad.IndicatorRight)) IndicatorRightBtn.Press();
        if (Pressed(DrivingKeys.Hazard, DrivingPad.Hazard)) HazardBtn.Press();
        // Without the game's engine button (free driving) the key works the engine itself.
        if (Pressed(DrivingKeys.Engine, DrivingPad.Engine) && !PressSlot(EngineSlot) && Runtime.Vehicles.ActivePlayer is { } car)
            car.EngineRunning = !car.EngineRunning;
        if (Pressed(DrivingKeys.SeatBelt, DrivingPad.SeatBelt)) PressSlot(SeatBeltSlot);
        if (Pressed(DrivingKeys.Camera, DrivingPad.Camera)) CameraBtn.Press();
        if (input.WasKeyPressed(Key.LeftShift)) GearUpBtn.Press();
        if (input.WasKeyPressed(Key.LeftControl)) GearDownBtn.Press();
        // Shifting by hand makes the car manual; this key hands the gears back to the automatic.
        if (Pressed(DrivingKeys.AutomaticGearbox, DrivingPad.AutomaticGearbox) && Runtime.Vehicles.ActivePlayer is { } driven) driven.Automatic = true;

        // The lever follows R and F while held and springs back to the middle when let go.
        if (!GearLever.IsDragging)
        {
            var up = input.IsKeyDown(DrivingKeys.LeverUp) || input.IsPadButtonDown(DrivingPad.LeverUp);
            var down = input.IsKeyDown(DrivingKeys.LeverDown) || input.IsPadButtonDown(DrivingPad.LeverDown);
            var target = up == down ? 0f : up ? GearLever.MaxValue : GearLever.MinValue;
            if (GearLever.CanInteract && GearLever.Value != target) GearLever.Value = target;
        }
    }

    protected internal override void FixedUpdate()
    {
        var vehicle = Runtime.Vehicles.ActivePlayer;
        if (vehicle == null) return;
        var command = Autopilot?.Drive(vehicle, this) ?? PlayerCommand(FixedStep);
        Command = command;
        vehicle.Throttle = command.Throttle;
        vehicle.Brake = command.Brake;
        vehicle.Steer = command.Steer;
        vehicle.Handbrake = command.Handbrake;
    }

    private static float FixedStep => Time.FrameClock.FixedDeltaTime;

    private DriverCommand PlayerCommand(float dt)
    {
        var input = Runtime.Input;
        var keyThrottle = DrivingKeys.AnyDown(input, DrivingKeys.Throttle) || ThrottlePedal.IsPressed ? 1f : 0f;
        var keyBrake = DrivingKeys.AnyDown(input, DrivingKeys.Brake) || BrakePedal.IsPressed ? 1f : 0f;
        var left = DrivingKeys.AnyDown(input, DrivingKeys.SteerLeft) || SteerLeftBtn.IsPressed;
        var right = DrivingKeys.AnyDown(input, DrivingKeys.SteerRight) || SteerRightBtn.IsPressed;
        var keySteer = left == right ? 0f : right ? 1f : -1f;

        var throttle = _throttle.Step(keyThrottle, dt);
        var brake = _brake.Step(keyBrake, dt);
        var steer = _steer.Step(keySteer, dt);
        if (input.GamepadConnected)
        {
            // Sticks and triggers are analogue already: the larger of pad and keys wins.
            throttle = MathF.Max(throttle, MathF.Max(input.Axis(PadAxis.RightTrigger), -input.Axis(PadAxis.LeftY)));
            brake = MathF.Max(brake, MathF.Max(input.Axis(PadAxis.LeftTrigger), input.Axis(PadAxis.LeftY)));
            var stick = input.Axis(PadAxis.LeftX);
            if (MathF.Abs(stick) > MathF.Abs(steer)) steer = stick;
        }
        var handbrake = input.IsKeyDown(DrivingKeys.Handbrake) || HandbrakeBtn.IsPressed || input.IsPadButtonDown(PadButton.East);
        return new DriverCommand { Throttle = throttle, Brake = brake, Steer = steer, Handbrake = handbrake };
    }
}
