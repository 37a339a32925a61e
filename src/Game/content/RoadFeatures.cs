using DrivingSchool.Game.Rules;

namespace DrivingSchool.Game.Content;

/// <summary>
/// A place of the road a level names in one entry ("a stop junction here, approached from this heading") and the
/// parts it stands for: the rule zone, the sign, the finish bay and what the careful driver does there. A level's
/// features are expanded when it is read, into the very signs, zones, finish and route actions a level could write
/// out by hand, so the rules, the builder and the autopilot see no difference.
/// </summary>
public static class RoadFeatures
{
    /// <summary>
    /// One kind of feature. <paramref name="Zone"/> is a zone kind of a rule (the rule classes declare them) and
    /// <paramref name="Action"/> a careful action of a rule (or "park"), done at the feature's own place;
    /// <paramref name="SignalOn"/> and <paramref name="SignalOff"/> are done at the route points the feature's
    /// "signalAt" and "offAt" name. A sign stands <paramref name="SignRight"/> metres to the right of the place and
    /// <paramref name="SignAhead"/> metres further on, unless the feature gives its own "signAt".
    /// </summary>
    public sealed record Kind(string Name, string? Zone, float[] ZoneSize, string? Sign, float SignRight, float SignAhead,
                              string? Action, string? SignalOn = null, string? SignalOff = null, bool Finish = false)
    {
        /// <summary>Degrees the zone turns from the way the car comes (a street turned into, a U-turn across the road).</summary>
        public float ZoneTurn { get; init; }

        /// <summary>A second sign, for the traffic coming the other way, stands opposite the first across the place.</summary>
        public bool SignBothWays { get; init; }

        /// <summary>An objective pops up on the way here (with "text"); with a speed limit, a limit's sign, its value and its zone.</summary>
        public bool Objective { get; init; }

        public bool Limit { get; init; }

        /// <summary>The careful route goes through the place; a lesson that leaves its route out has it led there (<see cref="CarefulRoute"/>).</summary>
        public bool OnRoute { get; init; }

        /// <summary>A signal head with its stop line, worked by the lesson's nearest signal (<see cref="LevelFile.Signals"/>).</summary>
        public bool Lights { get; init; }
        /// <summary>A second rule's zone in the same place (a stop line that is also where the car gives way).</summary>
        public string? AlsoZone { get; init; }
        /// <summary>A crossing over the whole road the place lies on, with its stripes, poles and people (<see cref="CrossingOf"/>).</summary>
        public bool Crossing { get; init; }
        /// <summary>A roundabout round the place: its ring, island, give-way lines and signs at each entry (<see cref="Content.Roundabout"/>).</summary>
        public bool Roundabout { get; init; }
    }

    /// <summary>The careful driver's last action: the car is parked in the finish bay.</summary>
    public const string Park = "park";

    /// <summary>The manoeuvres a finish bay may ask for: parked between two cars at the kerb, or backed into a bay.</summary>
    public const string ParallelBay = "parallel", ReverseBay = "reverse";

    // Zone kinds are the rules' own (StopRule, IndicatorRule, the zone-entry rules); so are the actions (StopRule, IndicatorRule).
    public static IReadOnlyList<Kind> Kinds { get; } =
    [
        // The stop line of a junction: the zone round it, the sign beside the lane, and a full stop on it.
        new("stopJunction", "stop", [3.5f, 6f], "stop", 3.25f, 2f, "stop") { OnRoute = true },
        // A turn or a lane change the driver signals for: the signal's zone, on from "signalAt" and off again at "offAt".
        new("signalLeft", "indicatorLeft", [3.5f, 20f], null, 0, 0, null, "indicateLeft", "indicatorOff") { OnRoute = true },
        new("signalRight", "indicatorRight", [3.5f, 20f], null, 0, 0, null, "indicateRight", "indicatorOff") { OnRoute = true },
        // A stretch where the car changes lane (signalled for by a signalLeft or signalRight before it).
        new("laneChange", "laneChange", [3.5f, 18f], null, 0, 0, null) { OnRoute = true },
        // The mouth of a street the car must not enter, with its sign.
        new("noEntry", "noEntry", [3.5f, 6f], "noEntry", 4f, -2f, null),
        // A stretch where U-turns are forbidden, with a sign at each end for each way.
        new("noUTurn", "noUTurn", [2.8f, 13f], "noUTurn", 2.7f, -14f, null) { SignBothWays = true },
        // A place to turn back, its zone across the road, its sign ahead of it.
        new("uTurn", "uTurn", [5f, 4f], "uTurn", 2.7f, -16f, null) { ZoneTurn = 90, OnRoute = true },
        // The mouth of a street turned into from the way the car comes, where the turn is forbidden.
        new("noLeftTurn", "noLeftTurn", [7f, 5f], "noLeftTurn", 3.25f, -22f, null) { ZoneTurn = 90 },
        new("noRightTurn", "noRightTurn", [7f, 5f], "noRightTurn", 3.25f, -22f, null) { ZoneTurn = -90 },
        // A new speed limit from here: its sign, the objective that tells it, and the zone where the limit changes.
        new("speedLimit", null, [3.5f, 4f], "speedLimit", 3.25f, -2f, null) { Objective = true, Limit = true },
        // An objective that pops up here.
        new("objective", null, [3.5f, 4f], null, 0, 0, null) { Objective = true },
        // A place the careful route goes through on its way, facing the way it goes there (where two ways are possible).
        new("via", null, [3.5f, 4f], null, 0, 0, null) { OnRoute = true },
        // A signal head on its pole with the stop line before it, for the traffic coming this way; worked by the
        // lesson's nearest signal, whose timings it follows.
        new("trafficLights", null, [3.5f, 4f], null, 0, 0, null) { Lights = true },
        // Where a minor road meets a priority road: the give-way line's zone, its sign and the markings on the road
        // (a dashed line and a triangle); the careful driver waits at the line for a safe gap.
        new("giveWayJunction", "giveWay", [3.5f, 6f], "giveWay", 3.25f, 2f, null) { OnRoute = true },
        // A stop junction onto a priority road: the stop line, its sign and a full stop, and giving way after it.
        new("priorityStopJunction", "stop", [3.5f, 6f], "stop", 3.25f, 2f, "stop") { OnRoute = true, AlsoZone = "stopGiveWay" },
        // A zebra crossing over the road the place lies on: its stripes, poles and people, and the zone of the stripes.
        new("zebraCrossing", "crossing", [7f, 3f], null, 0, 0, null) { Crossing = true },
        // A roundabout round the place, "radius" to its ring's middle, met by roads at the bearings of "exits": the ring,
        // the island, and at each entry a give-way line with its sign; the cars going round have priority.
        new("roundabout", null, [0f, 0f], null, 0, 0, null) { Roundabout = true },
        // The green bay the lesson ends in, its parking sign, and the careful driver parked in it.
        new("finishBay", null, [3.2f, 7f], "parking", 3.25f, -6f, Park, Finish: true) { OnRoute = true },
    ];

    public static IEnumerable<string> Names => Kinds.Select(k => k.Name);

    public static Kind Of(string name) =>
        Kinds.FirstOrDefault(k => k.Name == name) ?? throw new LevelLoadException($"Unknown feature kind '{name}'.");

    /// <summary>Route points are matched to a feature's places within this distance (metres, on each axis).</summary>
    private const float SamePlace = 0.01f;

    /// <summary>
    /// The level with its features written out as parts, appended after those the file writes itself; the
    /// features themselves are then gone, so expanding again changes nothing.
    /// </summary>
    public static LevelFile Expand(LevelFile level, string file)
    {
        // A lesson that leaves its route out has it worked out from the places it drives through.
        if (level.Route.Length == 0) level = level with { Route = CarefulRoute.Derive(level, file) };
        if (level.Features.Length == 0)
        {
            if (!level.HasFinish) throw new LevelLoadException($"{file}: field 'finish' is missing (expected the green bay the lesson ends in, or a feature of kind finishBay).");
            return level;
        }
        var signs = level.Signs.ToList();
        var zones = level.Zones.ToList();
        var route = level.Route.Select(p => p with { Actions = [.. p.Actions] }).ToArray();
        var finish = level.HasFinish ? level.Finish : null;
        var objectives = level.SecondaryObjectives.ToList();
        var objectiveZones = level.SecondaryZones.ToList();
        var lights = level.Lights.ToList();
        var crossings = level.Crossings.ToList();
        var arcs = level.Arcs.ToList();
        var roundabouts = level.Roundabouts.ToList();
        for (var i = 0; i < level.Features.Length; i++)
        {
            var f = level.Features[i];
            var kind = Of(f.Kind);
            var field = $"features[{i}]";
            var size = f.Size ?? kind.ZoneSize;
            if (kind.Crossing)
            {
                var crossing = CrossingOf(level, f, size[1], file, field);
                crossings.Add(crossing);
                zones.Add(new Zone { Kind = kind.Zone!, At = crossing.At, Size = [crossing.Width, crossing.Depth], Heading = f.Heading });
            }
            else if (kind.Zone != null) zones.Add(new Zone { Kind = kind.Zone, At = f.At, Size = size, Heading = Turned(f.Heading, kind.ZoneTurn) });
            if (kind.Roundabout)
            {
                var ring = Content.Roundabout.Of(f, file, field);
                roundabouts.Add(ring);
                arcs.Add(ring.Ring());
                zones.Add(ring.Zone());
                foreach (var bearing in ring.Exits)
                {
                    var entry = ring.EntryZone(bearing);
                    zones.Add(entry);
                    signs.Add(new Sign { Kind = "giveWay", At = Beside(entry.At, entry.Heading, 3.25f, 2f), Heading = entry.Heading });
                }
            }
            if (kind.AlsoZone != null) zones.Add(new Zone { Kind = kind.AlsoZone, At = f.At, Size = size, Heading = Turned(f.Heading, kind.ZoneTurn) });
            if (kind.Limit && f.Value is null) throw new LevelLoadException($"{file}: field '{field}.value' is missing (expected the speed in km/h from here, 5 to 200).");
            if (kind.Sign != null)
            {
                var at = f.SignAt ?? Beside(f.At, f.Heading, kind.SignRight, kind.SignAhead);
                signs.Add(new Sign { Kind = kind.Sign, At = at, Heading = f.Heading, Value = kind.Limit ? f.Value!.Value : 0 });
                if (kind.SignBothWays)
                    signs.Add(new Sign { Kind = kind.Sign, At = [Round(2 * f.At[0] - at[0]), Round(2 * f.At[1] - at[1])], Heading = Turned(f.Heading, 180) });
            }
            if (kind.Objective)
            {
                if (f.Text is null) throw new LevelLoadException($"{file}: field '{field}.text' is missing (expected the objective's text the pop-up shows).");
                // A pop-up without its picture would show an empty frame, as a hand-written objective without its sign would.
                if (!kind.Limit && f.Picture is null)
                    throw new LevelLoadException($"{file}: field '{field}.picture' is missing (expected the sign its pop-up shows, such as \"sign:school\").");
                objectiveZones.Add(new SecondaryZone { Number = objectives.Count, At = f.At, Size = size, Heading = f.Heading, SpeedLimit = kind.Limit ? f.Value : null });
                objectives.Add(new SecondaryObjective { Text = f.Text, Sign = f.Picture ?? (kind.Limit ? $"{LevelLoader.SignPicturePrefix}speed:{f.Value}" : null) });
            }
            if (!kind.Finish && (f.Manoeuvre != null || f.Engine != null || f.StartAt != null))
                throw new LevelLoadException($"{file}: field '{field}': expected manoeuvre, engine and startAt on a finishBay only (this is a {f.Kind}).");
            if (kind.Finish && f.StartAt != null && f.Manoeuvre == null)
                throw new LevelLoadException($"{file}: field '{field}.startAt': expected a manoeuvre for the careful driver to begin there (parallel or reverse).");
            if (kind.Finish)
            {
                if (finish != null) throw new LevelLoadException($"{file}: field '{field}': expected one finish bay in the lesson (it has one already).");
                // A reverse bay opens on the right of the way the car comes, and the car ends facing out of it.
                var bayHeading = f.Manoeuvre == ReverseBay ? Turned(f.Heading, 90) : f.Heading;
                finish = new Bay { At = f.At, Size = size, Heading = bayHeading, Manoeuvre = f.Manoeuvre, Engine = f.Engine };
            }
            if (kind.Lights) lights.Add(new Light { At = f.At, Heading = f.Heading, Signal = SignalOf(level, f, file, field), Width = f.Size?[0] ?? 3.5f });
            if (kind.Action != null) Act(route, kind.Finish && f.StartAt != null ? f.StartAt : f.At, kind.Action, file, kind.Finish && f.StartAt != null ? $"{field}.startAt" : $"{field}.at");
            if (kind.SignalOn != null && f.SignalAt != null) Act(route, f.SignalAt, kind.SignalOn, file, $"{field}.signalAt");
            if (kind.SignalOff != null && f.OffAt != null) Act(route, f.OffAt, kind.SignalOff, file, $"{field}.offAt");
        }
        if (finish == null) throw new LevelLoadException($"{file}: field 'finish' is missing (expected the green bay the lesson ends in, or a feature of kind finishBay).");
        if (zones.Count > LevelLoader.Limits.MaxZones)
            throw new LevelLoadException($"{file}: field 'features': expected at most {LevelLoader.Limits.MaxZones} rule zones with those the features make (got {zones.Count}).");
        if (signs.Count > LevelLoader.Limits.MaxSigns)
            throw new LevelLoadException($"{file}: field 'features': expected at most {LevelLoader.Limits.MaxSigns} signs with those the features make (got {signs.Count}).");
        if (objectives.Count > LevelLoader.Limits.MaxSecondaryObjectives)
            throw new LevelLoadException($"{file}: field 'features': expected at most {LevelLoader.Limits.MaxSecondaryObjectives} objectives with those the features make (got {objectives.Count}).");
        if (objectiveZones.Count > LevelLoader.Limits.MaxSecondaryZones)
            throw new LevelLoadException($"{file}: field 'features': expected at most {LevelLoader.Limits.MaxSecondaryZones} objective zones with those the features make (got {objectiveZones.Count}).");
        return level with
        {
            Signs = [.. signs], Zones = [.. zones], Finish = finish, Route = route, Features = [],
            SecondaryObjectives = [.. objectives], SecondaryZones = [.. objectiveZones], Lights = [.. lights], Crossings = [.. crossings],
            Arcs = [.. arcs], Roundabouts = [.. roundabouts],
        };
    }

    /// <summary>How far from its signal's place (the junction's or the crossing's middle) a signal head may stand, metres.</summary>
    public const float SignalReach = 40f;

    // The signal nearest the head, which works it.
    private static int SignalOf(LevelFile level, Feature f, string file, string field)
    {
        var best = -1;
        var bestDistance = SignalReach;
        for (var i = 0; i < level.Signals.Length; i++)
        {
            var s = level.Signals[i].At;
            var d = MathF.Sqrt((s[0] - f.At[0]) * (s[0] - f.At[0]) + (s[1] - f.At[1]) * (s[1] - f.At[1]));
            if (d > bestDistance) continue;
            best = i;
            bestDistance = d;
        }
        return best >= 0 ? best
            : throw new LevelLoadException($"{file}: field '{field}.at': expected a signal of the lesson's signals within {SignalReach} m, whose timings the lights follow.");
    }

    /// <summary>
    /// The crossing a feature stands for: across the road its place lies on (a road running the way the car comes),
    /// from kerb to kerb, centred on the road's middle; <paramref name="depth"/> metres of stripes.
    /// </summary>
    private static Crossing CrossingOf(LevelFile level, Feature f, float depth, string file, string field)
    {
        var h = f.Heading * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(h);
        foreach (var road in level.Roads)
        {
            var dx = road.To[0] - road.From[0];
            var dz = road.To[1] - road.From[1];
            var length = MathF.Sqrt(dx * dx + dz * dz);
            if (length < 0.1f || MathF.Abs((dx * sin + dz * cos) / length) < 0.95f) continue;
            var t = ((f.At[0] - road.From[0]) * dx + (f.At[1] - road.From[1]) * dz) / (length * length);
            if (t < 0 || t > 1) continue;
            var cx = road.From[0] + dx * t;
            var cz = road.From[1] + dz * t;
            var width = World.Roads.Width(road);
            var off = MathF.Sqrt((f.At[0] - cx) * (f.At[0] - cx) + (f.At[1] - cz) * (f.At[1] - cz));
            if (off > width / 2) continue;
            return new Crossing { At = [Round(cx), Round(cz)], Heading = f.Heading, Width = width, Depth = depth, People = f.People ?? new CrossingPeople() };
        }
        throw new LevelLoadException($"{file}: field '{field}.at': expected a place on a road that runs the way of its heading (a crossing goes over the road from kerb to kerb).");
    }

    /// <summary>The point <paramref name="right"/> metres to the right of a place and <paramref name="ahead"/> metres on, facing the heading.</summary>
    public static float[] Beside(float[] at, float heading, float right, float ahead)
    {
        var h = heading * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(h);
        // Facing the heading, ahead is (sin, cos) and the right hand (-cos, sin) on the ground's [x, z].
        return [Round(at[0] + sin * ahead - cos * right), Round(at[1] + cos * ahead + sin * right)];
    }

    // A heading turned by some degrees, kept within a turn as the lessons write it (270, not -90).
    private static float Turned(float heading, float by) => by == 0 ? heading : ((heading + by) % 360 + 360) % 360;

    // Keeps 3.25 m off a lane centre at -1.75 exactly -5 and not -4.9999995.
    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    private static void Act(RoutePoint[] route, float[] at, string action, string file, string field)
    {
        for (var i = 0; i < route.Length; i++)
        {
            var p = route[i];
            if (MathF.Abs(p.At[0] - at[0]) > SamePlace || MathF.Abs(p.At[1] - at[1]) > SamePlace) continue;
            if (p.Actions.Length >= LevelLoader.Limits.MaxActions)
                throw new LevelLoadException($"{file}: field '{field}': expected a route point with room for one more action (at most {LevelLoader.Limits.MaxActions}).");
            route[i] = p with { Actions = [.. p.Actions, action] };
            return;
        }
        throw new LevelLoadException($"{file}: field '{field}': expected the place [{at[0]}, {at[1]}] of a point of the route, where the careful driver does '{action}'.");
    }

    /// <summary>The zone kinds and actions named above, that are not a rule's: empty unless a rule lost what a feature names.</summary>
    public static IEnumerable<string> Unknown() =>
        Kinds.SelectMany(k => new[] { k.Zone, k.AlsoZone }.Where(z => z != null && !LevelLoader.ZoneKinds.Contains(z)).Select(z => $"{k.Name}: zone {z}")
            .Concat(new[] { k.Action, k.SignalOn, k.SignalOff }.Where(a => a != null && !LevelLoader.RouteActions.Contains(a)).Select(a => $"{k.Name}: action {a}"))
            .Concat(new[] { k.Sign }.Where(s => s != null && !LevelLoader.SignKinds.Contains(s)).Select(s => $"{k.Name}: sign {s}")));
}
