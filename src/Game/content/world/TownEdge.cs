using System.Numerics;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// The edge of town: a tall hedge all round what a level holds, a little way past its last road, house, sign and
/// route point, that no car gets through. Without it the grass ran on to the hills and a player could drive off
/// the map for as long as they liked. It is worked out from the level itself, so every lesson, the free-drive ground
/// and any level file get one, and it never stands further out than the ground does.
/// </summary>
public sealed class TownEdge : Behaviour
{
    /// <summary>How far past the last thing in the level the hedge stands, metres.</summary>
    public const float Margin = 14f;

    /// <summary>Height and thickness of the hedge as drawn.</summary>
    public const float HedgeHeight = 2.4f;
    public const float HedgeDepth = 1.4f;

    // The solid part is thicker than the leaves, outwards: a car at full speed moves most of a metre in one physics
    // step and must meet the inside face, not come out of the far side.
    private const float SolidDepth = 8f;
    private const float SolidHeight = 5f;

    /// <summary>Half the side of the square ground every level stands on.</summary>
    public const float GroundHalfSize = 600f;

    /// <summary>The inside of the hedge on the ground: the corner of least x and z.</summary>
    public Vector2 Min { get; internal set; }

    /// <summary>The inside of the hedge on the ground: the corner of most x and z.</summary>
    public Vector2 Max { get; internal set; }

    /// <summary>Whether a ground point lies inside the hedge.</summary>
    public bool Encloses(Vector3 p) => p.X > Min.X && p.X < Max.X && p.Z > Min.Y && p.Z < Max.Y;

    private static readonly Rgba Leaves = Rgba.Hex(0x467F3B);
    private static readonly Rgba LeafTops = Rgba.Hex(0x3E7034);

    /// <summary>The hedge round <paramref name="level"/>, drawn and solid, under <paramref name="root"/>.</summary>
    internal static TownEdge Build(SceneObject root, LevelFile level)
    {
        var (min, max) = Enclosure(level);
        var o = root.CreateChild("Town Edge");
        var mesh = new MeshBuilder("town edge");
        var colors = new FaceColors(Leaves) with { Top = LeafTops };
        var width = max.X - min.X;
        var length = max.Y - min.Y;
        var mid = (min + max) / 2;
        // North and south run the full width and over the corners; east and west fill in between them.
        var sides = new (Vector2 at, Vector2 size, Vector2 outward)[]
        {
            (new(mid.X, max.Y + HedgeDepth / 2), new(width + 2 * HedgeDepth, HedgeDepth), Vector2.UnitY),
            (new(mid.X, min.Y - HedgeDepth / 2), new(width + 2 * HedgeDepth, HedgeDepth), -Vector2.UnitY),
            (new(max.X + HedgeDepth / 2, mid.Y), new(HedgeDepth, length), Vector2.UnitX),
            (new(min.X - HedgeDepth / 2, mid.Y), new(HedgeDepth, length), -Vector2.UnitX),
        };
        foreach (var (at, size, outward) in sides)
        {
            mesh.Taper(new Vector3(size.X, HedgeHeight, size.Y), new Vector2(size.X, size.Y) - Shrink(outward, 0.3f), colors,
                Matrix4x4.CreateTranslation(at.X, HedgeHeight / 2, at.Y));
            // The solid block: its inside face is the hedge's, the rest reaches outwards (and round the corners).
            var deep = outward.X != 0 ? new Vector2(SolidDepth, size.Y + 2 * SolidDepth) : new Vector2(size.X + 2 * SolidDepth, SolidDepth);
            var centre = at - outward * (HedgeDepth / 2) + outward * (SolidDepth / 2);
            var solid = o.CreateChild("Hedge", new Vector3(centre.X, SolidHeight / 2, centre.Y));
            solid.Layer = Layers.Obstacles;
            solid.AddComponent<BoxCollider>(c => c.Size = new Vector3(deep.X, SolidHeight, deep.Y));
        }
        o.AddComponent<MeshRenderer>(r => r.Mesh = mesh.Build());
        return o.AddComponent<TownEdge>(e =>
        {
            e.Min = min;
            e.Max = max;
        });
    }

    /// <summary>The hedge's top is a little narrower across than its foot, the way a clipped hedge grows.</summary>
    private static Vector2 Shrink(Vector2 outward, float by) => new(outward.X != 0 ? by : 0, outward.Y != 0 ? by : 0);

    /// <summary>
    /// The inside of the hedge for <paramref name="level"/>: everything the level places, with room for what stands
    /// round each point (a road's width and pavements, a house's corners), then <see cref="Margin"/> more, and never
    /// past the ground's edge less the hedge.
    /// </summary>
    internal static (Vector2 Min, Vector2 Max) Enclosure(LevelFile level)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(float[] p, float radius)
        {
            if (p.Length < 2) return;
            min = Vector2.Min(min, new Vector2(p[0] - radius, p[1] - radius));
            max = Vector2.Max(max, new Vector2(p[0] + radius, p[1] + radius));
        }
        static float Half(float[] size) => size.Length >= 2 ? MathF.Sqrt(size[0] * size[0] + size[1] * size[1]) / 2 : 0;

        Add(level.Spawn.At, 3);
        foreach (var r in level.Roads)
        {
            var reach = Roads.Width(r) / 2 + (r.Kerbs ? Roads.PavementWidth : 0);
            Add(r.From, reach);
            Add(r.To, reach);
        }
        foreach (var j in level.Junctions) Add(j.At, j.Size * 0.71f);
        foreach (var a in level.Arcs) Add(a.Centre, Arcs.Outer(a) + (a.Kerbs ? Roads.PavementWidth : 0));
        foreach (var b in level.Buildings) Add(b.At, Half(b.Size));
        foreach (var p in level.Scenery) Add(p.At, 2);
        foreach (var s in level.Signs) Add(s.At, 1);
        foreach (var z in level.Zones) Add(z.At, Half(z.Size));
        foreach (var z in level.SecondaryZones) Add(z.At, Half(z.Size));
        Add(level.Finish.At, Half(level.Finish.Size));
        foreach (var t in level.Traffic)
            foreach (var p in t.Points) Add(p, 3);
        foreach (var p in level.ParkedCars) Add(p.At, 3);
        foreach (var p in level.Route) Add(p.At, 3);

        var limit = new Vector2(GroundHalfSize - HedgeDepth - 1);
        return (Vector2.Clamp(min - new Vector2(Margin), -limit, limit), Vector2.Clamp(max + new Vector2(Margin), -limit, limit));
    }
}
