using System.Numerics;
using System.Runtime.CompilerServices;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// Turns a level file into a level template: the merged meshes of roads, buildings, signs and props, their
/// colliders, the rule zones, the finish bay, traffic, parked cars and the player's car at its spawn.
/// </summary>
internal sealed class LevelBuilder(LevelFile level, VehicleFactory vehicles)
{
    /// <summary>What the lesson's traffic lights judge "could have stopped" by (the configuration's).</summary>
    public StoppingDistance Stopping { get; init; } = new();

    /// <summary>The gap a driver must leave to priority traffic at the level's give-way and stop lines (the configuration's).</summary>
    public RightOfWayConfig RightOfWay { get; init; } = new();

    /// <summary>How a wet road drives (the configuration's).</summary>
    public RainSettings Rain { get; init; } = new();

    /// <summary>The free-drive ground: the same town, cars and traffic, but no scoring, objectives or finish.</summary>
    public SceneObject BuildFreeDrive(Runtime rt)
    {
        var root = rt.CreateObject(level.Title);
        StaticWorld(root);
        foreach (var p in level.ParkedCars) vehicles.Parked(root, p);
        foreach (var t in GrowthKnobs.Traffic(level)) vehicles.Traffic(root, t);
        var car = vehicles.Player(root, level.Spawn);
        car.EngineRunning = true;
        return root;
    }

    public const float ZoneHeight = 3f;

    public Template Template(string name) => new(name, Build);

    private SceneObject Build(Runtime rt)
    {
        var root = rt.CreateObject(level.Title);
        // The lesson's world stands still while the lesson is paused.
        root.PausesWithSimulation = true;
        var manager = root.AddComponent<LevelManager>(l =>
        {
            l.PrimaryObjectives = level.Objectives;
            l.TargetXps = level.TargetXp;
            l.SpeedLimit = level.SpeedLimit;
            l.SecondaryObjectives = level.SecondaryObjectives.Select(s => s.Text).ToArray();
            l.SecondarySigns = level.SecondaryObjectives.Select(s => s.Sign).ToArray();
            l.ContainsCutScene = level.CutScene != null;
            l.CutSceneDelay = level.CutScene?.Delay ?? 0;
            l.Rain = level.Wet;
        });
        root.AddComponent<LevelInfo>(i => i.File = level);

        StaticWorld(root);
        foreach (var z in level.Zones) RuleZoneObject(root, z);
        foreach (var line in root.GetComponentsInChildren<GiveWayZone>()) line.SafeGapSeconds = RightOfWay.SafeGapSeconds;
        RoundaboutArt.Plates(root, level);
        for (var i = 0; i < level.SecondaryZones.Length; i++) SecondaryZoneObject(root, level.SecondaryZones[i], i);
        FinishBay(root);
        foreach (var p in level.ParkedCars) vehicles.Parked(root, p);
        foreach (var t in GrowthKnobs.Traffic(level)) vehicles.Traffic(root, t);
        SignalHeads.Build(root, level, Stopping);
        PedestrianArt.Build(root, level);
        WalkOnGreen(root);
        manager.MyCar = vehicles.Player(root, level.Spawn);
        if (level.Wet) RainWeather.Build(root, manager.MyCar, Rain);
        NightLights.Build(root, level);
        if (level.CutScene is { } cut) CutSceneCamera.Attach(root, cut, manager);
        return root;
    }

    private void StaticWorld(SceneObject root)
    {
        var pavements = new List<(Vector3 center, Vector3 size, float yaw)>();
        var roads = new MeshBuilder("roads");
        Roads.Build(roads, level, pavements);
        RoundaboutArt.Islands(root, roads, level);
        foreach (var z in level.Zones.Where(z => z.Kind == "stop")) StopLine(roads, z);
        foreach (var z in level.Zones.Where(z => z.Kind == "giveWay")) GiveWayMarkings.Paint(roads, z);
        foreach (var c in level.Crossings) PedestrianArt.Stripes(roads, c);
        Mesh(root, "Roads", roads);
        root.CreateChild("Grass").AddComponent<MeshRenderer>(r => r.Mesh = Grass.Build(level, pavements));

        var town = new MeshBuilder("town");
        var copies = GrowthKnobs.TownCopies(level);
        foreach (var b in level.Buildings) Props.Building(town, b);
        foreach (var by in copies)
            foreach (var b in level.Buildings) Props.Building(town, b with { At = GrowthKnobs.Moved(b.At, by) });
        foreach (var s in level.Signs) Props.Sign(town, s);
        // A crossing the lights work has their poles; a zebra its belisha beacons.
        var zebras = level.Crossings.Where(c => !CrossingLights.Lit(level, c)).ToArray();
        foreach (var c in zebras) PedestrianArt.Poles(town, c);
        Mesh(root, "Town", town);

        var props = new MeshBuilder("props");
        foreach (var p in level.Scenery) Props.Prop(props, p);
        foreach (var by in copies)
            foreach (var p in level.Scenery) Props.Prop(props, p with { At = GrowthKnobs.Moved(p.At, by) });
        Mesh(root, "Props", props).GetComponent<MeshRenderer>()!.MinQuality = 1;

        var colliders = root.CreateChild("Colliders");
        foreach (var b in level.Buildings)
            Solid(colliders, "Building", Geometry.Ground(b.At, b.Size[2] / 2), new Vector3(b.Size[0], b.Size[2], b.Size[1]), Geometry.Yaw(b.Heading), Layers.Obstacles);
        foreach (var (c, size, yaw) in pavements)
            Solid(colliders, "Pavement", c, size, yaw, Layers.Ground);
        foreach (var p in level.Scenery.Where(p => p.Kind is "tree" or "lamp" or "hydrant"))
            Solid(colliders, p.Kind, Geometry.Ground(p.At, 1.5f), new Vector3(0.4f, 3f, 0.4f), 0, Layers.Obstacles);
        foreach (var s in level.Signs)
            Solid(colliders, "Sign pole", Geometry.Ground(s.At, 1.2f), new Vector3(0.12f, 2.4f, 0.12f), 0, Layers.Obstacles);
        foreach (var at in zebras.SelectMany(PedestrianArt.PoleFeet))
            Solid(colliders, "Sign pole", at + new Vector3(0, 1.4f, 0), new Vector3(0.14f, 2.8f, 0.14f), 0, Layers.Obstacles);

        // The town ends in a hedge that no car gets through.
        TownEdge.Build(root, level);
        root.AddComponent<StreetSight>(s =>
        {
            s.Source = () => Sight(level);
            s.Houses = HousesOf(level);
        });
    }

    private static readonly ConditionalWeakTable<LevelFile, CellVisibility> Sights = new();

    /// <summary>
    /// What each cell of the town can see past the level's houses, worked out once per level file (a retry builds
    /// the same town): the grid covers the inside of the hedge; the hedge, the trees and the cars hide nothing.
    /// </summary>
    internal static CellVisibility Sight(LevelFile level) => Sights.GetValue(level, static l =>
    {
        var (min, max) = TownEdge.Enclosure(l);
        return new CellVisibility(min, max, HousesOf(l), 16f);
    });

    /// <summary>The level's houses as the blocks they are: walls from the ground to the roof, closed by the parapet.</summary>
    private static Occluder[] HousesOf(LevelFile l) =>
        [.. l.Buildings.Select(b => new Occluder(new Vector2(b.At[0], b.At[1]), new Vector2(b.Size[0], b.Size[1]) / 2, Geometry.Yaw(b.Heading), b.Size[2]))];

    private static SceneObject Mesh(SceneObject parent, string name, MeshBuilder builder)
    {
        var o = parent.CreateChild(name);
        var mesh = builder.Build();
        o.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
        return o;
    }

    private static void Solid(SceneObject parent, string name, Vector3 center, Vector3 size, float yaw, int layer)
    {
        var o = parent.CreateChild(name, center);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        o.Layer = layer;
        o.AddComponent<BoxCollider>(c => c.Size = size);
    }

    private static SceneObject Trigger(SceneObject parent, string name, Area area)
    {
        var o = parent.CreateChild(name, Geometry.Ground(area.At, ZoneHeight / 2));
        o.Transform.LocalRotation = Geometry.Heading(area.Heading);
        o.Layer = Layers.Zones;
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(area.Size[0], ZoneHeight, area.Size[1]);
            c.IsTrigger = true;
        });
        return o;
    }

    /// <summary>The people at a crossing the lights work cross on the walkers' green of the head that stops the traffic there.</summary>
    private static void WalkOnGreen(SceneObject root)
    {
        var heads = root.GetComponentsInChildren<TrafficLight>();
        foreach (var crossing in root.GetComponentsInChildren<PedestrianCrossing>())
            foreach (var head in heads)
            {
                var light = new Light { At = [head.Line.X, head.Line.Z], Heading = MathF.Atan2(head.Direction.X, head.Direction.Z) * 180f / MathF.PI };
                if (!CrossingLights.Works(light, crossing.Data)) continue;
                crossing.Signal = head;
                break;
            }
    }

    private static void RuleZoneObject(SceneObject root, Zone z)
    {
        var o = Trigger(root, $"Zone {z.Kind}", z);
        LevelKinds.Zone(z.Kind).AddRule(o);
    }

    private static void SecondaryZoneObject(SceneObject root, SecondaryZone z, int i)
    {
        var o = Trigger(root, $"Objective {i}", z);
        if (z.SpeedLimit != null) o.Tag = SecondaryObjectivePopups.SpeedLimiterTag;
        o.AddComponent<SecondaryObjectivePopups>(s =>
        {
            s.SecondaryObjectiveNumber = z.Number;
            s.CurrentSpeedLimit = z.SpeedLimit ?? 0;
        });
    }

    private void FinishBay(SceneObject root) => PaintedBay(root, level.Finish).AddComponent<FinishPointScript>();

    /// <summary>
    /// The finish bay's trigger with its paint: a green tint with a white frame and a P, so the goal is plain to
    /// see. The bay's heading is the way the car drives in, and the P reads upright from the driver's seat then.
    /// </summary>
    internal static SceneObject PaintedBay(SceneObject root, Area finish)
    {
        var bay = Trigger(root, "Finish", finish);
        var paint = new MeshBuilder("bay");
        var w = finish.Size[0];
        var l = finish.Size[1];
        var local = Matrix4x4.CreateTranslation(0, -ZoneHeight / 2, 0);
        paint.Plane(new Vector2(w, l), Rgba.Hex(0x2EC27E, 255), Matrix4x4.CreateTranslation(0, MeshBuilder.MarkingLift, 0) * local);
        var white = Rgba.Hex(0xF4F4F0);
        foreach (var sx in new[] { -1f, 1f })
        {
            paint.Box(new Vector3(0.2f, 0.02f, l), white, Matrix4x4.CreateTranslation(sx * (w / 2 - 0.1f), 0.06f, 0) * local);
            paint.Box(new Vector3(w, 0.02f, 0.2f), white, Matrix4x4.CreateTranslation(0, 0.06f, sx * (l / 2 - 0.1f)) * local);
        }
        // Letters are drawn like text on paper, top towards -Z; turned half round, the top lies ahead of the car.
        Props.Letters(paint, "P", 0.8f, white, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.07f, 0) * local);
        bay.AddComponent<MeshRenderer>(r => r.Mesh = paint.Build());
        return bay;
    }

    private static void StopLine(MeshBuilder roads, Zone z)
    {
        // The line sits at the far edge of the stop zone, across the lane, where the driver should halt.
        var heading = Geometry.Yaw(z.Heading);
        var forward = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
        var side = new Vector3(forward.Z, 0, -forward.X);
        var c = Geometry.Ground(z.At) + forward * (z.Size[1] / 2);
        roads.Strip(c - side * (z.Size[0] / 2), c + side * (z.Size[0] / 2), 0.45f, Roads.Paint, MeshBuilder.MarkingLift + 0.005f);
    }
}

/// <summary>The level file a level object was built from (the autopilot reads its route).</summary>
public sealed class LevelInfo : Behaviour
{
    public LevelFile File = null!;
}
