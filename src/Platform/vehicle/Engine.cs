namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// Engine speed and torque at the clutch. There is no separate wheel-spin state: with the clutch closed the engine
/// turns with the road speed in the selected gear. Below that the clutch slips, holding the engine between idle
/// and the launch rpm by throttle, which is what makes pulling away smooth instead of a lurch from idle.
/// </summary>
internal sealed class Engine
{
    /// <summary>Converts rad/s to revolutions per minute.</summary>
    public const float RadPerSecToRpm = 60f / (2f * MathF.PI);

    // The limiter fades the torque out over this many rpm below the limit instead of cutting it dead,
    // so the car settles at its top speed rather than chattering against the cut.
    private const float LimiterBand = 250f;

    private readonly VehicleSettings _s;

    public Engine(VehicleSettings settings)
    {
        _s = settings;
        Rpm = settings.IdleRpm;
    }

    /// <summary>Shown engine speed; follows the physical speed with a short lag, like a needle.</summary>
    public float Rpm { get; private set; }

    /// <summary>Throttle that turns into drive this step (0 with the engine off or the clutch open).</summary>
    public float Load { get; private set; }

    /// <summary>
    /// Advances one step and returns the torque at the clutch in N·m, positive in the gear's driving direction.
    /// </summary>
    /// <param name="wheelRpm">Engine speed the road speed implies in the selected gear (negative when rolling against it).</param>
    public float Update(float dt, bool running, bool clutchOpen, float wheelRpm, float throttle)
    {
        float target;
        float torque = 0f;
        Load = 0f;

        if (!running)
        {
            target = 0f;
        }
        else if (clutchOpen)
        {
            // During a change the engine drops toward the speed it will meet in the new gear.
            target = Math.Clamp(wheelRpm, _s.IdleRpm, _s.RevLimit);
        }
        else
        {
            Load = throttle;
            float clutchRpm = _s.IdleRpm + throttle * (_s.LaunchRpm - _s.IdleRpm);
            if (wheelRpm >= clutchRpm)
            {
                target = wheelRpm;
                torque = throttle * TorqueAt(wheelRpm) * LimiterFactor(wheelRpm)
                         - (1f - throttle) * _s.EngineBrakeTorque * MathF.Min(wheelRpm, _s.RevLimit) / _s.RevLimit;
            }
            else
            {
                // Slipping clutch: it passes on the engine's torque at the speed the driver holds it at.
                target = clutchRpm;
                torque = throttle * TorqueAt(clutchRpm);
            }
            target = MathF.Min(target, _s.RevLimit);
        }

        float follow = running ? 12f : 3f;
        Rpm += (target - Rpm) * MathF.Min(1f, dt * follow);
        return torque;
    }

    /// <summary>Puts the engine back to idle (or stopped) at once, for a respawn.</summary>
    public void Reset(bool running)
    {
        Rpm = running ? _s.IdleRpm : 0f;
        Load = 0f;
    }

    /// <summary>Full-throttle torque at <paramref name="rpm"/>, interpolated along the curve and held flat past its ends.</summary>
    public float TorqueAt(float rpm)
    {
        var curve = _s.TorqueCurve;
        if (rpm <= curve[0].Rpm) return curve[0].Torque;
        for (int i = 1; i < curve.Count; i++)
        {
            if (rpm <= curve[i].Rpm)
            {
                var a = curve[i - 1];
                var b = curve[i];
                return a.Torque + (b.Torque - a.Torque) * (rpm - a.Rpm) / (b.Rpm - a.Rpm);
            }
        }
        return curve[^1].Torque;
    }

    private float LimiterFactor(float rpm) => Math.Clamp((_s.RevLimit - rpm) / LimiterBand, 0f, 1f);
}
