using System.Numerics;
using System.Text;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// The dashboard of the active player vehicle: speed, gear and gearbox mode, revs, the indicator arrows and the
/// hazard lamp, which blink with the car's own lamps, and the engine and seat-belt lamps, each with the key that
/// works it. It also writes the key hints card from the bindings in force. The runtime's vehicle services give the speed shown,
/// in km/h; it is absent while the controls are hidden.
/// </summary>
public sealed class Dashboard : Component
{
    /// <summary>A lamp that is off.</summary>
    public static readonly Rgba Unlit = Rgba.Hex(0x3A4A66);

    /// <summary>The indicator arrows when they light.</summary>
    public static readonly Rgba IndicatorLit = Rgba.Hex(0x2EC27E);

    /// <summary>Warning lamps: the hazard lights, an engine that is off, an open seat belt.</summary>
    public static readonly Rgba WarningLit = Rgba.Hex(0xE5484D);

    private float? _pinned;
    private int _shownSpeed = -1;
    private (DrivingBindings?, bool) _hintsFor;

    /// <summary>
    /// Speed shown on the dashboard, km/h: the active vehicle's forward speed, read live so that trigger zones
    /// in a physics step see that step's speed. Setting it pins the reading (for tests and replays).
    /// </summary>
    public float SpeedKmh
    {
        get => _pinned ?? Runtime.Vehicles.ActivePlayer?.SpeedKmh ?? 0f;
        set => _pinned = value;
    }

    public Label? SpeedText;
    public Label? GearText;
    public Label? GearModeText;
    public Image? RpmBar;
    public Image? LeftArrow;
    public Image? RightArrow;
    public Image? HazardLamp;
    public Image? EngineLamp;
    public Image? BeltLamp;
    public Label? EngineKey;
    public Label? BeltKey;
    public Label? HazardKey;
    public Label? KeyHintsText;

    /// <summary>The headlamps' state, shown while the car drives in the dark.</summary>
    public Label? BeamText;

    /// <summary>The lamp colour of main beam (blue, as on a car's dashboard) and of dipped beams (green).</summary>
    public static readonly Rgba MainBeamLit = Rgba.Hex(0x4D8DFF);

    /// <summary>Whether the left and right arrows and the hazard lamp are lit this frame.</summary>
    public (bool Left, bool Right, bool Hazard) ArrowsLit { get; private set; }

    protected internal override void OnEnable() => Runtime.Vehicles.DashboardShown(this);

    protected internal override void OnDisable()
    {
        Runtime.Vehicles.DashboardHidden(this);
    }

    /// <summary>Whether the dashboard has moved to the bottom-right corner, out of the cockpit's steering wheel.</summary>
    public bool InCorner { get; private set; }

    /// <summary>The dashboard's place at the bottom centre (chase and top views) and in the bottom-right corner, smaller there.</summary>
    private static readonly (Vector2 Anchor, Vector2 Offset, float Scale) Centre = (new(0.5f, 1), new(0, -10), 1f),
        Corner = (new(1, 1), new(-20, -10), 0.75f);

    protected internal override void Update()
    {
        UpdateKeys();
        Place();
        var v = Runtime.Vehicles.ActivePlayer;
        if (v == null) return;
        var speed = (int)MathF.Round(SpeedKmh);
        if (SpeedText != null && speed != _shownSpeed) SpeedText.Text = SpeedLabel(_shownSpeed = speed);
        if (GearText != null) GearText.Text = v.GearLabel;
        if (GearModeText != null) GearModeText.Text = v.Automatic ? "AUTO" : "MANUAL";
        if (RpmBar != null) RpmBar.FillAmount = v.RpmFraction;

        var lit = v.BlinkOn;
        var left = lit && v.Indicators is IndicatorState.Left or IndicatorState.All;
        var right = lit && v.Indicators is IndicatorState.Right or IndicatorState.All;
        var hazard = lit && v.Indicators == IndicatorState.All;
        ArrowsLit = (left, right, hazard);
        Light(LeftArrow, left, IndicatorLit);
        Light(RightArrow, right, IndicatorLit);
        Light(HazardLamp, hazard, WarningLit);
        Light(EngineLamp, !v.EngineRunning, WarningLit);
        if (BeamText != null)
        {
            if (BeamText.Object.ActiveSelf != v.InDark) BeamText.Object.SetActive(v.InDark);
            BeamText.Text = v.Beams switch { HeadlampBeam.Main => "MAIN BEAM", HeadlampBeam.Dipped => "DIPPED BEAM", _ => "LIGHTS OFF" };
            BeamText.Color = v.Beams switch { HeadlampBeam.Main => MainBeamLit, HeadlampBeam.Dipped => IndicatorLit, _ => WarningLit };
        }
        var controls = Object.Root.GetComponent<DrivingControls>();
        // The belt lamp belongs to a car with a belt button (the lessons have one, free driving does not).
        var hasBelt = controls?.SeatBeltSlot?.GetComponentInChildren<Button>() != null;
        BeltLamp?.Object.SetActive(hasBelt);
        BeltKey?.Object.SetActive(hasBelt);
        Light(BeltLamp, hasBelt && controls is { SeatBeltfastened: false }, WarningLit);
    }

    // The speeds a car reaches, written once: the needle's number changes most frames while driving.
    private static readonly string[] Speeds = [.. Enumerable.Range(0, 320).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static string SpeedLabel(int kmh) =>
        (uint)kmh < (uint)Speeds.Length ? Speeds[kmh] : kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// From the driver's seat the real dashboard and steering wheel fill the lower middle, so this one makes way to
    /// the corner the touch pedals would take (while they are hidden).
    /// </summary>
    private void Place()
    {
        var controls = Object.Root.GetComponent<DrivingControls>();
        var corner = Runtime.Vehicles.Camera is { Mode: CameraMode.Cockpit } && controls is { TouchShown: false };
        if (corner == InCorner || Object.GetComponent<UIRect>() is not { } rect) return;
        InCorner = corner;
        var (anchor, offset, scale) = corner ? Corner : Centre;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.Offset = offset;
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    private static void Light(Image? lamp, bool on, Rgba colour)
    {
        if (lamp != null) lamp.Color = on ? colour : Unlit;
    }

    /// <summary>The key captions and hints follow the bindings and whether the player drives with a pad.</summary>
    private void UpdateKeys()
    {
        var keys = Runtime.Vehicles.Bindings;
        var pad = Runtime.Input.LastDevice == InputDevice.Gamepad;
        if (_hintsFor == (keys, pad) && !_keysDirty) return;
        if (_hintsFor.Item1 != keys)
        {
            if (_hintsFor.Item1 != null) _hintsFor.Item1.Changed -= MarkDirty;
            keys.Changed += MarkDirty;
        }
        _hintsFor = (keys, pad);
        _keysDirty = false;
        string Name(DrivingAction a) => pad ? keys.PadText(a) : keys.KeyText(a);
        if (EngineKey != null) EngineKey.Text = Name(DrivingAction.Engine);
        if (BeltKey != null) BeltKey.Text = Name(DrivingAction.SeatBelt);
        if (HazardKey != null) HazardKey.Text = Name(DrivingAction.Hazard);
        if (KeyHintsText != null) KeyHintsText.Text = Hints(keys, pad);
    }

    private bool _keysDirty;

    private void MarkDirty() => _keysDirty = true;

    /// <summary>The key hints card: one line per group of controls, the keys in bold.</summary>
    public static string Hints(DrivingBindings keys, bool pad)
    {
        string N(DrivingAction a) => pad ? keys.PadText(a) : keys.KeyText(a);
        var b = new StringBuilder();
        void Line(string text) => b.Append(b.Length == 0 ? "" : "\n").Append(text);
        Line($"<b>{N(DrivingAction.Throttle)}</b> drive  <b>{N(DrivingAction.Brake)}</b> brake");
        Line($"<b>{N(DrivingAction.SteerLeft)}</b> <b>{N(DrivingAction.SteerRight)}</b> steer");
        Line($"<b>{N(DrivingAction.Engine)}</b> engine  <b>{N(DrivingAction.SeatBelt)}</b> belt  <b>{N(DrivingAction.Handbrake)}</b> handbrake");
        Line($"<b>{N(DrivingAction.IndicatorLeft)}</b> <b>{N(DrivingAction.IndicatorRight)}</b> indicators  <b>{N(DrivingAction.Hazard)}</b> hazard");
        Line($"<b>{N(DrivingAction.LeverUp)}</b> <b>{N(DrivingAction.LeverDown)}</b> gear lever  <b>{N(DrivingAction.Automatic)}</b> auto");
        Line(pad
            ? $"<b>{N(DrivingAction.Camera)}</b> camera  <b>{N(DrivingAction.Headlights)}</b> lights  <b>B</b> pause"
            : $"<b>{N(DrivingAction.Camera)}</b> camera  <b>{N(DrivingAction.Wipers)}</b> wipers  <b>{N(DrivingAction.Headlights)}</b> lights");
        if (!pad) Line("<b>Esc</b> pause  <b>F1</b> hide");
        return b.ToString();
    }
}
