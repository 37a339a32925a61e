using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Render;

public class CellVisibilityTests
{
    private const float C = MeshTiles.CellSize;

    /// <summary>
    /// A street along x in the row of cells j = 1, between two rows of blocks: one row (j = 0) a solid wall of 20 m
    /// houses from end to end of the town, the other (j = 2) the same with a 12 m gap at the middle of cell (2, 2).
    /// Three rows of five cells.
    /// </summary>
    private static CellVisibility Town(float height = 20f, float gap = 12f)
    {
        var blocks = new List<Occluder>
        {
            new(new Vector2(2.5f * C, 0.5f * C), new Vector2(2.5f * C, 0.4f * C), 0f, height),
        };
        // The far row: two long blocks with the gap between them across the middle of column 2.
        var left = 2.5f * C - gap / 2;
        var right = 2.5f * C + gap / 2;
        blocks.Add(new Occluder(new Vector2(left / 2, 2.5f * C), new Vector2(left / 2, 0.4f * C), 0f, height));
        blocks.Add(new Occluder(new Vector2((right + 5 * C) / 2, 2.5f * C), new Vector2((5 * C - right) / 2, 0.4f * C), 0f, height));
        return new CellVisibility(Vector2.Zero, new Vector2(5 * C, 3 * C), blocks);
    }

    private static int Cell(CellVisibility v, int i, int j) => v.CellOf(new Vector3((i + 0.5f) * C, 0f, (j + 0.5f) * C));

    /// <summary>Whether a thing of the given top height standing at the middle of cell (i, j) is seen.</summary>
    private static bool Sees(CellVisibility v, (int i, int j) from, (int i, int j) to, float cameraHeight, float top)
    {
        var at = new Vector3((to.i + 0.5f) * C, 0f, (to.j + 0.5f) * C);
        return v.Sees(Cell(v, from.i, from.j), at - new Vector3(1f, 0f, 1f), at + new Vector3(1f, top, 1f), cameraHeight);
    }

    [Theory]
    // from the street cell, to, camera height, top of the thing there, seen?
    [InlineData(0, 1, 4, 1, 2f, 0f, true)]    // down the street to its far end
    [InlineData(2, 1, 2, 1, 2f, 0f, true)]    // its own cell
    [InlineData(0, 1, 3, 0, 2f, 0f, true)]    // the houses lining the street are seen from it (their cells touch it)
    [InlineData(4, 1, 2, 2, 2f, 0f, true)]    // through the gap across the street
    [InlineData(0, 1, 0, 2, 2f, 0f, true)]    // the far row's own cells touch the street
    [InlineData(2, 1, 2, 2, 30f, 0f, true)]   // from above the roofs, everything
    [InlineData(2, 1, 0, 0, 2f, 25f, true)]   // a thing taller than the houses shows over them
    public void What_a_street_sees(int fi, int fj, int ti, int tj, float camera, float top, bool seen) =>
        Assert.Equal(seen, Sees(Town(), (fi, fj), (ti, tj), camera, top));

    [Fact]
    public void Beyond_a_wall_of_houses_and_off_the_line_of_a_gap_nothing_low_is_seen()
    {
        // A town four rows deep: a street, a wall of houses, a second street, another wall; from the first street
        // the cells past the first wall are hidden to a camera below the roofs, but not to one above them.
        var blocks = new[]
        {
            // From end to end of the town and past it, so no line gets round its ends.
            new Occluder(new Vector2(2.5f * C, 1.5f * C), new Vector2(3f * C, 0.45f * C), 0f, 20f),
        };
        var v = new CellVisibility(Vector2.Zero, new Vector2(5 * C, 4 * C), blocks);
        foreach (var i in new[] { 0, 2, 4 })
        {
            Assert.False(Sees(v, (i, 0), (i, 3), 3f, 1.5f), $"column {i}, behind the wall");
            Assert.False(Sees(v, (i, 0), ((i + 2) % 5, 3), 3f, 1.5f), $"column {i}, diagonally behind the wall");
            Assert.True(Sees(v, (i, 0), (i, 3), 21f, 0f), $"column {i}, from over the roofs");
            Assert.True(Sees(v, (i, 0), (i, 3), 3f, 21f), $"column {i}, a tower behind the wall");
            // The wall's own cells touch the street, so they are seen.
            Assert.True(Sees(v, (i, 0), (i, 1), 3f, 0f), $"column {i}, the wall's near side");
        }
        // Outside the grid the grid knows nothing: that is left to the view's volume.
        Assert.Equal(-1, v.CellOf(new Vector3(-1f, 0f, 10f)));
        Assert.True(v.Sees(0, new Vector3(-10f, 0f, 3 * C), new Vector3(-5f, 1f, 3 * C + 5f), 2f));
    }

    [Theory]
    // A gap this wide in a wall of houses 48 m deep is seen through, to the open ground behind; two houses standing
    // into one another (a negative gap) are not.
    [InlineData(0.5f, true)]
    [InlineData(5f, true)]
    [InlineData(12f, true)]
    [InlineData(-10f, false)]
    public void A_narrow_gap_between_houses_is_never_missed(float gap, bool seen)
    {
        // The street at j = 1, the wall across j = 2 with its gap at x = 2.5 cells, and open ground behind (j = 3).
        var left = 2.5f * C - gap / 2;
        var right = 2.5f * C + gap / 2;
        // Each house reaches a cell past the end of the town, so no line gets round the wall's ends.
        var blocks = new[]
        {
            new Occluder(new Vector2((left - C) / 2, 2.5f * C), new Vector2((left + C) / 2, 0.5f * C - 0.01f), 0f, 20f),
            new Occluder(new Vector2((right + 6 * C) / 2, 2.5f * C), new Vector2((6 * C - right) / 2, 0.5f * C - 0.01f), 0f, 20f),
        };
        var v = new CellVisibility(Vector2.Zero, new Vector2(5 * C, 4 * C), blocks);
        Assert.Equal(seen, Sees(v, (2, 1), (2, 3), 2f, 0f));
        // Off to the side of the gap the wall hides the ground behind it either way.
        Assert.False(Sees(v, (0, 1), (4, 3), 2f, 0f));
    }

    [Theory]
    // The top of a thing two rows behind an 8 m wall that stands in the row next to a street camera: a line from the
    // camera to a 9 m top is still below the wall's top where it passes it (it has risen less than two thirds of the
    // way), a 12 m top clears it.
    [InlineData(0f, false)]
    [InlineData(9f, false)]
    [InlineData(12f, true)]
    public void Over_a_low_wall_near_the_street_only_what_is_much_taller_shows(float top, bool seen)
    {
        var blocks = new[]
        {
            new Occluder(new Vector2(2.5f * C, 1.5f * C), new Vector2(3f * C, 0.42f * C), 0f, 8f),
            // A tower far off in a corner, so that the wall is not the tallest thing in town.
            new Occluder(new Vector2(4.5f * C, 3.5f * C), new Vector2(0.3f * C), 0f, 30f),
        };
        var v = new CellVisibility(Vector2.Zero, new Vector2(5 * C, 4 * C), blocks);
        Assert.Equal(seen, Sees(v, (1, 0), (1, 3), 2f, top));
    }

    [Fact]
    public void A_turned_house_hides_as_its_footprint_does()
    {
        // A square house turned 45 degrees, wide enough corner to corner to stand across the whole middle column
        // only when it is turned: the cells either side of it are hidden from one another, and a house the same size
        // unturned leaves the corners of the cells open.
        var turned = new CellVisibility(Vector2.Zero, new Vector2(3 * C, C), new[]
        {
            new Occluder(new Vector2(1.5f * C, 0.5f * C), new Vector2(0.75f * C), MathF.PI / 4, 30f),
        });
        var square = new CellVisibility(Vector2.Zero, new Vector2(3 * C, C), new[]
        {
            new Occluder(new Vector2(1.5f * C, 0.5f * C), new Vector2(0.3f * C), 0f, 30f),
        });
        Assert.False(Sees(turned, (0, 0), (2, 0), 2f, 0f));
        Assert.True(Sees(square, (0, 0), (2, 0), 2f, 0f));
    }

    [Fact]
    public void A_camera_in_a_hidden_cell_draws_nothing_behind_the_wall_and_a_camera_off_the_grid_draws_all()
    {
        using var rt = new Runtime { RethrowExceptions = true };
        var blocks = new[] { new Occluder(new Vector2(1.5f * C, 1.5f * C), new Vector2(1.5f * C, 0.45f * C), 0f, 20f) };
        rt.CreateObject("level").AddComponent<StreetSight>(s => s.Cells = new CellVisibility(Vector2.Zero, new Vector2(3 * C, 3 * C), blocks));
        var box = new MeshBuilder("box").Box(new Vector3(2f), Rgba.White).Build();
        var behind = rt.CreateObject("behind the wall", localPosition: new Vector3(1.5f * C, 1f, 2.5f * C)).AddComponent<MeshRenderer>(r => r.Mesh = box);
        var before = rt.CreateObject("before the wall", localPosition: new Vector3(1.5f * C, 1f, 0.8f * C)).AddComponent<MeshRenderer>(r => r.Mesh = box);
        // In the street in front of the wall, looking at it.
        var camera = rt.CreateObject("camera", localPosition: new Vector3(1.5f * C, 2f, 0.2f * C));
        camera.AddComponent<Camera>();

        var list = new WorldDrawList();
        list.Collect(rt, 16f / 9f, RenderQuality.ForLevel(5));
        Assert.Contains(list.Opaque, d => d.Source == before);
        Assert.DoesNotContain(list.Opaque, d => d.Source == behind);
        Assert.Equal(1, list.Hidden);

        // Over the roofs it is seen again; and so from outside the grid, where the view's volume alone decides.
        camera.Transform.LocalPosition = new Vector3(1.5f * C, 25f, 0.2f * C);
        list.Collect(rt, 16f / 9f, RenderQuality.ForLevel(5));
        Assert.Contains(list.Opaque, d => d.Source == behind);
        camera.Transform.LocalPosition = new Vector3(1.5f * C, 2f, -10f);
        list.Collect(rt, 16f / 9f, RenderQuality.ForLevel(5));
        Assert.Contains(list.Opaque, d => d.Source == behind);
        Assert.Equal(0, list.Hidden);
    }
}
