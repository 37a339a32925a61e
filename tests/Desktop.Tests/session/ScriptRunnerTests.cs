/*
 * Checks the timing and the failures of scripted input, counted in frames of a real Runtime with a
 * small scene. Rig ties together the runtime, the scene and a ScriptRunner for one script. In
 * every frame the runner's BeforeFrame comes first, so that its input is in place when
 * Runtime.Frame handles it. Tests either call that pair themselves, to change the scene between
 * frames, or let RunToEnd repeat it and return the number of frames used.
 */
using DrivingSchool.Desktop.Cli;
using DrivingSchool.Desktop.Session;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Tests.Desktop;

public class ScriptRunnerTests
{
    /// <summary>
    /// At 60 frames a second, script times turn into frame counts: 0.5 s is 30 frames.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class Rig : IDisposable
    {
        public readonly Runtime Rt = new() { RethrowExceptions = true };
        public readonly DesktopScene Scene;
        public readonly ScriptRunner Runner;
        public readonly List<string> Shots = new();

        public Rig(string script)
        {
            Scene = DesktopScene.Build(Rt);
            Runner = new ScriptRunner(ScriptParser.Parse(script, "t.txt"));
            Runner.ScreenshotRequested += Shots.Add;
        }

        /// <summary>Runs frames the way the host does until the script is done; returns the frames it took.</summary>
        public int RunToEnd(int limit = 1000)
        {
            var frames = 0;
            while (frames < limit)
            {
                // The end is tested between BeforeFrame and Frame, so steps that need no frame
                // cost none: "wait 0" returns 0.
                Runner.BeforeFrame(Rt);
                if (Runner.IsFinished || Runner.QuitRequested) return frames;
                Rt.Frame(Dt);
                frames++;
            }
            // A script that is still running at the limit fails the test with an exception, so
            // callers may take any returned count as complete.
            throw new Xunit.Sdk.XunitException("script did not finish");
        }

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void A_click_presses_in_one_frame_releases_in_the_next_and_fires_once()
    {
        using var rig = new Rig("click Go Now\nclick Go Now");
        rig.Runner.BeforeFrame(rig.Rt);
        rig.Rt.Frame(Dt);
        Assert.Equal(0, rig.Scene.Clicks);
        Assert.True(rig.Scene.Go.IsPressed);
        rig.Runner.BeforeFrame(rig.Rt);
        rig.Rt.Frame(Dt);
        Assert.Equal(1, rig.Scene.Clicks);
        // Counts only the frames run by this call. The first click already used its two by hand,
        // and the second needs a press frame and a release frame too.
        Assert.Equal(2, rig.RunToEnd());
        Assert.Equal(2, rig.Scene.Clicks);
        Assert.Null(rig.Runner.Failure);
    }

    [Fact]
    public void Clicking_a_button_that_is_not_shown_fails_the_script_naming_it()
    {
        // The wait puts the click on the second line, so the test can tell that the message names
        // the failing line and not simply the first.
        using var rig = new Rig("wait 0.1\nclick Go Now");
        rig.Scene.Go.Object.SetActive(false);
        rig.RunToEnd();
        Assert.Contains("\"Go Now\"", rig.Runner.Failure);
        Assert.Contains("line 2", rig.Runner.Failure);
    }

    [Theory]
    [InlineData("covered", "is covered by \"Cover\"")]
    [InlineData("locked", "is not interactable")]
    [InlineData("closing", "did not take the click")]
    public void A_click_that_a_player_could_not_make_fails_the_script_and_presses_nothing(string how, string message)
    {
        using var rig = new Rig("click Go Now");
        switch (how)
        {
            case "covered":
                rig.Scene.Cover.SetActive(true);
                break;
            case "locked":
                rig.Scene.Go.Interactable = false;
                break;
            case "closing":
                // The button goes away between the press and the release.
                rig.Runner.BeforeFrame(rig.Rt);
                rig.Rt.Frame(Dt);
                rig.Scene.Go.Object.SetActive(false);
                break;
        }
        rig.RunToEnd();
        Assert.Contains($"script line 1: \"Go Now\" {message}", rig.Runner.Failure);
        Assert.Equal(0, rig.Scene.Clicks);
    }

    [Fact]
    public void Waitfor_holds_the_script_until_a_player_could_click_the_button_and_gives_up_after_its_limit()
    {
        using var rig = new Rig("waitfor Go Now\nclick Go Now");
        rig.Scene.Cover.SetActive(true);
        // Half a second with the button covered: the script has to stay on its first line, so no
        // click comes through.
        for (var i = 0; i < 30; i++)
        {
            rig.Runner.BeforeFrame(rig.Rt);
            rig.Rt.Frame(Dt);
        }
        Assert.Equal(0, rig.Scene.Clicks);
        rig.Scene.Cover.SetActive(false);
        // Both frames belong to the click. Once the button is clear, waitfor is passed without
        // using up a frame.
        Assert.Equal(2, rig.RunToEnd());
        Assert.Equal(1, rig.Scene.Clicks);

        using var never = new Rig("waitfor Go Now");
        never.Scene.Go.Interactable = false;
        // 60 * 200 frames are 200 s of game time, more than the 180 s after which waitfor gives
        // up. The runner's own limit is thus reached before RunToEnd would throw.
        never.RunToEnd(limit: 60 * 200);
        Assert.Contains("script line 1: waited 180 s, but \"Go Now\" is not interactable", never.Runner.Failure);
    }

    [Fact]
    public void Each_key_tap_is_pressed_and_released_within_its_own_frame()
    {
        using var rig = new Rig("key SPACE\nkey SPACE\nkey W");
        Assert.Equal(3, rig.RunToEnd());
        // Frames are numbered from 1. Pressing the same key twice must give two full taps in
        // separate frames, not one long press.
        Assert.Equal(new (long, string, Key)[]
        {
            (1, "pressed", Key.Space), (1, "released", Key.Space),
            (2, "pressed", Key.Space), (2, "released", Key.Space),
            (3, "pressed", Key.W), (3, "released", Key.W),
        }, rig.Scene.Keys.Seen);
    }

    [Fact]
    public void A_hold_keeps_the_key_down_for_its_game_time_then_lets_go()
    {
        // 0.5 s at 60 frames a second keeps the key down in frames 1 to 30, and the release is
        // seen in frame 31. The two extra frames keep the run going long enough to see it.
        using var rig = new Rig("hold W 0.5\nframes 2");
        rig.RunToEnd();
        var seen = rig.Scene.Keys.Seen;
        Assert.Equal(30, seen.Count(e => e.Event == "down"));
        Assert.Equal(1, seen.Single(e => e.Event == "pressed").Frame);
        Assert.Equal(31, seen.Single(e => e.Event == "released").Frame);
    }

    [Theory]
    [InlineData("wait 1", 60)]
    [InlineData("wait 0", 0)]
    [InlineData("frames 5", 5)]
    [InlineData("wait 0.5\nframes 3\nwait 0.25", 48)]
    public void Waits_count_game_time_and_frames(string script, int frames)
    {
        using var rig = new Rig(script);
        Assert.Equal(frames, rig.RunToEnd());
    }

    [Fact]
    public void A_screenshot_takes_the_next_frame_before_later_steps_and_quit_takes_none()
    {
        using var rig = new Rig("frames 1\nscreenshot a.png\nquit\nkey W");
        // One frame for "frames 1" and one for the screenshot. Quit adds none, and the key step
        // after it must not run.
        Assert.Equal(2, rig.RunToEnd());
        Assert.Equal(new[] { "a.png" }, rig.Shots);
        Assert.True(rig.Runner.QuitRequested);
        Assert.Empty(rig.Scene.Keys.Seen);
    }
}
