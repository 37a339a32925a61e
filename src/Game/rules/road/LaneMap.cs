using System.Numerics;
using System.Runtime.CompilerServices;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Rules;

/// <summary>The centre line of a stretch of road as the line rules read it.</summary>
public enum CentreLine { None, Dashed, Solid, Overtaking }

/// <summary>
/// Where a point lies on a two-way road: metres to the right of its centre line for a car facing the way it faces
/// (negative: over the line), the line there and the stretch's index among the lesson's roads.
/// </summary>
public readonly record struct LanePlace(int Road, float Side, CentreLine Line);

/// <summary>
/// A lesson's roads as the rules of the lane read them, worked out once per level file: each road's asphalt, its
/// centre line, and the places where the lines do not count (the inside of a junction, a place to turn back). The
/// ground a wheel may stand on is the asphalt of a road or a junction and the finish bay; anything else is the
/// pavement or the verge.
/// </summary>
public sealed class LaneMap
{
    private readonly record struct Piece(Vector2 From, Vector2 Dir, float Length, float Half, CentreLine Line);

    private readonly record struct Box(Vector2 Centre, Vector2 Forward, float HalfWidth, float HalfLength)
    {
        public bool Holds(Vector2 p)
        {
            var d = p - Centre;
            var along = Vector2.Dot(d, Forward);
            var across = Vector2.Dot(d, new Vector2(-Forward.Y, Forward.X));
            return MathF.Abs(along) <= HalfLength && MathF.Abs(across) <= HalfWidth;
        }
    }

    /// <summary>How far along the road either side of a place to turn back the lines do not count, metres.</summary>
    public const float TurnBackReach = 8f;

    private readonly Piece[] _roads;
    private readonly Box[] _junctions;
    private readonly Box[] _turnBacks;
    private readonly Box _finish;

    private LaneMap(LevelFile level)
    {
        _roads = [.. level.Roads.Select(Of)];
        _junctions = [.. level.Junctions.Select(j => new Box(new Vector2(j.At[0], j.At[1]), Vector2.UnitY, j.Size / 2, j.Size / 2))];
        _turnBacks = [.. level.Zones.Where(z => z.Kind == "uTurn").Select(z => BoxOf(z, 0, TurnBackReach))];
        _finish = BoxOf(level.Finish, 0.3f, 0.3f);
    }

    private static readonly ConditionalWeakTable<LevelFile, LaneMap> Maps = new();

    /// <summary>The map of a lesson's roads (one per level file: a retry drives the same roads).</summary>
    public static LaneMap Of(LevelFile level) => Maps.GetValue(level, static l => new LaneMap(l));

    /// <summary>The map of the lesson a drive is in, or null out of a lesson.</summary>
    public static LaneMap? Of(LevelManager? level) =>
        level?.Object.GetComponent<LevelInfo>()?.File is { } file ? Of(file) : null;

    private static Piece Of(Road r)
    {
        var from = new Vector2(r.From[0], r.From[1]);
        var to = new Vector2(r.To[0], r.To[1]);
        var length = Vector2.Distance(from, to);
        var dir = length > 1e-3f ? (to - from) / length : Vector2.UnitY;
        var line = r.OneWay ? CentreLine.None : r.CentreLine switch
        {
            "solid" => CentreLine.Solid,
            "dashed" => CentreLine.Dashed,
            "overtaking" => CentreLine.Overtaking,
            // As the road is painted: dashed with one lane each way, solid with two.
            _ => r.Lanes == 1 ? CentreLine.Dashed : CentreLine.Solid,
        };
        return new Piece(from, dir, length, Roads.Width(r) / 2, line);
    }

    private static Box BoxOf(Area a, float widen, float lengthen)
    {
        var h = a.Heading * MathF.PI / 180f;
        return new Box(new Vector2(a.At[0], a.At[1]), new Vector2(MathF.Sin(h), MathF.Cos(h)), a.Size[0] / 2 + widen, a.Size[1] / 2 + lengthen);
    }

    /// <summary>The point on the ground (x, z) of a place in the world.</summary>
    public static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// The two-way road a car at <paramref name="at"/> facing <paramref name="forward"/> is on, and where on it, or
    /// null where the lines do not count: off the roads, inside a junction, at a place to turn back, on a one-way street.
    /// </summary>
    public LanePlace? Lane(Vector2 at, Vector2 forward)
    {
        if (In(_junctions, at) || In(_turnBacks, at)) return null;
        var best = -1;
        var bestSide = 0f;
        for (var i = 0; i < _roads.Length; i++)
        {
            var r = _roads[i];
            if (r.Line == CentreLine.None) continue;
            var d = at - r.From;
            var t = Vector2.Dot(d, r.Dir);
            if (t < 0 || t > r.Length) continue;
            // The right hand of a driver going from → to.
            var right = Vector2.Dot(d, new Vector2(-r.Dir.Y, r.Dir.X));
            if (MathF.Abs(right) > r.Half) continue;
            if (best >= 0 && MathF.Abs(right) >= MathF.Abs(bestSide)) continue;
            best = i;
            bestSide = right;
        }
        if (best < 0) return null;
        var sign = Vector2.Dot(forward, _roads[best].Dir) >= 0 ? 1f : -1f;
        return new LanePlace(best, bestSide * sign, _roads[best].Line);
    }

    /// <summary>Metres to the right of road <paramref name="road"/>'s centre line of a point, for a car facing <paramref name="forward"/>.</summary>
    public float Side(int road, Vector2 at, Vector2 forward)
    {
        var r = _roads[road];
        var right = Vector2.Dot(at - r.From, new Vector2(-r.Dir.Y, r.Dir.X));
        return Vector2.Dot(forward, r.Dir) >= 0 ? right : -right;
    }

    /// <summary>
    /// How far a point on the ground lies beyond the ground a wheel may stand on, metres: 0 on the asphalt of a road
    /// or a junction and in the finish bay, else its distance past the nearest road's edge (on the pavement or the verge).
    /// </summary>
    public float OffRoad(Vector2 at)
    {
        if (In(_junctions, at) || _finish.Holds(at)) return 0;
        var nearest = float.MaxValue;
        foreach (var r in _roads)
        {
            var d = at - r.From;
            var t = Vector2.Dot(d, r.Dir);
            var beyondEnd = t < 0 ? -t : t > r.Length ? t - r.Length : 0;
            var across = MathF.Abs(Vector2.Dot(d, new Vector2(-r.Dir.Y, r.Dir.X))) - r.Half;
            var off = MathF.Max(MathF.Max(across, 0), beyondEnd);
            if (off <= 0) return 0;
            nearest = MathF.Min(nearest, off);
        }
        return nearest;
    }

    private static bool In(Box[] boxes, Vector2 p)
    {
        foreach (var b in boxes)
            if (b.Holds(p)) return true;
        return false;
    }

    /// <summary>The ground points of a car's four wheels (its corners a little in, before its wheels have touched down).</summary>
    public static int Wheels(VehicleController car, Span<Vector2> into)
    {
        if (car.Dynamics is { Wheels.Count: >= 4 } d)
        {
            var n = Math.Min(d.Wheels.Count, into.Length);
            for (var i = 0; i < n; i++) into[i] = Ground(d.Wheels[i].ContactPoint);
            return n;
        }
        var t = car.Transform;
        var f = Ground(t.Forward);
        f = f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
        var right = new Vector2(-f.Y, f.X);
        var c = Ground(t.Position);
        into[0] = c + f * 1.3f + right * 0.75f;
        into[1] = c + f * 1.3f - right * 0.75f;
        into[2] = c - f * 1.3f + right * 0.75f;
        into[3] = c - f * 1.3f - right * 0.75f;
        return 4;
    }

    /// <summary>The way a car faces on the ground, of unit length.</summary>
    public static Vector2 Facing(VehicleController car)
    {
        var f = Ground(car.Transform.Forward);
        return f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
    }
}
