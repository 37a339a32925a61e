namespace DrivingSchool.Platform.Vehicle;

// Engine, clutch and the automatic gear selection.
public sealed partial class VehicleDynamics
{
    // Below this speed (m/s) the car counts as standing for the automatic's reverse and first-gear selection.
    private const float StandstillSpeed = 0.5f;
    // Pedal travel that counts as pressed for the automatic.
    private const float PedalPressed = 0.05f;
    // Seconds the automatic waits after a change before it shifts again, so it does not hunt between gears.
    private const float AutoShiftPause = 0.5f;
    // An automatic downshift must leave this many rpm below the upshift point.
    private const float AutoShiftMargin = 300f;
    // Km/h below the reverse top speed over which the drive fades out.
    private const float ReverseGovernorBand = 4f;

    // True once the brake has been let go while the car stands; a brake pressed after that may select reverse.
    // Driving off clears it, so a driver who holds the brake through a stop keeps standing in a forward gear.
    private bool _brakeLetGoAtRest = true;

    private void TrackBrakeAtRest(float forwardSpeed)
    {
        if (MathF.Abs(forwardSpeed) >= StandstillSpeed) _brakeLetGoAtRest = false;
        else if (_brake <= PedalPressed) _brakeLetGoAtRest = true;
    }

    /// <summary>Share of the drive pedal that reaches the engine in reverse: all of it well below the reverse top speed, none at it.</summary>
    private float ReverseGovernor(float forwardSpeed)
    {
        float backwardsKmh = -forwardSpeed * 3.6f;
        return Math.Clamp((_s.ReverseTopSpeedKmh - backwardsKmh) / ReverseGovernorBand, 0f, 1f);
    }

    /// <summary>Runs the engine and clutch; returns the drive force in newtons for each of the two driven wheels.</summary>
    private float UpdateDrivetrain(float dt, float forwardSpeed, float drivePedal)
    {
        float ratio = _gearbox.OverallRatio;
        float wheelRpm = forwardSpeed / _s.WheelRadius * ratio * Engine.RadPerSecToRpm;
        float torque = _engine.Update(dt, EngineRunning, _gearbox.IsChanging, wheelRpm, drivePedal);
        // The ratio's sign turns the force around in reverse; front-wheel drive splits it over the front axle.
        return torque * ratio * _s.DrivetrainEfficiency / _s.WheelRadius * 0.5f;
    }

    private void RunAutomatic(float forwardSpeed)
    {
        if (_gearbox.IsChanging) return;
        bool standing = MathF.Abs(forwardSpeed) < StandstillSpeed;
        bool throttle = _throttle > PedalPressed, brake = _brake > PedalPressed;

        if (IsReversing)
        {
            if (standing && throttle && !brake) RequestGear(0);
            return;
        }
        if (standing && brake && !throttle && _brakeLetGoAtRest)
        {
            RequestGear(Gearbox.Reverse);
            return;
        }

        int gear = _gearbox.Selected;
        if (standing && gear > 0)
        {
            RequestGear(0);
            return;
        }
        if (_gearbox.SinceChange < AutoShiftPause) return;

        float rpm = forwardSpeed / _s.WheelRadius * _gearbox.ForwardRatio(gear) * Engine.RadPerSecToRpm;
        float up = _s.AutoUpshiftRpmLight + (_s.AutoUpshiftRpm - _s.AutoUpshiftRpmLight) * _throttle;
        float down = _s.AutoDownshiftRpmLight + (_s.AutoDownshiftRpm - _s.AutoDownshiftRpmLight) * _throttle;
        if (gear < GearCount - 1 && rpm > up)
        {
            RequestGear(gear + 1);
        }
        else if (gear > 0 && rpm < down)
        {
            float after = rpm * _gearbox.ForwardRatio(gear - 1) / _gearbox.ForwardRatio(gear);
            if (after < up - AutoShiftMargin) RequestGear(gear - 1);
        }
    }
}
