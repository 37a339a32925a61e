/*
 * Checks that pausing the simulation freezes the objects that belong to it while the others carry
 * on. Build makes two identical sets of counter, sound, sleeping routine and scale tween, which
 * differ only in PausesWithSimulation, so the unpaused "menu" serves as the yardstick for the
 * paused "lesson". Pauses are held per object passed to Pause, and Resume must be given that same
 * object. The second test looks at the fixed steps alone.
 */
using System.Collections;
using System.Numerics;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Tests.Platform;

public class SimulationTests
{
    private sealed class Counter : Behaviour
    {
        public int Fixed, Updates, Lates;
        public double? WokeAt;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Lates++;

        public IEnumerator Sleep(double seconds)
        {
            yield return Wait.Seconds(seconds);
            WokeAt = Clock.Time;
        }
    }

    private static (Counter Thing, AudioSource Sound) Build(Runtime rt, string name, bool simulated)
    {
        var o = rt.CreateObject(name);
        // The flag is set on the parent while all the components sit on the child, so the pause
        // has to reach down the hierarchy.
        o.PausesWithSimulation = simulated;
        var child = o.CreateChild("part");
        var thing = child.AddComponent<Counter>();
        var sound = child.AddComponent<AudioSource>(a => a.Clip = new AudioClip("tone", 44100, new float[44100 * 10]));
        sound.Play();
        thing.StartRoutine(thing.Sleep(1.0));
        rt.Tweens.ScaleTo(child.Transform, Vector3.Zero, 2f);
        return (thing, sound);
    }

    [Fact]
    public void A_pause_holds_the_simulated_world_whole_and_leaves_the_rest_running()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var (lesson, engine) = Build(rt, "lesson", simulated: true);
        var (menu, music) = Build(rt, "menu", simulated: false);
        rt.RunSeconds(0.5, 0.02f);
        var holder = new object();
        rt.Simulation.Pause(holder);
        // Taken as one tuple so that a single comparison after the pause covers callbacks, sound
        // position, tween and simulation clock.
        var before = (lesson.Fixed, lesson.Updates, lesson.Lates, engine.Position, lesson.Transform.LocalScale, rt.Simulation.Clock.Time);
        var (menuUpdates, menuFixed) = (menu.Updates, menu.Fixed);

        rt.RunSeconds(3, 0.02f);

        Assert.Equal(before, (lesson.Fixed, lesson.Updates, lesson.Lates, engine.Position, lesson.Transform.LocalScale, rt.Simulation.Clock.Time));
        Assert.Null(lesson.WokeAt);
        Assert.True(engine.IsPaused);
        Assert.False(music.IsPaused);
        // Three seconds at 0.02 s are about 150 frames, so 100 leaves a wide margin.
        Assert.True(menu.Updates > menuUpdates + 100);
        // The physics belongs to the simulation: no steps, so no FixedUpdate, for anyone while paused.
        Assert.Equal(menuFixed, menu.Fixed);
        Assert.NotNull(menu.WokeAt);
        // The menu's 2 s tween has had 3.5 s by now and is finished.
        Assert.Equal(Vector3.Zero, menu.Transform.LocalScale);

        // Several holders: the world runs again only when the last lets go, and then exactly where it stopped.
        var other = new object();
        rt.Simulation.Pause(other);
        rt.Simulation.Resume(holder);
        rt.Frame(0.02f);
        Assert.Equal(before.Updates, lesson.Updates);
        rt.Simulation.Resume(other);
        // Half of the 1 s sleep was used up before the pause, so the remaining 0.5 s fits into
        // 0.52 s with one frame to spare.
        rt.RunSeconds(0.52, 0.02f);
        // On its own clock it woke exactly when its unpaused twin did on the frame clock.
        Assert.Equal(menu.WokeAt!.Value, lesson.WokeAt!.Value, 9);
        Assert.True(lesson.Fixed > before.Fixed);
        Assert.False(engine.IsPaused);
    }

    [Fact]
    public void No_physics_step_runs_while_paused_and_none_is_owed_afterwards()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var thing = rt.CreateObject("menu").AddComponent<Counter>();
        rt.Frame(0.02f);
        var steps = rt.Clock.FixedStepCount;
        rt.Simulation.Pause(this);
        rt.RunSeconds(1, 0.02f);
        Assert.Equal(steps, rt.Clock.FixedStepCount);
        Assert.Equal(1, thing.Fixed);
        rt.Simulation.Resume(this);
        rt.Frame(0.02f);
        // The paused second would have been worth 50 steps; one 0.02 s frame must yield just one,
        // with no catching up.
        Assert.Equal(steps + 1, rt.Clock.FixedStepCount);
    }
}
