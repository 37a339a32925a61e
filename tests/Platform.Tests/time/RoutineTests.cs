/*
 * Checks routines, tweens and cross-thread posting of the Runtime on game time that the test
 * itself advances. Every test takes a fresh Runtime and one host object from Boot, starts work on
 * them, then calls Frame or RunSeconds and reads a log, a counter or the transform. The number and
 * length of those frames therefore decide each result. Steps is the shared routine, and its log
 * entries show how far it has come.
 */
using System.Collections;
using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.Tween;

namespace DrivingSchool.Tests.Platform;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// The caller owns the returned Runtime; the tests dispose it through "using var _ = rt",
    /// because a deconstructed variable cannot itself be declared with using.
    /// </summary>
    private static (Runtime rt, Host host) Boot()
    {
        var rt = new Runtime { RethrowExceptions = true };
        return (rt, rt.CreateObject("host").AddComponent<Host>());
    }

    private static IEnumerator Steps(List<string> log, double seconds)
    {
        log.Add("start");
        yield return Wait.Seconds(seconds);
        log.Add("after wait");
        yield return null;
        log.Add("next frame");
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_and_resumes_on_game_time()
    {
        var (rt, host) = Boot();
        using var _ = rt;
        var log = new List<string>();
        host.StartRoutine(Steps(log, 0.5));
        Assert.Equal(new[] { "start" }, log);
        var frames = 0;
        while (log.Count < 2) { rt.Frame(0.1f); frames++; }
        Assert.Equal(5, frames);
        rt.Frame(0.1f);
        Assert.Equal("next frame", log[^1]);
    }

    [Fact]
    public void A_tiny_wait_still_resumes_in_the_next_frame()
    {
        var (rt, host) = Boot();
        using var _ = rt;
        var log = new List<string>();
        host.StartRoutine(Steps(log, 0.0000001));
        Assert.Single(log);
        rt.Frame(1 / 60f);
        Assert.Equal(2, log.Count);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    public void Routine_ends_when_its_object_is_switched_off_or_destroyed(string how)
    {
        var (rt, host) = Boot();
        using var _ = rt;
        var log = new List<string>();
        host.StartRoutine(Steps(log, 0.05));
        if (how == "hide") host.Object.SetActive(false); else rt.Destroy(host.Object);
        rt.RunSeconds(1);
        // Switching the object on again must not revive the routine: its 0.05 s wait has long
        // passed, so a routine that was only suspended would now log "after wait". In the
        // "destroy" case this call also has to be harmless on a destroyed object.
        host.Object.SetActive(true);
        rt.RunSeconds(1);
        Assert.Equal(new[] { "start" }, log);
    }

    [Fact]
    public void Until_is_tested_once_per_frame()
    {
        var (rt, host) = Boot();
        using var _ = rt;
        var tests = 0;
        var flag = false;
        IEnumerator Body()
        {
            yield return Wait.Until(() => { tests++; return flag; });
        }
        var r = host.StartRoutine(Body());
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        flag = true;
        rt.Frame(0.1f);
        // Three frames give three tests, so StartRoutine does not evaluate the condition itself,
        // and the frame that finds it true also ends the routine.
        Assert.Equal(3, tests);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Scale_to_eases_out_quartically_and_a_newer_one_replaces_the_running_one()
    {
        var (rt, host) = Boot();
        using var _ = rt;
        var t = host.Transform;
        t.LocalScale = Vector3.Zero;
        rt.Tweens.ScaleTo(t, Vector3.One, 1f);
        rt.Frame(0.5f);
        rt.Frame(0.5f); // the tween started in the frame before, at its time
        Assert.Equal(1f, t.LocalScale.X, 4);

        t.LocalScale = Vector3.Zero;
        rt.Tweens.ScaleTo(t, Vector3.One, 1f);
        rt.Frame(0.25f); // progress 0.25 → 1-(0.75)^4
        Assert.Equal(1f - MathF.Pow(0.75f, 4), t.LocalScale.X, 4);
        // Starts while the tween towards One is only a quarter done. If both kept running, the
        // older one would go on pulling the scale back up.
        rt.Tweens.ScaleTo(t, Vector3.Zero, 1f);
        rt.RunSeconds(1.01, 0.05f);
        Assert.Equal(0f, t.LocalScale.X, 4);
    }

    [Fact]
    public void Shake_returns_the_rotation_to_rest()
    {
        var (rt, host) = Boot();
        using var _ = rt;
        var rest = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
        host.Transform.LocalRotation = rest;
        rt.Tweens.ShakeRotation(host.Transform, new Vector3(0, 0, 30), 1f);
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        Assert.NotEqual(rest, host.Transform.LocalRotation);
        rt.RunSeconds(1.0);
        // Quaternion equality is exact, so the shake has to put the stored rotation back rather
        // than end close to it.
        Assert.Equal(rest, host.Transform.LocalRotation);
    }

    [Fact]
    public void Posted_actions_run_at_the_start_of_the_next_frame()
    {
        var (rt, host) = Boot();
        using var _ = rt;
        var ran = 0;
        var t = new Thread(() => rt.MainThread.Post(() => ran = Environment.CurrentManagedThreadId));
        t.Start();
        // Joining first proves the action was already posted, so the 0 below means deferred and
        // not merely late.
        t.Join();
        Assert.Equal(0, ran);
        rt.Frame(0.1f);
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
