using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Platform;

/// <summary>
/// The screen stack holds the simulation while a screen built through it is open and its row says so, and tells when
/// such a screen opens and closes: from its own showing or hiding, its parent's, or its destruction.
/// </summary>
public class ScreenHoldTests
{
    private static readonly ScreenInfo Holding = new("Holding") { HoldsSimulation = true };
    private static readonly ScreenInfo Plain = new("Plain");

    /// <summary>Sees, from inside a screen's OnEnable and OnDisable, whether the simulation was paused there.</summary>
    private sealed class Witness : Behaviour
    {
        public readonly List<bool> PausedOnEnable = new(), PausedOnDisable = new();
        protected internal override void OnEnable() => PausedOnEnable.Add(Runtime.Simulation.IsPaused);
        protected internal override void OnDisable() => PausedOnDisable.Add(Runtime.Simulation.IsPaused);
    }

    private sealed class Fixture : IDisposable
    {
        public readonly Runtime Rt = new() { RethrowExceptions = true };
        public readonly SceneObject Canvas, Screen;
        public readonly Witness Witness;
        public readonly List<string> Told = new();

        public Fixture(ScreenInfo row, bool built = true)
        {
            Rt.Ui.Screens.Table = [row];
            Canvas = Rt.CreateObject("Canvas");
            Screen = Rt.CreateObject(row.Name, Canvas);
            Screen.SetActive(false);
            Witness = Screen.AddComponent<Witness>();
            if (built) Rt.Ui.Screens.Built(Screen);
            Rt.Ui.Screens.Opened += (root, info) => Told.Add($"opened {info.Name}");
            Rt.Ui.Screens.Closed += (root, info) => Told.Add($"closed {info.Name}");
        }

        public void Dispose() => Rt.Dispose();
    }

    [Theory]
    // row, built through the stack, what is done (show, hide, hide-parent, show-parent, destroy), paused after each
    [InlineData("Holding", true, "show hide", "TF")]
    [InlineData("Holding", true, "show hide-parent show-parent destroy", "TFTF")]
    [InlineData("Plain", true, "show hide", "FF")]
    [InlineData("Holding", false, "show hide", "FF")]
    public void The_simulation_stands_still_exactly_while_a_holding_screen_is_open(string rowName, bool built, string steps, string paused)
    {
        using var f = new Fixture(rowName == "Holding" ? Holding : Plain, built);
        var seen = "";
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "show": f.Screen.SetActive(true); break;
                case "hide": f.Screen.SetActive(false); break;
                case "hide-parent": f.Canvas.SetActive(false); break;
                case "show-parent": f.Canvas.SetActive(true); break;
                case "destroy": f.Rt.Destroy(f.Canvas); break;
            }
            // A destruction completes at the end of the frame it is asked in.
            f.Rt.Frame(1f / 60f);
            var clock = f.Rt.Simulation.Clock.Time;
            f.Rt.Frame(1f / 60f);
            var stood = f.Rt.Simulation.Clock.Time == clock;
            Assert.Equal(f.Rt.Simulation.IsPaused, stood);
            seen += stood ? "T" : "F";
        }
        Assert.Equal(paused, seen);
        var holds = built && rowName == "Holding";
        // Held from before the screen's own OnEnable to before its OnDisable, as a screen pausing by itself would be.
        Assert.All(f.Witness.PausedOnEnable, p => Assert.Equal(holds, p));
        Assert.All(f.Witness.PausedOnDisable, Assert.False);
        var expected = built ? Enumerable.Range(0, paused.Length).Select(i => i % 2 == 0 ? $"opened {rowName}" : $"closed {rowName}") : [];
        Assert.Equal(expected, f.Told);
    }

    [Fact]
    public void A_listener_that_opens_another_screen_is_told_of_it_after_it_returns()
    {
        using var f = new Fixture(Holding);
        var other = f.Rt.CreateObject("Plain", f.Canvas);
        other.SetActive(false);
        f.Rt.Ui.Screens.Table = [Holding, Plain];
        f.Rt.Ui.Screens.Built(other);
        f.Rt.Ui.Screens.Opened += (root, info) =>
        {
            if (info == Holding) other.SetActive(true);
        };
        f.Screen.SetActive(true);
        Assert.Equal(["opened Holding", "opened Plain"], f.Told);
    }
}
