using DrivingSchool.Game.Content.World;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Game;

/// <summary>The HUD's dashboard in a lesson: its arrows and hazard lamp blink with the car's own lamps, its lamps show the car's state.</summary>
public class DashboardTests
{
    [Theory]
    [InlineData("Q", true, false, false)]
    [InlineData("E", false, true, false)]
    [InlineData("H", true, true, true)]
    [InlineData("Q Q", false, false, false)]
    [InlineData("Q E", false, true, false)]
    public void The_arrows_blink_with_the_cars_lamps(string keys, bool left, bool right, bool hazard)
    {
        using var f = new LevelFixture();
        f.Game.PressAll(keys);
        var dash = f.Runtime.Vehicles.Dashboard!;
        var visuals = f.Car.Object.GetComponentInChildren<VehicleVisuals>()!;
        var (litLeft, litRight, litHazard, dark) = (0, 0, 0, 0);
        for (var i = 0; i < 120; i++)
        {
            f.Game.Frames(1);
            var lamps = dash.ArrowsLit;
            // Frame by frame the dashboard shows what the car's lamps show.
            Assert.Equal(visuals.LeftLamps[0].ActiveSelf, lamps.Left);
            Assert.Equal(visuals.RightLamps[0].ActiveSelf, lamps.Right);
            Assert.Equal(lamps.Left && lamps.Right, lamps.Hazard);
            Assert.Equal(lamps.Left ? Dashboard.IndicatorLit : Dashboard.Unlit, dash.LeftArrow!.Color);
            Assert.Equal(lamps.Right ? Dashboard.IndicatorLit : Dashboard.Unlit, dash.RightArrow!.Color);
            Assert.Equal(lamps.Hazard ? Dashboard.WarningLit : Dashboard.Unlit, dash.HazardLamp!.Color);
            if (lamps.Left) litLeft++;
            if (lamps.Right) litRight++;
            if (lamps.Hazard) litHazard++;
            if (!lamps.Left && !lamps.Right) dark++;
        }
        // Two seconds at 1.5 Hz: lit about half the time, and dark in between.
        Assert.Equal(left, litLeft > 30);
        Assert.Equal(right, litRight > 30);
        Assert.Equal(hazard, litHazard > 30);
        Assert.True(dark > 30, "the arrows never went dark: they do not blink");
    }

    [Fact]
    public void The_lamps_show_the_engine_and_the_belt_and_their_keys()
    {
        using var f = new LevelFixture();
        var dash = f.Runtime.Vehicles.Dashboard!;
        f.Game.Frames(1);
        Assert.Equal(Dashboard.WarningLit, dash.EngineLamp!.Color);
        Assert.Equal(Dashboard.WarningLit, dash.BeltLamp!.Color);
        Assert.Equal("I", dash.EngineKey!.Text);
        Assert.Equal("B", dash.BeltKey!.Text);
        f.Game.PressAll("I B");
        Assert.Equal(Dashboard.Unlit, dash.EngineLamp.Color);
        Assert.Equal(Dashboard.Unlit, dash.BeltLamp.Color);
        // On a pad the captions name its buttons.
        f.Game.Press("PadDpadUp");
        Assert.Equal("Y", dash.EngineKey.Text);
        Assert.Equal("A", dash.BeltKey.Text);
        Assert.Contains("<b>Y</b> engine", dash.KeyHintsText!.Text);
    }
}
