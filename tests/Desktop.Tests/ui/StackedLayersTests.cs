using DrivingSchool.Desktop.UI;
using DrivingSchool.Platform.UI;
using Raylib_cs;

namespace DrivingSchool.Tests.Desktop;

/// <summary>
/// A dialog's dimmer and the dialog on it are drawn as one layer: the one colour must look like the two blended in
/// turn over any background, and the dimmer's pieces around the dialog must cover what the dialog does not, once.
/// </summary>
public class StackedLayersTests
{
    private static float Blend(float top, float alpha, float below) => top * alpha + below * (1 - alpha);

    // top, below
    public static TheoryData<Color, Color> Pairs() => new()
    {
        { new Color(27, 40, 69, 240), new Color(0, 0, 0, 150) },        // a dialog on the screen's dimmer
        { new Color(27, 40, 69, 200), new Color(255, 255, 255, 60) },  // a pad on a faint light layer
        { new Color(250, 10, 120, 30), new Color(20, 200, 90, 220) },  // a faint layer on a strong one
        { new Color(1, 2, 3, 0), new Color(90, 80, 70, 128) },         // nothing on top
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_composed_colour_looks_as_the_two_layers_do_over_any_background(Color top, Color below)
    {
        var one = StackedLayers.Over(top, below);
        foreach (var ground in new[] { 0f, 77f, 160f, 255f })
        {
            foreach (var (t, b, o) in new[] { (top.R, below.R, one.R), (top.G, below.G, one.G), (top.B, below.B, one.B) })
            {
                var twice = Blend(t, top.A / 255f, Blend(b, below.A / 255f, ground));
                var once = Blend(o, one.A / 255f, ground);
                Assert.InRange(once, twice - 1.5f, twice + 1.5f);
            }
        }
    }

    // the screen, the dialog, its corner radius
    public static TheoryData<ScreenRect, ScreenRect, float> Holes() => new()
    {
        { new ScreenRect(0, 0, 1280, 720), new ScreenRect(390, 80, 500, 560), 26f },
        { new ScreenRect(0, 0, 1280, 720), new ScreenRect(0, 100, 1280, 300), 0f },       // touching both sides
        { new ScreenRect(10, 20, 300, 200), new ScreenRect(40.5f, 60.25f, 80, 30), 40f }, // radius clamped to half the height
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void The_dimmer_around_a_dialog_covers_all_but_the_dialog_and_nothing_twice(ScreenRect outer, ScreenRect hole, float radius)
    {
        var pieces = new ScreenRect[8];
        var n = StackedLayers.Around(outer, hole, radius, pieces);
        var r = Math.Clamp(radius, 0f, MathF.Min(hole.Width, hole.Height) / 2f);
        // Sampled on a fine grid: every point of the screen is covered once outside the dialog and inside its corner
        // squares, and not at all elsewhere in the dialog.
        for (var y = outer.Y + 0.125f; y < outer.Y + outer.Height; y += 1.5f)
        for (var x = outer.X + 0.125f; x < outer.X + outer.Width; x += 1.5f)
        {
            var p = new System.Numerics.Vector2(x, y);
            var covered = pieces.Take(n).Count(q => q.Contains(p));
            var inHole = hole.Contains(p);
            var inCorner = inHole && (x < hole.X + r || x >= hole.X + hole.Width - r) && (y < hole.Y + r || y >= hole.Y + hole.Height - r);
            Assert.Equal(!inHole || inCorner ? 1 : 0, covered);
        }
    }
}
