using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>When the touch buttons of the driving controls show.</summary>
public enum TouchControlsMode
{
    /// <summary>While the mouse or touch is what the player uses; hidden while they drive with keys or a pad.</summary>
    Auto,

    /// <summary>Always shown.</summary>
    Always,

    /// <summary>Never shown: the keys and the pad only.</summary>
    Never,
}

/// <summary>
/// The on-screen driving controls: pedals, steering, indicators, hazard lights, the gear lever, the engine and
/// seat-belt slots and the dashboard. The keyboard and a gamepad, through the runtime's bindings (<see cref="VehicleServices.Bindings"/>),
/// go through the same buttons and lever the mouse uses. The touch buttons stand in <see cref="TouchGroup"/>,
/// which shows by the runtime's <see cref="VehicleServices.TouchMode"/>; the dashboard always shows. It also keeps the seat-belt state that the
/// game's seat-belt button shows; driving ignores it.
/// </summary>
[RunOrder(RunOrder.Controls)]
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

    /// <summary>The touch buttons, shown or hidden as a whole (their behaviours keep running either way).</summary>
    public UiGroup? TouchGroup;

    /// <summary>The card of key hints shown in the touch buttons' place while they are hidden.</summary>
    public UiGroup? KeyHints;

    /// <summary>Whether the touch buttons show this frame.</summary>
    public bool TouchShown => TouchGroup?.Visible ?? true;

    private long _enabledFrame = -1;
    private bool _hintsWanted = true;

    /// <summary>When set, this driver works the pedals and steering instead of the player.</summary>
    public IDriver? Autopilot { get; set; }

    /// <summary>The last command sent to the car.</summary>
    public DriverCommand Command { get; private set; }

    private readonly AnalogRamp _throttle = new() { RiseSeconds = 0.45f, FallSeconds = 0.2f };
    private readonly AnalogRamp _brake = new() { RiseSeconds = 0.25f, FallSeconds = 0.15f };
    private readonly KeySteering _steer = new();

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

    protected internal override void OnEnable()
    {
        // The press that brought the controls up (Enter or the pad's A on the objectives) is not also a driving key.
        _enabledFrame = Runtime.Clock.FrameCount;
        UpdateTouch();
    }

    /// <summary>Whether the touch buttons should show for <paramref name="mode"/> when the player last used <paramref name="device"/>.</summary>
    public static bool ShowsTouch(TouchControlsMode mode, InputDevice device) => mode switch
    {
        TouchControlsMode.Always => true,
        TouchControlsMode.Never => false,
        _ => device is InputDevice.None or InputDevice.Pointer,
    };

    private void UpdateTouch()
    {
        var show = ShowsTouch(Runtime.Vehicles.TouchMode, Runtime.Input.LastDevice);
        if (TouchGroup != null) TouchGroup.Visible = show;
        if (KeyHints != null) KeyHints.Visible = !show && _hintsWanted;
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
        var keys = Runtime.Vehicles.Bindings;
        if (input.WasKeyPressed(Key.F1)) _hintsWanted = !_hintsWanted;
        UpdateTouch();
        if (Runtime.Clock.FrameCount != _enabledFrame)
        {
            if (keys.WasPressed(input, DrivingAction.IndicatorLeft)) IndicatorLeftBtn.Press();
            if (keys.WasPressed(input, DrivingAction.IndicatorRight)) IndicatorRightBtn.Press();
            if (keys.WasPressed(input, DrivingAction.Hazard)) HazardBtn.Press();
            // Without the game's engine button (free driving) the key works the engine itself.
            if (keys.WasPressed(input, DrivingAction.Engine) && !PressSlot(EngineSlot) && Runtime.Vehicles.ActivePlayer is { } car)
                car.EngineRunning = !car.EngineRunning;
            if (keys.WasPressed(input, DrivingAction.SeatBelt)) PressSlot(SeatBeltSlot);
            CameraAndLights(input, keys);
            if (keys.WasPressed(input, DrivingAction.Wipers) && Runtime.Vehicles.ActivePlayer is { } wiped) wiped.Wipers = !wiped.Wipers;
            if (keys.WasPressed(input, DrivingAction.ShiftUp)) GearUpBtn.Press();
            if (keys.WasPressed(input, DrivingAction.ShiftDown)) GearDownBtn.Press();
            // Shifting by hand makes the car manual; this key hands the gears back to the automatic.
            if (keys.WasPressed(input, DrivingAction.Automatic) && Runtime.Vehicles.ActivePlayer is { } driven) driven.Automatic = true;
        }

        // The lever follows its keys while held and springs back to the middle when let go.
        if (!GearLever.IsDragging)
        {
            var up = keys.IsDown(input, DrivingAction.LeverUp);
            var down = keys.IsDown(input, DrivingAction.LeverDown);
            var target = up == down ? 0f : up ? GearLever.MaxValue : GearLever.MinValue;
            if (GearLever.CanInteract && GearLever.Value != target) GearLever.Value = target;
        }
    }

    /// <summary>How long the camera's pad button is held to work the headlights instead, seconds.</summary>
    public const double LongPress = 0.6;

    // When the camera's pad button went down (negative: it is up), and whether this hold already worked the lamps.
    private double _padHeldSince = -1;
    private bool _padLong;

    /// <summary>
    /// The camera and the headlights. Every pad button is taken, so where the headlights have no button of their own
    /// a long press of the camera's works them, and the camera then changes as the button comes up after a short press.
    /// </summary>
    private void CameraAndLights(InputState input, DrivingBindings keys)
    {
        if (keys.WasPressed(input, DrivingAction.Headlights)) StepBeams();
        var shared = keys.PadOf(DrivingAction.Headlights) == null ? keys.PadOf(DrivingAction.Camera) : null;
        if (shared is not { } button)
        {
            if (keys.WasPressed(input, DrivingAction.Camera)) CameraBtn.Press();
            return;
        }
        for (var s = 0; s < DrivingBindings.KeySlots; s++)
            if (keys.KeyOf(DrivingAction.Camera, s) is var k and not Key.Null && input.WasKeyPressed(k)) CameraBtn.Press();
        var now = Runtime.Clock.Time;
        if (input.IsPadButtonDown(button))
        {
            if (_padHeldSince < 0)
            {
                _padHeldSince = now;
                _padLong = false;
            }
            else if (!_padLong && now - _padHeldSince >= LongPress)
            {
                _padLong = true;
                StepBeams();
            }
        }
        else if (_padHeldSince >= 0)
        {
            if (!_padLong) CameraBtn.Press();
            _padHeldSince = -1;
        }
    }

    /// <summary>
    /// The first press switches the headlamps on, dipped; from then on a press flicks between main beam and dipped,
    /// as the stalk of a car does, so dipping for an oncoming car is always one press.
    /// </summary>
    private void StepBeams()
    {
        if (Runtime.Vehicles.ActivePlayer is not { } v) return;
        v.Beams = v.Beams == HeadlampBeam.Dipped ? HeadlampBeam.Main : HeadlampBeam.Dipped;
    }

    protected internal override void FixedUpdate()
    {
        var vehicle = Runtime.Vehicles.ActivePlayer;
        if (vehicle == null) return;
        var command = Autopilot?.Drive(vehicle, this) ?? PlayerCommand(vehicle, FixedStep);
        Command = command;
        vehicle.Throttle = command.Throttle;
        vehicle.Brake = command.Brake;
        vehicle.Steer = command.Steer;
        vehicle.Handbrake = command.Handbrake;
    }

    private static float FixedStep => Time.FrameClock.FixedDeltaTime;

    private DriverCommand PlayerCommand(VehicleController vehicle, float dt)
    {
        var input = Runtime.Input;
        var keys = Runtime.Vehicles.Bindings;
        var keyThrottle = keys.IsDown(input, DrivingAction.Throttle) || ThrottlePedal.IsPressed ? 1f : 0f;
        var keyBrake = keys.IsDown(input, DrivingAction.Brake) || BrakePedal.IsPressed ? 1f : 0f;
        var left = keys.IsDown(input, DrivingAction.SteerLeft) || SteerLeftBtn.IsPressed;
        var right = keys.IsDown(input, DrivingAction.SteerRight) || SteerRightBtn.IsPressed;
        var keySteer = left == right ? 0f : right ? 1f : -1f;

        var throttle = _throttle.Step(keyThrottle, dt);
        var brake = _brake.Step(keyBrake, dt);
        // Keys steer by the car's speed: full lock when parking, a gentle lane change at town speed.
        var steer = _steer.Step(keySteer, vehicle.SpeedKmh, dt);
        if (input.GamepadConnected)
        {
            // Sticks and triggers are analogue already: the larger of pad and keys wins.
            throttle = MathF.Max(throttle, MathF.Max(input.Axis(PadAxis.RightTrigger), -input.Axis(PadAxis.LeftY)));
            brake = MathF.Max(brake, MathF.Max(input.Axis(PadAxis.LeftTrigger), input.Axis(PadAxis.LeftY)));
            var stick = input.Axis(PadAxis.LeftX);
            if (MathF.Abs(stick) > MathF.Abs(steer)) steer = stick;
        }
        var handbrake = keys.IsDown(input, DrivingAction.Handbrake) || HandbrakeBtn.IsPressed;
        return new DriverCommand { Throttle = throttle, Brake = brake, Steer = steer, Handbrake = handbrake };
    }
}
