using System.Numerics;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// The six planes of a view volume, for skipping meshes that cannot be on screen before they cost a draw call.
/// Planes point inward; a sphere is visible unless it lies wholly outside one of them.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>
    /// Planes of a System.Numerics view-projection matrix (row vectors, depth 0..1 as produced by
    /// <see cref="Matrix4x4.CreatePerspectiveFieldOfView"/> and <see cref="Matrix4x4.CreateOrthographic"/>).
    /// </summary>
    public ViewFrustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalize(c4 + c1);
        _right = Normalize(c4 - c1);
        _bottom = Normalize(c4 + c2);
        _top = Normalize(c4 - c2);
        _near = Normalize(c3);
        _far = Normalize(c4 - c3);
    }

    public bool Intersects(Vector3 centre, float radius) =>
        Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius &&
        Distance(_bottom, centre) >= -radius && Distance(_top, centre) >= -radius &&
        Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        var l = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return l > 1e-12f ? plane / l : plane;
    }
}
