using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Render;

/// <summary>One mesh to draw this frame at a world matrix, and the renderer in the scene it comes from.</summary>
public readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 World, Rgba Tint, bool Emissive, float Distance, MeshRenderer Source)
{
    /// <summary>
    /// Where on the screen the draw can show anything (left, bottom, right, top; -1..1), when houses in front cover
    /// much of its outline: drawing it cut to this rectangle gives the same picture. Zero: the whole screen.
    /// </summary>
    public Vector4 Clip { get; init; }

    public bool Clipped => Clip != default;
}

/// <summary>One blob shadow to draw this frame: a patch on the ground, turned to its object's heading.</summary>
public readonly record struct ShadowDraw(Vector3 Centre, float Yaw, Vector2 Size, float Opacity);

/// <summary>
/// What the world renderer draws in one frame, gathered from the scene without any graphics library: the view,
/// the visible meshes (opaque ones near to far, see-through ones far to near) and the blob shadows.
/// The lists are reused from frame to frame.
/// </summary>
public sealed class WorldDrawList
{
    // Room for a busy street from the start, so a lesson that brings more into view does not grow them mid-drive.
    private const int Room = 512;
    private readonly List<MeshDraw> _opaque = new(Room);
    private readonly List<MeshDraw> _transparent = new(Room / 4);
    private readonly List<ShadowDraw> _shadows = new(Room / 4);
    private readonly List<Mesh> _held = new(Room);

    public CameraView View { get; private set; } = CameraView.Default;
    public RenderQuality Quality { get; private set; } = RenderQuality.ForLevel(RenderQuality.Highest);
    public IReadOnlyList<MeshDraw> Opaque => _opaque;
    public IReadOnlyList<MeshDraw> Transparent => _transparent;
    public IReadOnlyList<ShadowDraw> Shadows => _shadows;

    /// <summary>Meshes of renderers that were off screen, too far or too small this frame, or are switched off:
    /// the renderer keeps these uploaded.</summary>
    public IReadOnlyList<Mesh> Held => _held;

    /// <summary>Renderers (or cells of a big mesh, see <see cref="MeshTiles"/>) skipped this frame: off screen, too far, too
    /// small, or above the quality level.</summary>
    public int Culled { get; private set; }

    /// <summary>Of <see cref="Culled"/>, the pieces in the view's volume that the camera's street cannot see (see
    /// <see cref="CellVisibility"/>).</summary>
    public int Hidden { get; private set; }

    /// <summary>Triangles of the meshes drawn this frame, opaque and see-through.</summary>
    public int Triangles { get; private set; }

    private CellVisibility? _sight;
    private int _from = -1;
    private readonly ScreenCover _cover = new();
    private readonly float[] _skyBottoms = new float[ScreenCover.Strips];

    /// <summary>What the houses in front of the camera hide of the screen this frame (see <see cref="ScreenCover"/>).</summary>
    public ScreenCover Cover => _cover;

    /// <summary>
    /// How far down the sky shows in each of <see cref="ScreenCover.Strips"/> upright strips of the screen, from 0 at
    /// the top to the horizon line (<see cref="CameraView.HorizonScreenY"/>): below it houses cover the strip up
    /// from the horizon. The horizon line in every strip when nothing covers it.
    /// </summary>
    public ReadOnlySpan<float> SkyBottoms => _skyBottoms;

    /// <summary>Of <see cref="Culled"/>, the pieces wholly behind the houses in front of the camera this frame.</summary>
    public int Covered { get; private set; }

    /// <summary>Drawn poses; turn interpolation off here.</summary>
    public PoseInterpolator Poses { get; } = new();

    /// <summary>The camera that draws the scene: the active one with the highest priority (the first made wins a tie).</summary>
    public static Camera? ActiveCamera(Runtime runtime)
    {
        Camera? best = null;
        foreach (var c in runtime.FindAll<Camera>())
            if (c.IsActiveAndEnabled && (best == null || c.Priority > best.Priority)) best = c;
        return best;
    }

    /// <summary>Gathers the frame for a view of <paramref name="aspect"/> (width / height) at <paramref name="quality"/>;
    /// given a <paramref name="mirror"/>, the view from its glass instead of the active camera's.</summary>
    public void Collect(Runtime runtime, float aspect, RenderQuality quality, RearMirror? mirror = null)
    {
        _opaque.Clear();
        _transparent.Clear();
        _shadows.Clear();
        _held.Clear();
        Culled = 0;
        Hidden = 0;
        Covered = 0;
        Triangles = 0;
        Quality = quality;
        Poses.BeginFrame(runtime);

        var camera = ActiveCamera(runtime);
        var view = mirror != null ? mirror.View(Poses.WorldMatrix(mirror.Transform))
            : camera == null ? CameraView.Default : CameraView.Of(camera, Poses.WorldMatrix(camera.Transform));
        View = view = view.WithFarAtMost(quality.DrawDistance);
        var frustum = new ViewFrustum(view.ViewMatrix * view.ProjectionMatrix(aspect));
        // From a camera in a street of the level, only the cells that street can see; from anywhere else (off the
        // level's grid, or a plan seen straight down with parallel lines of sight) the view's volume alone decides.
        _sight = view.Orthographic ? null : Sight(runtime);
        _from = _sight?.CellOf(view.Position) ?? -1;
        if (_from < 0) _sight = null;
        var viewProjection = view.ViewMatrix * view.ProjectionMatrix(aspect);
        if (!view.Orthographic && Houses(runtime) is { Count: > 0 } houses) _cover.Build(viewProjection, view.Near, view.Position, houses);
        else _cover.Clear();
        var horizon = view.Orthographic ? 0f : Math.Clamp(view.HorizonScreenY(aspect), 0f, 1f);
        for (var s = 0; s < _skyBottoms.Length; s++)
            _skyBottoms[s] = Math.Clamp((1f - _cover.SkyBottom(s, 1f - 2f * horizon)) / 2f, 0f, horizon);

        foreach (var r in runtime.FindAll<MeshRenderer>())
        {
            if (r.Mesh is not { TriangleCount: > 0 } mesh) continue;
            if (!r.IsActiveAndEnabled)
            {
                // A lamp that is off or a part not shown yet keeps its mesh uploaded, so switching it on mid-drive
                // uploads nothing; only a renderer that is gone lets its mesh go.
                if (MeshTiles.Of(mesh) is { } cells)
                    foreach (var cell in cells) Hold(r, cell);
                else
                    Hold(r, mesh);
                continue;
            }
            if (!quality.Draws(r)) { Culled++; continue; }
            var world = Poses.WorldMatrix(r.Transform);
            // A big merged mesh is looked at cell by cell (see MeshTiles); the rest whole.
            if (MeshTiles.Of(mesh) is { } tiles)
            {
                // A town's cells are drawn without the kinds of face the camera is behind (see MeshSides).
                var eye = Matrix4x4.Invert(world, out var toMesh) ? Vector3.Transform(view.Position, toMesh) : (Vector3?)null;
                foreach (var tile in tiles) Consider(r, tile, world, view, frustum, quality, view.Orthographic ? null : eye);
            }
            else
                Consider(r, mesh, world, view, frustum, quality);
        }
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));

        if (quality.BlobShadows) CollectShadows(runtime, frustum, quality);
    }

    /// <summary>Keeps a renderer's mesh, or one cell of it, uploaded without drawing it; a whole mesh keeps its
    /// plainer far meshes with it, so a car crossing a threshold uploads nothing.</summary>
    private void Hold(MeshRenderer r, Mesh piece, Mesh? drawn = null)
    {
        if (!ReferenceEquals(piece, drawn)) _held.Add(piece);
        if (!ReferenceEquals(piece, r.Mesh)) return;
        foreach (var level in r.Plainer)
            if (level.Mesh != null && !ReferenceEquals(level.Mesh, drawn)) _held.Add(level.Mesh);
    }

    private void Consider(MeshRenderer r, Mesh mesh, in Matrix4x4 world, in CameraView view, in ViewFrustum frustum, RenderQuality quality,
        Vector3? camera = null)
    {
        var (centre, radius) = BoundingSphere(mesh, world);
        var distance = Vector3.Distance(centre, view.Position);
        if (!frustum.Intersects(centre, radius) || TooSmall(view, radius, distance, quality) || OutOfSight(mesh, world, view) || BehindHouses(mesh, world))
        {
            Culled++;
            Hold(r, mesh);
            return;
        }
        // The plainer far meshes stay uploaded with the full one, so a car crossing a threshold uploads nothing.
        if (ReferenceEquals(mesh, r.Mesh) && r.Plainer.Length > 0)
        {
            var chosen = r.MeshFor(ScreenSize(view, radius, distance));
            Hold(r, mesh, chosen);
            if (chosen is not { TriangleCount: > 0 }) return;
            mesh = chosen;
        }
        if (camera is { } eye)
        {
            var sided = MeshSides.Of(mesh).For(eye);
            // The whole tile stays uploaded beside its cut, so turning round uploads nothing new.
            if (!ReferenceEquals(sided, mesh)) _held.Add(mesh);
            mesh = sided;
        }
        var draw = new MeshDraw(mesh, world, r.Tint, r.Emissive, distance, r) { Clip = ClipOf(mesh, world) };
        (r.Tint.A < 255 ? _transparent : _opaque).Add(draw);
        Triangles += mesh.TriangleCount;
    }

    /// <summary>The visibility of the first active level grid there is, if any.</summary>
    private static CellVisibility? Sight(Runtime runtime)
    {
        foreach (var s in runtime.FindAll<StreetSight>())
            if (s.IsActiveAndEnabled && s.Cells != null) return s.Cells;
        return null;
    }

    /// <summary>Whether the camera's cell cannot see any of the cells the mesh's box stands on.</summary>
    private bool OutOfSight(Mesh mesh, in Matrix4x4 world, in CameraView view)
    {
        if (_sight == null) return false;
        var (min, max) = WorldBox(mesh, world);
        if (_sight.Sees(_from, min, max, view.Position.Y)) return false;
        Hidden++;
        return true;
    }

    /// <summary>The houses of the first active level grid there is, if any.</summary>
    private static IReadOnlyList<Occluder>? Houses(Runtime runtime)
    {
        foreach (var s in runtime.FindAll<StreetSight>())
            if (s.IsActiveAndEnabled) return s.Houses;
        return null;
    }

    /// <summary>Whether the piece lies wholly behind the houses in front of the camera on the screen.</summary>
    private bool BehindHouses(Mesh mesh, in Matrix4x4 world)
    {
        if (!_cover.Active) return false;
        var (min, max) = WorldBox(mesh, world);
        if (!_cover.Hides(min, max)) return false;
        Covered++;
        return true;
    }

    /// <summary>The part of the screen the piece can show on, when houses cover much of it (see <see cref="MeshDraw.Clip"/>).</summary>
    private Vector4 ClipOf(Mesh mesh, in Matrix4x4 world)
    {
        if (!_cover.Active) return default;
        var (min, max) = WorldBox(mesh, world);
        return _cover.Uncovered(min, max, out var rect) ? rect : default;
    }

    /// <summary>The box in the world round the mesh's own box placed by <paramref name="world"/>.</summary>
    public static (Vector3 Min, Vector3 Max) WorldBox(Mesh mesh, in Matrix4x4 world)
    {
        var (min, max) = mesh.Bounds;
        var centre = Vector3.Transform((min + max) / 2f, world);
        var e = (max - min) / 2f;
        var extent = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return (centre - extent, centre + extent);
    }

    private void CollectShadows(Runtime runtime, ViewFrustum frustum, RenderQuality quality)
    {
        foreach (var s in runtime.FindAll<BlobShadow>())
        {
            if (!s.IsActiveAndEnabled || s.Opacity <= 0f) continue;
            var world = Poses.WorldMatrix(s.Transform);
            var centre = world.Translation with { Y = s.GroundHeight };
            var radius = s.Size.Length() / 2f;
            var distance = Vector3.Distance(centre, View.Position);
            if (distance - radius > quality.ShadowDistance || !frustum.Intersects(centre, radius)) continue;
            // Fade out over the last fifth of the shadow distance instead of popping.
            var fade = Math.Clamp((quality.ShadowDistance - distance) / (quality.ShadowDistance * 0.2f), 0f, 1f);
            var forward = Vector3.TransformNormal(Vector3.UnitZ, world);
            var yaw = forward.X * forward.X + forward.Z * forward.Z > 1e-8f ? MathF.Atan2(forward.X, forward.Z) : 0f;
            _shadows.Add(new ShadowDraw(centre, yaw, s.Size, Math.Clamp(s.Opacity, 0f, 1f) * fade));
        }
    }

    /// <summary>A sphere around the mesh's box, placed and scaled by the world matrix.</summary>
    public static (Vector3 Centre, float Radius) BoundingSphere(Mesh mesh, Matrix4x4 world)
    {
        var (min, max) = mesh.Bounds;
        var centre = Vector3.Transform((min + max) / 2f, world);
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return (centre, (max - min).Length() / 2f * scale);
    }

    private static bool TooSmall(CameraView view, float radius, float distance, RenderQuality quality) =>
        ScreenSize(view, radius, distance) < quality.MinScreenSize;

    private static float ScreenSize(CameraView view, float radius, float distance) =>
        radius / (view.Orthographic ? view.OrthographicSize : MathF.Max(distance, view.Near));
}
