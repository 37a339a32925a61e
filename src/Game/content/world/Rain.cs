using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// A lesson in rain: a grey sky and a nearer haze while the lesson is on (the sky it found comes back when it goes),
/// the road darker with water, the tyres of the player's car on a wet road's grip, and rain falling round the
/// camera as thin streaks of one mesh made once: it follows the camera, turns with its heading and slides down,
/// wrapping every <see cref="Height"/> metres, so a frame only moves an object.
/// </summary>
public sealed class RainWeather : Behaviour
{
    /// <summary>Metres of rain above and below the camera the streaks fill, and how far they fall before they wrap.</summary>
    public const float Height = 10f;

    /// <summary>Metres from the camera, on each side, that the streaks reach.</summary>
    public const float Reach = 16f;

    /// <summary>Round the camera no rain falls within this many metres, so none falls inside the car seen from its seat.</summary>
    public const float Clear = 2.2f;

    /// <summary>Streaks in the mesh (two stacked layers of this many each, so the wrap is seamless).</summary>
    public const int Streaks = 300;

    /// <summary>How fast the streaks fall, m/s.</summary>
    public const float FallSpeed = 9f;

    /// <summary>The wet road's shade: the asphalt's colour times this.</summary>
    public static readonly Rgba WetRoad = new(168, 172, 184);

    public static readonly Rgba RainSkyTop = Rgba.Hex(0x6B7580), RainSkyHorizon = Rgba.Hex(0xA9B1B9);
    public static readonly Rgba RainSun = Rgba.Hex(0xB8BCC2), RainAmbient = Rgba.Hex(0x6C737C);
    public const float RainFog = 150f;

    /// <summary>The streaks that follow the camera.</summary>
    public SceneObject Streak = null!;

    private (Rgba Top, Rgba Horizon, Rgba Fog, float FogDistance, Rgba Sun, Rgba Ambient)? _found;

    /// <summary>Puts the rain on a lesson's <paramref name="root"/>: the weather, the wet road and the car's grip.</summary>
    public static RainWeather Build(SceneObject root, VehicleController car, RainSettings rain)
    {
        car.RoadGrip = rain.Grip;
        car.Object.GetComponentInChildren<Wipers>(includeInactive: true)?.Show();
        if (root.FindChild("Roads")?.GetComponent<MeshRenderer>() is { } roads) roads.Tint = WetRoad;
        var streaks = root.CreateChild("Rain");
        streaks.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = StreakMesh();
            // See-through: drawn after the scene, without hiding it.
            r.Tint = new Rgba(255, 255, 255, 150);
            r.MinQuality = 1;
        });
        return root.AddComponent<RainWeather>(w => w.Streak = streaks);
    }

    protected override void OnEnable()
    {
        var sky = Runtime.Render;
        // A lesson in rain started again is built before the one it replaces goes: the sky to give back is the one
        // that lesson found, and it is this one's to give back now.
        foreach (var other in Runtime.FindAll<RainWeather>())
        {
            if (other == this || other._found is not { } found) continue;
            _found = found;
            other._found = null;
        }
        _found ??= (sky.SkyTop, sky.SkyHorizon, sky.FogColor, sky.FogDistance, sky.SunColor, sky.Ambient);
        sky.SkyTop = RainSkyTop;
        sky.SkyHorizon = RainSkyHorizon;
        sky.FogColor = RainSkyHorizon;
        sky.FogDistance = RainFog;
        sky.SunColor = RainSun;
        sky.Ambient = RainAmbient;
    }

    protected override void OnDisable()
    {
        if (_found is not { } f) return;
        var sky = Runtime.Render;
        (sky.SkyTop, sky.SkyHorizon, sky.FogColor, sky.FogDistance, sky.SunColor, sky.Ambient) = f;
        _found = null;
    }

    protected override void LateUpdate()
    {
        if (WorldDrawList.ActiveCamera(Runtime) is not { } camera) return;
        var eye = camera.Transform.Position;
        var fall = (float)(Clock.Time * FallSpeed % Height);
        Streak.Transform.Position = new Vector3(eye.X, eye.Y - fall, eye.Z);
        var forward = camera.Transform.Forward;
        Streak.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }

    /// <summary>
    /// Thin pale streaks, each one quad facing the camera and leaning a little with the wind, scattered in a box
    /// round the camera's place and stacked twice, <see cref="Height"/> apart, so the rain looks the same after each
    /// wrap: 4 triangles a streak.
    /// </summary>
    public static Mesh StreakMesh()
    {
        var m = new MeshBuilder("rain");
        var colour = Rgba.Hex(0xDDE6EE);
        uint seed = 0x9E3779B9;
        float Next()
        {
            // A small fixed sequence: the same rain every time.
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return (seed & 0xFFFFFF) / (float)0x1000000;
        }
        var lean = new Vector3(0.06f, 0, 0.03f);
        for (var i = 0; i < Streaks; i++)
        {
            float x, z;
            do
            {
                x = (Next() * 2 - 1) * Reach;
                z = (Next() * 2 - 1) * Reach;
            } while (x * x + z * z < Clear * Clear);
            var y = Next() * Height;
            var length = 0.5f + Next() * 0.4f;
            const float half = 0.012f;
            for (var layer = 0; layer < 2; layer++)
            {
                var top = new Vector3(x, y + layer * Height - Height / 2, z);
                var bottom = top - new Vector3(0, length, 0) - lean * length;
                var across = new Vector3(half, 0, 0);
                // One face toward -Z, where the camera is: the mesh turns with the camera's heading.
                m.Quad(top + across, bottom + across, bottom - across, top - across, colour);
            }
        }
        return m.Build();
    }
}
