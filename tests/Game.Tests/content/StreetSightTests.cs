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
/// lesson's careful drive, a ray through each point of a grid over the screen is traced against every triangle the
/// plan would draw without the level's sight, and the piece the ray sees first must be in the plan with it.
/// </summary>
public class StreetSightTests(ITestOutputHelper output)
{
    private const float Aspect = 16f / 9f;
    private const int Across = 64, Down = 36;

    /// <summary>Frames between two looks along the drive.</summary>
    private const int Every = 20;

    public static TheoryData<int> Lessons => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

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
        int looks = 0, seen = 0, hidden = 0;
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
            drawn += plan.Triangles;
            all += whole.Triangles;

            var inPlan = plan.Opaque.Concat(plan.Transparent).Select(d => (d.Mesh, d.Source)).ToHashSet();
            var seenNow = Seen(whole);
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
                         $"{all / Math.Max(looks, 1)} without the sight, {hidden} pieces hidden in all; the pieces a ray met hold {met / Math.Max(looks, 1)}");
        Assert.Empty(missed.Distinct().Take(20));
        // The check looked at something; and in a town with a corner to turn, the sight left something out on the way.
        Assert.True(looks > 10 && seen > looks, $"lesson {lesson}: {looks} looks, {seen} pieces seen");
        var town = LevelLoader.LoadShipped()[lesson - 1];
        if (town.Roads.Length > 1) Assert.True(hidden > 0 && drawn < all, $"lesson {lesson}: the street's sight hid nothing");
    }

    /// <summary>
    /// The draws of <paramref name="list"/> that a ray through a point of the screen grid meets first (and each
    /// see-through one it meets before that), front faces only as the renderer culls back faces.
    /// </summary>
    private static HashSet<MeshDraw> Seen(WorldDrawList list)
    {
        var view = list.View;
        var draws = list.Opaque.Select(d => (Draw: d, Solid: true)).Concat(list.Transparent.Select(d => (Draw: d, Solid: false)))
            .Select(x => new Piece(x.Draw, x.Solid)).ToArray();
        var right = Vector3.Normalize(Vector3.Cross(view.Forward, view.Up));
        var up = Vector3.Cross(right, view.Forward);
        var tan = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        var seen = new HashSet<MeshDraw>();
        var gate = new object();
        Parallel.For(0, Down, row =>
        {
            var local = new List<MeshDraw>();
            for (var column = 0; column < Across; column++)
            {
                var x = (column + 0.5f) / Across * 2 - 1;
                var y = (row + 0.5f) / Down * 2 - 1;
                Vector3 origin, dir;
                if (view.Orthographic)
                {
                    origin = view.Position + right * (x * view.OrthographicSize * Aspect / 2) + up * (y * view.OrthographicSize / 2);
                    dir = view.Forward;
                }
                else
                {
                    origin = view.Position;
                    dir = Vector3.Normalize(view.Forward + right * (x * tan * Aspect) + up * (y * tan));
                }
                Trace(draws, origin, dir, view, local);
            }
            lock (gate) seen.UnionWith(local);
        });
        return seen;
    }

    private static void Trace(Piece[] pieces, Vector3 origin, Vector3 dir, CameraView view, List<MeshDraw> seen)
    {
        // Along the ray the view's depth runs from its near plane to its far one.
        var along = Vector3.Dot(dir, view.Forward);
        var near = view.Near / along;
        var far = view.Far / along;
        var order = new List<(float T, Piece P)>();
        foreach (var p in pieces)
            if (p.Box(origin, dir) is { } t && t < far) order.Add((t, p));
        order.Sort((a, b) => a.T.CompareTo(b.T));
        var best = far;
        MeshDraw? first = null;
        var glass = new List<(float, MeshDraw)>();
        foreach (var (t, p) in order)
        {
            if (t > best) break;
            var hit = p.Hit(origin, dir, near, best);
            if (hit is not { } h) continue;
            if (p.Solid)
            {
                best = h;
                first = p.Draw;
            }
            else
            {
                glass.Add((h, p.Draw));
            }
        }
        if (first is { } f) seen.Add(f);
        foreach (var (t, d) in glass)
            if (t < best) seen.Add(d);
    }

    /// <summary>One draw's triangles in the world, with the box round them.</summary>
    private sealed class Piece
    {
        private readonly Vector3[] _corners;
        private readonly Vector3 _min, _max;

        public Piece(MeshDraw draw, bool solid)
        {
            Draw = draw;
            Solid = solid;
            var m = draw.Mesh;
            var world = m.Positions.Select(p => Vector3.Transform(p, draw.World)).ToArray();
            _corners = m.Indices.Select(i => world[i]).ToArray();
            (_min, _max) = WorldDrawList.WorldBox(m, draw.World);
            _min -= new Vector3(1e-3f);
            _max += new Vector3(1e-3f);
        }

        public MeshDraw Draw { get; }
        public bool Solid { get; }

        /// <summary>Where the ray enters the box, or null if it misses it.</summary>
        public float? Box(Vector3 o, Vector3 d)
        {
            var t0 = 0f;
            var t1 = float.PositiveInfinity;
            for (var a = 0; a < 3; a++)
            {
                var oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
                var da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
                var lo = a == 0 ? _min.X : a == 1 ? _min.Y : _min.Z;
                var hi = a == 0 ? _max.X : a == 1 ? _max.Y : _max.Z;
                if (MathF.Abs(da) < 1e-12f)
                {
                    if (oa < lo || oa > hi) return null;
                    continue;
                }
                var ta = (lo - oa) / da;
                var tb = (hi - oa) / da;
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta);
                t1 = MathF.Min(t1, tb);
                if (t0 > t1) return null;
            }
            return t0;
        }

        /// <summary>The nearest front face the ray meets between <paramref name="near"/> and <paramref name="far"/>.</summary>
        public float? Hit(Vector3 o, Vector3 d, float near, float far)
        {
            float? best = null;
            for (var k = 0; k < _corners.Length; k += 3)
            {
                var a = _corners[k];
                var e1 = _corners[k + 1] - a;
                var e2 = _corners[k + 2] - a;
                // Counter-clockwise seen from the front: a face turned away from the ray is not drawn.
                if (Vector3.Dot(Vector3.Cross(e1, e2), d) >= 0f) continue;
                var p = Vector3.Cross(d, e2);
                var det = Vector3.Dot(e1, p);
                if (MathF.Abs(det) < 1e-12f) continue;
                var inv = 1f / det;
                var s = o - a;
                var u = Vector3.Dot(s, p) * inv;
                if (u < 0f || u > 1f) continue;
                var q = Vector3.Cross(s, e1);
                var v = Vector3.Dot(d, q) * inv;
                if (v < 0f || u + v > 1f) continue;
                var t = Vector3.Dot(e2, q) * inv;
                if (t < near || t > (best ?? far)) continue;
                best = t;
            }
            return best;
        }
    }
}
