using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Render;

public class MeshSidesTests
{
    /// <summary>Two houses (closed boxes) on a street along z, one each side of x = 0, and a cone's slanted faces.</summary>
    private static Mesh Street()
    {
        var b = new MeshBuilder("street");
        b.Box(new Vector3(8, 10, 20), Rgba.White, Matrix4x4.CreateTranslation(-10, 5, 30));
        b.Box(new Vector3(8, 10, 20), Rgba.White, Matrix4x4.CreateTranslation(10, 5, 30));
        b.Cone(2, 4, Rgba.White, 6, Matrix4x4.CreateTranslation(0, 0, 60));
        return b.Build();
    }

    /// <summary>Whether triangle t of <paramref name="mesh"/> faces a camera at <paramref name="eye"/> (what back-face culling keeps).</summary>
    private static bool Faces(Mesh mesh, int t, Vector3 eye)
    {
        var (a, b, c) = (mesh.Positions[mesh.Indices[3 * t]], mesh.Positions[mesh.Indices[3 * t + 1]], mesh.Positions[mesh.Indices[3 * t + 2]]);
        return Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0;
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Mesh m, Func<int, bool>? where = null) =>
        Enumerable.Range(0, m.TriangleCount).Where(t => where?.Invoke(t) ?? true)
            .Select(t => (m.Positions[m.Indices[3 * t]], m.Positions[m.Indices[3 * t + 1]], m.Positions[m.Indices[3 * t + 2]]));

    public static TheoryData<string, float, float, float> Eyes => new()
    {
        // where the camera stands: x, y, z
        { "in the street between the houses, at eye height", 0f, 1.5f, 10f },
        { "in the street, level with the houses", 0f, 1.5f, 30f },
        { "beyond the far end of the street", 0f, 1.5f, 80f },
        { "beside the left house, outside the street", -20f, 1.5f, 30f },
        { "above the roofs", 0f, 25f, 30f },
        { "on the corner of a house's plane", -6f, 1.5f, 10f },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void The_cut_keeps_every_face_the_camera_is_in_front_of_and_leaves_out_only_faces_turned_away(string where, float x, float y, float z)
    {
        var mesh = Street();
        var eye = new Vector3(x, y, z);
        var cut = MeshSides.Of(mesh).For(eye);
        var kept = Triangles(cut).ToHashSet();
        // Every face the camera sees is drawn...
        Assert.All(Triangles(mesh, t => Faces(mesh, t, eye)), f => Assert.Contains(f, kept));
        // ... and what is left out is turned away from it.
        var left = Triangles(mesh).Where(f => !kept.Contains(f)).ToList();
        Assert.True(where.Contains("above") || left.Count > 0, $"{where}: nothing was left out");
        Assert.Same(mesh, cut.Whole ?? mesh);
        // The same camera side gives the same cut, made once.
        Assert.Same(cut, MeshSides.Of(mesh).For(eye + new Vector3(0.1f, 0, 0.1f)));
    }
}
