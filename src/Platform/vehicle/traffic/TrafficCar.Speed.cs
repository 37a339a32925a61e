using System.Numerics;
using DrivingSchool.Platform.Physics;

namespace DrivingSchool.Platform.Vehicle.Traffic;

// How fast the car may go: each limit is the speed from which planned braking stops it (or slows it to the
// corner speed) exactly where it has to.
public sealed partial class TrafficCar
{
    private const float SampleSpacing = 0.5f;
    private const int MaxSamples = 256;

    private float BrakingSpeed(float distance) => distance <= 0 ? 0f : MathF.Sqrt(2 * Deceleration * distance);

    private float CornerLimit(RoutePath path, float front)
    {
        var limit = float.MaxValue;
        var horizon = CruiseSpeed * CruiseSpeed / (2 * Deceleration) + MinLookAhead + Length;
        for (var v = 0; v < path.VertexCount; v++)
        {
            var turn = MathF.Abs(path.TurnAt(v));
            if (turn < 0.05f) continue;
            var ahead = SignedAhead(path, _distance, path.VertexDistance(v), Length + 1f);
            if (ahead < -Length || ahead > horizon) continue;
            // Pure pursuit cuts a corner on an arc of about this radius.
            var radius = MinLookAhead / (2 * MathF.Sin(turn / 2));
            var cornerSpeed = MathF.Max(MinCornerSpeed, MathF.Sqrt(CornerAcceleration * radius));
            var brakeRoom = MathF.Max(0, ahead - MinLookAhead);
            limit = MathF.Min(limit, MathF.Sqrt(cornerSpeed * cornerSpeed + 2 * Deceleration * brakeRoom));
        }
        return limit;
    }

    /// <summary>Limit from the next stop line; <paramref name="lineGap"/> is the room left to it when one applies.</summary>
    private float StopLineLimit(RoutePath path, float front, float dt, out float? lineGap)
    {
        lineGap = null;
        if (_holdLine >= 0)
        {
            _holdTimer += dt;
            if (_holdTimer < StopDuration - 1e-4f)
            {
                lineGap = 0;
                return 0;
            }
            _stopLineServed[_holdLine] = true;
            _holdLine = -1;
        }

        var nearest = -1;
        var nearestAhead = float.MaxValue;
        for (var i = 0; i < _stopLineDistances.Count; i++)
        {
            var ahead = SignedAhead(path, front, _stopLineDistances[i], 2f);
            if (_stopLineServed[i])
            {
                // Armed again once the car has left it behind (on a loop it then lies a lap ahead).
                if (MathF.Abs(ahead) > 1f) _stopLineServed[i] = false;
                continue;
            }
            if (ahead < -0.5f || ahead >= nearestAhead) continue;
            nearest = i;
            nearestAhead = ahead;
        }
        if (nearest < 0) return float.MaxValue;
        if (nearestAhead < 0.5f && Speed < 0.05f)
        {
            _holdLine = nearest;
            _holdTimer = 0;
            lineGap = 0;
            return 0;
        }
        lineGap = nearestAhead;
        return BrakingSpeed(nearestAhead);
    }

    private float EndLimit(RoutePath path, float front)
    {
        if (path.IsLoop) return float.MaxValue;
        var room = path.Length - front;
        if (room < 0.5f && Speed < 0.05f) HasFinished = true;
        return HasFinished ? 0 : BrakingSpeed(room);
    }

    /// <summary>
    /// Distance from the front bumper along the lane to the first body that stands on it (its box meets the lane's
    /// width there), or null when the lane is clear as far as the car could need to stop; <paramref name="body"/> is that body.
    /// </summary>
    private float? ObstacleDistance(RoutePath path, float front, out RigidBody? body)
    {
        body = null;
        var bodies = Runtime.Physics.Bodies;
        if (bodies.Count <= 1) return null;
        var horizon = Speed * Speed / (2 * Deceleration) + FollowGap + 6f;
        var count = Math.Min((int)(horizon / SampleSpacing) + 1, MaxSamples);
        Span<Vector2> points = stackalloc Vector2[count];
        Span<Vector2> directions = stackalloc Vector2[count];
        count = path.Sample(front, SampleSpacing, points, directions);
        if (count == 0) return null;
        var half = Width / 2 + 0.2f;
        var reachMin = points[0];
        var reachMax = points[0];
        foreach (var p in points[..count])
        {
            reachMin = Vector2.Min(reachMin, p);
            reachMax = Vector2.Max(reachMax, p);
        }
        reachMin -= new Vector2(half);
        reachMax += new Vector2(half);

        var roadY = _position.Y;
        float? nearest = null;
        for (var b = 0; b < bodies.Count; b++)
        {
            var other = bodies[b];
            if (other == _body) continue;
            var box = other.WorldBounds;
            if (box.Size == Vector3.Zero || box.Max.Y < roadY - 0.5f || box.Min.Y > roadY + 3f) continue;
            if (box.Max.X < reachMin.X || box.Min.X > reachMax.X || box.Max.Z < reachMin.Y || box.Min.Z > reachMax.Y) continue;
            for (var k = 0; k < count; k++)
            {
                var s = k * SampleSpacing;
                if (nearest is { } n && s >= n) break;
                if (!CrossesLane(points[k], directions[k], half, box)) continue;
                nearest = k == 0 ? 0 : Refine(path, front, (k - 1) * SampleSpacing, s, half, box);
                body = other;
                break;
            }
        }
        return nearest;
    }

    /// <summary>The coarse samples bracket where the lane first meets the box: close in on it.</summary>
    private static float Refine(RoutePath path, float front, float lo, float hi, float half, Bounds box)
    {
        for (var i = 0; i < 5; i++)
        {
            var mid = (lo + hi) / 2;
            var p = path.PointAt(front + mid);
            var d = path.DirectionAt(front + mid);
            if (CrossesLane(new Vector2(p.X, p.Z), new Vector2(d.X, d.Z), half, box)) hi = mid; else lo = mid;
        }
        return hi;
    }

    /// <summary>Whether the lane's crosswise line through a point, <paramref name="half"/> each side, meets the box.</summary>
    private static bool CrossesLane(Vector2 point, Vector2 direction, float half, Bounds box)
    {
        var right = new Vector2(-direction.Y, direction.X) * half;
        var a = point - right;
        var delta = right * 2;
        // Slab test of the segment against the box's rectangle in plan view.
        var t0 = 0f;
        var t1 = 1f;
        return Slab(a.X, delta.X, box.Min.X, box.Max.X, ref t0, ref t1)
               && Slab(a.Y, delta.Y, box.Min.Z, box.Max.Z, ref t0, ref t1);
    }

    private static bool Slab(float start, float delta, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-7f) return start >= min && start <= max;
        var ta = (min - start) / delta;
        var tb = (max - start) / delta;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    /// <summary>
    /// How far <paramref name="to"/> is ahead of <paramref name="from"/>. On a loop a point up to
    /// <paramref name="behind"/> metres behind counts as negative rather than almost a lap ahead.
    /// </summary>
    private static float SignedAhead(RoutePath path, float from, float to, float behind)
    {
        var ahead = path.Ahead(from, to);
        if (path.IsLoop && ahead > path.Length - behind) ahead -= path.Length;
        return ahead;
    }
}
