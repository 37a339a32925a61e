using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Render;

public class MeshTilesTests
{
    /// <summary>A street of boxes along +Z, <paramref name="length"/> metres long: enough triangles to be cut.</summary>
    private static Mesh Street(float length, int boxes = 400, float start = 0f)
    {
        var b = new MeshBuilder("street");
        for (var i = 0; i < boxes; i++)
        {
            var z = start + i * length / boxes;
            b.Box(new Vector3(2f, 3f + i % 5, 2f), Rgba.Hex((uint)(0x203040 + i)), Matrix4x4.CreateTranslation(i % 2 == 0 ? -6f : 6f, 1.5f, z));
        }
        return b.Build();
    }

    private static HashSet<(Vector3, Vector3, Vector3, Vector3, Rgba)> Triangles(Mesh m)
    {
        var set = new HashSet<(Vector3, Vector3, Vector3, Vector3, Rgba)>();
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Indices[t], m.Indices[t + 1], m.Indices[t + 2]);
            Assert.True(set.Add((m.Positions[a], m.Positions[b], m.Positions[c], m.Normals[a], m.Colors[a])));
        }
        return set;
    }

    [Fact]
    public void The_tiles_hold_every_triangle_once_with_its_normals_and_colours_and_each_lies_in_its_cell()
    {
        var street = Street(400f);
        var tiles = MeshTiles.Of(street)!;

        Assert.True(tiles.Length >= 400 / (int)MeshTiles.CellSize);
        var whole = Triangles(street);
        var parts = tiles.SelectMany(Triangles).ToList();
        Assert.Equal(whole.Count, parts.Count);
        Assert.True(whole.SetEquals(parts));
        foreach (var tile in tiles)
        {
            var (min, max) = tile.Bounds;
            // A cell's triangles have their centres in it, so a tile spans at most a cell plus one box.
            Assert.True(max.Z - min.Z <= MeshTiles.CellSize + 3f, $"{tile.Name} spans {max.Z - min.Z} m");
        }
        Assert.Same(tiles, MeshTiles.Of(street)); // cut once
    }

    [Theory]
    [InlineData(400f, 20, true)]   // long with few triangles, as a street's roads or props: cut like the town
    [InlineData(400f, 400, true)]
    [InlineData(40f, 400, false)]  // many triangles but no bigger than a cell
    [InlineData(60f, 20, false)]
    public void Only_a_mesh_wider_than_about_a_cell_is_cut_whatever_its_triangles(float length, int boxes, bool cut) =>
        Assert.Equal(cut, MeshTiles.Of(Street(length, boxes)) != null);

    [Fact]
    public void The_cells_are_the_worlds_so_two_meshes_share_them()
    {
        // Two streets starting at different places: a tile of each lies within the same squares from the origin.
        foreach (var tile in MeshTiles.Of(Street(400f))!.Concat(MeshTiles.Of(Street(300f, 200, start: 17f))!))
        {
            var (min, max) = tile.Bounds;
            var centre = (min + max) / 2;
            var cell = MathF.Floor(centre.Z / MeshTiles.CellSize);
            // Each box is 2 m deep: a tile's boxes have their centres in its cell.
            Assert.InRange(min.Z, cell * MeshTiles.CellSize - 1.01f, (cell + 1) * MeshTiles.CellSize);
            Assert.InRange(max.Z, cell * MeshTiles.CellSize, (cell + 1) * MeshTiles.CellSize + 1.01f);
        }
    }

    [Fact]
    public void A_big_mesh_is_culled_and_ordered_cell_by_cell()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var street = Street(400f);
        rt.CreateObject("street", localPosition: new Vector3(0f, 0f, -200f)).AddComponent<MeshRenderer>(r => r.Mesh = street);
        // In the middle of the street looking down +Z: the half behind the camera is not submitted.
        rt.CreateObject("camera", localPosition: new Vector3(0f, 2f, 0f)).AddComponent<Camera>();

        var list = new WorldDrawList();
        list.Collect(rt, 16f / 9f, RenderQuality.ForLevel(5));

        var tiles = MeshTiles.Of(street)!;
        Assert.InRange(list.Opaque.Count, 2, tiles.Length - 2);
        Assert.Equal(tiles.Length, list.Opaque.Count + list.Culled);
        Assert.All(list.Opaque, d => Assert.True(WorldDrawList.BoundingSphere(d.Mesh, d.World).Centre.Z > -MeshTiles.CellSize));
        Assert.Equal(list.Opaque.Select(d => d.Distance).Order(), list.Opaque.Select(d => d.Distance));

        // The lowest level draws less far, so fewer cells still.
        var low = new WorldDrawList();
        low.Collect(rt, 16f / 9f, RenderQuality.ForLevel(0));
        Assert.True(low.Opaque.Count < list.Opaque.Count);
    }
}
