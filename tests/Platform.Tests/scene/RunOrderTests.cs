/*
 * Checks the order in which components of different classes get their hooks within a frame, and
 * that keeping this order costs no allocations. Entry components write a phase letter and their
 * tag into a shared list, Add builds them from a tag, and Phases pulls one phase's tags back out
 * for comparison. The allocation test uses components that only count, because writing strings
 * would itself allocate.
 */
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Tests.Platform;

/// <summary>
/// Inside a phase the hooks run by their class's declared order, then by creation: a car built before its controls
/// still steps with this step's command, and a camera built before the car still follows where the car is now.
/// </summary>
public class RunOrderTests
{
    private abstract class Entry : Behaviour
    {
        public List<string> Log = null!;
        public string Tag = "";
        protected internal override void FixedUpdate() => Log.Add("F " + Tag);
        protected internal override void Update() => Log.Add("U " + Tag);
        protected internal override void LateUpdate() => Log.Add("L " + Tag);
    }

    /// <summary>
    /// By the expected orders in Builds, Controls run before Vehicles, then come classes that
    /// declare nothing, and Cameras run last.
    /// </summary>
    [RunOrder(RunOrder.Controls)] private sealed class Hands : Entry;
    [RunOrder(RunOrder.Vehicles)] private sealed class Wheels : Entry;
    [RunOrder(RunOrder.Cameras)] private sealed class Eye : Entry;
    private sealed class Plain : Entry;

    /// <summary>A class that declares nothing takes its base's order.</summary>
    private class Driver : Entry;
    /// <summary>
    /// One less than Controls puts this class ahead of Hands. Learner declares nothing and inherits
    /// this value, while Driver, above it, keeps the default.
    /// </summary>
    [RunOrder(RunOrder.Controls - 1)] private class Instructor : Driver;
    private sealed class Learner : Instructor;

    /// <summary>
    /// Relies on entries being one letter, a space and the tag: "F car1" matches phase 'F' and
    /// yields "car1".
    /// </summary>
    private static List<string> Phases(List<string> log, char phase) =>
        log.Where(l => l[0] == phase).Select(l => l[2..]).ToList();

    public static TheoryData<string, string> Builds => new()
    {
        // What is built, in creation order, and the order every phase runs it in.
        { "camera car controls", "controls car camera" },
        { "plain1 camera plain2 car controls plain3", "controls car plain1 plain2 plain3 camera" },
        { "car1 car2 controls car3", "controls car1 car2 car3" },
        { "learner controls driver", "learner controls driver" },
    };

    private static Entry Add(Runtime rt, string tag, List<string> log)
    {
        var o = rt.CreateObject(tag);
        // Exact tags are matched before the "car" prefix, which covers car, car1 and so on; any
        // other tag becomes a Plain.
        Entry e = tag switch
        {
            "controls" => o.AddComponent<Hands>(),
            "camera" => o.AddComponent<Eye>(),
            "learner" => o.AddComponent<Learner>(),
            "driver" => o.AddComponent<Driver>(),
            _ when tag.StartsWith("car", StringComparison.Ordinal) => o.AddComponent<Wheels>(),
            _ => o.AddComponent<Plain>(),
        };
        // Log and Tag are set only after AddComponent has returned. That is early enough because
        // Entry uses them in the per-frame hooks alone; a hook that ran during AddComponent would
        // still find Log null.
        e.Log = log;
        e.Tag = tag;
        return e;
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void Each_phase_runs_its_hooks_by_declared_order_then_by_creation(string built, string expected)
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var log = new List<string>();
        foreach (var tag in built.Split(' ')) Add(rt, tag, log);

        rt.Frame(0.02f);

        var order = expected.Split(' ');
        Assert.Equal(order, Phases(log, 'F'));
        Assert.Equal(order, Phases(log, 'U'));
        Assert.Equal(order, Phases(log, 'L'));
    }

    /// <summary>Adds a component of its kind from its Update, once.</summary>
    private sealed class Spawner : Behaviour
    {
        public List<string> Log = null!;
        public string Kind = "";
        protected internal override void Update()
        {
            Log.Add("U spawner");
            if (Kind == "") return;
            Add(Runtime, Kind, Log);
            // Clearing Kind makes later updates return early, so just one component is added.
            Kind = "";
        }
    }

    [Fact]
    public void A_component_added_during_a_pass_runs_from_the_next_pass_in_its_declared_place_and_a_destroyed_one_leaves_it()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var log = new List<string>();
        var car = Add(rt, "car", log);
        rt.CreateObject("spawner").AddComponent<Spawner>(s => { s.Log = log; s.Kind = "controls"; });
        Add(rt, "camera", log);
        rt.Frame(0.02f);
        Assert.Equal(["car", "spawner", "camera"], Phases(log, 'U'));
        // Built during Update, the controls start with the next frame and from then on run first.
        Assert.Equal(["car", "camera"], Phases(log, 'L'));

        log.Clear();
        // Destruction takes effect at the end of the next frame, so the car still appears in that
        // frame's phases and is missing from the one after.
        rt.Destroy(car.Object);
        rt.Frame(0.02f);
        Assert.Equal(["controls", "car", "camera"], Phases(log, 'F'));
        Assert.Equal(["controls", "car", "camera"], Phases(log, 'L'));
        log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(["controls", "camera"], Phases(log, 'F'));
        Assert.Equal(["controls", "spawner", "camera"], Phases(log, 'U'));
    }

    private sealed class Quiet : Behaviour
    {
        /// <summary>
        /// Grows by three in a frame with one fixed step, once for each hook.
        /// </summary>
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
        protected internal override void Update() => Steps++;
        protected internal override void LateUpdate() => Steps++;
    }

    [RunOrder(RunOrder.Controls)] private sealed class QuietControls : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Frames_of_ordered_components_allocate_nothing_once_they_are_in_place()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        // ToArray creates the objects here. Left lazy, the query would build them only when the
        // final check enumerates it.
        var quiet = Enumerable.Range(0, 20).Select(i => rt.CreateObject($"q{i}").AddComponent<Quiet>()).ToArray();
        var controls = rt.CreateObject("controls").AddComponent<QuietControls>();
        rt.Frame(0.02f);

        rt.Frame(0.02f);
        // The two frames above let first-time work finish, so the counter, which covers this
        // thread only, measures settled frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) rt.Frame(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two frames before the measurement and 50 within it make 52, each with one fixed step; a
        // Quiet counts three hooks per frame, so 156.
        Assert.Equal(52, controls.Steps);
        Assert.All(quiet, q => Assert.Equal(52 * 3, q.Steps));
    }
}
