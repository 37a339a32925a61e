using System.Numerics;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Platform.Render;

namespace DrivingSchool.Tests.Content;

/// <summary>
/// The grass of every lesson and of the free-drive ground lies once everywhere on the ground except under its
/// roads, junctions, pavements and houses, and runs in under their edges.
/// </summary>
public class GrassTests
{
    public static TheoryData<int> Grounds => [0, .. Enumerable.Range(1, LevelLoader.LoadShipped().Length)];

    private static LevelFile Ground(int level) => level == 0 ? LevelLoader.LoadGround() : LevelLoader.LoadShipped()[level - 1];

    /// <param name="level">A lesson, or 0 for the free-drive ground.</param>
    [Theory]
    [MemberData(nameof(Grounds))]
    public void Grass_lies_once_wherever_no_road_pavement_or_house_covers_the_ground(int level)
    {
        var file = Ground(level);
        var pavements = new List<(Vector3 center, Vector3 size, float yaw)>();
        Roads.Build(new MeshBuilder(), file, pavements);
        var pieces = Grass.Pieces(file, pavements);
        var covered = Grass.Covered(file, pavements);
        Assert.NotEmpty(covered);

        // The pieces by the cells they reach into, to look points up quickly.
        const float cell = MeshTiles.CellSize;
        var byCell = new Dictionary<(int, int), List<Grass.Patch>>();
        foreach (var p in pieces)
            for (var i = (int)MathF.Floor(p.X0 / cell); i <= (int)MathF.Floor(p.X1 / cell); i++)
            for (var j = (int)MathF.Floor(p.Z0 / cell); j <= (int)MathF.Floor(p.Z1 / cell); j++)
            {
                if (!byCell.TryGetValue((i, j), out var list)) byCell[(i, j)] = list = new List<Grass.Patch>();
                list.Add(p);
            }
        int Layers(float x, float z) =>
            byCell.TryGetValue(((int)MathF.Floor(x / cell), (int)MathF.Floor(z / cell)), out var list) ? list.Count(p => p.Holds(x, z)) : 0;

        // Finely over the town (the steps are off any round number, so no point falls on an edge), coarsely to the
        // ground's edge.
        var (min, max) = TownEdge.Enclosure(file);
        var problems = new List<string>();
        void Check(float x, float z)
        {
            var under = covered.Any(c => c.Holds(x, z));
            var layers = Layers(x, z);
            if (layers != (under ? 0 : 1)) problems.Add($"({x:0.00}, {z:0.00}): {layers} layers of grass{(under ? " under a road or house" : "")}");
        }
        for (var x = min.X - 20.013f; x < max.X + 20; x += 0.913f)
        for (var z = min.Y - 20.007f; z < max.Y + 20; z += 0.917f)
            Check(x, z);
        var edge = TownEdge.GroundHalfSize;
        for (var x = -edge + 0.37f; x < edge; x += 9.71f)
        for (var z = -edge + 0.29f; z < edge; z += 9.73f)
            Check(x, z);
        Assert.Empty(problems.Take(10));
        // A house is a closed box down to the ground: no grass under one set square to the streets.
        var square = file.Buildings.Where(b => MathF.Abs(MathF.Sin(2 * Geometry.Yaw(b.Heading))) < 1e-4f).ToList();
        Assert.All(square, b => Assert.Equal(0, Layers(b.At[0] + 0.013f, b.At[1] + 0.017f)));

        // Past the box of what covers the ground the grass is four wide pieces, not strips running out to the
        // ground's edge from every cut in the town (seen edge on, such slivers cost the rasteriser a block each).
        var box = (X0: covered.Min(c => c.X0), Z0: covered.Min(c => c.Z0), X1: covered.Max(c => c.X1), Z1: covered.Max(c => c.Z1));
        var outside = pieces.Where(p => p.X0 < box.X0 - 1e-3f || p.Z0 < box.Z0 - 1e-3f || p.X1 > box.X1 + 1e-3f || p.Z1 > box.Z1 + 1e-3f).ToList();
        Assert.InRange(outside.Count, 1, 4);

        // Every hole lies under asphalt, a junction plate, paving or a house, the grass reaching in under its edges.
        var surfaces = new List<Grass.Patch>();
        foreach (var road in file.Roads)
        {
            var half = Roads.Width(road) / 2;
            var (x0, x1) = (MathF.Min(road.From[0], road.To[0]), MathF.Max(road.From[0], road.To[0]));
            var (z0, z1) = (MathF.Min(road.From[1], road.To[1]), MathF.Max(road.From[1], road.To[1]));
            surfaces.Add(x1 - x0 < 1e-3f ? new Grass.Patch(x0 - half, z0, x0 + half, z1) : new Grass.Patch(x0, z0 - half, x1, z0 + half));
        }
        foreach (var j in file.Junctions) surfaces.Add(new Grass.Patch(j.At[0] - j.Size / 2, j.At[1] - j.Size / 2, j.At[0] + j.Size / 2, j.At[1] + j.Size / 2));
        // A roundabout's island and ring fill the disc to the ring's outer edge, and so the square inside it.
        foreach (var r in file.Roundabouts)
        {
            var half = r.Outer / MathF.Sqrt(2);
            surfaces.Add(new Grass.Patch(r.At[0] - half, r.At[1] - half, r.At[0] + half, r.At[1] + half));
        }
        foreach (var (c, size, yaw) in pavements)
        {
            var across = MathF.Abs(MathF.Sin(yaw)) > 0.5f;
            var (hx, hz) = across ? (size.Z / 2, size.X / 2) : (size.X / 2, size.Z / 2);
            surfaces.Add(new Grass.Patch(c.X - hx, c.Z - hz, c.X + hx, c.Z + hz));
        }
        foreach (var b in file.Buildings)
        {
            var across = MathF.Abs(MathF.Sin(Geometry.Yaw(b.Heading))) > 0.5f;
            var (hx, hz) = across ? (b.Size[1] / 2, b.Size[0] / 2) : (b.Size[0] / 2, b.Size[1] / 2);
            surfaces.Add(new Grass.Patch(b.At[0] - hx, b.At[1] - hz, b.At[0] + hx, b.At[1] + hz));
        }
        // At least 10 cm under: the road stands 2 cm over the grass, and a gap at its edge would show the sky.
        const float under = 0.1f;
        foreach (var hole in covered)
            Assert.Contains(surfaces, s => s.X0 <= hole.X0 - under && s.X1 >= hole.X1 + under && s.Z0 <= hole.Z0 - under && s.Z1 >= hole.Z1 + under);
    }
}
