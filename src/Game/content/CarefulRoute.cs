using System.Numerics;

namespace DrivingSchool.Game.Content;

/// <summary>
/// The careful driver's route of a lesson that leaves its "route" out, worked out from what the lesson already says:
/// the car sets off from the spawn along its lane and goes through the places of the features it drives through
/// (stop lines, signalled stretches, lane changes, U-turn gaps, "via" places and at last the finish bay) in the
/// order the lesson lists them. A feature facing a quarter turn from the way the car goes is reached round the
/// corner of the junction where the two lanes meet; the one after a U-turn gap faces back. Where a feature's place
/// is in another lane of the same way, the car changes lane on the way (across the stretch, for a laneChange).
/// Speeds keep under the limit in force (slowing in time for a lower one), and slow for corners and the bay; the
/// stops themselves are the features' actions, added afterwards as for a route written out.
/// </summary>
public static class CarefulRoute
{
    /// <summary>Speeds a careful driver takes a corner at: into it, round it and out of it (km/h).</summary>
    public const float CornerIn = 14, CornerRound = 10, CornerOut = 12;

    /// <summary>The speed of the last stretch into the bay (km/h), and where that stretch starts (metres before the bay).</summary>
    public const float BaySpeed = 10, BayRunIn = 12;

    /// <summary>The fastest a careful driver goes anywhere (km/h), and what it keeps under each limit.</summary>
    public const float Cruise = 40, UnderLimit = 4;

    /// <summary>Metres before a lower limit's zone the driver has slowed down by; metres before a corner it slows for it.</summary>
    public const float SlowBefore = 20, CornerRunIn = 20;

    /// <summary>Metres inside a junction's plate where the corner starts and ends.</summary>
    private const float CornerInset = 1;

    /// <summary>The metres along the road a lane change takes.</summary>
    private const float LaneShift = 18;

    /// <summary>The farthest a place can lie to the side of the car's lane and still be in a lane of its road (two lanes over).</summary>
    private const float MaxLaneShift = 7.5f;

    /// <summary>Metres before a laneChange stretch the car starts moving over, so that it crosses into the stretch.</summary>
    private const float LaneShiftLead = 2;

    /// <summary>How far past a U-turn gap's centre the car turns, and how much room it leaves before the gap beyond the road's width (metres).</summary>
    private const float UTurnBeyond = 2.5f, UTurnRunIn = 4.5f;

    private enum Role { Plain, CornerIn, CornerRound, CornerOut, UIn, URound, UOut, LaneChanged, Bay }

    private sealed record Point(Vector2 At, Role Role);

    /// <summary>The route: its points with their speeds, but no actions yet (the features add those where they are done).</summary>
    public static RoutePoint[] Derive(LevelFile level, string file)
    {
        var passed = level.Features.Select((f, i) => (Feature: f, Index: i)).Where(f => RoadFeatures.Of(f.Feature.Kind).OnRoute).ToList();
        var bays = passed.Where(p => p.Feature.Kind == "finishBay").ToList();
        if (bays.Count == 0 && !level.HasFinish)
            throw new LevelLoadException($"{file}: field 'finish' is missing (expected the green bay the lesson ends in, or a feature of kind finishBay).");
        if (bays.Count > 0 && bays[0].Index != passed[^1].Index)
            throw new LevelLoadException($"{file}: field 'features[{bays[0].Index}]': expected the finish bay after every place the careful route passes (it is the route's end).");
        // A lesson that writes its finish by hand ends the route in it, facing the way the bay does.
        if (bays.Count == 0) passed.Add((new Feature { Kind = "finishBay", At = level.Finish.At, Heading = level.Finish.Heading }, -1));

        var path = new List<Point> { new(V(level.Spawn.At), Role.Plain) };
        var heading = level.Spawn.Heading;
        var lane = V(level.Spawn.At); // a point of the lane the car is in, which runs along the heading
        for (var k = 0; k < passed.Count; k++)
        {
            var (f, index) = passed[k];
            var field = index < 0 ? "finish" : $"features[{index}]";
            // A bay with a manoeuvre is reached where the manoeuvre begins, on the lane beside it.
            var at = V(f.Kind == "finishBay" && f.StartAt != null ? f.StartAt : f.At);
            if (f.Kind == "uTurn")
            {
                if (k + 1 >= passed.Count || !Same(passed[k + 1].Feature.Heading, heading + 180))
                    throw new LevelLoadException($"{file}: field '{(k + 1 < passed.Count ? Field(passed[k + 1].Index) + ".heading" : field)}': expected the place after the U-turn of " +
                                                 $"{field} to face back the way the car came (heading {Norm(heading + 180)}).");
                lane = UTurn(path, lane, heading, at, V(passed[k + 1].Feature.At), file, field);
                heading = Norm(heading + 180);
                continue;
            }
            var turn = Norm(f.Heading - heading);
            if (Near(turn, 90) || Near(turn, 270))
            {
                lane = Corner(level, path, lane, heading, at, f.Heading, file, field);
                heading = f.Heading;
            }
            else if (!Same(f.Heading, heading))
                throw new LevelLoadException($"{file}: field '{field}.heading': expected the way the car comes there: the route's heading ({Norm(heading)}), " +
                                             $"a quarter turn from it at a junction, or back after a uTurn (got {f.Heading}).");
            lane = Ahead(path, lane, heading, at, f, file, field);
        }
        path[^1] = path[^1] with { Role = Role.Bay };

        if (path.Count < 2)
            throw new LevelLoadException($"{file}: field '{Field(passed[^1].Index)}.at': expected the finish bay away from where the car starts.");
        var points = WithSpeeds(level, path, file);
        if (points.Length > LevelLoader.Limits.MaxRoutePoints)
            throw new LevelLoadException($"{file}: field 'features': expected a careful route of at most {LevelLoader.Limits.MaxRoutePoints} points (the features make {points.Length}).");
        return points;
    }

    private static string Field(int index) => index < 0 ? "finish" : $"features[{index}]";

    /// <summary>On along the lane to a place ahead, moving over first where the place is in another lane.</summary>
    private static Vector2 Ahead(List<Point> path, Vector2 lane, float heading, Vector2 at, Feature f, string file, string field)
    {
        var d = Dir(heading);
        var from = path[^1].At;
        var ahead = Vector2.Dot(at - from, d);
        var side = Cross(d, at - lane);
        if (ahead < -0.01f || (ahead < 0.01f && MathF.Abs(side) > 0.05f))
            throw new LevelLoadException($"{file}: field '{field}.at': expected a place ahead of the car on its way (heading {Norm(heading)}), " +
                                         $"after the route's point [{Num(from.X)}, {Num(from.Y)}].");
        if (MathF.Abs(side) > MaxLaneShift)
            throw new LevelLoadException($"{file}: field '{field}.at': expected a place in a lane of the car's road ({Num(MathF.Abs(side))} m to the side " +
                                         "is another street: a feature of kind via on the way there leads the route to it).");
        if (MathF.Abs(side) > 0.05f)
        {
            // Over to the other lane: from just before a laneChange's stretch, settled in the new lane within it; or
            // over the stretch before the place.
            var length = f.Kind == "laneChange" ? (f.Size ?? RoadFeatures.Of("laneChange").ZoneSize)[1] : 0;
            var (start, end) = f.Kind == "laneChange"
                ? (-length / 2 - LaneShiftLead, MathF.Min(-length / 2 - LaneShiftLead + LaneShift, length / 2))
                : (-LaneShift, 0f);
            var first = MathF.Max(ahead + start, 0);
            if (ahead + end <= first + 0.01f)
                throw new LevelLoadException($"{file}: field '{field}.at': expected room ahead of the car to change lane before the place.");
            if (first > 0.01f) path.Add(new(from + d * first, Role.Plain));
            path.Add(new(at + d * end, Role.LaneChanged));
            return at;
        }
        if (ahead > 0.01f) path.Add(new(at, Role.Plain));
        return lane;
    }

    /// <summary>Round the corner of the junction where the lane meets the lane of a place a quarter turn away.</summary>
    private static Vector2 Corner(LevelFile level, List<Point> path, Vector2 lane, float heading, Vector2 at, float to, string file, string field)
    {
        var d = Dir(heading);
        var d2 = Dir(to);
        var from = path[^1].At;
        // Where the two lanes cross: on the car's lane, level with the place's lane.
        var meet = lane + d * Vector2.Dot(at - lane, d);
        if (Vector2.Dot(meet - from, d) < 0.5f || Vector2.Dot(at - meet, d2) < -0.01f)
            throw new LevelLoadException($"{file}: field '{field}.at': expected a place round a corner ahead (heading {Norm(to)}, its lane meets the car's " +
                                         $"at [{Num(meet.X)}, {Num(meet.Y)}], which is not between the car and it).");
        var junction = level.Junctions.FirstOrDefault(j => MathF.Abs(meet.X - j.At[0]) <= j.Size / 2 && MathF.Abs(meet.Y - j.At[1]) <= j.Size / 2)
            ?? throw new LevelLoadException($"{file}: field '{field}.heading': expected a junction where the route turns to heading {Norm(to)} " +
                                            $"(the lanes meet at [{Num(meet.X)}, {Num(meet.Y)}], where no junction is).");
        var centre = V(junction.At);
        var half = junction.Size / 2;
        if (!level.Roads.Any(r => Leads(r, centre, half, meet, d2)))
            throw new LevelLoadException($"{file}: field '{field}.heading': expected a road to turn into at the junction [{Num(centre.X)}, {Num(centre.Y)}] " +
                                         $"(none leaves it heading {Norm(to)} along the lane of [{Num(at.X)}, {Num(at.Y)}]).");
        // Into the plate, round a quarter of an ellipse tangent to both lanes, out of the plate.
        var into = MathF.Max(Vector2.Dot(meet - centre, d) + half - CornerInset, 0);
        var outOf = MathF.Max(half - Vector2.Dot(meet - centre, d2) - CornerInset, 0);
        var enter = meet - d * into;
        var leave = meet + d2 * outOf;
        if (Vector2.Dot(enter - from, d) > 0.01f) path.Add(new(enter, Role.CornerIn));
        else path[^1] = path[^1] with { Role = Role.CornerIn };
        path.Add(new(enter + d * into * MathF.Sin(MathF.PI / 4) + d2 * outOf * (1 - MathF.Cos(MathF.PI / 4)), Role.CornerRound));
        path.Add(new(leave, Role.CornerOut));
        return leave;
    }

    /// <summary>Whether a road leaves the junction the way of a lane through a point, with that lane on it.</summary>
    private static bool Leads(Road r, Vector2 centre, float half, Vector2 meet, Vector2 d)
    {
        var a = V(r.From);
        var b = V(r.To);
        var length = Vector2.Distance(a, b);
        if (length < 0.01f) return false;
        var along = (b - a) / length;
        if (MathF.Abs(Cross(along, d)) > 0.02f || (r.OneWay && Vector2.Dot(along, d) < 0)) return false;
        var width = r.OneWay ? r.Lanes * 1.75f : r.Lanes * 3.5f;
        if (MathF.Abs(Cross(along, meet - a)) > width + 0.01f) return false;
        return MathF.Max(Vector2.Dot(a - centre, d), Vector2.Dot(b - centre, d)) > half + 0.5f;
    }

    /// <summary>Across the road at a U-turn gap, from the car's lane to the lane of the place that follows it.</summary>
    private static Vector2 UTurn(List<Point> path, Vector2 lane, float heading, Vector2 gap, Vector2 back, string file, string field)
    {
        var d = Dir(heading);
        var from = path[^1].At;
        var across = Cross(d, back - lane);
        if (MathF.Abs(across) < 2)
            throw new LevelLoadException($"{file}: field '{field}.at': expected the lane the car turns back into to lie across the road from its own.");
        var turn = gap + d * UTurnBeyond;
        var before = Vector2.Dot(turn - lane, d) - (MathF.Abs(across) / 2 + UTurnRunIn);
        var enter = lane + d * before;
        if (Vector2.Dot(enter - from, d) < 0.01f)
            throw new LevelLoadException($"{file}: field '{field}.at': expected room ahead of the car to turn back (it turns from [{Num(enter.X)}, {Num(enter.Y)}]).");
        var leave = enter + Perp(d) * across;
        path.Add(new(enter, Role.UIn));
        path.Add(new(turn, Role.URound));
        path.Add(new(leave, Role.UOut));
        return leave;
    }

    /// <summary>A point of the route at <paramref name="S"/> metres along it, with the limit in force from it when it changes there.</summary>
    private sealed record Mark(float S, Vector2 At, Role Role, int? Limit);

    /// <summary>
    /// The path with the points where speeds change put in (where a lower limit has been reached, a higher one
    /// starts, a corner is slowed for, the bay's run-in), the signals' places, and each point's speed.
    /// </summary>
    private static RoutePoint[] WithSpeeds(LevelFile level, List<Point> path, string file)
    {
        var s = new float[path.Count];
        for (var i = 1; i < path.Count; i++) s[i] = s[i - 1] + Vector2.Distance(path[i - 1].At, path[i].At);
        var points = path.Select((p, i) => new Mark(s[i], p.At, p.Role, null)).ToList();

        void Insert(float at, Role role, int? limit)
        {
            at = Math.Clamp(at, 0, s[^1]);
            var i = Array.FindIndex(s, x => x >= at);
            var place = i <= 0 ? path[0].At : Vector2.Lerp(path[i - 1].At, path[i].At, (at - s[i - 1]) / MathF.Max(s[i] - s[i - 1], 1e-6f));
            points.Add(new(at, Round(place), role, limit));
        }

        // The signals go on and off at the places their features name, which must be on the way.
        foreach (var (f, index) in level.Features.Select((f, i) => (f, i)))
        {
            if (f.SignalAt != null) points.Add(new(Along(path, s, V(f.SignalAt), null, 0.05f, file, $"features[{index}].signalAt"), V(f.SignalAt), Role.Plain, null));
            if (f.OffAt != null) points.Add(new(Along(path, s, V(f.OffAt), null, 0.05f, file, $"features[{index}].offAt"), V(f.OffAt), Role.Plain, null));
        }

        // Limits change where the route goes through their zones; objectives must be on the way too.
        var limits = new List<(float S, int Value, float Length)>();
        foreach (var (f, index) in level.Features.Select((f, i) => (f, i)))
        {
            if (f.Kind is not ("speedLimit" or "objective")) continue;
            var size = f.Size ?? RoadFeatures.Of(f.Kind).ZoneSize;
            var centre = Along(path, s, V(f.At), f.Heading, size[0] / 2, file, $"features[{index}].at");
            if (f.Kind == "speedLimit" && f.Value is { } value) limits.Add((centre, value, size[1]));
        }
        var inForce = level.SpeedLimit;
        foreach (var (at, value, length) in limits.OrderBy(l => l.S))
        {
            // A lower limit is kept from the zone on, so the car has slowed before it; a higher one is taken once in it.
            Insert(value < inForce ? at - length / 2 - SlowBefore : at + length / 2, Role.Plain, value);
            inForce = value;
        }

        // Slowing for corners and for the bay: a point a run-in before them, unless one is there already.
        foreach (var p in points.ToList())
        {
            var runIn = p.Role switch { Role.CornerIn or Role.UIn => CornerRunIn, Role.Bay => BayRunIn, _ => 0 };
            if (runIn == 0) continue;
            var before = points.Where(q => q.S < p.S - 0.01f).Select(q => q.S).DefaultIfEmpty(0).Max();
            if (p.S - before > runIn + 3) Insert(p.S - runIn, Role.Plain, null);
        }

        var ordered = points.Select((p, i) => (p, i)).OrderBy(x => x.p.S).ThenBy(x => x.i).Select(x => x.p).ToList();
        // Two points in one place are one (a signal put on where a corner starts, say), with the part it has in a corner or the bay.
        var route = new List<RoutePoint>();
        var roles = new List<Role>();
        var limit = level.SpeedLimit;
        var limitOf = new List<int>();
        foreach (var p in ordered)
        {
            if (route.Count > 0 && Vector2.Distance(V(route[^1].At), p.At) < 0.01f)
            {
                if (p.Limit is { } later) limit = later;
                limitOf[^1] = limit;
                if (roles[^1] == Role.Plain) roles[^1] = p.Role;
                continue;
            }
            if (p.Limit is { } changed) limit = changed;
            route.Add(new RoutePoint { At = [Num(p.At.X), Num(p.At.Y)] });
            roles.Add(p.Role);
            limitOf.Add(limit);
        }
        for (var i = 0; i < route.Count; i++)
        {
            // The speed held towards a point is for the stretch from the one before, under the limit in force there.
            var cruise = CruiseUnder(limitOf[Math.Max(i - 1, 0)]);
            var kmh = roles[i] switch
            {
                Role.CornerIn or Role.UIn => CornerIn,
                Role.CornerRound or Role.URound => CornerRound,
                Role.CornerOut or Role.UOut => CornerOut,
                Role.Bay => BaySpeed,
                Role.LaneChanged => MathF.Round(cruise * 0.8f),
                _ => cruise,
            };
            route[i] = route[i] with { SpeedKmh = MathF.Min(kmh, cruise) };
        }
        return [.. route];
    }

    /// <summary>What a careful driver holds under a limit: a little under it, and no more than <see cref="Cruise"/>.</summary>
    public static float CruiseUnder(int limit) => MathF.Min(Cruise, MathF.Max(limit - UnderLimit, limit * 0.75f));

    /// <summary>
    /// How far along the path a place is, where the path goes by it within <paramref name="reach"/> metres (going
    /// the way of <paramref name="heading"/>, when one is given).
    /// </summary>
    private static float Along(List<Point> path, float[] s, Vector2 place, float? heading, float reach, string file, string field)
    {
        var best = float.MaxValue;
        var at = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            var a = path[i - 1].At;
            var seg = path[i].At - a;
            var length = seg.Length();
            if (length < 1e-4f) continue;
            if (heading is { } h && Vector2.Dot(seg / length, Dir(h)) < 0.999f) continue;
            var t = Math.Clamp(Vector2.Dot(place - a, seg) / (length * length), 0, 1);
            var gap = Vector2.Distance(a + seg * t, place);
            if (gap < best - 1e-4f)
            {
                best = gap;
                at = s[i - 1] + t * length;
            }
        }
        if (best > reach)
            throw new LevelLoadException($"{file}: field '{field}': expected a place the careful route passes{(heading is { } g ? $" heading {Norm(g)}" : "")} " +
                                         $"([{Num(place.X)}, {Num(place.Y)}] is {(best == float.MaxValue ? "off it" : $"{Num(best)} m from it")}).");
        return at;
    }

    // Facing a heading, ahead is (sin, cos) on the ground's [x, z] (as RoadFeatures.Beside has it).
    private static Vector2 Dir(float heading)
    {
        var (sin, cos) = MathF.SinCos(heading * MathF.PI / 180f);
        return new(Snap(sin), Snap(cos));
    }

    private static float Snap(float v) => MathF.Abs(v) < 1e-6f ? 0 : MathF.Abs(MathF.Abs(v) - 1) < 1e-6f ? MathF.Sign(v) : v;

    // The left hand of a heading's direction, and how far a point lies to that side of a line along it.
    private static Vector2 Perp(Vector2 d) => new(d.Y, -d.X);

    private static float Cross(Vector2 d, Vector2 v) => d.Y * v.X - d.X * v.Y;

    private static Vector2 V(float[] p) => new(p[0], p[1]);

    private static bool Near(float degrees, float to) => MathF.Abs(degrees - to) < 0.5f;

    private static bool Same(float a, float b) => Near(Norm(a - b), 0) || Near(Norm(a - b), 360);

    private static float Norm(float degrees) => ((degrees % 360) + 360) % 360;

    private static Vector2 Round(Vector2 v) => new(Num(v.X), Num(v.Y));

    private static float Num(float v) => MathF.Round(v * 1000f) / 1000f;
}
