using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>The dashboard of the active player vehicle. Its static handle gives the shown speed in km/h.</summary>
public sealed class Dashboard : Component
{
    /// <summary>The live dashboard, or null while none exists.</summary>
    public static Dashboard? Instance => _instance != null && _instance.Object.IsAlive && _instance.IsActiveAndEnabled ? _instance : null;

    private static Dashboard? _instance;

    /// <summary>Speed shown on the dashboard, km/h.</summary>
    public float SpeedKmh { get; set; }

    protected internal override void OnEnable() => _instance = this;

    protected internal override void OnDisable()
    {
        if (_instance == this) _instance = null;
    }
}
