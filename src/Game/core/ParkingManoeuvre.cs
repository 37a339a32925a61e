using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The autopilot's end of a lesson whose bay asks for a manoeuvre: it drives the route to where the manoeuvre
/// begins, stands, puts the car in reverse, backs along a curve into the bay, stops and (where the bay asks)
/// switches the engine off. The careful driver's curve ends square in the bay's middle; the careless one backs in
/// fast on a curve that ends askew, off the middle and over the kerb.
/// </summary>
public sealed class ParkingManoeuvre : IDriver
{
    /// <summary>The speeds the car backs up at, m/s: careful and careless.</summary>
    public const float CarefulReverse = 1.4f, CarelessReverse = 2.0f;

    /// <summary>Where the careless driver ends: metres toward the kerb from the bay's middle and degrees off its line.</summary>
    public const float CarelessToKerb = 0.9f, CarelessSkew = 11f;

    /// <summary>Seconds standing while backing up before the driver gives up pushing.</summary>
    private const float StuckSeconds = 2f;

    private const int PathPoints = 64, StraightPoints = 12, TailPoints = 6;

    /// <summary>Metres the car backs straight along the bay's line at the end.</summary>
    private const float Tail = 1.0f;

    /// <summary>How far past the front of a parallel bay the rear axle is when the car turns in, metres.</summary>
    private const float TurnInPast = 1.5f;

    /// <summary>How far out along the car's line and the bay's line the curve's guide points lie, as a share of the way.</summary>
    private const float CurveReach = 0.4f;

    /// <summary>How far along the curve behind the rear axle the driver aims, metres.</summary>
    private const float LookAhead = 2.0f;

    private enum Phase { Route, Settle, Engage, Reverse, Stop, Done }

    private readonly RouteDriver _route;
    private readonly Bay _bay;
    private readonly DrivingStyle _style;
    private readonly Action _switchOff;
    private readonly Vector2[] _path = new Vector2[PathPoints];
    private Phase _phase;
    private int _nearest;
    private float _still;

    public ParkingManoeuvre(RouteDriver route, Bay bay, DrivingStyle style, Action switchOff)
    {
        _route = route;
        _bay = bay;
        _style = style;
        _switchOff = switchOff;
    }

    /// <summary>True once the car stands where the manoeuvre ended.</summary>
    public bool Finished => _phase == Phase.Done;

    public DriverCommand Drive(VehicleController vehicle, DrivingControls controls)
    {
        var dt = Platform.Time.FrameClock.FixedDeltaTime;
        var speed = vehicle.SpeedKmh / 3.6f;
        switch (_phase)
        {
            case Phase.Route:
                var command = _route.Drive(vehicle, controls);
                if (_route.Parked && speed < 0.05f) _phase = Phase.Settle;
                return command;
            case Phase.Settle:
                // The brake let go at a standstill, so that pressing it again selects reverse.
                _still += dt;
                if (_still < 0.3f) return new DriverCommand { Handbrake = true };
                Plan(vehicle);
                _still = 0;
                _phase = Phase.Engage;
                if (!vehicle.Automatic) vehicle.RequestGear(-1);
                return new DriverCommand { Handbrake = true };
            case Phase.Engage:
                if (vehicle.IsReversing && !vehicle.IsChangingGear)
                {
                    _phase = Phase.Reverse;
                    goto case Phase.Reverse;
                }
                return new DriverCommand { Brake = vehicle.Automatic ? 0.2f : 1f, Handbrake = true };
            case Phase.Reverse:
                // Backed against something it cannot push: it stops there rather than hold the pedal down for good.
                _still = speed < 0.05f ? _still + dt : 0;
                if (_still > StuckSeconds)
                {
                    _phase = Phase.Stop;
                    return Stopping(vehicle);
                }
                return Back(vehicle, speed);
            case Phase.Stop:
                if (speed > 0.05f) return Stopping(vehicle);
                _phase = Phase.Done;
                if (_bay.Engine == "off" && vehicle.EngineRunning) _switchOff();
                return new DriverCommand { Handbrake = true };
            default:
                return new DriverCommand { Handbrake = true };
        }
    }

    // In the automatic's reverse the accelerator brakes; with the lever's gears it is the brake pedal.
    private static DriverCommand Stopping(VehicleController vehicle) =>
        vehicle.Automatic ? new DriverCommand { Throttle = 1, Handbrake = true } : new DriverCommand { Brake = 1, Handbrake = true };

    /// <summary>
    /// A curve from where the car stands to the bay, backing up: it leaves straight back along the car's line and
    /// comes into the bay along the bay's line, so the car ends facing the way the bay does.
    /// </summary>
    private void Plan(VehicleController vehicle)
    {
        var f0 = Facing(vehicle);
        var p0 = Rear(vehicle);
        var h = _bay.Heading * MathF.PI / 180f;
        var end = new Vector2(_bay.At[0], _bay.At[1]);
        var line = new Vector2(MathF.Sin(h), MathF.Cos(h));
        var f3 = line;
        if (_style == DrivingStyle.Careless)
        {
            var right = new Vector2(-f3.Y, f3.X);
            var kerb = _bay.Manoeuvre == RoadFeatures.ParallelBay ? right : -f3;
            end += kerb * CarelessToKerb;
            var skew = CarelessSkew * MathF.PI / 180f;
            f3 = new Vector2(f3.X * MathF.Cos(skew) + f3.Y * MathF.Sin(skew), -f3.X * MathF.Sin(skew) + f3.Y * MathF.Cos(skew));
        }
        // The curve is the rear axle's: it ends where the rear axle of a car in the bay's middle stands.
        end += f3 * vehicle.Settings.RearAxleZ;
        // Between two cars the car first backs straight until its tail is past the front one, then turns in.
        var straight = 0;
        if (_bay.Manoeuvre == RoadFeatures.ParallelBay)
        {
            var bayFront = new Vector2(_bay.At[0], _bay.At[1]) + line * (_bay.Size[1] / 2 + TurnInPast);
            // Straight back along the kerb's line, which also squares up a car that stopped a little askew.
            var back = Vector2.Dot(p0 - bayFront, line);
            if (back > 0.5f)
            {
                straight = StraightPoints;
                for (var i = 0; i < straight; i++) _path[i] = p0 - line * (back * i / straight);
                p0 -= line * back;
                f0 = line;
            }
        }
        // The curve comes onto the bay's line a little short of the end, and the car backs the rest straight.
        var last = end;
        end += f3 * Tail;
        var reach = Vector2.Distance(p0, end) * CurveReach;
        var p1 = p0 - f0 * reach;
        var p2 = end + f3 * reach;
        var curve = PathPoints - straight - TailPoints;
        for (var i = 0; i < curve; i++)
        {
            var t = i / (float)(curve - 1);
            var u = 1 - t;
            _path[straight + i] = u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * end;
        }
        for (var i = 1; i <= TailPoints; i++) _path[straight + curve + i - 1] = Vector2.Lerp(end, last, i / (float)TailPoints);
        _nearest = 0;
    }

    private DriverCommand Back(VehicleController vehicle, float speed)
    {
        var car = Rear(vehicle);
        while (_nearest < PathPoints - 1 && Vector2.Distance(car, _path[_nearest + 1]) <= Vector2.Distance(car, _path[_nearest])) _nearest++;
        var end = _path[^1];
        var toEnd = end - car;
        var lastLeg = _path[^1] - _path[^2];
        // Past the end along the bay's line, or as near as it comes: stop.
        if (_nearest >= PathPoints - 2 && (toEnd.Length() < 0.12f || Vector2.Dot(toEnd, lastLeg) <= 0))
        {
            _phase = Phase.Stop;
            return Stopping(vehicle);
        }
        var remaining = Vector2.Distance(car, _path[Math.Min(_nearest + 1, PathPoints - 1)]);
        for (var i = _nearest + 2; i < PathPoints; i++) remaining += Vector2.Distance(_path[i - 1], _path[i]);
        var cruise = _style == DrivingStyle.Careful ? CarefulReverse : CarelessReverse;
        var target = MathF.Min(cruise, MathF.Sqrt(2 * 0.8f * remaining) + 0.25f);

        // Pure pursuit of the rear axle, which leads backing up: aim at a point of the curve behind it and turn the
        // wheels for the arc that reaches it (backing up, a wheel turned right takes the tail to the right).
        var aim = Aim(car);
        var back = -Facing(vehicle);
        var to = aim - car;
        var alpha = MathF.Atan2(Cross(back, to), Vector2.Dot(back, to));
        var wheelbase = vehicle.Settings.FrontAxleZ - vehicle.Settings.RearAxleZ;
        var wheel = MathF.Atan(2 * wheelbase * MathF.Sin(alpha) / MathF.Max(to.Length(), 0.5f));
        var steer = Math.Clamp(wheel / MathF.Max(vehicle.Settings.MaxSteerAngle, 0.05f), -1, 1);

        var error = target - speed;
        var drive = error > 0 ? Math.Clamp(error * 0.5f + 0.2f, 0, 1) : 0;
        var brake = error < -0.3f ? Math.Clamp(-error * 0.5f, 0, 1) : 0;
        // The automatic's reverse swaps the pedals: the brake backs up, the accelerator stops.
        return vehicle.Automatic ? new DriverCommand { Brake = drive, Throttle = brake, Steer = steer }
                                 : new DriverCommand { Throttle = drive, Brake = brake, Steer = steer };
    }

    private Vector2 Aim(Vector2 car)
    {
        var left = LookAhead;
        var p = _path[_nearest];
        for (var i = _nearest + 1; i < PathPoints; i++)
        {
            var d = Vector2.Distance(p, _path[i]);
            if (d >= left) return p + (_path[i] - p) / d * left;
            left -= d;
            p = _path[i];
        }
        // Beyond the end, on along the bay's line, so the car straightens up as it comes in.
        var leg = _path[^1] - _path[^2];
        return leg.LengthSquared() > 1e-8f ? _path[^1] + Vector2.Normalize(leg) * left : _path[^1];
    }

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Facing(VehicleController vehicle)
    {
        var f = Ground(vehicle.Transform.Forward);
        return f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
    }

    /// <summary>The middle of the rear axle on the ground.</summary>
    private static Vector2 Rear(VehicleController vehicle) => Ground(vehicle.Transform.Position) + Facing(vehicle) * vehicle.Settings.RearAxleZ;

    // How far to the left of a direction a vector points, looking along it: looking back, that is the driver's right.
    private static float Cross(Vector2 d, Vector2 v) => d.Y * v.X - d.X * v.Y;
}
