using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Content.World;

/// <summary>The crossing and the cars: when a car leaves its people a gap, and when it stops for them.</summary>
public sealed partial class PedestrianCrossing
{
    /// <summary>Whether a walker at the kerb may step out: its green, and no car coming through too soon.</summary>
    private bool MayStepOut()
    {
        if (Signal != null && !Signal.WalkersMayCross(Clock.Time)) return false;
        var car = PlayerCar();
        if (car != null && ThreatIn(car.Transform.Position, _carBody?.Velocity ?? Vector3.Zero, out _) < Gap) return false;
        for (var i = 0; i < _traffic.Length; i++)
        {
            var t = _traffic[i];
            if (!t.Object.IsAlive) continue;
            if (ThreatIn(t.Transform.Position, t.Transform.Forward * t.Speed, out _) < Gap) return false;
        }
        return true;
    }

    /// <summary>Whether stepping from <paramref name="x"/> to <paramref name="next"/> across the road walks into the lane of a car about to come through.</summary>
    private bool CarComingThrough(float x, float next)
    {
        var car = PlayerCar();
        if (car != null && Into(car.Transform.Position, _carBody?.Velocity ?? Vector3.Zero, x, next)) return true;
        for (var i = 0; i < _traffic.Length; i++)
        {
            var t = _traffic[i];
            if (t.Object.IsAlive && Into(t.Transform.Position, t.Transform.Forward * t.Speed, x, next)) return true;
        }
        return false;
    }

    private bool Into(Vector3 position, Vector3 velocity, float x, float next)
    {
        if (ThreatIn(position, velocity, out var lane) >= LaneGap) return false;
        return MathF.Abs(lane - next) < Band && MathF.Abs(lane - x) >= Band - 1e-3f;
    }

    /// <summary>
    /// Seconds until a vehicle at <paramref name="position"/> moving at <paramref name="velocity"/> reaches the
    /// stripes (0 while it is on them and moving), or infinity: not on this road, going away, or creeping; and
    /// where across the road it is.
    /// </summary>
    private float ThreatIn(Vector3 position, Vector3 velocity, out float across)
    {
        across = Across(position);
        if (MathF.Abs(across) > _half + 1f) return float.PositiveInfinity;
        var along = Along(position);
        var towards = -MathF.Sign(along) * Vector3.Dot(velocity, _forward);
        var speed = velocity.Length();
        var gap = MathF.Abs(along) - Data.Depth / 2 - CarReach;
        if (gap <= 0) return speed > 0.5f ? 0f : float.PositiveInfinity;
        if (speed < Creeping || towards <= 0.1f) return float.PositiveInfinity;
        return gap / towards;
    }

    private VehicleController? PlayerCar()
    {
        var car = Runtime.Vehicles.ActivePlayer;
        if (car != _car)
        {
            _car = car;
            _carBody = car?.Object.GetComponent<RigidBody>();
        }
        return car is { Object.IsAlive: true } ? car : null;
    }

    /// <summary>Metres ahead to where a traffic car stands for the people on the crossing, or null.</summary>
    public float? HoldAhead(TrafficCar car, float front)
    {
        var k = Array.IndexOf(_traffic, car);
        if (k < 0 || car.Path is not { } path) return null;
        var ahead = path.Ahead(front, _trafficAt[k] - Data.Depth / 2 - 1f);
        // Once it has begun to stop for someone waiting, it stops; a car too close to stop drives on, and they wait for it.
        var held = ahead >= 0 && ahead <= 40f && (AnyoneOn || (IsBusy && (_trafficHeld[k] || ahead >= car.Speed * car.Speed / (2 * car.Deceleration))));
        _trafficHeld[k] = held;
        return held ? ahead : null;
    }
}
