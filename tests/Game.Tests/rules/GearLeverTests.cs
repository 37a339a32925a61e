/*
 * Checks how moves of the gear lever's slider turn into gear requests on a car with a manual
 * gearbox. Each test takes a fixture, its car and the lever from Setup, picks a starting gear,
 * moves the lever and reads the gear label. A change takes time and a request during it is
 * refused, so Settle has to run between moves meant to count.
 */
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

public class GearLeverTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with "using var
    /// _ = f".
    /// </summary>
    private static (LevelFixture f, VehicleController car, UI lever) Setup()
    {
        var f = new LevelFixture();
        var car = f.Car;
        car.Automatic = false;
        return (f, car, new UI(f.Game.Services.GearButton!.GearSlider));
    }

    private sealed record UI(DrivingSchool.Platform.UI.Slider Slider)
    {
        public void Set(float v) => Slider.Value = v;
    }

    /// <summary>Lets a gear change run to its end.</summary>
    private static void Settle(LevelFixture f) => f.Steps(25);

    /// <summary>
    /// Gears count from 0, so start gear 0 is labelled "1" and one push up gives "2". Moves of 0.4
    /// either way are too small to shift, and gears "5" and "R" are the ends of the range.
    /// </summary>
    [Theory]
    // start gear (-1 reverse), lever moves, expected gear label afterwards
    [InlineData(0, new[] { 1f }, "2")]
    [InlineData(-1, new[] { 1f }, "1")]
    [InlineData(4, new[] { 1f }, "5")]
    [InlineData(0, new[] { -1f }, "R")]
    [InlineData(-1, new[] { -1f }, "R")]
    [InlineData(1, new[] { -0.6f }, "1")]
    [InlineData(0, new[] { 0.4f, -0.4f }, "1")]
    public void Lever_moves_request_the_gears_of_the_table(int startGear, float[] moves, string expected)
    {
        var (f, car, lever) = Setup();
        using var _ = f;
        car.RequestGear(startGear);
        Settle(f);
        foreach (var m in moves)
        {
            lever.Set(m);
            Settle(f);
            lever.Set(0);
        }
        Assert.Equal(expected, car.GearLabel);
    }

    /// <summary>
    /// A request comes from a change of the slider's value, not from where it rests: held at 1
    /// through two settles, the lever gives one gear.
    /// </summary>
    [Fact]
    public void A_lever_left_at_the_top_shifts_once_and_a_slow_drag_can_shift_again()
    {
        var (f, car, lever) = Setup();
        using var _ = f;
        car.RequestGear(0);
        Settle(f);
        lever.Set(1f);
        Settle(f);
        Settle(f);
        Assert.Equal("2", car.GearLabel);
        lever.Set(0.7f); // still above 0.5 and the change is over: one more gear
        Settle(f);
        Assert.Equal("3", car.GearLabel);
        lever.Set(0.8f);
        lever.Set(0.9f); // the change is still running: refused
        Settle(f);
        Assert.Equal("4", car.GearLabel);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.2f, true)]
    public void The_cars_own_shift_up_works_only_while_the_lever_is_pushed_up(float leverAt, bool shifts)
    {
        var (f, car, lever) = Setup();
        using var _ = f;
        car.RequestGear(0);
        Settle(f);
        // Places the lever without raising its change event, so the request comes from ShiftUp
        // alone.
        lever.Slider.SetWithoutNotify(leverAt);
        Assert.Equal(shifts, car.ShiftUp());
        Settle(f);
        Assert.Equal(shifts ? "2" : "1", car.GearLabel);
    }
}
