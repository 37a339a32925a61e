using System.Numerics;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// A lesson's traffic signals as built: for each head a pole at the kerb beside its stop line and a second one
/// across the junction (where a driver waiting at the line still sees it), a black housing with three lamps, and
/// the stop line painted across the lane. Poles, housings and lines are one still mesh; the lamps of one colour
/// on one road's heads are one mesh of their own, lit and darkened by their signal as its phases change.
/// </summary>
internal static class SignalHeads
{
    public static readonly Rgba Housing = Rgba.Hex(0x1A1C1F);
    public static readonly Rgba Red = Rgba.Hex(0xFF2B1C);
    public static readonly Rgba Amber = Rgba.Hex(0xFFB21A);
    public static readonly Rgba Green = Rgba.Hex(0x1FE37E);

    /// <summary>The pole stands this far to the right of the lane's middle and this far past its stop line, metres.</summary>
    public const float PoleRight = 3.0f, PoleAhead = 0.4f;

    public const float PoleHeight = 3.1f, HeadHeight = 2.65f;
    private const float LampRadius = 0.13f, LampSpacing = 0.33f;
    private static readonly Vector3 HousingSize = new(0.38f, 1.06f, 0.26f);

    /// <summary>Builds the lesson's signals and heads under <paramref name="root"/>; nothing when it has none.</summary>
    public static void Build(SceneObject root, LevelFile level, StoppingDistance stopping)
    {
        if (level.Signals.Length == 0) return;
        var still = new MeshBuilder("signals");
        var signals = new TrafficSignal[level.Signals.Length];
        var lamps = new MeshBuilder?[level.Signals.Length, 6];
        for (var i = 0; i < level.Signals.Length; i++)
        {
            var timing = level.Signals[i];
            signals[i] = root.CreateChild($"Signal {i}", Geometry.Ground(timing.At)).AddComponent<TrafficSignal>(s =>
            {
                s.Timing = timing;
                s.Stopping = stopping;
            });
        }
        var colliders = root.CreateChild("Signal poles");
        for (var j = 0; j < level.Lights.Length; j++)
        {
            var light = level.Lights[j];
            var signal = level.Signals[light.Signal];
            var cross = MathF.Abs(MathF.Sin(Geometry.Yaw(light.Heading - signal.Heading))) > 0.7f;
            var yaw = Geometry.Yaw(light.Heading);
            var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            var line = Geometry.Ground(light.At);
            root.CreateChild($"Light {j}", line).AddComponent<TrafficLight>(l =>
            {
                l.Signal = signals[light.Signal];
                l.Cross = cross;
                l.Line = line;
                l.Direction = forward;
                l.Width = light.Width;
            });
            StopLine(still, line, forward, light.Width);
            var road = cross ? 1 : 0;
            Head(still, lamps, light.Signal, road, colliders, Geometry.Ground(RoadFeatures.Beside(light.At, light.Heading, PoleRight, PoleAhead)), yaw);
            // The far head, across the junction or crossing from the line, on the same side of the road.
            var far = 2 * Vector3.Dot(Geometry.Ground(signal.At) - line, forward);
            if (far > 6f)
                Head(still, lamps, light.Signal, road, colliders, Geometry.Ground(RoadFeatures.Beside(light.At, light.Heading, PoleRight, far)), yaw);
        }
        root.CreateChild("Signals").AddComponent<MeshRenderer>(r => r.Mesh = still.Build());
        for (var i = 0; i < signals.Length; i++)
            for (var k = 0; k < 6; k++)
                if (lamps[i, k] is { } m)
                {
                    var mesh = m.Build();
                    signals[i].Lamps[k] = signals[i].Object.CreateChild($"Lamps {k}", -signals[i].Transform.Position)
                        .AddComponent<MeshRenderer>(r => r.Mesh = mesh);
                }
    }

    private static void StopLine(MeshBuilder m, Vector3 line, Vector3 forward, float width)
    {
        var side = new Vector3(forward.Z, 0, -forward.X);
        m.Strip(line - side * (width / 2), line + side * (width / 2), 0.4f, Roads.Paint, MeshBuilder.MarkingLift + 0.005f);
    }

    /// <summary>A pole with its head facing the traffic that comes along <paramref name="yaw"/>; the lamps go into their colour's mesh.</summary>
    private static void Head(MeshBuilder still, MeshBuilder?[,] lamps, int signal, int road, SceneObject colliders, Vector3 at, float yaw)
    {
        var world = MeshBuilder.At(at, yaw);
        still.Cylinder(0.06f, PoleHeight, Props.Pole, 6, Matrix4x4.CreateTranslation(0, PoleHeight / 2, 0) * world);
        // The housing hangs on the side of the pole the traffic comes from, with a back board that frames the lamps.
        var head = Matrix4x4.CreateTranslation(0, HeadHeight, -0.2f) * world;
        still.Box(HousingSize, Housing, head);
        still.Box(new Vector3(0.6f, 1.3f, 0.03f), Housing, Matrix4x4.CreateTranslation(0, 0, 0.1f) * head);
        var face = Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -HousingSize.Z / 2 - 0.005f);
        Rgba[] colours = [Red, Amber, Green];
        for (var k = 0; k < 3; k++)
        {
            var lamp = lamps[signal, road * 3 + k] ??= new MeshBuilder($"lamps {signal}.{road * 3 + k}");
            lamp.Disc(LampRadius, colours[k], 12, face * Matrix4x4.CreateTranslation(0, LampSpacing * (1 - k), 0) * head);
        }
        var pole = colliders.CreateChild("Signal pole", at + new Vector3(0, PoleHeight / 2, 0));
        pole.Layer = Layers.Obstacles;
        pole.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.14f, PoleHeight, 0.14f));
    }
}
