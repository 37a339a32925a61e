using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// A lesson at night: the dark sky and the dim light of the town (<see cref="NightSky"/>), lit windows, the heads of
/// the street lamps glowing with a pool of light under each, and every car's lamps. Light is lit geometry, cheap
/// on a software rasteriser: glowing panes and lamps, and see-through glowing pools on the ground where a lamp or
/// a car's beam falls, drawn over the road; nothing is lit per pixel. A day lesson builds none of it.
/// </summary>
internal static class NightLights
{
    public static readonly Rgba WindowLight = Rgba.Hex(0xFFD98A);
    public static readonly Rgba LampLight = Rgba.Hex(0xFFE2A8);

    /// <summary>How far a street lamp's pool of light reaches from its foot, metres.</summary>
    public const float LampPool = 7f;

    public static void Build(SceneObject root, LevelFile level)
    {
        if (!level.Night) return;
        root.AddComponent<NightSky>();

        var windows = new MeshBuilder("lit windows");
        for (var i = 0; i < level.Buildings.Length; i++) Windows(windows, level.Buildings[i], i);
        Glow(root, "Lit Windows", windows, 255);

        var heads = new MeshBuilder("lamp heads");
        var pools = new MeshBuilder("lamp light");
        foreach (var p in level.Scenery)
        {
            if (p.Kind != "lamp") continue;
            var world = MeshBuilder.At(Geometry.Ground(p.At), Geometry.Yaw(p.Heading));
            heads.Box(new Vector3(0.3f, 0.04f, 0.7f), LampLight, Matrix4x4.CreateTranslation(0, 4.51f, 0.3f) * world);
            var foot = Vector3.Transform(new Vector3(0, 0, 1.2f), world);
            Pool(pools, foot, LampPool, 12, LampLight, 0.05f);
        }
        Glow(root, "Lamp Heads", heads, 255);
        Glow(root, "Lamp Light", pools, 70);

        foreach (var car in root.GetComponentsInChildren<VehicleController>().ToArray()) CarLamps.Fit(car.Object, 4.2f, car);
        foreach (var car in root.GetComponentsInChildren<TrafficCar>().ToArray()) CarLamps.Fit(car.Object, car.Length, null);
    }

    // About two windows in three are lit, the same ones at every retry.
    private static bool Lit(int building, int pane) => (uint)((building * 7919 + pane * 104729) ^ (pane >> 1) * 31) % 3 != 0;

    /// <summary>The lit panes of a house, just proud of its glass (the rows and places of <see cref="Props.Building"/>).</summary>
    private static void Windows(MeshBuilder m, Building b, int index)
    {
        var size = new Vector3(b.Size[0], b.Size[2], b.Size[1]);
        var world = MeshBuilder.At(Geometry.Ground(b.At), Geometry.Yaw(b.Heading));
        var back = Matrix4x4.CreateRotationY(MathF.PI);
        var pane = 0;
        const float proud = 0.08f;
        for (var y = 1.6f; y + 1.2f < size.Y; y += 3.0f)
        {
            for (var x = -size.X / 2 + 1.5f; x + 1.5f <= size.X / 2 + 0.01f; x += 3f)
            {
                if (Lit(index, pane++)) Pane(m, Matrix4x4.CreateTranslation(x + 0.7f, y + 0.65f, size.Z / 2 + proud) * world);
                if (Lit(index, pane++)) Pane(m, back * Matrix4x4.CreateTranslation(x + 0.7f, y + 0.65f, -size.Z / 2 - proud) * world);
            }
        }
    }

    private static void Pane(MeshBuilder m, Matrix4x4 world) =>
        m.Quad(new Vector3(-0.6f, -0.55f, 0), new Vector3(0.6f, -0.55f, 0), new Vector3(0.6f, 0.55f, 0), new Vector3(-0.6f, 0.55f, 0), WindowLight, world);

    /// <summary>A round pool of light on the ground, facing up, just over the road.</summary>
    internal static void Pool(MeshBuilder m, Vector3 centre, float radius, int segments, Rgba color, float lift)
    {
        var c = centre with { Y = lift };
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Up(m, c, c + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius, c + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius, color);
        }
    }

    /// <summary>A triangle on the ground wound to face up, whichever way its corners were given.</summary>
    internal static void Up(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Rgba color, Matrix4x4? world = null)
    {
        if (Vector3.Cross(b - a, c - a).Y < 0) (b, c) = (c, b);
        m.Triangle(a, b, c, color, world);
    }

    internal static SceneObject Glow(SceneObject parent, string name, MeshBuilder builder, byte alpha)
    {
        var o = parent.CreateChild(name);
        var mesh = builder.Build();
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Emissive = true;
            r.Tint = new Rgba(255, 255, 255, alpha);
        });
        return o;
    }
}

/// <summary>
/// The night's light and sky, in force while a lesson at night is: set when its world is built, and the day's given
/// back when it goes, unless the world that replaces it (a retry of the same lesson) is at night as well, whichever
/// of the two comes first.
/// </summary>
public sealed class NightSky : Behaviour
{
    public static readonly Rgba Top = Rgba.Hex(0x070B1C), Horizon = Rgba.Hex(0x1C2440), Fog = Rgba.Hex(0x141A30);
    public static readonly Rgba Moon = Rgba.Hex(0x5A6480), Dark = Rgba.Hex(0x2A3048);

    /// <summary>Distance at which the night's fog is two-thirds thick, metres: the dark closes in sooner than the day's haze.</summary>
    public const float FogDistance = 160f;

    protected override void Awake()
    {
        var r = Runtime.Render;
        r.SkyTop = Top;
        r.SkyHorizon = Horizon;
        r.FogColor = Fog;
        r.SunColor = Moon;
        r.Ambient = Dark;
        r.FogDistance = FogDistance;
    }

    protected override void OnDestroy()
    {
        foreach (var other in Runtime.FindAll<NightSky>())
            if (other != this && other.Object.IsAlive) return;
        var day = new RenderSettings();
        var r = Runtime.Render;
        r.SkyTop = day.SkyTop;
        r.SkyHorizon = day.SkyHorizon;
        r.FogColor = day.FogColor;
        r.SunColor = day.SunColor;
        r.Ambient = day.Ambient;
        r.FogDistance = day.FogDistance;
    }
}

/// <summary>
/// A car's lamps at night: head and tail lamps glowing, and the beam's light on the road ahead, short and wide
/// dipped, long on main beam. A traffic car drives on dipped beams; the player's car shows what its
/// <see cref="VehicleController.Beams"/> are (in a replay, what was recorded).
/// </summary>
public sealed class CarLamps : Behaviour
{
    public static readonly Rgba Head = Rgba.Hex(0xFFF6DA), Tail = Rgba.Hex(0xB0141A), Beam = Rgba.Hex(0xFFF1C8);

    public VehicleController? Car;
    public SceneObject HeadLamps = null!, Dipped = null!, Main = null!;

    /// <summary>Shown instead of the car's own beams while a replay plays the car's recorded lamps; null: the car's own.</summary>
    public HeadlampBeam? Shown { get; set; }

    /// <summary>The beams drawn now.</summary>
    public HeadlampBeam Drawn { get; private set; }

    public static CarLamps Fit(SceneObject car, float length, VehicleController? player)
    {
        if (player != null) player.InDark = true;
        var half = length / 2f;
        // The lamps sit beside the car's own indicator and brake lamps, on its body (inward of them), where the model has them.
        var head = Lenses(car, "Head Lamps", "Indicator FL", "Indicator FR", Head, new Vector3(0.26f, 0.12f, 0.04f), 0.25f,
            new Vector3(0.6f, 0.62f, half + 0.03f));
        Lenses(car, "Tail Lamps", "Brake L", "Brake R", Tail, new Vector3(0.22f, 0.1f, 0.04f), 0.3f, new Vector3(0.6f, 0.72f, -half - 0.03f));
        // Right-hand traffic: dipped beams fall short and toward the kerb on the driver's right (-X in the car's frame).
        var dipped = NightLights.Glow(car, "Dipped Beam", Fan(half, 22f, 1.6f, 9f, -0.8f), 110);
        var main = NightLights.Glow(car, "Main Beam", Fan(half, 60f, 1.6f, 14f, 0f), 95);
        return car.AddComponent<CarLamps>(c =>
        {
            c.Car = player;
            c.HeadLamps = head;
            c.Dipped = dipped;
            c.Main = main;
        });
    }

    /// <summary>
    /// A pair of glowing lenses, <paramref name="inward"/> metres inward of the model's lamps named <paramref name="left"/> and
    /// <paramref name="right"/> (in their frame), or at <paramref name="fallback"/> either side of the car's centre where it has none.
    /// </summary>
    private static SceneObject Lenses(SceneObject car, string name, string left, string right, Rgba color, Vector3 size, float inward, Vector3 fallback)
    {
        var m = new MeshBuilder(name);
        SceneObject parent = car;
        if (car.FindDescendant(left) is { } l && car.FindDescendant(right) is { } r && l.Transform.Parent is { } body)
        {
            parent = body.Object;
            foreach (var lamp in new[] { l, r })
            {
                var at = lamp.Transform.LocalPosition;
                m.Box(size, color, Matrix4x4.CreateTranslation(at.X - MathF.Sign(at.X) * inward, at.Y, at.Z));
            }
        }
        else
        {
            foreach (var side in new[] { -1f, 1f }) m.Box(size, color, Matrix4x4.CreateTranslation(side * fallback.X, fallback.Y, fallback.Z));
        }
        return NightLights.Glow(parent, name, m, 255);
    }

    /// <summary>How high the beam's light lies, metres: over the kerbs' tops, so the part of it that falls on the pavement shows too.</summary>
    public const float Lift = 0.14f;

    /// <summary>The beam's light on the road: a fan from the nose, widening ahead, fainter toward its end.</summary>
    private static MeshBuilder Fan(float nose, float reach, float near, float far, float shift)
    {
        var m = new MeshBuilder("beam");
        const int bands = 3;
        for (var i = 0; i < bands; i++)
        {
            float t0 = i / (float)bands, t1 = (i + 1) / (float)bands;
            float z0 = nose + reach * t0, z1 = nose + reach * t1;
            float w0 = (near + (far - near) * t0) / 2, w1 = (near + (far - near) * t1) / 2;
            float s0 = shift * t0, s1 = shift * t1;
            var color = Beam with { A = (byte)(255 - 70 * i) };
            var a = new Vector3(s0 - w0, Lift, z0);
            var b = new Vector3(s0 + w0, Lift, z0);
            var c = new Vector3(s1 + w1, Lift, z1);
            var d = new Vector3(s1 - w1, Lift, z1);
            NightLights.Up(m, a, b, c, color);
            NightLights.Up(m, a, c, d, color);
        }
        return m;
    }

    protected override void Start() => Show(Car == null ? HeadlampBeam.Dipped : Car.Beams);

    protected override void LateUpdate()
    {
        Show(Shown ?? (Car == null ? HeadlampBeam.Dipped : Car.Beams));
        // The beam lies flat on the ground, however the car rides and pitches on its springs: 1° of pitch would lift
        // or sink the end of a main beam a metre.
        var lit = Drawn == HeadlampBeam.Main ? Main : Drawn == HeadlampBeam.Dipped ? Dipped : null;
        if (lit == null) return;
        var forward = Transform.Forward;
        lit.Transform.Position = Transform.Position with { Y = 0 };
        lit.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }

    private void Show(HeadlampBeam beams)
    {
        if (beams == Drawn && HeadLamps.ActiveSelf == (beams != HeadlampBeam.Off)) return;
        Drawn = beams;
        HeadLamps.SetActive(beams != HeadlampBeam.Off);
        Dipped.SetActive(beams == HeadlampBeam.Dipped);
        Main.SetActive(beams == HeadlampBeam.Main);
    }
}
