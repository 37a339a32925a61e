/*
 * Checks the shapes MeshBuilder produces by measuring the built mesh: volume, area, bounds,
 * winding, normals and colours. Make builds a solid by name, and SignedVolume and
 * AssertOutwardFlatFaces judge the result, both for plain solids and for moved and mirrored ones.
 * The other tests cover colours, roofs and wedges, flat pieces, merging, rebuilding and refused
 * arguments. Shape calls return the builder, so pieces chain and gather in it until Build turns
 * them into a mesh, and Clear empties it.
 */
using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Render;

public class MeshBuilderTests
{
    private static readonly Rgba Grey = Rgba.Hex(0x808080);

    /// <summary>
    /// Expected volumes for the dimensions used in Make; the two must change together. Round shapes
    /// are regular polygons of n sides with area n/2 * r * r * sin(2 pi / n), not circles: the
    /// ten-sided cylinder comes to about 13.23, where a true one would hold 14.14. The cone is a
    /// third of that cylinder.
    /// </summary>
    public static TheoryData<string, float> Solids() => new()
    {
        { "box", 2f * 3f * 4f },
        { "taper", 0f }, // checked against the prismatoid formula below
        { "roof", 2f * 3f * 4f / 2f },
        { "wedge", 2f * 3f * 4f / 2f },
        { "cylinder", 0.5f * 10 * 1.5f * 1.5f * MathF.Sin(2f * MathF.PI / 10) * 2f },
        { "cone", 0.5f * 10 * 1.5f * 1.5f * MathF.Sin(2f * MathF.PI / 10) * 2f / 3f },
        { "plate", 0.5f * 8 * 0.4f * 0.4f * MathF.Sin(2f * MathF.PI / 8) * 0.05f },
    };

    /// <summary>
    /// Builds a single solid into a fresh builder. The names must match those in Solids and in the
    /// inline data, since an unknown one throws.
    /// </summary>
    private static MeshBuilder Make(string shape, Matrix4x4? transform = null)
    {
        var b = new MeshBuilder(shape);
        var size = new Vector3(2f, 3f, 4f);
        return shape switch
        {
            "box" => b.Box(size, Grey, transform),
            "taper" => b.Taper(size, new Vector2(1f, 2f), Grey, transform, new Vector2(0.25f, -0.5f)),
            "roof" => b.Roof(size, Grey, transform),
            "wedge" => b.Wedge(size, Grey, transform),
            "cylinder" => b.Cylinder(1.5f, 2f, Grey, 10, transform),
            "cone" => b.Cone(1.5f, 2f, Grey, 10, transform),
            "plate" => b.Plate(8, 0.4f, 0.05f, Grey, Grey, transform),
            _ => throw new ArgumentException(shape),
        };
    }

    /// <summary>Divergence theorem: positive and exact only if every face is closed, wound outward and in place.</summary>
    private static float SignedVolume(Mesh m)
    {
        var v = 0f;
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // This is the signed volume of the tetrahedron between the origin and the triangle.
            // What lies outside the solid cancels between faces turned towards the origin and
            // faces turned away, so the 2 x 3 x 4 box sums to 24 wherever it stands. A triangle
            // wound the wrong way subtracts its share instead of adding it.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return v;
    }

    /// <summary>
    /// Takes the normal from the corner order alone, ignoring the stored normals, so the two can be
    /// compared. A triangle without area gives NaN, which fails the comparisons made by the caller.
    /// </summary>
    private static Vector3 WindingNormal(Mesh m, int tri)
    {
        var a = m.Positions[m.Indices[tri * 3]];
        var b = m.Positions[m.Indices[tri * 3 + 1]];
        var c = m.Positions[m.Indices[tri * 3 + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    /// <summary>
    /// The point must lie strictly inside a convex solid; only then does each outward face have it
    /// on its back side.
    /// </summary>
    private static void AssertOutwardFlatFaces(Mesh m, Vector3 inside)
    {
        // Without this an empty mesh would pass, as the loop would check nothing.
        Assert.True(m.TriangleCount > 0);
        for (var t = 0; t < m.TriangleCount; t++)
        {
            var wn = WindingNormal(m, t);
            for (var k = 0; k < 3; k++)
            {
                var n = m.Normals[m.Indices[t * 3 + k]];
                Assert.Equal(1f, n.Length(), 3);
                Assert.True(Vector3.Dot(n, wn) > 0.999f, $"triangle {t}: normal {n} disagrees with winding {wn}");
            }
            // One corner is enough, because all points of a triangle's plane give the same dot
            // product with its normal.
            var a = m.Positions[m.Indices[t * 3]];
            Assert.True(Vector3.Dot(a - inside, wn) > 0f, $"triangle {t} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_wound_outward_and_have_their_volume(string shape, float volume)
    {
        // The taper's volume is worked out below: the middle section is 1.5 x 3, the average of 2
        // x 4 and 1 x 2, which gives 0.5 * (8 + 18 + 2) = 14. The offset (0.25, -0.5) passed to
        // Taper plays no part in it.
        var mesh = Make(shape).Build();
        if (shape == "taper")
        {
            // Prismatoid: h/6 (A_bottom + 4 A_mid + A_top), the mid section averaging both ends.
            volume = 3f / 6f * (2f * 4f + 4f * 1.5f * 3f + 1f * 2f);
        }
        Assert.Equal(volume, SignedVolume(mesh), 3);
        // The corners' average lies strictly inside a convex solid (the origin may lie on a wedge's slope).
        var inside = mesh.Positions.Aggregate(Vector3.Zero, (s, p) => s + p) / mesh.Positions.Length;
        AssertOutwardFlatFaces(mesh, inside);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("roof")]
    [InlineData("cylinder")]
    [InlineData("plate")]
    public void A_transform_moves_the_solid_and_a_mirror_keeps_it_outward(string shape)
    {
        var local = Make(shape).Build();
        // System.Numerics applies the leftmost matrix first: scale and mirror, then turn, then
        // move. The scale's determinant is -2, so the volume doubles and the winding would flip
        // unless the builder reverses it.
        var place = Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10f, 1f, -5f);
        var placed = Make(shape, place).Build();

        // The expected volume is positive: a mirrored solid left with its old winding would come
        // out as minus twice the local volume.
        Assert.Equal(2f * SignedVolume(local), SignedVolume(placed), 2);
        // The local origin lands on (10, 1, -5) and serves as the inner point, so shapes listed
        // for this test must have the origin strictly inside them.
        AssertOutwardFlatFaces(placed, new Vector3(10f, 1f, -5f));
        for (var i = 0; i < local.Positions.Length; i++)
        {
            // Vertex order is reversed per face under a mirror; the set of corners is what must match.
            var expected = Vector3.Transform(local.Positions[i], place);
            Assert.Contains(placed.Positions, p => Vector3.Distance(p, expected) < 1e-4f);
        }
    }

    [Fact]
    public void Box_is_centred_and_paints_each_face_by_its_name()
    {
        // Six different colours, so that any two swapped faces show up.
        var colors = new FaceColors(Rgba.Hex(0x000001), Rgba.Hex(0x000002), Rgba.Hex(0x000003),
            Rgba.Hex(0x000004), Rgba.Hex(0x000005), Rgba.Hex(0x000006));
        var mesh = new MeshBuilder().Box(new Vector3(2f, 1f, 4f), colors).Build();

        Assert.Equal((new Vector3(-1f, -0.5f, -2f), new Vector3(1f, 0.5f, 2f)), mesh.Bounds);
        // Left is +X: for someone facing +Z with Y up in right-handed axes, the left hand points
        // that way.
        var expectedByNormal = new Dictionary<Vector3, Rgba>
        {
            [Vector3.UnitY] = colors.Top, [-Vector3.UnitY] = colors.Bottom,
            [Vector3.UnitZ] = colors.Front, [-Vector3.UnitZ] = colors.Back,
            [Vector3.UnitX] = colors.Left, [-Vector3.UnitX] = colors.Right,
        };
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            // Single throws unless exactly one axis matches, so this also proves that each normal
            // lies along an axis.
            var key = expectedByNormal.Keys.Single(k => Vector3.Dot(k, mesh.Normals[i]) > 0.99f);
            Assert.Equal(expectedByNormal[key], mesh.Colors[i]);
        }
        Assert.Equal(12, mesh.TriangleCount);
    }

    [Fact]
    public void Roof_and_wedge_drop_their_vanished_top_and_keep_the_ridge_where_documented()
    {
        var size = new Vector3(6f, 2f, 8f);
        var roof = new MeshBuilder().Roof(size, Grey).Build();
        var wedge = new MeshBuilder().Wedge(size, Grey).Build();

        // Roof: two slopes (2 triangles each), two gables and a bottom; no face points straight up.
        Assert.Equal(8, roof.TriangleCount);
        Assert.DoesNotContain(roof.Normals, n => n.Y > 0.999f);
        // The height of 2 is centred on the origin, so the top is at Y = 1 and the filter picks
        // the ridge corners. They must sit at X = 0, which makes the ridge run along Z.
        Assert.All(roof.Positions.Where(p => p.Y > 0.99f), p => Assert.Equal(0f, p.X, 5));

        // Wedge: high at the back (-Z), so its top corners all sit at the back edge.
        Assert.All(wedge.Positions.Where(p => p.Y > 0.99f), p => Assert.Equal(-4f, p.Z, 5));
        // The slope, the back and the bottom take two triangles each and the two sides one each, 8
        // in all.
        Assert.Equal(8, wedge.TriangleCount);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(3f, -2f, 3f, 8f)]
    [InlineData(-5f, 5f, 5f, -5f)]
    public void Strip_lies_flat_at_its_lift_and_spans_its_ends(float x0, float z0, float x1, float z1)
    {
        // The ends get heights of 7 and -3 on purpose: the strip must ignore them and lie at its
        // lift.
        var from = new Vector3(x0, 7f, z0);
        var to = new Vector3(x1, -3f, z1);
        var mesh = new MeshBuilder().Strip(from, to, 0.5f, Rgba.White, MeshBuilder.MarkingLift).Build();

        Assert.All(mesh.Positions, p => Assert.Equal(MeshBuilder.MarkingLift, p.Y, 5));
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.9999f));
        var length = Vector2.Distance(new(x0, z0), new(x1, z1));
        var area = 0f;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            // The cross product's length is the area of the parallelogram on two edges, hence the
            // half. In the first case the length of 10 and the width of 0.5 make 5.
            area += Vector3.Cross(mesh.Positions[mesh.Indices[t * 3 + 1]] - a, mesh.Positions[mesh.Indices[t * 3 + 2]] - a).Length() / 2f;
        }
        Assert.Equal(length * 0.5f, area, 3);

        // Each end's midpoint lies between two corners a width apart.
        foreach (var end in new[] { new Vector3(x0, MeshBuilder.MarkingLift, z0), new Vector3(x1, MeshBuilder.MarkingLift, z1) })
            Assert.Equal(2, mesh.Positions.Count(p => MathF.Abs(Vector3.Distance(p, end) - 0.25f) < 1e-3f));
    }

    [Fact]
    public void Flat_pieces_face_up_and_a_zero_length_strip_adds_nothing()
    {
        var b = new MeshBuilder()
            .Plane(new Vector2(4f, 2f), Grey)
            .Disc(1f, Grey, 8, Matrix4x4.CreateTranslation(0f, 0.1f, 0f))
            .Strip(Vector3.One, Vector3.One, 1f, Grey);
        var mesh = b.Build();

        // The plane gives 2 triangles and the eight-sided disc 8 - 2 = 6. The strip starts and
        // ends at the same point, so it has no direction and adds none.
        Assert.Equal(2 + 6, mesh.TriangleCount);
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-6f));
        // The disc of radius 1 stays within the plane's outline and only raises the top of the
        // bounds to 0.1.
        Assert.Equal((new Vector3(-2f, 0f, -1f), new Vector3(2f, 0.1f, 1f)), mesh.Bounds);
    }

    [Fact]
    public void Plate_has_a_flat_top_edge_and_faces_forward()
    {
        var red = Rgba.Hex(0xC62828);
        var mesh = new MeshBuilder().Plate(8, 0.5f, 0.04f, red, Grey).Build();

        var top = mesh.Bounds.Max.Y;
        // Corners are repeated for each face that meets there, so Distinct counts places rather
        // than vertices. A plate standing on a point would have one corner at the top, and so only
        // 2 places.
        Assert.Equal(4, mesh.Positions.Where(p => MathF.Abs(p.Y - top) < 1e-5f).Distinct().Count()); // two corners, front and back
        Assert.All(Enumerable.Range(0, mesh.Positions.Length).Where(i => mesh.Colors[i] == red),
            i => Assert.True(Vector3.Distance(Vector3.UnitZ, mesh.Normals[i]) < 1e-6f));
    }

    [Fact]
    public void Append_merges_meshes_with_offset_indices_and_turned_normals()
    {
        var part = new MeshBuilder().Box(Vector3.One, Grey).Build();
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var merged = new MeshBuilder()
            .Cone(1f, 1f, Grey, 6)
            .Append(part, turn)
            .Build();

        // The cone goes in first, so the box's vertices start at this offset and the box's indices
        // must be shifted by it.
        var coneVerts = new MeshBuilder().Cone(1f, 1f, Grey, 6).VertexCount;
        Assert.Equal(coneVerts + part.Positions.Length, merged.Positions.Length);
        Assert.Equal(new MeshBuilder().Cone(1f, 1f, Grey, 6).TriangleCount + part.TriangleCount, merged.TriangleCount);
        Assert.All(merged.Indices, i => Assert.InRange(i, 0, merged.Positions.Length - 1));
        for (var i = 0; i < part.Positions.Length; i++)
        {
            Assert.Equal(Vector3.Transform(part.Positions[i], turn), merged.Positions[coneVerts + i]);
            var n = merged.Normals[coneVerts + i];
            // Normals turn with the part but must not take on the move by 5; TransformNormal
            // leaves the translation out.
            Assert.True(Vector3.Distance(Vector3.TransformNormal(part.Normals[i], turn), n) < 1e-5f);
        }
        // The box is checked alone, because the inner point test holds for one convex solid and
        // not for a cone and a box together.
        AssertOutwardFlatFaces(new MeshBuilder().Append(part, turn).Build(), new Vector3(5f, 0f, 0f));
    }

    [Fact]
    public void Build_makes_a_new_mesh_each_time_and_clear_empties_the_builder()
    {
        var b = new MeshBuilder("street").Box(Vector3.One, Grey);
        var first = b.Build();
        // Build leaves the builder's content in place, so the second mesh has equal positions
        // under a new Id.
        var second = b.Build();
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal("street", first.Name);
        Assert.Equal(first.Positions, second.Positions);

        var empty = b.Clear().Build();
        Assert.Equal(0, empty.TriangleCount);
        Assert.Empty(empty.Positions);
    }

    /// <summary>
    /// The two values lie just outside the allowed range: 2 sides cannot enclose an area, and the
    /// other is one above the maximum.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(MeshBuilder.MaxSegments + 1)]
    public void Round_shapes_refuse_a_silly_number_of_sides(int segments)
    {
        var b = new MeshBuilder();
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Cylinder(1f, 1f, Grey, segments));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Plate(segments, 1f, 0.1f, Grey, Grey));
        // Refusal has to come before any vertex is added, or the builder would keep half a shape.
        Assert.Equal(0, b.VertexCount);
    }

    [Fact]
    public void Negative_or_missing_sizes_are_refused()
    {
        var b = new MeshBuilder();
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Box(new Vector3(1f, -1f, 1f), Grey));
        // NaN compares false with any number, so a plain test for a negative size would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Cone(float.NaN, 1f, Grey));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Strip(Vector3.Zero, Vector3.UnitZ, -0.1f, Grey));
    }
}
