namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// The gear lever and clutch timing. A request moves the lever at once; the clutch then stays open for the change
/// time, and no drive reaches the wheels until it closes.
/// </summary>
internal sealed class Gearbox
{
    /// <summary>Gear index of reverse.</summary>
    public const int Reverse = -1;

    private readonly VehicleSettings _settings;
    private float _changeLeft;

    public Gearbox(VehicleSettings settings) => _settings = settings;

    /// <summary>Selected gear: -1 reverse, 0 first ... GearCount-1 top.</summary>
    public int Selected { get; private set; }

    public bool IsChanging => _changeLeft > 0f;

    /// <summary>Seconds since the clutch last closed; the automatic waits a moment before it shifts again.</summary>
    public float SinceChange { get; private set; }

    /// <summary>Overall ratio from engine to wheels, negative in reverse.</summary>
    public float OverallRatio => (Selected == Reverse ? -_settings.ReverseRatio : _settings.GearRatios[Selected])
                                 * _settings.FinalDrive;

    /// <summary>Overall ratio of a forward gear.</summary>
    public float ForwardRatio(int gear) => _settings.GearRatios[gear] * _settings.FinalDrive;

    /// <summary>
    /// Starts a change to <paramref name="gear"/> (clamped to reverse..top). Asking for the gear that is already
    /// selected changes nothing, so a change in progress is not restarted. Returns true when a change started.
    /// </summary>
    public bool Request(int gear)
    {
        gear = Math.Clamp(gear, Reverse, _settings.GearCount - 1);
        if (gear == Selected) return false;
        Selected = gear;
        _changeLeft = _settings.GearChangeTime;
        SinceChange = 0f;
        return true;
    }

    /// <summary>Puts the lever in <paramref name="gear"/> with the clutch closed (respawn).</summary>
    public void Engage(int gear)
    {
        Selected = Math.Clamp(gear, Reverse, _settings.GearCount - 1);
        _changeLeft = 0f;
        SinceChange = 0f;
    }

    /// <summary>Runs the clutch timer; called at the end of a step so a change blocks the drive for its full time.</summary>
    public void Advance(float dt)
    {
        if (_changeLeft > 0f)
        {
            _changeLeft -= dt;
            // Float steps of 0.02 s leave a sliver of 1e-8 s; treat it as done so 0.3 s is exactly 15 steps.
            if (_changeLeft < 1e-5f) _changeLeft = 0f;
        }
        else
        {
            SinceChange += dt;
        }
    }
}
