/*
 * Checks what WorldDrawList.Collect takes from a scene: the view, the opaque and see-through
 * draws, the blob shadows, and the meshes held though not drawn. Each test boots a runtime of its
 * own with one camera at the origin, places props or shadows, collects at a quality level and
 * reads the list. No frame is run in between, so a collect must see scene changes at once.
 * Distances matter throughout: most expectations follow from a prop's bounding radius divided by
 * its distance from the camera.
 */
using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Render;

public class WorldDrawListTests
{
    /// <summary>
    /// Shared by the props, so tests can tell a full mesh from a plainer one by reference. Its
    /// bounding radius is √3 / 2, about 0.87 m, and Prop's uniform size multiplies that.
    /// </summary>
    private static readonly Mesh Unit = new MeshBuilder("unit").Box(Vector3.One, Rgba.White).Build();

    /// <summary>A runtime with a level camera at the origin looking down +Z.</summary>
    private static (Runtime rt, Camera cam) Boot()
    {
        var rt = new Runtime { RethrowExceptions = true };
        var cam = rt.CreateObject("camera").AddComponent<Camera>();
        return (rt, cam);
    }

    /// <summary>
    /// A tint with alpha below full is what sends a prop to the see-through list; the default white
    /// keeps it opaque.
    /// </summary>
    private static MeshRenderer Prop(Runtime rt, Vector3 at, float size = 1f, int minQuality = 0, Rgba? tint = null)
    {
        var o = rt.CreateObject($"prop {at}", localPosition: at);
        o.Transform.LocalScale = new Vector3(size);
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Unit;
            r.MinQuality = minQuality;
            r.Tint = tint ?? Rgba.White;
        });
    }

    /// <summary>
    /// The list is new on each call, so nothing stored in one list can carry over to the next
    /// collect.
    /// </summary>
    private static WorldDrawList Collect(Runtime rt, int level)
    {
        var list = new WorldDrawList();
        list.Collect(rt, 16f / 9f, RenderQuality.ForLevel(level));
        return list;
    }

    /// <summary>
    /// The two switched-off cameras have priorities 9 and 8, above the winner's 5, so either would
    /// win if its inactive object or disabled component were overlooked.
    /// </summary>
    [Fact]
    public void The_active_camera_with_the_highest_priority_draws_and_none_falls_back_to_the_default_view()
    {
        var (rt, low) = Boot();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the runtime when the test ends.
        using var _ = rt;
        var high = rt.CreateObject("high", localPosition: new Vector3(1f, 2f, 3f)).AddComponent<Camera>(c => c.Priority = 5);
        var hidden = rt.CreateObject("hidden").AddComponent<Camera>(c => c.Priority = 9);
        hidden.Object.SetActive(false);
        var disabled = rt.CreateObject("disabled").AddComponent<Camera>(c => c.Priority = 8);
        disabled.Enabled = false;

        Assert.Same(high, WorldDrawList.ActiveCamera(rt));
        Assert.Equal(new Vector3(1f, 2f, 3f), Collect(rt, 5).View.Position);

        high.Enabled = false;
        Assert.Same(low, WorldDrawList.ActiveCamera(rt));
        low.Object.SetActive(false);
        Assert.Null(WorldDrawList.ActiveCamera(rt));
        Assert.Equal(CameraView.Default.Position, Collect(rt, 5).View.Position);
    }

    [Fact]
    public void The_camera_looks_along_its_local_forward_with_its_far_plane_cut_to_the_draw_distance()
    {
        var (rt, cam) = Boot();
        using var _ = rt;
        // A quarter turn about +Y carries the local forward +Z onto +X.
        cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        cam.Far = 1000f;

        // The far plane is the smaller of the camera's own and the level's draw distance: 1000 m
        // is cut here, while 50 m below stays as it is.
        var view = Collect(rt, 0).View;
        Assert.True(Vector3.Distance(Vector3.UnitX, view.Forward) < 1e-5f);
        Assert.Equal(RenderQuality.ForLevel(0).DrawDistance, view.Far);
        cam.Far = 50f;
        Assert.Equal(50f, Collect(rt, 5).View.Far);
    }

    [Fact]
    public void Only_visible_renderers_on_active_objects_are_drawn()
    {
        var (rt, _) = Boot();
        using var __ = rt;
        var ahead = Prop(rt, new Vector3(0f, 0f, 20f));
        var behind = Prop(rt, new Vector3(0f, 0f, -20f));
        // At 50 times the size its radius is about 43 m, so even at 700 m it looks larger than the
        // drawn prop at 20 m. Only distance can rule it out, not smallness.
        var beyond = Prop(rt, new Vector3(0f, 0f, 700f), size: 50f);
        var hiddenObject = Prop(rt, new Vector3(2f, 0f, 20f));
        hiddenObject.Mesh = new MeshBuilder("hidden").Box(Vector3.One, Rgba.White).Build();
        hiddenObject.Object.SetActive(false);
        var disabled = Prop(rt, new Vector3(-2f, 0f, 20f));
        disabled.Mesh = new MeshBuilder("lamp, off").Box(Vector3.One, Rgba.White).Build();
        disabled.Enabled = false;
        var noMesh = Prop(rt, new Vector3(0f, 1f, 20f));
        noMesh.Mesh = null;

        var list = Collect(rt, 5);
        // Compared by world matrix because the props ahead, behind and beyond share one mesh.
        Assert.Equal(new[] { ahead.Transform.LocalToWorld }, list.Opaque.Select(d => d.World));
        Assert.Equal(2, list.Culled); // behind and beyond; inactive ones are not even considered
        // Culled or switched off, they are all still wanted, so they stay uploaded: a lamp switched on later (or a
        // part shown) must not wait for an upload mid-drive.
        Assert.Equal(4, list.Held.Count);
        // The four are behind, beyond, the hidden object and the lamp. Unit is counted for two of
        // them, so entries are per renderer, not per distinct mesh; the drawn prop and the one
        // without a mesh add nothing.
        Assert.Contains(hiddenObject.Mesh, list.Held);
        Assert.Contains(disabled.Mesh, list.Held);
        Assert.DoesNotContain(list.Opaque, d => d.World.Translation == behind.Transform.Position || d.World.Translation == beyond.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    [InlineData(5, 5, true)]
    public void Props_asking_for_a_higher_quality_drop_out(int level, int minQuality, bool drawn)
    {
        var (rt, _) = Boot();
        using var __ = rt;
        Prop(rt, new Vector3(0f, 0f, 10f), minQuality: minQuality);
        Assert.Equal(drawn, Collect(rt, level).Opaque.Count == 1);
    }

    /// <summary>
    /// Radius over distance is 0.026 at 20 m and 0.013 at 40 m, so the lowest level's limit lies
    /// between them. The highest level still draws 0.0047, at 110 m.
    /// </summary>
    [Theory]
    [InlineData(0, 20f, true)]
    [InlineData(0, 40f, false)]
    [InlineData(5, 40f, true)]
    [InlineData(5, 110f, true)]
    public void Small_props_drop_out_with_distance_sooner_at_low_quality(int level, float distance, bool drawn)
    {
        var (rt, _) = Boot();
        using var __ = rt;
        Prop(rt, new Vector3(0f, 0f, distance), size: 0.6f); // bounding radius about 0.52 m
        Assert.Equal(drawn, Collect(rt, level).Opaque.Count == 1);
    }

    [Fact]
    public void Opaque_meshes_come_near_to_far_and_see_through_ones_far_to_near()
    {
        var (rt, _) = Boot();
        using var __ = rt;
        // Both groups are created out of order, so creation order cannot pass for sorting.
        // See-through meshes need far to near because each blends over what is already drawn
        // behind it.
        foreach (var z in new[] { 30f, 10f, 20f }) Prop(rt, new Vector3(0f, 0f, z));
        foreach (var z in new[] { 15f, 35f, 25f }) Prop(rt, new Vector3(0f, 0f, z), tint: Rgba.White.WithAlpha(128));

        var list = Collect(rt, 5);
        Assert.Equal(new[] { 10f, 20f, 30f }, list.Opaque.Select(d => d.World.Translation.Z));
        Assert.Equal(new[] { 35f, 25f, 15f }, list.Transparent.Select(d => d.World.Translation.Z));
    }

    [Fact]
    public void Blob_shadows_lie_on_the_ground_under_their_object_facing_its_way_and_are_off_at_the_lowest_level()
    {
        var (rt, _) = Boot();
        using var __ = rt;
        var car = rt.CreateObject("car", localPosition: new Vector3(3f, 0.8f, 20f));
        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        car.AddComponent<BlobShadow>(s => { s.Size = new Vector2(2f, 4f); s.Opacity = 0.5f; });
        // The object's own height is ignored: the shadow lies at GroundHeight, 1.5 here, and at 0
        // for the car, which sits at 0.8.
        var raised = rt.CreateObject("on a ramp", localPosition: new Vector3(-3f, 2.5f, 20f));
        raised.AddComponent<BlobShadow>(s => s.GroundHeight = 1.5f);
        rt.CreateObject("far away", localPosition: new Vector3(0f, 0f, 400f)).AddComponent<BlobShadow>();

        var shadows = Collect(rt, 5).Shadows;
        Assert.Equal(2, shadows.Count);
        // The indexes below expect the car's shadow first, as it was created first.
        var s = shadows[0];
        Assert.Equal(new Vector3(3f, 0f, 20f), s.Centre);
        Assert.Equal(0.5f, s.Yaw, 4);
        Assert.Equal(new Vector2(2f, 4f), s.Size);
        Assert.Equal(0.5f, s.Opacity, 4);
        Assert.Equal(1.5f, shadows[1].Centre.Y);

        Assert.Empty(Collect(rt, 0).Shadows);
    }

    [Fact]
    public void Shadows_fade_out_toward_the_shadow_distance_instead_of_popping()
    {
        var (rt, _) = Boot();
        using var __ = rt;
        var limit = RenderQuality.ForLevel(3).ShadowDistance;
        var shadow = rt.CreateObject("car", localPosition: new Vector3(0f, 0f, limit * 0.9f)).AddComponent<BlobShadow>(s => s.Opacity = 0.4f);

        // At nine tenths of the limit roughly half of the 0.4 is left; at half the limit, below,
        // there is no fading yet.
        var fading = Collect(rt, 3).Shadows.Single().Opacity;
        Assert.InRange(fading, 0.15f, 0.25f);
        shadow.Transform.LocalPosition = new Vector3(0f, 0f, limit * 0.5f);
        Assert.Equal(0.4f, Collect(rt, 3).Shadows.Single().Opacity, 4);
    }

    /// <summary>
    /// The order of the distances is the test: 44.5 m gives the full mesh going away but the plain
    /// one coming back. As each step collects into a new list, the choice last made has to be
    /// remembered outside the list.
    /// </summary>
    [Fact]
    public void A_renderer_near_its_threshold_keeps_the_mesh_it_has_until_it_is_well_past_it()
    {
        var (rt, _) = Boot();
        using var __ = rt;
        var plain = new MeshBuilder("plain").Box(Vector3.One, Rgba.White).Build();
        var prop = Prop(rt, Vector3.Zero);
        prop.Plainer = [new DetailLevel(plain, 0.02f)];
        // The threshold is about 43 m; going away the plain mesh waits until about 46 m, coming back the full one
        // until about 41 m.
        foreach (var (distance, full) in new[] { (40f, true), (44.5f, true), (46.5f, false), (44.5f, false), (42f, false), (40f, true), (44.5f, true) })
        {
            prop.Transform.LocalPosition = new Vector3(0f, 0f, distance);
            Assert.Same(full ? Unit : plain, Collect(rt, 5).Opaque.Single().Mesh);
        }
    }

    [Fact]
    public void Choosing_among_plainer_meshes_allocates_nothing_in_a_frame()
    {
        var (rt, _) = Boot();
        using var __ = rt;
        var plain = new MeshBuilder("plain").Box(Vector3.One, Rgba.White).Build();
        // Distances run from about 22 m to 115 m, crossing both thresholds, near 43 m and 87 m.
        for (var i = 0; i < 20; i++)
            Prop(rt, new Vector3(i - 10f, 0f, 20f + 5f * i)).Plainer = [new DetailLevel(plain, 0.02f), new DetailLevel(null, 0.01f)];
        // One list is reused, and the first collect lets its storage grow; only the second is
        // measured.
        var list = new WorldDrawList();
        list.Collect(rt, 16f / 9f, RenderQuality.ForLevel(5));
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Collect(rt, 16f / 9f, RenderQuality.ForLevel(5));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // All three kinds were met: full, plain and none.
        Assert.Contains(list.Opaque, d => d.Mesh == Unit);
        Assert.Contains(list.Opaque, d => d.Mesh == plain);
        Assert.True(list.Opaque.Count < 20);
    }

    /// <summary>A unit box's bounding radius is about 0.87: the plain mesh takes over past about 43 m (0.02),
    /// the plainer past about 87 m (0.01), and past about 173 m (0.005) nothing is drawn (give or take the hold).</summary>
    [Theory]
    [InlineData(10f, "full")]
    [InlineData(60f, "plain")]
    [InlineData(120f, "plainer")]
    [InlineData(250f, "none")]
    public void A_renderer_with_plainer_meshes_draws_the_plainest_its_size_calls_for_and_keeps_all_uploaded(float distance, string drawn)
    {
        var (rt, _) = Boot();
        using var __ = rt;
        var plain = new MeshBuilder("plain").Box(Vector3.One, Rgba.White).Build();
        var plainer = new MeshBuilder("plainer").Box(Vector3.One, Rgba.White).Build();
        var prop = Prop(rt, new Vector3(0f, 0f, distance));
        // Listed out of order: the thresholds, not the order, decide.
        prop.Plainer = [new DetailLevel(plainer, 0.01f), new DetailLevel(null, 0.005f), new DetailLevel(plain, 0.02f)];
        var meshes = new Dictionary<string, Mesh> { ["full"] = Unit, ["plain"] = plain, ["plainer"] = plainer };

        // The lowest threshold the size has fallen below wins: at 120 m the ratio is about 0.0072,
        // under 0.02 and 0.01 but over 0.005, so the plainer mesh is drawn.
        var list = Collect(rt, 5);
        if (drawn == "none") Assert.Empty(list.Opaque);
        else Assert.Same(meshes[drawn], list.Opaque.Single().Mesh);
        foreach (var (name, mesh) in meshes)
            if (name != drawn) Assert.Contains(mesh, list.Held);
        // Holds for the 250 m case too: a renderer whose level has no mesh is not counted as
        // culled.
        Assert.Equal(0, list.Culled);

        // Off screen, all are held too.
        prop.Transform.LocalPosition = new Vector3(0f, 0f, -distance);
        list = Collect(rt, 5);
        Assert.Empty(list.Opaque);
        foreach (var mesh in meshes.Values) Assert.Contains(mesh, list.Held);
    }
}
