using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

public enum SliderType { GearSlider = 0 }

/// <summary>
/// The dashboard button that holds the gear lever: push up past the middle to shift up, pull down to shift
/// down (reverse below first). The vehicle's own shift-up command only works while the lever is pushed up.
/// Using the lever is shifting by hand: it turns the car's automatic off (the M key turns it back on).
/// </summary>
public sealed class DashboardGearButton : Behaviour
{
    public SliderType _slidertype = SliderType.GearSlider;
    public Slider GearSlider = null!;

    protected override void Start()
    {
        if (!Singleton.IsLive(Runtime.Services.GearButton)) Runtime.Services.GearButton = this;
    }

    public void OnValueChangedSlider()
    {
        var vehicle = Runtime.Vehicles.ActivePlayer;
        if (vehicle != null && _slidertype == SliderType.GearSlider) vehicle.GearShift();
    }
}

/// <summary>The vehicle's lever-driven shift and the gate on its own shift-up command.</summary>
public static class GearLever
{
    /// <summary>Makes every vehicle's shift-up command depend on the lever.</summary>
    public static void Install(Runtime runtime) => runtime.Vehicles.ShiftUpGate = _ => LeverValue(runtime) > 0.1f;

    private static float LeverValue(Runtime runtime) =>
        runtime.Services.GearButton is { } lever && Singleton.IsLive(lever) ? lever.GearSlider.Value : 0f;

    public static void GearShift(this VehicleController vehicle)
    {
        var v = LeverValue(vehicle.Runtime);
        // A push either way is a manual shift; left on, the automatic would take the gear straight back.
        if (MathF.Abs(v) > 0.5f) vehicle.Automatic = false;
        if (v > 0.5f)
        {
            if (vehicle.CurrentGear < vehicle.GearCount - 1 && !vehicle.IsChangingGear)
                vehicle.RequestGear(vehicle.IsReversing ? 0 : vehicle.CurrentGear + 1);
        }
        else if (v < -0.5f)
        {
            if (vehicle.CurrentGear >= 0) vehicle.RequestGear(vehicle.CurrentGear - 1);
        }
    }
}
