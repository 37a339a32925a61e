using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Platform;

/// <summary>
/// What the window runs every frame must not allocate: a collection every few seconds shows as a hitch. These
/// count the bytes allocated on the test's own thread, after a first pass that lets the runtime settle.
/// </summary>
public class AllocationFreeTests
{
    private sealed class Marker : Component
    {
        public int Id;
    }

    private static long Allocated(Action work)
    {
        // The first pass runs outside the measurement, so one-time costs such as compilation and
        // growing buffers are not counted.
        work();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Component_queries_see_live_components_of_the_type_in_creation_order()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var objects = Enumerable.Range(0, 5).Select(i => rt.CreateObject($"o{i}")).ToArray();
        foreach (var (o, i) in objects.Select((o, i) => (o, i))) o.AddComponent<Marker>(m => m.Id = i);
        objects[1].AddComponent<Canvas>();
        rt.Destroy(objects[2]);
        // Destroy only takes effect at the end of a frame, so without this one object 2 would
        // still be found.
        rt.Frame(0.01f);

        Assert.Equal(new[] { 0, 1, 3, 4 }, rt.FindAll<Marker>().Select(m => m.Id));
        Assert.Equal(0, rt.FindFirst<Marker>()!.Id);
        Assert.Single(rt.FindAll<Canvas>());
        Assert.Null(rt.FindFirst<Button>());
    }

    [Fact]
    public void Walking_a_component_query_and_laying_out_the_UI_allocate_nothing()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        for (var c = 0; c < 3; c++)
        {
            var canvas = rt.CreateObject($"canvas {c}");
            canvas.AddComponent<Canvas>(x => x.SortOrder = 2 - c);
            for (var i = 0; i < 10; i++)
            {
                var child = canvas.CreateChild($"panel {i}");
                child.AddComponent<UIRect>();
                child.AddComponent<Marker>();
            }
        }
        rt.Frame(0.01f);

        var seen = 0;
        Assert.Equal(0, Allocated(() =>
        {
            foreach (var m in rt.FindAll<Marker>()) seen += m.Id + 1;
        }));
        // One warm-up pass and 50 measured ones each visit 30 markers, and each adds 0 + 1 because
        // Id is left at 0.
        Assert.Equal(51 * 30, seen);
        Assert.Equal(0, Allocated(() => rt.Ui.Layout()));
        // 3 canvases and their 30 panels.
        Assert.Equal(33, rt.Ui.Layout().Count);
    }

    [Fact]
    public void Gathering_a_level_s_components_into_a_list_matches_the_walk_and_allocates_nothing_once_it_fits()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var level = rt.CreateObject("level");
        var id = 0;
        for (var i = 0; i < 4; i++)
        {
            var street = level.CreateChild($"street {i}");
            street.AddComponent<Marker>(m => m.Id = id++);
            for (var j = 0; j < 3; j++) street.CreateChild($"sign {j}").AddComponent<Marker>(m => m.Id = id++);
        }
        level.FindChild("street 2")!.SetActive(false);
        var found = new List<Marker> { new() { Id = -1 } };

        level.GetComponentsInChildren(found);
        Assert.Equal(level.GetComponentsInChildren<Marker>().Select(m => m.Id), found.Select(m => m.Id));
        Assert.Equal(16, found.Count);
        level.GetComponentsInChildren(found, includeInactive: false);
        Assert.Equal(level.GetComponentsInChildren<Marker>(includeInactive: false).Select(m => m.Id), found.Select(m => m.Id));
        Assert.Equal(12, found.Count);

        Assert.Equal(0, Allocated(() => level.GetComponentsInChildren(found)));
    }

    [Fact]
    public void Pressing_a_button_runs_its_listeners_without_garbage()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var button = rt.CreateObject("indicator").AddComponent<Button>();
        var presses = 0;
        button.OnClick.AddListener(() => presses++);
        button.OnClick.AddListener(() => presses += 10);

        Assert.Equal(0, Allocated(() => button.Press()));
        Assert.Equal(51 * 11, presses);
    }

    [Fact]
    public void Canvases_are_laid_out_by_sort_order_and_ties_keep_their_creation_order()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var orders = new[] { 3, 1, 3, 0, 1 };
        for (var i = 0; i < orders.Length; i++) rt.CreateObject($"c{i}").AddComponent<Canvas>(c => c.SortOrder = orders[i]);
        rt.Frame(0.01f);

        // Order 0 is c3, order 1 is c1 then c4, and order 3 is c0 then c2. An unstable sort could
        // swap the tied pairs.
        Assert.Equal(new[] { "c3", "c1", "c4", "c0", "c2" }, rt.Ui.Layout().Select(n => n.Object.Name));
    }
}

/// <summary>
/// What happens now and then during a drive (the car rolls into a zone, a button wobbles, a panel goes away) must
/// make no garbage either, the first time included: a first time is in the middle of a lesson. Each case is run in
/// a runtime of its own first, so the code is compiled and shared pools are filled, then measured in a fresh one.
/// </summary>
public class FirstTimeAllocationTests
{
    private sealed class Counter : Behaviour
    {
        public int Reports;
        protected internal override void OnTriggerEnter(Collider other) => Reports++;
        protected internal override void OnTriggerStay(Collider other) => Reports++;
        protected internal override void OnTriggerExit(Collider other) => Reports++;
    }

    /// <summary>A car-sized body driven through six overlapping zones; gives what the zones reported.</summary>
    private static (long Bytes, int Reports) CrossZones()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var zones = Enumerable.Range(0, 6).Select(i =>
        {
            var zone = rt.CreateObject($"zone {i}", null, new Vector3(10 + i * 0.5f, 0, 0));
            zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
            return zone.AddComponent<Counter>();
        }).ToArray();
        var car = rt.CreateObject("car");
        car.AddComponent<RigidBody>(b => { b.Kind = BodyKind.Kinematic; b.UseGravity = false; });
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1.5f, 4));
        var body = car.GetComponent<RigidBody>()!;
        // A new world's first steps size its own tables; the zones are what is measured.
        for (var i = 0; i < 20; i++) rt.Frame(1 / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 150; i++)
        {
            body.MovePosition(new Vector3(i * 0.2f, 0, 0), Quaternion.Identity);
            rt.Frame(1 / 60f);
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before, zones.Sum(z => z.Reports));
    }

    [Fact]
    public void A_body_entering_several_zones_at_once_for_the_first_time_reports_without_garbage()
    {
        CrossZones();
        // Garbage made by a first entry shows in every fresh runtime; a loaded machine can make the runtime
        // allocate on this thread once in a while, so one clean crossing of three is the proof.
        var crossings = new List<(long Bytes, int Reports)> { CrossZones() };
        while (crossings[^1].Bytes != 0 && crossings.Count < 3) crossings.Add(CrossZones());
        Assert.All(crossings, c => Assert.True(c.Reports > 6 * 3, $"{c.Reports} reports")); // every zone: an enter, stays, an exit
        Assert.Equal(0, crossings.Min(c => c.Bytes));
    }

    private static long FirstShakeAndDestroy()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var panel = rt.CreateObject("panel");
        for (var i = 0; i < 3; i++) panel.CreateChild($"part {i}").AddComponent<UIRect>();
        var button = rt.CreateObject("belt button");
        rt.Frame(1 / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rt.Tweens.ShakeRotation(button.Transform, new Vector3(0, 0, 30), 0.1f);
        rt.Tweens.ScaleTo(panel.Transform, Vector3.Zero, 0.1f);
        for (var i = 0; i < 10; i++) rt.Frame(1 / 60f);
        rt.Destroy(panel);
        rt.Frame(1 / 60f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(panel.IsAlive);
        Assert.Equal(0, rt.Tweens.Running);
        return bytes;
    }

    [Fact]
    public void A_runtime_s_first_tweens_and_a_destroyed_panel_make_no_garbage()
    {
        FirstShakeAndDestroy();
        Assert.Equal(0, FirstShakeAndDestroy());
    }
}
