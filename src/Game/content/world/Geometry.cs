using System.Numerics;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.World;

/// <summary>Conversions between the level file's ground coordinates and the world.</summary>
internal static class Geometry
{
    public static Vector3 Ground(float[] p, float y = 0) => new(p[0], y, p[1]);

    /// <summary>Heading in degrees (0 faces +Z, 90 faces +X) as a rotation about the up axis.</summary>
    public static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static float Yaw(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>Heading in degrees of the direction from a to b.</summary>
    public static float HeadingOf(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    public static Rgba Color(string hex) => Rgba.Hex(Convert.ToUInt32(hex[1..], 16));
}
