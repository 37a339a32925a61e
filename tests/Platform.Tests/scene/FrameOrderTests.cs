/*
 * Drives a Runtime by hand, one Frame call at a time, and checks what ran and in which order.
 * Small Behaviour classes record their hooks in a list or a counter, and the tests compare that
 * record with the expected one after the frames. The ordering tests turn RethrowExceptions on so
 * that a throwing hook fails the test, while the tests that provoke an error leave it off and read
 * the entry from the runtime's log. Each test builds its own runtime, so no state passes between
 * them.
 */
using System.Collections;
using System.Numerics;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Tests.Platform;

public class FrameOrderTests
{
    /// <summary>Writes every hook, report and resumed routine into one shared journal.</summary>
    private sealed class Journal : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void Start() => Log.Add("Start");
        protected internal override void FixedUpdate() => Log.Add("FixedUpdate");
        protected internal override void Update() => Log.Add("Update");
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
        protected internal override void OnTriggerEnter(Collider other) => Log.Add("TriggerEnter");
        protected internal override void OnDestroy() => Log.Add("OnDestroy");

        public IEnumerator Ticks()
        {
            while (true)
            {
                // Yielding before logging means an entry appears only when the runtime resumes the
                // routine, so merely starting it leaves no trace in the journal.
                yield return null;
                Log.Add("Routine");
            }
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_declared_order_with_every_hook_inside_its_phase()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var log = new List<string>();
        rt.PhaseBegun += p => log.Add("#" + p);

        // A body that falls into a trigger zone in the first physics step, and a routine that ticks every frame.
        var zone = rt.CreateObject("zone", localPosition: new Vector3(0, 0, 0));
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
        var journal = zone.AddComponent<Journal>(j => j.Log = log);
        var body = rt.CreateObject("body", localPosition: new Vector3(0, 0, 0));
        // With gravity off the body stays at the origin, inside the 4 x 4 x 4 zone, so the first
        // physics step already reports the overlap.
        body.AddComponent<RigidBody>(b => b.UseGravity = false);
        body.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        journal.StartRoutine(journal.Ticks());
        rt.MainThread.Post(() => log.Add("Posted"));
        var doomed = rt.CreateObject("doomed");
        doomed.AddComponent<Journal>(j => j.Log = log);
        // Empties the shared list, so that the comparison covers the frame alone and not what the
        // set-up may have written.
        journal.Log.Clear();
        rt.Destroy(doomed);

        // 0.02 s makes exactly one fixed step due; a longer frame would repeat the FixedUpdate
        // entries and break the expected list.
        rt.Frame(0.02f);

        // Hooks appear in pairs because the zone and the doomed object each carry a Journal.
        // TriggerEnter comes once, as only the zone has a collider beside its Journal, and
        // OnDestroy once, as only the doomed object is destroyed before the list is compared.
        Assert.Equal(new[]
        {
            "#MainThread", "Posted",
            "#Input", "Start", "Start",
            "#FixedSteps", "FixedUpdate", "FixedUpdate", "TriggerEnter",
            "#Update", "Update", "Update",
            "#Routines", "Routine",
            "#Tweens",
            "#Audio",
            // The doomed object still runs this frame; it leaves at the end of it.
            "#LateUpdate", "LateUpdate", "LateUpdate",
            "#EndOfFrame", "OnDestroy",
        }, log);
        // Ties the literal list above to the runtime's own declaration: a phase added to
        // FrameOrder or moved within it must also be announced through PhaseBegun in that place.
        Assert.Equal(Runtime.FrameOrder.Select(p => "#" + p), log.Where(e => e.StartsWith('#')));
    }

    private sealed class BadRoutine : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;

        public IEnumerator YieldsAString()
        {
            // A string is neither null nor a wait, so the runtime refuses it when the routine
            // hands it over.
            yield return "soon";
        }
    }

    [Fact]
    public void A_routine_that_yields_something_else_than_a_wait_is_logged_and_the_frame_goes_on()
    {
        using var rt = new Runtime();
        var bad = rt.CreateObject("bad").AddComponent<BadRoutine>();
        var routine = bad.StartRoutine(bad.YieldsAString());
        rt.Frame(1 / 60f);
        rt.Frame(1 / 60f);
        Assert.False(routine.IsRunning);
        // One update per frame shows that the failed routine stopped alone: its component kept
        // running in both frames.
        Assert.Equal(2, bad.Updates);
        Assert.Contains(rt.Log.Recent(), l => l.Level == DrivingSchool.Platform.App.LogLevel.Error && l.Message.Contains("yielded String"));
    }
}

public class FaultyClickTests
{
    [Fact]
    public void A_button_whose_action_throws_is_logged_and_the_frame_goes_on()
    {
        using var rt = new Runtime();
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<DrivingSchool.Platform.UI.Canvas>();
        var o = rt.CreateObject("Broken", canvas);
        o.AddComponent<DrivingSchool.Platform.UI.UIRect>(r => r.Stretch());
        o.AddComponent<DrivingSchool.Platform.UI.Image>();
        var button = o.AddComponent<DrivingSchool.Platform.UI.Button>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken action"));
        // Sits on an object of its own, so its count shows whether the rest of the scene still
        // updates in the frame where the listener throws.
        var later = rt.CreateObject("later").AddComponent<Counter>();
        // BeforeFrame is asked ahead of each frame and returns true once the click is over, so the
        // loop below runs just the frames the click needs.
        var click = new DrivingSchool.Platform.UI.PointerClick("Broken");
        while (!click.BeforeFrame(rt)) rt.Frame(1 / 60f);
        // Rules out a failure of the click itself, so the logged error can be put down to the
        // listener.
        Assert.Null(click.Failure);
        Assert.Equal(2, later.Updates); // the press and the release frame, the second with the failing action, both ran whole
        Assert.Contains(rt.Log.Recent(), l => l.Level == DrivingSchool.Platform.App.LogLevel.Error && l.Message.Contains("broken action"));
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }
}

public class StepStageTests
{
    private sealed class Journal : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void FixedUpdate() => Log.Add("FixedUpdate");
        protected internal override void Update() => Log.Add("Update");
        protected internal override void OnTriggerEnter(Collider other) => Log.Add("TriggerEnter");
        protected internal override void OnTriggerStay(Collider other) => Log.Add("TriggerStay");
    }

    [Fact]
    public void The_stages_run_after_each_physics_step_and_its_reports_in_the_order_added_and_not_while_paused()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var log = new List<string>();
        var zone = rt.CreateObject("zone");
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
        zone.AddComponent<Journal>(j => j.Log = log);
        var body = rt.CreateObject("body");
        body.AddComponent<RigidBody>(b => b.UseGravity = false);
        body.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        // Writes the step count as it stands while the stage runs. The first step gives rules@0,
        // which shows that the count goes up only after the stages.
        rt.AfterEachStep.Add("rules", () => log.Add("rules@" + rt.Clock.FixedStepCount));
        rt.AfterEachStep.Add("after rules", () => log.Add("after"));
        // A stage name may be used once. The refused call must also leave the list untouched,
        // which the check of Names confirms.
        Assert.Throws<InvalidOperationException>(() => rt.AfterEachStep.Add("rules", () => { }));
        Assert.Equal(["rules", "after rules"], rt.AfterEachStep.Names);

        // Two steps due in one frame: each step's stages run after its own reports, before the step is counted.
        rt.Frame(0.04f);
        // The body overlaps the zone from the start, so the first step reports TriggerEnter and
        // the second TriggerStay. Update follows once, after both steps.
        Assert.Equal(["FixedUpdate", "TriggerEnter", "rules@0", "after", "FixedUpdate", "TriggerStay", "rules@1", "after", "Update"], log);

        log.Clear();
        // The pause is held in the name of the object passed in, so Resume below is given the same
        // one.
        rt.Simulation.Pause(this);
        rt.Frame(0.04f);
        Assert.DoesNotContain(log, l => l.StartsWith("rules", StringComparison.Ordinal));
        rt.Simulation.Resume(this);

        log.Clear();
        Assert.True(rt.AfterEachStep.Remove("rules"));
        rt.Frame(0.02f);
        // One step is due in 0.02 s. The overlap lasted through the pause, so it is still reported
        // as TriggerStay and not as a new TriggerEnter.
        Assert.Equal(["FixedUpdate", "TriggerStay", "after", "Update"], log);
    }
}
