/*
 * Fixes the life of a component: when its hooks run, how hiding, templates and destruction affect
 * them, and how frame time becomes physics steps. Most tests attach a Recorder, run one or more
 * frames and compare the names it collected. Awake and OnEnable come as soon as a component is
 * added to a visible object, while Start waits for the next frame.
 */
using System.Collections;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Tests.Platform;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Runs inside Update, after the entry is written, so a test can create, destroy or throw
        /// in the middle of a frame.
        /// </summary>
        public Action<Recorder>? OnUpdate;
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() { Calls.Add("Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Rethrowing makes an exception inside a hook fail the test instead of ending up in the log.
    /// </summary>
    private static Runtime NewRuntime() => new() { RethrowExceptions = true };

    [Fact]
    public void A_frame_runs_fixed_steps_then_update_then_late_update()
    {
        using var rt = NewRuntime();
        var r = rt.CreateObject("o").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        r.Calls.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void Behaviour_created_during_update_starts_before_its_first_update_in_the_next_frame()
    {
        using var rt = NewRuntime();
        Recorder? child = null;
        var parent = rt.CreateObject("p").AddComponent<Recorder>();
        parent.OnUpdate = self =>
        {
            // The guard keeps the second frame from creating another child and replacing the one
            // under test.
            if (child == null) child = rt.CreateObject("c").AddComponent<Recorder>();
        };
        rt.Frame(1 / 60f);
        Assert.NotNull(child);
        // Created in the middle of an update, the child is awake but gets neither Start nor Update
        // in that frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, child!.Calls);
        rt.Frame(1 / 60f);
        Assert.Equal("Start", child.Calls[2]);
        Assert.Equal(1, child.Calls.Count(c => c == "Update"));
        Assert.True(child.Calls.IndexOf("Start") < child.Calls.IndexOf("Update"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var rt = NewRuntime();
        var victim = rt.CreateObject("victim");
        var r = victim.AddComponent<Recorder>();
        var killer = rt.CreateObject("k").AddComponent<Recorder>();
        bool aliveDuringFrame = false;
        killer.OnUpdate = _ =>
        {
            rt.Destroy(victim);
            // Read straight after Destroy, to show that the object stays alive until the frame
            // ends.
            aliveDuringFrame = victim.IsAlive;
        };
        rt.Frame(1 / 60f);
        Assert.True(aliveDuringFrame);
        Assert.False(victim.IsAlive);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls.TakeLast(2));
        Assert.DoesNotContain(victim, rt.RootObjects);
    }

    [Fact]
    public void Hiding_a_parent_disables_children_and_showing_it_again_enables_them_without_a_second_awake()
    {
        using var rt = NewRuntime();
        var parent = rt.CreateObject("p");
        var r = parent.CreateChild("c").AddComponent<Recorder>();
        parent.SetActive(false);
        parent.SetActive(true);
        // Awake runs once in a component's life, while OnEnable and OnDisable follow each change
        // of visibility, even one made through the parent.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, r.Calls);
    }

    [Fact]
    public void A_component_added_to_a_hidden_object_wakes_when_the_object_is_first_shown()
    {
        using var rt = NewRuntime();
        var obj = rt.CreateObject("o");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        // Awake itself is held back while the object is hidden, not just OnEnable.
        Assert.Empty(r.Calls);
        obj.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
    }

    [Fact]
    public void Template_wakes_the_whole_tree_after_it_is_built()
    {
        using var rt = NewRuntime();
        string? childSeenAtParentAwake = null;
        var template = new Template("t", runtime =>
        {
            var root = runtime.CreateObject("root");
            // The probe is added before the child exists. Had Awake run at once, as it does
            // outside a template, FindChild would return null; finding "child" proves that waking
            // waits for the finished tree.
            root.AddComponent<Probe>(p => p.Seen = () => childSeenAtParentAwake = root.FindChild("child")?.Name);
            root.CreateChild("child").AddComponent<Recorder>();
            return root;
        });
        var made = rt.Instantiate(template, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("child", childSeenAtParentAwake);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
        Assert.Equal(new[] { "Awake", "OnEnable" }, made.FindChild("child")!.GetComponent<Recorder>()!.Calls);
    }

    private sealed class Probe : Behaviour
    {
        public Action? Seen;
        protected internal override void Awake() => Seen?.Invoke();
    }

    [Fact]
    public void Disposed_runtime_makes_its_objects_not_alive()
    {
        var rt = NewRuntime();
        var obj = rt.CreateObject("o");
        rt.Dispose();
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        using var rt = new Runtime();
        // The failing object is created before the good one, so the good one's LateUpdate shows
        // that the exception stopped neither the other objects nor the later phases.
        rt.CreateObject("bad").AddComponent<Recorder>().OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = rt.CreateObject("good").AddComponent<Recorder>();
        rt.Frame(1 / 60f);
        Assert.Contains("LateUpdate", good.Calls);
        Assert.Contains(rt.Log.Recent(), l => l.Message.Contains("boom"));
    }

    [Fact]
    public void Physics_steps_follow_the_accumulated_frame_time_and_cap_catch_up()
    {
        using var rt = NewRuntime();
        var r = rt.CreateObject("o").AddComponent<Recorder>();
        for (var i = 0; i < 60; i++) rt.Frame(1 / 60f);
        // 60 frames of 1/60 s make one second, and 50 steps in that time give a step of 0.02 s.
        // Some frames therefore run no step, with the remainder carried over.
        Assert.Equal(50, r.Calls.Count(c => c == "FixedUpdate"));
        r.Calls.Clear();
        // A full second in one frame would call for 50 steps, but the count must stop at the
        // limit, so a long stall cannot pile up physics work.
        rt.Frame(1.0f);
        Assert.Equal(Runtime.MaxFixedStepsPerFrame, r.Calls.Count(c => c == "FixedUpdate"));
    }
}
