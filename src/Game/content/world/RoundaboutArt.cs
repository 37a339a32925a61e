using System.Numerics;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// What a roundabout adds to the level beyond its ring (an arc of the roads): the raised island in the middle, with
/// its kerb and a grassy mound, solid to drive onto like a pavement; and, at each entry, the square of the ring that
/// its give-way line yields to (the cars going round pass it from the driver's left).
/// </summary>
internal static class RoundaboutArt
{
    public static readonly Rgba Mound = Rgba.Hex(0x5E9A4B);

    /// <summary>Height of the island's kerb, metres.</summary>
    public const float IslandHeight = 0.15f;

    private const int Sides = 36;

    /// <summary>The islands, drawn into the roads' mesh, and their solid edges under <paramref name="root"/>.</summary>
    public static void Islands(SceneObject root, MeshBuilder roads, LevelFile level)
    {
        if (level.Roundabouts.Length == 0) return;
        var solids = root.CreateChild("Islands");
        foreach (var r in level.Roundabouts)
        {
            var c = new Vector3(r.At[0], 0, r.At[1]);
            // The island's top and its kerb all round; its underside lies on the ground and is never seen.
            var ring = new Arc { Centre = r.At, Radius = r.Inner };
            roads.Disc(r.Inner, Grass.Color, Sides, MeshBuilder.At(c + new Vector3(0, IslandHeight, 0)));
            for (var i = 0; i < Sides; i++)
                Arcs.Wall(roads, Arcs.At(ring, i * 360f / Sides, r.Inner), Arcs.At(ring, (i + 1) * 360f / Sides, r.Inner), IslandHeight, Roads.KerbStone, c, inward: false);
            // A grassy mound in the middle, its sides only.
            var tip = c + new Vector3(0, IslandHeight + 1.1f, 0);
            const int mound = 12;
            for (var i = 0; i < mound; i++)
            {
                var a = Arcs.At(ring, i * 360f / mound, r.Inner * 0.55f, IslandHeight);
                var b = Arcs.At(ring, (i + 1) * 360f / mound, r.Inner * 0.55f, IslandHeight);
                var outward = (a + b) / 2 - c;
                if (Vector3.Dot(Vector3.Cross(tip - a, b - a), outward) >= 0) roads.Triangle(a, tip, b, Mound);
                else roads.Triangle(b, tip, a, Mound);
            }
            // The island's edge is a kerb all round, and its middle a block the car cannot drive through.
            var length = 2 * r.Inner * MathF.Sin(MathF.PI / Sides) + 0.1f;
            for (var i = 0; i < Sides; i++)
            {
                var bearing = (i + 0.5f) * 360f / Sides;
                var (sin, cos) = MathF.SinCos(bearing * MathF.PI / 180f);
                var at = c + new Vector3(sin, 0, cos) * (r.Inner - 0.6f) + new Vector3(0, IslandHeight / 2, 0);
                Solid(solids, at, new Vector3(1.2f, IslandHeight, length), MathF.Atan2(cos, -sin));
            }
            var square = r.Inner * MathF.Sqrt(2) - 0.2f;
            Solid(solids, c + new Vector3(0, IslandHeight / 2, 0), new Vector3(square, IslandHeight, square), 0);
            Solid(solids, c + new Vector3(0, IslandHeight / 2, 0), new Vector3(square, IslandHeight, square), MathF.PI / 4);
        }
    }

    private static void Solid(SceneObject parent, Vector3 at, Vector3 size, float yaw)
    {
        var o = parent.CreateChild("Island", at);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        o.Layer = Layers.Ground;
        o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>Each entry's give-way line yields to the square of the ring in front of it.</summary>
    public static void Plates(SceneObject root, LevelFile level)
    {
        if (level.Roundabouts.Length == 0) return;
        foreach (var line in root.GetComponentsInChildren<GiveWayZone>())
            foreach (var r in level.Roundabouts)
                foreach (var bearing in r.Exits)
                {
                    var entry = r.EntryZone(bearing);
                    var at = line.Transform.Position;
                    if (MathF.Abs(at.X - entry.At[0]) > 0.05f || MathF.Abs(at.Z - entry.At[1]) > 0.05f) continue;
                    var (x, z) = r.Toward(bearing, r.Radius);
                    line.PlateCentre = new Vector2(x, z);
                    line.PlateHalf = Roundabout.PlateHalf;
                    line.Road = "the roundabout";
                }
    }
}
