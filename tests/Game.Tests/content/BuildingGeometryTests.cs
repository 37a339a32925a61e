using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Content;

/// <summary>A house as someone in the street sees it: rows of windows on its front and back, none on its ends.</summary>
public class BuildingGeometryTests
{
    private static readonly Rgba Glass = Rgba.Hex(0x5C7A99);

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void Windows_face_out_of_the_front_and_back_walls_and_none_are_on_the_ends(float heading)
    {
        var house = new Building { At = [30f, -12f], Size = [12f, 8f, 10f], Heading = heading };
        var mesh = new MeshBuilder("house");
        Props.Building(mesh, house);
        var built = mesh.Build();
        var yaw = heading * MathF.PI / 180f;
        var front = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var end = Vector3.Cross(Vector3.UnitY, front);

        // Looking at each wall from outside, square on: the share of it that is glass.
        float GlassSeen(Vector3 outward, float wallWidth)
        {
            var centre = new Vector3(30f, 5f, -12f);
            var view = MeshView.Ahead(built, centre, -outward);
            var picture = view.Picture(new Vector2(-wallWidth / 2, -5f), new Vector2(wallWidth / 2, 5f), 0.25f);
            var glass = 0;
            foreach (var cell in picture)
                if (cell == Glass) glass++;
            return glass / (float)picture.Length;
        }

        Assert.InRange(GlassSeen(front, 12f), 0.15f, 0.4f);
        Assert.InRange(GlassSeen(-front, 12f), 0.15f, 0.4f);
        Assert.Equal(0f, GlassSeen(end, 8f));
        Assert.Equal(0f, GlassSeen(-end, 8f));
    }
}
