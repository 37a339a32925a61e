using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Tests.Game;
using Xunit.Abstractions;

namespace DrivingSchool.Tests.Content;

/// <summary>
/// The draw plan leaves out what the camera's street cannot see, and never anything a player could: over every
/// lesson's careful drive, of every triangle the plan would draw without the level's sight, the piece a ray through
/// each point of a grid over the screen meets first (found with a small depth buffer, one sample at each point) must
/// be in the plan with it.
/// </summary>
public class StreetSightTests(ITestOutputHelper output)
{
    private const float Aspect = 16f / 9f;
    private const int Across = 64, Down = 36;

    /// <summary>Frames between two looks along the drive.</summary>
    private const int Every = 20;

    public static TheoryData<int> Lessons => [.. Enumerable.Range(1, LevelLoader.LoadShipped().Length)];

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Over_the_careful_drive_everything_a_ray_from_the_camera_meets_first_is_drawn(int lesson)
    {
        using var game = new GameHarness(options: new GameOptions { Level = lesson, Autoplay = "careful" });
        var rt = game.Runtime;
        var quality = RenderQuality.ForLevel(RenderQuality.Highest);
        var plan = new WorldDrawList();
        var whole = new WorldDrawList();
        var missed = new List<string>();
        int looks = 0, seen = 0, hidden = 0, covered = 0, skyChecked = 0;
        long drawn = 0, all = 0, met = 0;
        var end = rt.Clock.Time + 300;
        for (var frame = 1; Verdict.Of(game.Services.MenuHandler?.gameplayHandler) == null; frame++)
        {
            Assert.True(rt.Clock.Time < end, $"lesson {lesson} reached no verdict");
            rt.Frame(GameHarness.Frame);
            if (frame % Every != 0) continue;
            var sight = rt.FindAll<StreetSight>().FirstOrDefault(s => s.IsActiveAndEnabled);
            if (sight?.Ready() is not { } cells) continue;

            plan.Collect(rt, Aspect, quality);
            sight.Enabled = false;
            whole.Collect(rt, Aspect, quality);
            sight.Enabled = true;
            looks++;
            hidden += plan.Hidden;
            covered += plan.Covered;
            drawn += plan.Triangles;
            all += whole.Triangles;

            var inPlan = plan.Opaque.Concat(plan.Transparent).Select(d => (d.Mesh, d.Source)).ToHashSet();
            var clips = plan.Opaque.Concat(plan.Transparent).Where(d => d.Clipped).ToDictionary(d => (d.Mesh, d.Source), d => d.Clip);
            var samples = new Samples(whole.View, whole.Opaque, whole.Transparent);
            var seenNow = samples.Seen();
            // Where a draw is cut to a part of the screen, what a ray meets of it lies in that part; where a ray
            // meets nothing above the horizon, the sky is painted down to it.
            var horizon = whole.View.HorizonScreenY(Aspect);
            for (var i = 0; i < Across * Down; i++)
            {
                var (x, y) = Samples.At(i % Across, i / Across);
                if (samples.First(i) is { } first)
                {
                    if (clips.TryGetValue((first.Mesh, first.Source), out var clip) && (x < clip.X || x > clip.Z || y < clip.Y || y > clip.W))
                        missed.Add($"lesson {lesson} at {rt.Clock.Time:0.00} s: '{first.Mesh.Name}' is seen at ({x:0.00}, {y:0.00}), outside its cut {clip}");
                    continue;
                }
                var down = (1 - y) / 2;
                var strip = Math.Clamp((int)((x + 1) / 2 * ScreenCover.Strips), 0, ScreenCover.Strips - 1);
                if (down < horizon && down > plan.SkyBottoms[strip])
                    missed.Add($"lesson {lesson} at {rt.Clock.Time:0.00} s: the sky shows at ({x:0.00}, {y:0.00}) below the {plan.SkyBottoms[strip]:0.00} it is painted to");
                skyChecked++;
            }
            met += seenNow.Sum(d => d.Mesh.TriangleCount);
            foreach (var d in seenNow)
            {
                seen++;
                if (inPlan.Contains((d.Mesh, d.Source))) continue;
                var view = whole.View;
                missed.Add($"lesson {lesson} at {rt.Clock.Time:0.00} s: '{d.Mesh.Name}' of {d.Source.Object.Name} is seen from cell " +
                           $"{cells.CellOf(view.Position)} (camera at {view.Position:0.0}) and not drawn");
            }
        }
        output.WriteLine($"lesson {lesson}: {looks} looks, triangles drawn {drawn / Math.Max(looks, 1)} a frame against " +
                         $"{all / Math.Max(looks, 1)} without the sight, {hidden} pieces hidden in all and {covered} behind houses, {skyChecked} sky samples; the pieces a ray met hold {met / Math.Max(looks, 1)}");
        Assert.Empty(missed.Distinct().Take(20));
        // The check looked at something; and in a town with a corner to turn, the sight left something out on the way.
        Assert.True(looks > 10 && seen > looks, $"lesson {lesson}: {looks} looks, {seen} pieces seen");
        var town = LevelLoader.LoadShipped()[lesson - 1];
        if (town.Roads.Length > 1) Assert.True(hidden > 0 && drawn < all, $"lesson {lesson}: the street's sight hid nothing");
    }

    /// <summary>
    /// The draws of <paramref name="list"/> that a ray through a point of the screen grid meets first (and each
    /// see-through one it meets before that), front faces only as the renderer culls back faces: a small depth
    /// buffer with one sample at each grid point, the solid pieces drawn into it and the see-through ones tested
    /// against what it holds after them.
    /// </summary>
    private static HashSet<MeshDraw> Seen(WorldDrawList list) => new Samples(list.View, list.Opaque, list.Transparent).Seen();

    /// <summary>The grid's depth buffer over one look, with the draw nearest at each sample.</summary>
    private sealed class Samples
    {
        private readonly CameraView _view;
        private readonly Vector3 _right, _up;
        private readonly float _tan;
        private readonly float[] _depth = new float[Across * Down];
        private readonly MeshDraw?[] _first = new MeshDraw?[Across * Down];
        private readonly IReadOnlyList<MeshDraw> _opaque, _transparent;
        private Vector3[] _world = [], _local = [];

        public Samples(CameraView view, IReadOnlyList<MeshDraw> opaque, IReadOnlyList<MeshDraw> transparent)
        {
            _opaque = opaque;
            _transparent = transparent;
            _view = view;
            _right = Vector3.Normalize(Vector3.Cross(_view.Forward, _view.Up));
            _up = Vector3.Cross(_right, _view.Forward);
            _tan = MathF.Tan(_view.FieldOfView * MathF.PI / 360f);
            Array.Fill(_depth, _view.Far);
        }

        /// <summary>Where sample (<paramref name="column"/>, <paramref name="row"/>) sits on the screen, -1..1 both ways.</summary>
        public static (float X, float Y) At(int column, int row) => ((column + 0.5f) / Across * 2 - 1, (row + 0.5f) / Down * 2 - 1);

        /// <summary>The opaque draw a ray through sample <paramref name="i"/> meets first, after <see cref="Seen"/>.</summary>
        public MeshDraw? First(int i) => _first[i];

        public HashSet<MeshDraw> Seen()
        {
            foreach (var d in _opaque)
                Raster(d, (i, t) =>
                {
                    if (t > _depth[i]) return false;
                    _depth[i] = t;
                    _first[i] = d;
                    return false;
                });
            var seen = new HashSet<MeshDraw>();
            foreach (var f in _first)
                if (f is { } d) seen.Add(d);
            // A see-through piece is seen where it stands in front of the nearest solid one (or of nothing).
            foreach (var d in _transparent)
                Raster(d, (i, t) =>
                {
                    if (t >= _depth[i]) return false;
                    seen.Add(d);
                    return true;
                });
            return seen;
        }

        /// <summary>
        /// Calls <paramref name="sample"/> with each sample's index and the view depth of <paramref name="draw"/>'s
        /// front face there, for each front-facing triangle in front of the near plane and short of the far one,
        /// until it answers true.
        /// </summary>
        private void Raster(MeshDraw draw, Func<int, float, bool> sample)
        {
            var mesh = draw.Mesh;
            var n = mesh.Positions.Length;
            if (_world.Length < n)
            {
                _world = new Vector3[n];
                _local = new Vector3[n];
            }
            for (var k = 0; k < n; k++)
            {
                var w = Vector3.Transform(mesh.Positions[k], draw.World);
                var r = w - _view.Position;
                _world[k] = w;
                _local[k] = new Vector3(Vector3.Dot(r, _right), Vector3.Dot(r, _up), Vector3.Dot(r, _view.Forward));
            }
            Span<Vector3> polygon = stackalloc Vector3[4];
            var indices = mesh.Indices;
            for (var k = 0; k < indices.Length; k += 3)
            {
                var (ia, ib, ic) = (indices[k], indices[k + 1], indices[k + 2]);
                // Counter-clockwise seen from the front: a face turned away from the camera is not drawn.
                var a = _world[ia];
                var normal = Vector3.Cross(_world[ib] - a, _world[ic] - a);
                var toward = _view.Orthographic ? _view.Forward : a - _view.Position;
                if (Vector3.Dot(normal, toward) >= 0f) continue;
                var (la, lb, lc) = (_local[ia], _local[ib], _local[ic]);
                var plane = Vector3.Cross(lb - la, lc - la);
                var count = ClipNear(la, lb, lc, _view.Near, polygon);
                for (var f = 1; f + 1 < count; f++)
                    if (Triangle(polygon[0], polygon[f], polygon[f + 1], la, plane, sample)) return;
            }
        }

        /// <summary>The part of triangle a, b, c (in view space) at or beyond the near plane: none, three or four corners.</summary>
        private static int ClipNear(Vector3 a, Vector3 b, Vector3 c, float near, Span<Vector3> into)
        {
            var count = 0;
            Span<Vector3> corners = [a, b, c];
            for (var k = 0; k < 3; k++)
            {
                var p = corners[k];
                var q = corners[(k + 1) % 3];
                var pIn = p.Z >= near;
                if (pIn) into[count++] = p;
                if (pIn != (q.Z >= near)) into[count++] = Vector3.Lerp(p, q, (near - p.Z) / (q.Z - p.Z));
            }
            return count;
        }

        /// <summary>
        /// One triangle (in view space, in front of the near plane) over the grid: each sample centre inside it gets
        /// the depth where that sample's ray meets the plane through <paramref name="onPlane"/> with
        /// <paramref name="plane"/> across it.
        /// </summary>
        private bool Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 onPlane, Vector3 plane, Func<int, float, bool> sample)
        {
            var (ax, ay) = Screen(a);
            var (bx, by) = Screen(b);
            var (cx, cy) = Screen(c);
            var area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
            if (area == 0f || !float.IsFinite(area)) return false;
            var sign = MathF.Sign(area);
            var c0 = Math.Max(0, (int)MathF.Ceiling(Column(MathF.Min(ax, MathF.Min(bx, cx)))));
            var c1 = Math.Min(Across - 1, (int)MathF.Floor(Column(MathF.Max(ax, MathF.Max(bx, cx)))));
            var r0 = Math.Max(0, (int)MathF.Ceiling(Row(MathF.Min(ay, MathF.Min(by, cy)))));
            var r1 = Math.Min(Down - 1, (int)MathF.Floor(Row(MathF.Max(ay, MathF.Max(by, cy)))));
            var level = Vector3.Dot(plane, onPlane);
            for (var row = r0; row <= r1; row++)
            for (var column = c0; column <= c1; column++)
            {
                var (x, y) = At(column, row);
                // Inside when on the same side of all three edges as the triangle's own area (its edges count in).
                if (sign * ((bx - ax) * (y - ay) - (by - ay) * (x - ax)) < 0f) continue;
                if (sign * ((cx - bx) * (y - by) - (cy - by) * (x - bx)) < 0f) continue;
                if (sign * ((ax - cx) * (y - cy) - (ay - cy) * (x - cx)) < 0f) continue;
                float depth;
                if (_view.Orthographic)
                {
                    if (plane.Z == 0f) continue;
                    var o = new Vector3(x * _view.OrthographicSize * Aspect / 2, y * _view.OrthographicSize / 2, 0f);
                    depth = (level - Vector3.Dot(plane, o)) / plane.Z;
                }
                else
                {
                    var along = Vector3.Dot(plane, new Vector3(x * _tan * Aspect, y * _tan, 1f));
                    if (along == 0f) continue;
                    depth = level / along;
                }
                if (depth < _view.Near || depth > _view.Far) continue;
                if (sample(row * Across + column, depth)) return true;
            }
            return false;
        }

        /// <summary>A view-space point on the screen, -1..1 both ways across the view.</summary>
        private (float X, float Y) Screen(Vector3 p) => _view.Orthographic
            ? (p.X / (_view.OrthographicSize * Aspect / 2), p.Y / (_view.OrthographicSize / 2))
            : (p.X / (p.Z * _tan * Aspect), p.Y / (p.Z * _tan));

        private static float Column(float x) => (x + 1) / 2 * Across - 0.5f;
        private static float Row(float y) => (y + 1) / 2 * Down - 0.5f;
    }
}
