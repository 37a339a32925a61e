/*
 * Builds a fixed street scene in a runtime, with no update loop of its own. Build runs everything
 * in order. Ground, roads, markings and houses are written into one shared MeshBuilder and become
 * a single mesh object, while trees, lamps, the sign and the cars become separate objects through
 * Static. The main road runs along Z at x = 0 and the second road along X at CrossZ, and the
 * helpers place things from the same road constants. Build finally creates the camera and returns
 * it.
 */
using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Bench.Demo;

/// <summary>
/// A small street for looking at and timing the renderer: ground, a crossroads with markings, houses, trees and
/// bushes, lamps, a stop sign and two cars with blob shadows. Dev-only (screenshots and the frame benchmark).
/// </summary>
public static class RenderDemo
{
    /// <summary>
    /// Applies to both roads. A lane is 3.5 wide, so its centre lies 1.75 from the centre line; the
    /// car positions in Build spell that out as 1.75 and must follow a change here.
    /// </summary>
    private const float RoadHalfWidth = 3.5f;
    /// <summary>
    /// With RoadHalfWidth this puts the junction at z 36.5 to 43.5, the span that lamps, houses,
    /// trees and markings have to avoid.
    /// </summary>
    private const float CrossZ = 40f;
    /// <summary>
    /// Measured from z = 100 on the main road, giving -200 to 400. Markings writes those two ends
    /// as plain numbers, so change them together.
    /// </summary>
    private const float Reach = 300f;
    private const float PavementHeight = 0.14f;

    /// <summary>Builds the street into <paramref name="runtime"/> and returns its camera, behind a car on the main road.</summary>
    public static Camera Build(Runtime runtime)
    {
        var street = new MeshBuilder("demo street");
        Ground(street);
        Roads(street);
        Markings(street);
        Buildings(street);
        Static(runtime, "street", street.Build());

        Trees(runtime);
        // The two meshes are made once and shared by every lamp in the loop.
        var (post, lamp) = DemoProps.StreetLamp();
        for (var z = -40f; z <= 200f; z += 24f)
        {
            // The posts nearest the junction stand at z = 32 and 56, either side of its 36.5 to
            // 43.5 span, so this loop needs no skip. A different start or step could put one in
            // the cross road.
            var at = new Vector3(-RoadHalfWidth - 1.2f, 0f, z);
            var o = Static(runtime, "lamp post", post, at, MathF.PI / 2f, minQuality: 1);
            // The lamp needs its own renderer because Emissive is set per renderer and the post
            // must not glow. As a child it takes the post's place and turn.
            o.CreateChild("lamp").AddComponent<MeshRenderer>(r => { r.Mesh = lamp; r.Emissive = true; r.MinQuality = 1; });
        }
        Static(runtime, "stop sign", DemoProps.StopSign(), new Vector3(-RoadHalfWidth - 0.8f, 0f, CrossZ - RoadHalfWidth - 2.2f), MathF.PI);

        Car(runtime, "red car", Rgba.Hex(0xD9483B), new Vector3(-1.75f, 0.7f, 6f), 0f);
        Car(runtime, "blue car", Rgba.Hex(0x3C73B0), new Vector3(1.75f, 0.7f, 30f), MathF.PI);
        // The yaw of -90° turns +Z to -X, and z = 38.25 is the centre of the cross road's nearer
        // lane.
        Car(runtime, "yellow car", Rgba.Hex(0xE8B530), new Vector3(12f, 0.7f, CrossZ - 1.75f), -MathF.PI / 2f);

        var camera = runtime.CreateObject("demo camera", localPosition: new Vector3(-1.2f, 3.1f, -4.5f));
        camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.06f, 0.16f, 0f);
        // The far corners of the ground are about 504 units from the camera, so a Far of 600 keeps
        // them in range.
        return camera.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.Far = 600f; c.Near = 0.2f; });
    }

    private static void Ground(MeshBuilder b)
    {
        b.Plane(new Vector2(2f * Reach, 2f * Reach), DemoProps.Grass, Matrix4x4.CreateTranslation(0f, 0f, 100f));
        // Pavements a kerb step above the road, stopping at the crossing. The main road's pavements own the corners,
        // so no two pavement tops overlap and flicker.
        const float width = 3f;
        var outer = RoadHalfWidth + width;
        foreach (var side in new[] { -1f, 1f })
        {
            // Centre line of a pavement, 5 from the road's middle. The same side value picks an X
            // side here and a Z side below, so each pass lays four pieces.
            var x = side * (RoadHalfWidth + width / 2f);
            Pavement(b, new Vector3(x, 0f, 100f - Reach), new Vector3(x, 0f, CrossZ - RoadHalfWidth), width);
            Pavement(b, new Vector3(x, 0f, CrossZ + RoadHalfWidth), new Vector3(x, 0f, 100f + Reach), width);
            var z = CrossZ + side * (RoadHalfWidth + width / 2f);
            Pavement(b, new Vector3(-Reach, 0f, z), new Vector3(-outer, 0f, z), width);
            Pavement(b, new Vector3(outer, 0f, z), new Vector3(Reach, 0f, z), width);
        }
    }

    private static void Pavement(MeshBuilder b, Vector3 from, Vector3 to, float width)
    {
        var along = to - from;
        var length = along.Length();
        // Atan2 of X over Z gives the turn that carries the box's long Z axis onto the run: 0 for
        // a run along +Z, 90° for one along +X.
        var yaw = MathF.Atan2(along.X, along.Z);
        b.Box(new Vector3(width, PavementHeight, length), new FaceColors(DemoProps.Pavement) with { Left = DemoProps.Kerb, Right = DemoProps.Kerb },
            MeshBuilder.At((from + to) / 2f + new Vector3(0f, PavementHeight / 2f, 0f), yaw));
    }

    private static void Roads(MeshBuilder b)
    {
        b.Strip(new Vector3(0f, 0f, 100f - Reach), new Vector3(0f, 0f, 100f + Reach), 2f * RoadHalfWidth, DemoProps.Asphalt, MeshBuilder.RoadLift);
        // The cross road meets the main one in the junction square; both are the same asphalt, so it stops at the edge.
        foreach (var side in new[] { -1f, 1f })
            b.Strip(new Vector3(side * RoadHalfWidth, 0f, CrossZ), new Vector3(side * Reach, 0f, CrossZ), 2f * RoadHalfWidth, DemoProps.Asphalt, MeshBuilder.RoadLift);
    }

    private static void Markings(MeshBuilder b)
    {
        var lift = MeshBuilder.MarkingLift;
        var edge = RoadHalfWidth - 0.25f;
        // Near edge of the cross road, 36.5. The centre line's dashes starting at z = 35 and 44
        // fail the test below, so the gap runs from 30.5 to 53.
        var stop = CrossZ - RoadHalfWidth;
        // Dashed centre line along the main road, broken at the crossing.
        for (var z = -190f; z < 390f; z += 9f)
            if (z + 4.5f < stop - 3f || z > CrossZ + RoadHalfWidth + 1f)
                b.Strip(new Vector3(0f, 0f, z), new Vector3(0f, 0f, z + 4.5f), 0.13f, DemoProps.Paint, lift);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Strip(new Vector3(side * edge, 0f, -200f), new Vector3(side * edge, 0f, stop), 0.12f, DemoProps.Paint, lift);
            b.Strip(new Vector3(side * edge, 0f, CrossZ + RoadHalfWidth), new Vector3(side * edge, 0f, 400f), 0.12f, DemoProps.Paint, lift);
        }
        // Stop line across our lane, then a zebra crossing ahead of it.
        b.Strip(new Vector3(-RoadHalfWidth, 0f, stop - 0.2f), new Vector3(0f, 0f, stop - 0.2f), 0.4f, DemoProps.Paint, lift);
        // Gives seven stripes, at x = -3 to 3.
        for (var x = -RoadHalfWidth + 0.5f; x < RoadHalfWidth - 0.2f; x += 1f)
            b.Strip(new Vector3(x, 0f, stop - 5.5f), new Vector3(x, 0f, stop - 2.5f), 0.5f, DemoProps.Paint, lift);
    }

    private static void Buildings(MeshBuilder b)
    {
        var walls = new uint[] { 0xEBD8B0, 0xA9C4DC, 0xE6A88F, 0xB4D8BF, 0xDDD6CB, 0xF0C987 };
        var roofs = new uint[] { 0xB0503A, 0x6E737C, 0x9A4A3A, 0x5E6B5A };
        var i = 0;
        foreach (var side in new[] { -1f, 1f })
        for (var z = -30f; z < 230f; z += 17f)
        {
            // Drops only the house at z = 38 on each side. Its neighbours at 21 and 55 are at most
            // 11 wide, so they stay clear of the cross road and its pavements.
            if (MathF.Abs(z - CrossZ) < 12f) continue;
            // Remainders of i vary the houses without randomness, so every run looks the same. For
            // i = 5 the size is 11 wide, 10 high and 10 deep.
            var size = new Vector3(8f + (i * 3 % 4), 4f + 3f * (i % 3), 9f + (i * 5 % 4));
            // The quarter turn below points the depth, size.Z, away from the road, so half of it
            // is added to keep the front 4.5 or 6 from the road edge, behind the 3-wide pavement.
            // For i = 5, x is 3.5 + 4.5 + 5 + 1.5 = 14.5 from the middle.
            var x = side * (RoadHalfWidth + 4.5f + size.Z / 2f + (i % 2) * 1.5f);
            var face = side < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            DemoProps.Building(b, MeshBuilder.At(new Vector3(x, 0f, z), face), size,
                Rgba.Hex(walls[i % walls.Length]), Rgba.Hex(roofs[i % roofs.Length]), gable: i % 3 != 1);
            // Counts houses built, not positions tried, so a skipped plot leaves no jump in the
            // pattern.
            i++;
        }
    }

    private static void Trees(Runtime runtime)
    {
        var trees = new[] { DemoProps.Tree(Rgba.Hex(0x4E9440)), DemoProps.Tree(Rgba.Hex(0x64A648)) };
        var bush = DemoProps.Bush(Rgba.Hex(0x5C9A44));
        var n = 0;
        foreach (var side in new[] { -1f, 1f })
        for (var z = -36f; z < 260f; z += 13f)
        {
            // Skips z = 42, which would put a tree in the cross road.
            if (MathF.Abs(z - CrossZ) < 8f) continue;
            var x = side * (RoadHalfWidth + 2.4f);
            Static(runtime, "tree", trees[n % 2], new Vector3(x, PavementHeight, z + (n % 3)), n * 0.7f);
            Static(runtime, "bush", bush, new Vector3(x + side * 0.3f, PavementHeight, z + 6f), n, minQuality: 2);
            n++;
        }
        // A wood on the horizon so the fog has something to swallow.
        for (var k = 0; k < 60; k++)
        {
            // Steps of about 137.5°, the golden angle, keep the trees from lining up in spokes.
            // With radii of 120 to 252 around z = 100, they all stay on the ground plane.
            var angle = k * 2.399f;
            var r = 120f + k % 7 * 22f;
            Static(runtime, "far tree", trees[k % 2], new Vector3(MathF.Cos(angle) * r, 0f, 100f + MathF.Sin(angle) * r), k, minQuality: 1);
        }
    }

    private static void Car(Runtime runtime, string name, Rgba paint, Vector3 at, float yaw)
    {
        var car = Static(runtime, name, DemoProps.Car(paint), at, yaw);
        car.AddComponent<BlobShadow>(s => { s.Size = new Vector2(2.5f, 4.9f); s.Opacity = 0.55f; });
    }

    private static SceneObject Static(Runtime runtime, string name, Mesh mesh, Vector3 at = default, float yaw = 0f, int minQuality = 0)
    {
        // With the defaults the object sits at the origin unturned, which the street mesh needs
        // because its vertices are already in world positions.
        var o = runtime.CreateObject(name, localPosition: at);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.MinQuality = minQuality; });
        return o;
    }
}
