using DrivingSchool.Game;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Input;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Core;

/// <summary>Lesson 8 opens with a fly-over: no HUD over it, and Enter, Space, a click or the pad's A skip it.</summary>
public class FlyOverTests
{
    /// <summary>Lesson 8 with its loading screen gone, in the middle of its fly-over.</summary>
    private static GameHarness InTheFlyOver()
    {
        var g = new GameHarness(options: new GameOptions { Level = 8 });
        g.Until(() => g.Services.MenuHandler?.gameplayHandler?.SpawnedLevel is { IsAlive: true }
                      && g.Runtime.FindFirst<LoadingHandler>() == null && !g.Manager.isLoading, 20, "lesson 8 behind its loading screen");
        Assert.True(g.Session.CurrentSpawnedLevel().FlyingOver);
        return g;
    }

    private static bool CameraFlies(GameHarness g) => g.Runtime.FindAll<CutSceneCamera>().Any(c => c.IsActiveAndEnabled);

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("Click")]
    [InlineData("PadSouth")]
    public void Enter_space_a_click_or_the_pads_a_skip_the_fly_over_to_the_objectives(string how)
    {
        using var g = InTheFlyOver();
        var level = g.Session.CurrentSpawnedLevel();
        Assert.True(CameraFlies(g));
        Assert.Null(g.Manager.ObjectivesDialog);
        if (how == "Click")
        {
            g.Runtime.Input.SetPointer(new(640, 360), true);
            g.Frames(1);
            g.Runtime.Input.SetPointer(new(640, 360), false);
            g.Frames(1);
        }
        else g.Press(how);
        g.Frames(1);

        Assert.False(level.FlyingOver);
        Assert.False(CameraFlies(g));
        Assert.NotNull(g.Manager.ObjectivesDialog);
        Assert.True(g.Session.Hud.ActiveSelf);
        Assert.Equal("Target XPs: " + level.TargetXps, g.Session.TargetXpsText.Text);
        // The press that skipped is not also the objectives' OK: they wait for their own.
        g.Seconds(1);
        Assert.NotNull(g.Manager.ObjectivesDialog);
        Assert.Null(level.Xp_handler);
    }

    [Fact]
    public void No_hud_shows_over_the_fly_over_and_nothing_skips_or_pauses_it_unseen()
    {
        using var g = new GameHarness(options: new GameOptions { Level = 8 });
        g.Until(() => g.Services.MenuHandler?.gameplayHandler?.SpawnedLevel is { IsAlive: true } && g.Manager.isLoading, 20, "lesson 8's loading screen");
        var level = g.Session.CurrentSpawnedLevel();
        // Behind the loading screen a press skips nothing: the fly-over has not been seen yet.
        g.Press("Enter");
        g.Frames(1);
        Assert.True(level.FlyingOver);

        var frames = 0;
        var escaped = false;
        while (g.Manager.ObjectivesDialog == null)
        {
            Assert.True(level.FlyingOver);
            Assert.False(g.Session.Hud.ActiveSelf, "the HUD shows over the fly-over");
            if (!escaped && !g.Manager.isLoading)
            {
                // Escape neither pauses the fly-over nor skips it.
                escaped = true;
                g.Press("Escape");
                Assert.False(g.Session.PauseMenu.ActiveSelf);
                Assert.False(g.Runtime.Simulation.IsPaused);
                continue;
            }
            g.Frames(1);
            Assert.True(++frames < 20 * 60, "the fly-over never ended");
        }
        Assert.True(escaped);
        Assert.False(level.FlyingOver);
        Assert.True(g.Session.Hud.ActiveSelf);
        Assert.Equal("Target XPs: " + level.TargetXps, g.Session.TargetXpsText.Text);
    }
}
