using System.Globalization;
using System.Numerics;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// Two environment variables the frame benchmarks set to see how the picture's cost grows with what a level holds:
/// DRIVINGSCHOOL_TRAFFIC=N drives N traffic cars instead of the lesson's own number, spread over the lesson's
/// traffic routes as its own cars are (a lesson without traffic gets loops up and down its roads), and
/// DRIVINGSCHOOL_TOWN_COPIES=K draws the town's buildings and scenery K times in all, the copies standing round the
/// level beyond its hedge, so the picture from the road barely changes while the renderer has K times the houses
/// to deal with. Unset (or 1 copy), a level is built as its file says.
/// </summary>
internal static class GrowthKnobs
{
    public const string TrafficVariable = "DRIVINGSCHOOL_TRAFFIC";
    public const string TownCopiesVariable = "DRIVINGSCHOOL_TOWN_COPIES";

    /// <summary>The most cars or town copies a knob asks for; more is read as this many.</summary>
    private const int MaxTraffic = 64, MaxTownCopies = 25;

    /// <summary>The space between the hedge and a copy of the town, metres.</summary>
    private const float CopyGap = 20f;

    private static readonly string[] Paint = { "#3a86ff", "#e63946", "#f4a261", "#2a9d8f", "#8338ec", "#ffbe0b" };

    private static int? Read(string name, int max) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? Math.Min(n, max)
            : null;

    /// <summary>The traffic the level drives: its own, or as many cars as DRIVINGSCHOOL_TRAFFIC asks for.</summary>
    public static IReadOnlyList<TrafficRoute> Traffic(LevelFile level) =>
        Read(TrafficVariable, MaxTraffic) is { } n ? Spread(level, n) : level.Traffic;

    /// <summary>
    /// <paramref name="count"/> cars over the level's routes: car i takes route i mod the number of routes, and the
    /// cars sharing a route start evenly spaced along it from where its own car starts.
    /// </summary>
    internal static IReadOnlyList<TrafficRoute> Spread(LevelFile level, int count)
    {
        var routes = level.Traffic.Length > 0 ? level.Traffic : RoadLoops(level);
        if (routes.Length == 0 || count == 0) return Array.Empty<TrafficRoute>();
        var cars = new List<TrafficRoute>(count);
        for (var i = 0; i < count; i++)
        {
            var route = routes[i % routes.Length];
            var sharing = count / routes.Length + (i % routes.Length < count % routes.Length ? 1 : 0);
            var start = route.Start + (float)(i / routes.Length) / sharing;
            cars.Add(route with { Start = start - MathF.Floor(start) });
        }
        return cars;
    }

    /// <summary>A loop for each road of a lesson without traffic: up its right-hand lane and back down the other.</summary>
    private static TrafficRoute[] RoadLoops(LevelFile level) => level.Roads
        .Where(r => Vector2.Distance(At(r.From), At(r.To)) > 1f)
        .Select((r, i) =>
        {
            var a = At(r.From);
            var b = At(r.To);
            var along = Vector2.Normalize(b - a);
            var right = new Vector2(along.Y, -along.X) * (Roads.LaneWidth / 2);
            return new TrafficRoute
            {
                Points = new[] { a + right, b + right, b - right, a - right }.Select(p => new[] { p.X, p.Y }).ToArray(),
                Color = Paint[i % Paint.Length],
            };
        })
        .ToArray();

    private static Vector2 At(float[] p) => p.Length >= 2 ? new Vector2(p[0], p[1]) : Vector2.Zero;

    /// <summary>How far each copy of the town stands from the level's own, metres on the ground: none unless asked.</summary>
    public static IReadOnlyList<Vector2> TownCopies(LevelFile level) =>
        Read(TownCopiesVariable, MaxTownCopies) is { } k and > 1 ? CopyOffsets(level, k - 1) : Array.Empty<Vector2>();

    /// <summary>
    /// Where <paramref name="copies"/> copies go: side by side with the level's own town, each a whole town's
    /// span (hedge and a gap included) away, east, west, north and south first, then the corners, then the next ring.
    /// </summary>
    internal static IReadOnlyList<Vector2> CopyOffsets(LevelFile level, int copies)
    {
        var (min, max) = TownEdge.Enclosure(level);
        var step = max - min + new Vector2(2 * (TownEdge.HedgeDepth + CopyGap));
        var offsets = new List<Vector2>(copies);
        for (var ring = 1; offsets.Count < copies; ring++)
        {
            var cells = new List<(int x, int z)>();
            for (var x = -ring; x <= ring; x++)
                for (var z = -ring; z <= ring; z++)
                    if (Math.Max(Math.Abs(x), Math.Abs(z)) == ring) cells.Add((x, z));
            // The nearest first: straight out from the town, then towards the corners.
            foreach (var (x, z) in cells.OrderBy(c => Math.Abs(c.x) + Math.Abs(c.z)).ThenBy(c => c.x).ThenBy(c => c.z))
            {
                if (offsets.Count == copies) break;
                offsets.Add(new Vector2(x * step.X, z * step.Y));
            }
        }
        return offsets;
    }

    public static float[] Moved(float[] at, Vector2 by) => at.Length >= 2 ? new[] { at[0] + by.X, at[1] + by.Y } : at;
}
