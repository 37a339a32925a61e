using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Content;

/// <summary>
/// Road signs and the finish bay's paint as a driver sees them: the sign's meshes are looked at along the way the
/// traffic drives (the sign's heading), the bay from above as the car drives in.
/// </summary>
public class SignGeometryTests
{
    private static readonly Vector3 Foot = new(12f, 0f, -7f);
    private static readonly float[] Headings = { 0f, 90f, 215f };
    private static readonly Rgba[] FacePaints = { Props.SignRed, Props.SignBlue, Props.White, Props.Black };

    public static TheoryData<string> SignKinds() => new(LevelLoader.SignKinds);

    private static Mesh SignMesh(string kind, float heading, int value = 50)
    {
        var b = new MeshBuilder("sign");
        Props.Sign(b, new Sign { Kind = kind, At = new[] { Foot.X, Foot.Z }, Heading = heading, Value = value });
        return b.Build();
    }

    /// <summary>The way the traffic a sign speaks to drives (headings: 0 along +Z, 90 along +X).</summary>
    private static Vector3 Travel(float heading)
    {
        var yaw = heading * MathF.PI / 180f;
        return new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
    }

    private static MeshView DriverView(Mesh sign, float heading) => MeshView.Ahead(sign, Foot + new Vector3(0, 2f, 0), Travel(heading));

    /// <summary>Everything of the sign above the lower part of its pole, on the screen.</summary>
    private static (Vector2 Min, Vector2 Max) UpperPart(MeshView view, Mesh sign)
    {
        var points = sign.Positions.Where(p => p.Y > 1.6f).Select(view.Project).ToArray();
        return (new Vector2(points.Min(p => p.X), points.Min(p => p.Y)) - new Vector2(0.05f),
            new Vector2(points.Max(p => p.X), points.Max(p => p.Y)) + new Vector2(0.05f));
    }

    /// <summary>Corners of the faces in <paramref name="paint"/> that look straight at the driver, on the screen.</summary>
    private static Vector2[] FacingPoints(Mesh sign, MeshView view, Rgba paint) =>
        Enumerable.Range(0, sign.Positions.Length)
            .Where(i => sign.Colors[i] == paint && Vector3.Dot(sign.Normals[i], -view.Forward) > 0.999f)
            .Select(i => view.Project(sign.Positions[i]))
            .ToArray();

    /// <summary>The convex outline of a set of points, counter-clockwise, without points along its edges.</summary>
    private static List<Vector2> Outline(IEnumerable<Vector2> points)
    {
        var p = points.Distinct(new Near()).OrderBy(v => v.X).ThenBy(v => v.Y).ToArray();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>();
        foreach (var pass in new[] { p, p.Reverse().ToArray() })
        {
            var start = hull.Count;
            foreach (var v in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], v) <= 1e-7f) hull.RemoveAt(hull.Count - 1);
                hull.Add(v);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    private sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>The outer plate of a sign on the screen: its corners and its centre.</summary>
    private static (List<Vector2> Corners, Vector2 Centre) Plate(Mesh sign, MeshView view, Rgba paint)
    {
        var corners = Outline(FacingPoints(sign, view, paint));
        return (corners, corners.Aggregate(Vector2.Zero, (s, c) => s + c) / corners.Count);
    }

    [Theory]
    [MemberData(nameof(SignKinds))]
    public void Every_sign_shows_its_face_to_the_traffic_it_is_for_with_the_pole_behind_the_plate(string kind)
    {
        foreach (var heading in Headings)
        {
            var sign = SignMesh(kind, heading);
            var driver = DriverView(sign, heading);
            var (min, max) = UpperPart(driver, sign);
            var seen = driver.Picture(min, max, 0.01f).Cast<Rgba?>().ToArray();
            Assert.True(seen.Count(c => c is { } p && FacePaints.Contains(p)) > 100, $"{kind} at {heading}°: the driver sees no face");
            Assert.DoesNotContain((Rgba?)Props.Back, seen);

            // Wherever the face is, the driver sees it first: nothing stands between them, the pole least of all.
            for (var x = min.X; x < max.X; x += 0.01f)
            {
                for (var y = min.Y; y < max.Y; y += 0.01f)
                {
                    var hits = driver.Hits(x, y);
                    if (hits.Any(FacePaints.Contains))
                        Assert.True(FacePaints.Contains(hits[0]), $"{kind} at {heading}°: the pole covers the face at ({x:0.00}, {y:0.00})");
                }
            }

            var rear = MeshView.Ahead(sign, Foot + new Vector3(0, 2f, 0), -Travel(heading));
            var (rmin, rmax) = UpperPart(rear, sign);
            var back = rear.Picture(rmin, rmax, 0.01f).Cast<Rgba?>().ToArray();
            Assert.Contains((Rgba?)Props.Back, back);
            Assert.DoesNotContain(back, c => c is { } p && FacePaints.Contains(p));
        }
    }

    private static Rgba OuterPaint(string kind) => kind switch
    {
        "stop" => Props.White,
        "uTurn" or "oneWay" or "parking" => Props.SignBlue,
        _ => Props.SignRed,
    };

    private static Rgba Ink(string kind) => kind switch
    {
        "stop" or "parking" or "uTurn" or "oneWay" or "noEntry" => Props.White,
        _ => Props.Black,
    };

    // Corners of each kind's outer plate, and how many lie along its top edge (two: a level edge; one: a point).
    private static readonly Dictionary<string, (int Corners, int OnTop)> Outlines = new()
    {
        ["stop"] = (8, 2),
        ["noEntry"] = (20, 2),
        ["speedLimit"] = (20, 2),
        ["noUTurn"] = (20, 2),
        ["noLeftTurn"] = (20, 2),
        ["noRightTurn"] = (20, 2),
        ["uTurn"] = (20, 2),
        ["oneWay"] = (4, 2),
        ["parking"] = (4, 2),
        ["school"] = (3, 1),
        ["giveWay"] = (3, 2),
    };

    [Theory]
    [MemberData(nameof(SignKinds))]
    public void Plates_stand_square_to_the_road(string kind)
    {
        var (corners, onTop) = Outlines[kind];
        foreach (var heading in Headings)
        {
            var sign = SignMesh(kind, heading);
            var (outline, _) = Plate(sign, DriverView(sign, heading), OuterPaint(kind));
            Assert.Equal(corners, outline.Count);
            var top = outline.Max(c => c.Y);
            Assert.Equal(onTop, outline.Count(c => top - c.Y < 1e-4f));
            if (corners == 4)
            {
                // Level along the top and upright at the sides: two heights and two offsets, not a diamond.
                Assert.Equal(2, outline.Select(c => MathF.Round(c.X, 3)).Distinct().Count());
                Assert.Equal(2, outline.Select(c => MathF.Round(c.Y, 3)).Distinct().Count());
            }
        }
    }

    [Theory]
    // kind, the number on it, what the driver reads, read as figures
    [InlineData("stop", 0, "STOP", false)]
    [InlineData("parking", 0, "P", false)]
    [InlineData("speedLimit", 50, "50", true)]
    [InlineData("speedLimit", 40, "40", true)]
    [InlineData("speedLimit", 30, "30", true)]
    public void Writing_on_a_sign_reads_left_to_right_and_upright_from_the_drivers_seat(string kind, int value, string reads, bool figures)
    {
        foreach (var heading in Headings)
        {
            var sign = SignMesh(kind, heading, value);
            var driver = DriverView(sign, heading);
            var (outline, centre) = Plate(sign, driver, OuterPaint(kind));
            var radius = outline.Min(c => Vector2.Distance(c, centre));
            // The writing, away from any rim in the same paint.
            var writing = FacingPoints(sign, driver, Ink(kind)).Where(p => Vector2.Distance(p, centre) < 0.7f * radius).ToArray();
            var min = new Vector2(writing.Min(p => p.X), writing.Min(p => p.Y)) - new Vector2(0.02f);
            var max = new Vector2(writing.Max(p => p.X), writing.Max(p => p.Y)) + new Vector2(0.02f);
            var read = GlyphReader.Read(driver.Picture(min, max, 0.003f), Ink(kind), figures);
            Assert.True(read == reads, $"{kind} at {heading}°: the driver reads \"{read}\"");
        }
    }

    /// <summary>
    /// The school sign by the road shows what its pop-up shows: the two walking children of the pop-up's picture, in
    /// the same places on the plate, seen from the driver's seat (it used to carry a "30" the pop-up never showed).
    /// </summary>
    [Fact]
    public void The_school_sign_shows_the_children_of_its_pop_up_picture()
    {
        foreach (var heading in Headings)
        {
            var sign = SignMesh("school", heading);
            var driver = DriverView(sign, heading);
            var (outline, centre) = Plate(sign, driver, Props.SignRed);
            var k = outline.Max(c => Vector2.Distance(c, centre)) / SchoolSignPicture.Radius;
            int both = 0, either = 0;
            for (var py = 0.2f; py <= 0.82f; py += 0.005f)
            {
                for (var px = 0.16f; px <= 0.84f; px += 0.005f)
                {
                    var p = new Vector2(px, py);
                    // The picture's y runs down, the driver's view up.
                    var at = centre + new Vector2(p.X - SchoolSignPicture.Centre.X, SchoolSignPicture.Centre.Y - p.Y) * k;
                    var hits = driver.Hits(at.X, at.Y);
                    var seen = hits.Count > 0 && hits[0] == Props.Black;
                    var drawn = SchoolSignPicture.IsInk(p);
                    if (seen && drawn) both++;
                    if (seen || drawn) either++;
                }
            }
            Assert.True(either > 200, $"at {heading}°: no children on the sign or in the picture");
            var overlap = (float)both / either;
            Assert.True(overlap > 0.85f, $"at {heading}°: the sign's ink and the pop-up's picture overlap {overlap:P0}");
        }
    }

    [Theory]
    // kind, the way its arrow points on the screen (x to the right, y up), the side of the plate its head is on
    [InlineData("noLeftTurn", -1, 0, -1)]
    [InlineData("noRightTurn", 1, 0, 1)]
    [InlineData("oneWay", 0, 1, 0)]
    [InlineData("uTurn", 0, -1, -1)]
    [InlineData("noUTurn", 0, -1, -1)]
    public void Arrows_point_the_way_the_sign_means(string kind, float dx, float dy, int side)
    {
        var points = new Vector2(dx, dy);
        foreach (var heading in Headings)
        {
            var sign = SignMesh(kind, heading);
            var driver = DriverView(sign, heading);
            var (_, centre) = Plate(sign, driver, OuterPaint(kind));
            var ink = FacingPoints(sign, driver, Ink(kind));
            var reach = ink.Max(p => Vector2.Dot(p - centre, points));
            // The arrow ends in the point of its head, not in the flat back of a head turned the wrong way.
            var ends = ink.Where(p => reach - Vector2.Dot(p - centre, points) < 1e-4f).Distinct(new Near()).ToArray();
            Assert.True(ends.Length == 1, $"{kind} at {heading}°: the arrow ends in {ends.Length} corners");
            var across = ends[0].X - centre.X;
            if (side == 0) Assert.InRange(across, -0.02f, 0.02f);
            else Assert.True(MathF.Sign(across) == side, $"{kind} at {heading}°: the head is at {across:0.00} across the plate");
        }
    }

    [Theory]
    [InlineData("noUTurn")]
    [InlineData("noLeftTurn")]
    [InlineData("noRightTurn")]
    public void The_bar_of_a_prohibition_runs_from_the_upper_left_to_the_lower_right(string kind)
    {
        foreach (var heading in Headings)
        {
            var sign = SignMesh(kind, heading);
            var driver = DriverView(sign, heading);
            var (outline, centre) = Plate(sign, driver, Props.SignRed);
            var radius = outline.Min(c => Vector2.Distance(c, centre));
            var bar = FacingPoints(sign, driver, Props.SignRed).Where(p => Vector2.Distance(p, centre) < 0.85f * radius).ToArray();
            Assert.NotEmpty(bar);
            Assert.True(bar.MinBy(p => p.X).Y > centre.Y, $"{kind} at {heading}°: the bar's left end is low");
            Assert.True(bar.MaxBy(p => p.X).Y < centre.Y, $"{kind} at {heading}°: the bar's right end is high");
        }
    }

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 10));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_P_painted_in_the_finish_bay_reads_upright_to_the_driver_driving_in(int n)
    {
        var level = LevelLoader.LoadShipped()[n - 1];
        using var rt = new Runtime();
        var bay = LevelBuilder.PaintedBay(rt.CreateObject(level.Title), level.Finish);
        var paint = new MeshBuilder("bay").Append(bay.GetComponent<MeshRenderer>()!.Mesh!, bay.Transform.LocalToWorld).Build();
        // The careful driver's route ends in the bay: its last leg is the way a car drives in.
        var travel = Vector3.Normalize(Geometry.Ground(level.Route[^1].At) - Geometry.Ground(level.Route[^2].At));
        var above = MeshView.Down(paint, Geometry.Ground(level.Finish.At), travel);
        // Inside the white frame, which is the P's paint too.
        var half = new Vector2(level.Finish.Size[0] / 2 - 0.4f, level.Finish.Size[1] / 2 - 0.4f);
        Assert.Equal("P", GlyphReader.Read(above.Picture(-half, half, 0.02f), Props.White));
    }
}
