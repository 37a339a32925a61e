using System.Numerics;
using DrivingSchool.Platform.Render;

namespace DrivingSchool.Tests.Render;

public class ScreenCoverTests
{
    private const float Aspect = 16f / 9f;

    /// <summary>A camera 1.5 m up at the origin looking along +z, level, and what one house 12 m tall hides from it.</summary>
    private static (ScreenCover Cover, CameraView View) Street(Vector2 house, Vector2 half)
    {
        var view = CameraView.Default with { Position = new Vector3(0, 1.5f, 0), Forward = Vector3.UnitZ, Up = Vector3.UnitY, Orthographic = false, Near = 0.1f, Far = 600f };
        var cover = new ScreenCover();
        cover.Build(view.ViewMatrix * view.ProjectionMatrix(Aspect), view.Near, view.Position, [new Occluder(house, half, 0f, 12f)]);
        return (cover, view);
    }

    public static TheoryData<string, float, float, float, float, float, float, float, bool> Boxes => new()
    {
        // what; the house's centre x, z and half sizes; a box's centre x, z (2 m square) and height; hidden
        { "a car straight behind the house", 0, 20, 5, 4, 0, 40, 2, true },
        { "a car in front of the house", 0, 20, 5, 4, 0, 12, 2, false },
        { "a car past the house's side, where its outline does not reach", 0, 20, 5, 4, 16, 40, 2, false },
        { "a tower behind it that shows over the roof", 0, 40, 5, 4, 0, 60, 60, false },
        { "the same tower behind a house so near that it reaches above the screen", 0, 20, 5, 4, 0, 30, 40, true },
        { "a car within the house's depth: the rule is whole boxes behind it", 0, 20, 5, 4, 0, 21, 2, false },
        { "a car behind a wall along the street that runs on behind the camera", 8, 10, 2, 30, 20, 45, 2, true },
        { "a car nearer than that wall's far end", 8, 10, 2, 30, 20, 30, 2, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_house_hides_only_what_lies_wholly_behind_it_on_the_screen(string what, float hx, float hz, float halfX, float halfZ,
        float x, float z, float height, bool hidden)
    {
        var (cover, _) = Street(new Vector2(hx, hz), new Vector2(halfX, halfZ));
        Assert.True(cover.Hides(new Vector3(x - 1, 0, z - 1), new Vector3(x + 1, height, z + 1)) == hidden, what);
    }

    [Fact]
    public void A_house_the_camera_stands_against_hides_nothing()
    {
        // The camera 5 cm from the front wall: the near plane could cut the wall, and what is behind would show.
        var (cover, _) = Street(new Vector2(0, 4.15f), new Vector2(5, 4));
        Assert.Equal(0, cover.Houses);
        Assert.False(cover.Hides(new Vector3(-1, 0, 39), new Vector3(1, 2, 41)));
    }

    [Fact]
    public void The_sky_stops_where_a_house_covers_the_strip_up_from_the_horizon()
    {
        var (cover, view) = Street(new Vector2(0, 40), new Vector2(5, 4));
        var horizon = 1f - 2f * view.HorizonScreenY(Aspect);
        // Straight ahead the house stands from below the horizon to its roof, whose near edge is 10.5 m over the eye
        // 36 m on; at the screen's edge nothing stands.
        var roof = 10.5f / 36f / MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        Assert.InRange(cover.SkyBottom(ScreenCover.Strips / 2, horizon), roof - 2 * ScreenCover.Edge, roof);
        Assert.Equal(horizon, cover.SkyBottom(0, horizon));
        // A draw far behind the house and reaching out past its side (-x, the screen's right looking along +z) is
        // cut to where the house does not cover it.
        Assert.True(cover.Uncovered(new Vector3(-80, 0, 300), new Vector3(2, 6, 320), out var clip), "no cut");
        Assert.True(clip.Z > 0.25f && clip.X is > 0.1f and < 0.15f, $"cut to {clip}");
    }
}
