using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Core;

public enum DrivingStyle { Careful, Careless }

/// <summary>
/// Drives a level's route through the same controls the player uses. A careful driver signals before turns,
/// stops fully at stop points and keeps under the limit; a careless one skips all that and speeds.
/// Steering follows the route with a look-ahead point; speed is held with the pedals.
/// </summary>
public sealed class RouteDriver : IDriver
{
    private const float StopDecel = 2.6f;
    private const float StopHoldSeconds = 1.2f;

    private readonly RoutePoint[] _route;
    private readonly DrivingStyle _style;
    private readonly Func<int> _speedLimit;
    // What the careful driver does at each point, and whether it stops there, from the rules that name the actions.
    private readonly CarefulAction[][] _actions;
    private readonly bool[] _stops;
    private int _next = 1;
    private float _holdLeft;
    private bool _holding;
    // The attempt's rules, asked whether anything holds a careful driver up (a light, a gap, a crossing).
    private readonly Func<IReadOnlyList<RoadRule>> _live;
    private readonly CarefulView _view;

    public RouteDriver(RoutePoint[] route, DrivingStyle style, Func<int> speedLimit, RuleRegistry? rules = null,
        Func<IReadOnlyList<RoadRule>>? liveRules = null)
    {
        // A point marked for one driver only is left out of the other's way.
        var only = style == DrivingStyle.Careful ? Careful : Careless;
        _route = route.Any(p => p.Only != null) ? [.. route.Where(p => p.Only is null || p.Only == only)] : route;
        _style = style;
        _speedLimit = speedLimit;
        _live = liveRules ?? (static () => []);
        _view = new CarefulView(_route);
        var registry = rules ?? RuleRegistry.Shipped;
        _actions = [.. _route.Select(p => p.Actions.Select(registry.Action).OfType<CarefulAction>().ToArray())];
        _stops = [.. _actions.Select(a => a.Any(x => x.Stops))];
    }

    /// <summary>What a route point's "only" names: the one driver that goes through it.</summary>
    public const string Careful = "careful", Careless = "careless";

    /// <summary>True once the car stands in the last point's place.</summary>
    public bool Parked { get; private set; }

    public int NextPoint => _next;

    private static Vector3 At(RoutePoint p) => new(p.At[0], 0, p.At[1]);

    public DriverCommand Drive(VehicleController vehicle, DrivingControls controls)
    {
        var dt = Platform.Time.FrameClock.FixedDeltaTime;
        var pos = vehicle.Transform.Position with { Y = 0 };
        var speed = vehicle.SpeedKmh / 3.6f;

        // Reaching a point: carry out its actions, then head for the next one.
        while (_next < _route.Length && !_holding && (Vector3.Distance(pos, At(_route[_next])) < ReachRadius(speed) || Overshot(pos)))
        {
            var point = _route[_next];
            if (_next == _route.Length - 1 || point.Actions.Contains("park"))
            {
                Parked = true;
                break;
            }
            if (_style == DrivingStyle.Careful && _stops[_next])
            {
                _holding = true;
                _holdLeft = StopHoldSeconds;
            }
            Act(_actions[_next], vehicle, controls);
            if (!_holding) _next++;
        }

        if (Parked) return Hold(speed);
        if (_holding)
        {
            if (speed < 0.3f) _holdLeft -= dt;
            if (_holdLeft <= 0)
            {
                _holding = false;
                _next++;
            }
            return Hold(speed);
        }

        var target = TargetSpeed(pos, speed);
        if (_style == DrivingStyle.Careful && CarefulLamps(vehicle, pos, speed) is { } lamps) vehicle.Beams = lamps;
        if (_style == DrivingStyle.Careful && HeldAhead(vehicle, pos, speed) is { } held)
        {
            // Stands with its bumper well short of the place it waits for, and holds the car there on the handbrake.
            var room = MathF.Max(held - FrontReach - HoldShort, 0);
            if (room < 0.3f) return Hold(speed);
            target = MathF.Min(target, MathF.Sqrt(2 * StopDecel * room));
        }
        var lean = 0f;
        if (_style == DrivingStyle.Careless && CarelessAhead(vehicle, pos, speed) is { } move)
        {
            if (move.Speed is { } keep) target = MathF.Min(target, MathF.Max(keep, 0));
            lean = move.Lean;
            if (move.Beams is { } beams) vehicle.Beams = beams;
        }
        var steer = Steering(vehicle, pos, speed, lean);
        var error = target - speed;
        var throttle = error > 0 ? Math.Clamp(error * 0.35f + 0.15f, 0, 1) : 0;
        var brake = error < -0.6f ? Math.Clamp(-error * 0.25f, 0, 1) : 0;
        return new DriverCommand { Throttle = throttle, Brake = brake, Steer = steer };
    }

    /// <summary>How far short of the place a rule holds it at the careful driver's bumper comes to rest, metres.</summary>
    public const float HoldShort = 1.5f;

    /// <summary>How far ahead of the car's centre its front bumper lies, metres (the game's cars are 4 to 4.6 m long).</summary>
    public const float FrontReach = 2.3f;

    /// <summary>Whether the rules of the attempt hold the careful driver now, and the nearest place they hold it at.</summary>
    public bool Held { get; private set; }

    /// <summary>The view the rules are asked with, filled for the car as it is now.</summary>
    private CarefulView Look(VehicleController vehicle, Vector3 pos, float speed)
    {
        _view.Car = vehicle;
        _view.Position = pos;
        _view.Speed = speed;
        _view.Next = _next;
        _view.Time = vehicle.Clock.Time;
        return _view;
    }

    private float? HeldAhead(VehicleController vehicle, Vector3 pos, float speed)
    {
        var view = Look(vehicle, pos, speed);
        float? nearest = null;
        var rules = _live();
        for (var i = 0; i < rules.Count; i++)
            if (rules[i].CarefulHold(view) is { } d && (nearest is not { } n || d < n)) nearest = d;
        Held = nearest != null;
        return nearest;
    }

    /// <summary>The headlamps the attempt's rules have a careful driver use now, or null (as they are).</summary>
    private HeadlampBeam? CarefulLamps(VehicleController vehicle, Vector3 pos, float speed)
    {
        var view = Look(vehicle, pos, speed);
        HeadlampBeam? lamps = null;
        var rules = _live();
        for (var i = 0; i < rules.Count; i++)
            if (rules[i].CarefulLamps(view) is { } l) lamps = l;
        return lamps;
    }

    /// <summary>What the attempt's rules have a careless driver do now: the lowest speed any keeps it to, and the widest drift.</summary>
    private CarelessMove? CarelessAhead(VehicleController vehicle, Vector3 pos, float speed)
    {
        var view = Look(vehicle, pos, speed);
        CarelessMove? found = null;
        var rules = _live();
        for (var i = 0; i < rules.Count; i++)
        {
            if (rules[i].Careless(view) is not { } m) continue;
            var keep = found?.Speed is { } a ? (m.Speed is { } b ? MathF.Min(a, b) : a) : m.Speed;
            var lean = found is { } f && MathF.Abs(f.Lean) > MathF.Abs(m.Lean) ? f.Lean : m.Lean;
            found = new CarelessMove(keep, lean) { Beams = m.Beams ?? found?.Beams };
        }
        return found;
    }

    /// <summary>Brakes to a halt, then holds the car on the handbrake (a fresh press of the brake at a standstill would select reverse).</summary>
    private static DriverCommand Hold(float speed) =>
        new() { Brake = speed > 0.8f ? 1 : 0, Handbrake = true };

    private static float ReachRadius(float speed) => MathF.Max(2.5f, speed * 0.35f);

    /// <summary>
    /// True when the car ran wide of the next point but is already level with or past it: a car taken too fast
    /// through a tight turn would otherwise circle back to the point it missed instead of driving on.
    /// </summary>
    private bool Overshot(Vector3 pos)
    {
        var from = At(_route[_next - 1]);
        var to = At(_route[_next]);
        var seg = to - from;
        return seg.LengthSquared() > 1e-6f && Vector3.Dot(pos - to, seg) >= 0 && Vector3.Distance(pos, to) < 10f;
    }

    private void Act(CarefulAction[] actions, VehicleController car, DrivingControls controls)
    {
        if (_style != DrivingStyle.Careful) return;
        foreach (var action in actions) action.Do?.Invoke(car, controls);
    }

    /// <summary>The speed to hold now: the segment's speed, slowed in time for stops, turns and the end.</summary>
    private float TargetSpeed(Vector3 pos, float speed)
    {
        var point = _route[_next];
        var kmh = point.SpeedKmh;
        if (_style == DrivingStyle.Careful) kmh = MathF.Min(kmh, _speedLimit() - 4);
        else kmh = MathF.Max(kmh * 1.35f, _speedLimit() + 12);
        var v = kmh / 3.6f;

        // Look ahead along the route for the next place the car must be slow or stopped.
        var distance = Vector3.Distance(pos, At(point));
        for (var i = _next; i < _route.Length; i++)
        {
            var p = _route[i];
            var mustStop = i == _route.Length - 1 || (_style == DrivingStyle.Careful && _stops[i]);
            var slow = mustStop ? 0f : MathF.Min(v, TurnSpeed(i));
            var allowed = MathF.Sqrt(slow * slow + 2 * StopDecel * MathF.Max(distance - (mustStop ? 1.5f : 0), 0));
            v = MathF.Min(v, allowed);
            if (i + 1 < _route.Length) distance += Vector3.Distance(At(p), At(_route[i + 1]));
            if (distance > 80) break;
        }
        return MathF.Max(v, 0);
    }

    /// <summary>A comfortable speed through point i given how sharply the route bends there.</summary>
    private float TurnSpeed(int i)
    {
        if (i <= 0 || i >= _route.Length - 1) return 99;
        var a = Vector3.Normalize(At(_route[i]) - At(_route[i - 1]));
        var b = Vector3.Normalize(At(_route[i + 1]) - At(_route[i]));
        var bend = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1));
        var kmh = bend < 0.2f ? 99 : bend < 0.9f ? 30 : bend < 2f ? 18 : 10;
        if (_style == DrivingStyle.Careless) kmh += 8;
        return kmh / 3.6f;
    }

    private float Steering(VehicleController car, Vector3 pos, float speed, float lean = 0)
    {
        var look = MathF.Max(4.5f, speed * 0.9f);
        var aim = AimPoint(pos, look);
        if (lean != 0)
        {
            // Drifting left of the route: the driver's left, facing along it, is (z, -x) on the ground.
            var along = At(_route[_next]) - At(_route[_next - 1]);
            if (along.LengthSquared() > 1e-6f)
            {
                along = Vector3.Normalize(along);
                aim += new Vector3(along.Z, 0, -along.X) * lean;
            }
        }
        var local = Vector3.Transform(aim - car.Transform.Position, Quaternion.Inverse(car.Transform.Rotation));
        // +X is the driver's left, and a positive steer turns right.
        var angle = MathF.Atan2(-local.X, MathF.Max(local.Z, 0.5f));
        var max = car.Settings.MaxSteerAngle / (1 + speed / car.Settings.SteerFalloffSpeed);
        return Math.Clamp(angle / MathF.Max(max, 0.05f), -1, 1);
    }

    /// <summary>The point on the route a fixed distance ahead of the car's projection onto it.</summary>
    private Vector3 AimPoint(Vector3 pos, float ahead)
    {
        var from = At(_route[_next - 1]);
        var to = At(_route[_next]);
        var seg = to - from;
        var len = seg.Length();
        var t = len < 1e-3f ? 1 : Math.Clamp(Vector3.Dot(pos - from, seg) / (len * len), 0, 1);
        var left = ahead;
        var p = from + seg * t;
        var i = _next;
        while (i < _route.Length)
        {
            var next = At(_route[i]);
            var d = Vector3.Distance(p, next);
            if (d >= left) return p + (next - p) / d * left;
            left -= d;
            p = next;
            i++;
        }
        return p;
    }
}
