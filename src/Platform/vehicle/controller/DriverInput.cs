using DrivingSchool.Platform.Input;

namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// Turns digital keys into smooth pedal and steering values: keys ramp in over a fraction of a second and
/// ramp out faster, the way a player's foot and hands would, instead of snapping to full.
/// </summary>
public sealed class AnalogRamp
{
    public float RiseSeconds { get; init; } = 0.35f;
    public float FallSeconds { get; init; } = 0.18f;

    public float Value { get; private set; }

    /// <summary>Moves toward <paramref name="target"/> (0..1 or -1..1) at the ramp's rates.</summary>
    public float Step(float target, float dt)
    {
        var growing = target != 0 && (Value == 0 || MathF.Sign(target) == MathF.Sign(Value)) && MathF.Abs(target) > MathF.Abs(Value);
        var rate = dt / (growing ? RiseSeconds : FallSeconds);
        Value = Value < target ? MathF.Min(Value + rate, target) : MathF.Max(Value - rate, target);
        return Value;
    }

    public void Reset() => Value = 0;
}

/// <summary>What a driver asks of the car this step, whoever the driver is (player or autopilot).</summary>
public struct DriverCommand
{
    public float Throttle;
    public float Brake;
    public float Steer;
    public bool Handbrake;
}

/// <summary>Something other than the player that drives: the autopilot.</summary>
public interface IDriver
{
    /// <summary>Called once per physics step; returns the pedals and steering for this step.</summary>
    DriverCommand Drive(VehicleController vehicle, DrivingControls controls);
}

/// <summary>The default keys of the driving controls, as the README lists them (see <see cref="DrivingBindings"/>).</summary>
public static class DrivingKeys
{
    public static readonly Key[] Throttle = { Key.W, Key.Up };
    public static readonly Key[] Brake = { Key.S, Key.Down };
    public static readonly Key[] SteerLeft = { Key.A, Key.Left };
    public static readonly Key[] SteerRight = { Key.D, Key.Right };
    public const Key Handbrake = Key.Space;
    public const Key IndicatorLeft = Key.Q;
    public const Key IndicatorRight = Key.E;
    public const Key Hazard = Key.H;
    public const Key LeverUp = Key.R;
    public const Key LeverDown = Key.F;
    public const Key AutomaticGearbox = Key.M;
    public const Key Engine = Key.I;
    public const Key SeatBelt = Key.B;
    public const Key Camera = Key.C;
    public const Key Wipers = Key.Y;
    public const Key Headlights = Key.L;

    public static bool AnyDown(InputState input, Key[] keys)
    {
        foreach (var k in keys)
            if (input.IsKeyDown(k)) return true;
        return false;
    }
}

