using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content.World;

/// <summary>
/// The windscreen wipers seen from the driver's seat: two dark blades on the glass, pivoting at its foot. They lie
/// along the bottom of the screen while off and sweep up across it and back while the car's wipers are on, finishing
/// their stroke before they rest. They are put on the glass in a lesson in rain (<see cref="Show"/>); a dry lesson's
/// cockpit looks as it always has.
/// </summary>
public sealed class Wipers : Behaviour
{
    /// <summary>Strokes a second (up and back is one).</summary>
    public const float Rate = 0.9f;

    /// <summary>
    /// The blade's turn about the glass at rest (lying along the foot of the glass toward the driver's side) and at
    /// the top of its stroke (nearly upright), radians.
    /// </summary>
    public const float Rest = -1.45f, Top = 0.05f;

    public VehicleController Car = null!;
    public SceneObject[] Blades = [];

    /// <summary>The glass's tilt: a blade's frame before it turns.</summary>
    public Quaternion Glass;

    /// <summary>How far through its stroke the wipers are (0 at rest, 0.5 at the top).</summary>
    public float Phase { get; private set; }

    /// <summary>How far the blades have swept from lying along the foot of the glass: 0 at rest, 1 at the top of the stroke.</summary>
    public float Sweep => (Rest - Angle) / (Rest - Top);

    private float Angle => Rest + (Top - Rest) * (1 - MathF.Cos(Phase * MathF.Tau)) / 2;

    protected override void LateUpdate()
    {
        var dt = (float)Clock.DeltaTime;
        // On, the blades keep sweeping; off, they finish the stroke they are in and rest.
        if (Car.Wipers || Phase > 0) Phase += dt * Rate;
        if (Phase >= 1) Phase = Car.Wipers ? Phase - 1 : 0;
        var turn = Glass * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle);
        foreach (var blade in Blades) blade.Transform.LocalRotation = turn;
    }

    /// <summary>Puts the blades on the glass of <paramref name="p"/>'s body, under <paramref name="cockpit"/>.</summary>
    internal static void Build(SceneObject cockpit, VehicleController car, BodyProfile p)
    {
        // The glass rises from its foot toward the roof's front edge, leaning back.
        var up = new Vector3(0, p.RoofY - p.BeltY, p.RoofFrontZ - p.WindscreenBaseZ);
        var glass = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(up.Z, up.Y));
        var length = MathF.Min(up.Length() * 0.8f, p.CabinHalfWidthBelt * 0.9f);
        var mesh = Blade(length);
        var outward = Vector3.Normalize(new Vector3(0, -up.Z, up.Y)) * 0.03f;
        // The pivots sit on the passenger's side of each half of the glass, so at rest each blade reaches across its half.
        var blades = new[] { -0.85f, 0.07f }.Select((x, i) =>
        {
            var at = new Vector3(x * p.CabinHalfWidthBelt, p.BeltY + 0.04f, p.WindscreenBaseZ) + outward;
            var blade = cockpit.CreateChild($"Wiper {i}", at);
            blade.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
            blade.SetActive(false);
            return blade;
        }).ToArray();
        cockpit.AddComponent<Wipers>(w =>
        {
            w.Car = car;
            w.Blades = blades;
            w.Glass = glass;
        });
    }

    /// <summary>Puts the blades on the glass.</summary>
    public void Show()
    {
        foreach (var blade in Blades) blade.SetActive(true);
    }

    /// <summary>A blade of <paramref name="length"/> metres along its frame's Y, from the pivot at the origin, with its arm.</summary>
    public static Mesh Blade(float length)
    {
        var m = new MeshBuilder("wiper");
        var dark = Rgba.Hex(0x15171A);
        m.Box(new Vector3(0.018f, length, 0.012f), dark, Matrix4x4.CreateTranslation(0, length / 2, 0));
        m.Box(new Vector3(0.03f, 0.05f, 0.02f), dark, Matrix4x4.CreateTranslation(0, 0.02f, 0));
        return m.Build();
    }
}
