using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// The dashboard of the active player vehicle: speed, gear, revs, indicator lamps and the engine lamp.
/// The runtime's vehicle services give the speed shown, in km/h; it is absent while the controls are hidden.
/// </summary>
public sealed class Dashboard : Component
{
    private float? _pinned;
    private int _shownSpeed = -1;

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
    public Image? LeftLamp;
    public Image? RightLamp;
    public Image? EngineLamp;

    protected internal override void OnEnable() => Runtime.Vehicles.DashboardShown(this);

    protected internal override void OnDisable()
    {
        Runtime.Vehicles.DashboardHidden(this);
    }

    protected internal override void Update()
    {
        var v = Runtime.Vehicles.ActivePlayer;
        if (v == null) return;
        var speed = (int)MathF.Round(SpeedKmh);
        if (SpeedText != null && speed != _shownSpeed) SpeedText.Text = (_shownSpeed = speed).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (GearText != null) GearText.Text = v.GearLabel;
        if (GearModeText != null) GearModeText.Text = v.Automatic ? "AUTO" : "MANUAL";
        if (RpmBar != null) RpmBar.FillAmount = v.RpmFraction;
        var lit = v.BlinkOn;
        if (LeftLamp != null) LeftLamp.Object.SetActive(lit && v.Indicators is IndicatorState.Left or IndicatorState.All);
        if (RightLamp != null) RightLamp.Object.SetActive(lit && v.Indicators is IndicatorState.Right or IndicatorState.All);
        if (EngineLamp != null) EngineLamp.Object.SetActive(!v.EngineRunning);
    }
}
