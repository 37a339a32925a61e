using DrivingSchool.Desktop.Window;

namespace DrivingSchool.Tests.Desktop;

/// <summary>A window asked larger than its screen opens cut to the screen, so it can be seen whole and moved.</summary>
public class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(16384, 16384, 1280, 720, 1280, 720)]
    [InlineData(4000, 500, 1280, 720, 1280, 500)]
    [InlineData(800, 3000, 2560, 1440, 800, 1440)]
    // A display that says no size leaves the size as asked.
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void A_side_past_the_screen_is_cut_to_the_screen_and_the_other_stays(
        int askedW, int askedH, int screenW, int screenH, int opensW, int opensH)
    {
        var asked = (askedW, askedH);
        var fitted = WindowFit.Fit(asked, (screenW, screenH));
        Assert.Equal((opensW, opensH), fitted);
        var note = WindowFit.Note(asked, fitted, (screenW, screenH));
        if (fitted == asked) Assert.Null(note);
        else Assert.Equal($"Window: {askedW}x{askedH} does not fit the screen ({screenW}x{screenH}); it opens at {opensW}x{opensH}", note);
    }

    [Fact]
    public void Without_a_display_to_ask_the_size_is_as_asked() =>
        Assert.Equal((16384, 16384), WindowFit.Fit((16384, 16384), null));
}
