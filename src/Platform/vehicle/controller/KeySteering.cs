namespace DrivingSchool.Platform.Vehicle;

/// <summary>
/// Steering from keys (or the touch arrows), which are either full or nothing. A hand on a real wheel turns it
/// far when parking and only a little at speed; a key cannot tell, so the speed does: at parking speeds a held
/// key reaches full lock as quickly as ever, and the faster the car goes the less of the lock a key reaches and
/// the slower it winds on. A half-second tap at 50 km/h changes lane instead of sending the car off the road into
/// the trees, and a key held longer still turns harder, so a bend can be followed. Letting go unwinds at the same
/// rate at any speed. The pad's stick is analogue and does not come through here.
/// </summary>
public sealed class KeySteering
{
    /// <summary>Up to this speed a held key reaches full lock, km/h.</summary>
    public const float FullLockBelowKmh = 12f;

    /// <summary>Seconds from the centre to full lock at parking speeds.</summary>
    public const float RiseSeconds = 0.35f;

    /// <summary>Seconds from full lock back to the centre when the key is let go.</summary>
    public const float FallSeconds = 0.22f;

    // Above FullLockBelowKmh, a held key's share of the lock falls to a half 25 km/h further on (37 km/h) and on
    // towards a sixth at 120 km/h; the lock itself narrows with speed as well (VehicleSettings.SteerFalloffSpeed).
    private const float HalfReachOverKmh = 25f;
    private const float ReachPower = 1.2f;

    // The wind-on takes 1.5 % longer for each km/h over FullLockBelowKmh: half as long again at 45 km/h.
    private const float SlowerRisePerKmh = 0.015f;

    /// <summary>The steering input now, -1..1 (positive right).</summary>
    public float Value { get; private set; }

    /// <summary>The share of the lock a held key reaches at <paramref name="speedKmh"/>: 1 at parking speeds, less and less above.</summary>
    public static float Reach(float speedKmh)
    {
        var over = Over(speedKmh);
        return 1f / (1f + MathF.Pow(over / HalfReachOverKmh, ReachPower));
    }

    /// <summary>Seconds a held key takes from the centre to its <see cref="Reach"/> at <paramref name="speedKmh"/>.</summary>
    public static float WindOnSeconds(float speedKmh) => RiseSeconds * (1f + Over(speedKmh) * SlowerRisePerKmh);

    private static float Over(float speedKmh) => float.IsFinite(speedKmh) ? MathF.Max(0f, MathF.Abs(speedKmh) - FullLockBelowKmh) : 0f;

    /// <summary>One step of <paramref name="dt"/> seconds with the keys asking for <paramref name="key"/> (-1 left, 0 none, 1 right) at <paramref name="speedKmh"/>.</summary>
    public float Step(float key, float speedKmh, float dt)
    {
        var reach = Reach(speedKmh);
        var target = Math.Clamp(key, -1f, 1f) * reach;
        var winding = target != 0 && (Value == 0 || MathF.Sign(target) == MathF.Sign(Value)) && MathF.Abs(target) > MathF.Abs(Value);
        // Winding on covers the reach in the wind-on time; past the reach (the car sped up) or let go, it unwinds.
        var rate = winding ? reach * dt / WindOnSeconds(speedKmh) : dt / FallSeconds;
        Value = Value < target ? MathF.Min(Value + rate, target) : MathF.Max(Value - rate, target);
        return Value;
    }
}
