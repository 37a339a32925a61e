using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Content;

/// <summary>A house as someone in the street sees it: rows of windows on its front and back, none on its ends, and
/// from below its eaves the parapet standing out over every wall.</summary>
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

    /// <summary>
    /// Looking straight up from the ground, in the house's own axes: the parapet's underside shows only where it
    /// stands out over the walls, all round, and nothing over the house's floor plan faces down (a face there is
    /// hidden by the walls from everywhere, yet a rasteriser fills it wherever the roof is on screen).
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void From_below_only_the_parapets_overhang_faces_down(float heading)
    {
        var house = new Building { At = [30f, -12f], Size = [12f, 8f, 10f], Heading = heading };
        var mesh = new MeshBuilder("house");
        Props.Building(mesh, house);
        var yaw = heading * MathF.PI / 180f;
        var across = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var along = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var view = new MeshView(mesh.Build(), new Vector3(30f, 0f, -12f), across, along);
        Assert.Equal(Vector3.UnitY, view.Forward, new Vector3Within(1e-5f));

        const float cell = 0.05f;
        var picture = view.Picture(new Vector2(-6.5f, -4.5f), new Vector2(6.5f, 4.5f), cell);
        var wrong = new List<string>();
        for (var r = 0; r < picture.GetLength(0); r++)
        for (var c = 0; c < picture.GetLength(1); c++)
        {
            var x = -6.5f + (c + 0.5f) * cell;
            var z = 4.5f - (r + 0.5f) * cell;
            // How far outside the walls this point lies (negative: under the house).
            var outside = MathF.Max(MathF.Abs(x) - 6f, MathF.Abs(z) - 4f);
            Rgba? expected = outside > 0.01f && outside < 0.14f ? Rgba.Hex(0x8A8F96) : outside < -0.01f || outside > 0.16f ? null : picture[r, c];
            if (picture[r, c] != expected) wrong.Add($"({x:0.00}, {z:0.00}): {picture[r, c]?.ToString() ?? "nothing"}");
        }
        Assert.Empty(wrong.Take(5));
    }

    private sealed class Vector3Within(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
