using System.Numerics;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Physics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;

namespace DrivingSchool.Game.Content.World;

/// <summary>Makes the cars of a level: the player's (the vehicle chosen in the showroom), traffic and parked cars.</summary>
internal sealed class VehicleFactory(VehicleEntry[] table, IReadOnlyDictionary<string, AudioClip> sounds)
{
    public const string PlayerTag = "Player";

    /// <summary>The vehicle the levels spawn: the one confirmed with Select, if it is in the table.</summary>
    public VehicleEntry Selected(Runtime runtime) => table[SelectedIndex(runtime)];

    public VehicleController Player(SceneObject level, Spawn spawn) =>
        Player(level, Geometry.Ground(spawn.At), spawn.Heading, Selected(level.Runtime));

    /// <summary>Index in the table of the vehicle the levels spawn.</summary>
    public int SelectedIndex(Runtime runtime) => Math.Clamp(runtime.Services.Progress.CurrentSelectedCharacter, 0, table.Length - 1);

    public VehicleController Player(SceneObject parent, Vector3 at, float heading, VehicleEntry entry)
    {
        var settings = entry.Handling();
        var car = parent.CreateChild("Player Car", at);
        car.Transform.LocalRotation = Geometry.Heading(heading);
        car.Tag = PlayerTag;
        car.Layer = Layers.Player;
        var crash = car.CreateChild("Crash").AddComponent<AudioSource>(a => a.Clip = sounds.GetValueOrDefault("Crash"));
        var controller = car.AddComponent<VehicleController>(v =>
        {
            v.Settings = settings;
            v.IsPlayer = true;
            v.DamageEnabled = true;
            v.DamageLayers = Layers.PlayerDamage;
            v.MinCollisionForce = 2.5f;
            v.CrashSound = crash;
        });
        // The car's object follows the body's centre of mass; the model hangs from the chassis frame.
        var chassis = car.CreateChild("Chassis", -settings.CentreOfMassOffset);
        Dress(chassis, controller, settings, entry.Shape, Geometry.Color(entry.Body));
        chassis.AddComponent<VehicleBody>(b => { b.VehicleIndex = Array.IndexOf(table, entry); b.Shape = entry.Shape; });
        // The cockpit camera sits at the driver's eyes of this body (the car's pose is the chassis frame's).
        controller.DriverEye = BodyProfile.Of(entry.Shape, settings).Eye;
        car.AddComponent<EngineSoundEmitter>(e => e.Car = controller);
        return controller;
    }

    /// <summary>
    /// The model of a car on an object that follows <paramref name="car"/>: body, wheels, lamps, shadow, and for the
    /// player's car the cockpit with its steering wheel and speedometer.
    /// </summary>
    public static SceneObject Dress(SceneObject root, VehicleController? car, VehicleSettings s, string shape, Rgba paint)
    {
        var profile = BodyProfile.Of(shape, s);
        var model = root.CreateChild("Model");
        var body = VehicleArt.Body(s, shape, paint);
        // The plainer bodies take over at the same distances whatever the car's size.
        var bodyRadius = WorldDrawList.BoundingSphere(body, Matrix4x4.Identity).Radius;
        model.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = body;
            r.Plainer =
            [
                new DetailLevel(VehicleArt.DistantBody(s, shape, paint), bodyRadius / VehicleArt.DistantBodyFrom),
                new DetailLevel(VehicleArt.FarBody(s, shape, paint), bodyRadius / VehicleArt.FarBodyFrom),
                new DetailLevel(VehicleArt.BoxBody(s, shape, paint), bodyRadius / VehicleArt.BoxBodyFrom),
            ];
        });
        root.AddComponent<BlobShadow>(b => b.Size = new Vector2(s.ChassisSize.X + 0.5f, s.ChassisSize.Z + 0.6f));
        var wheelMesh = VehicleArt.Wheel(s, shape);
        var wheelRadius = WorldDrawList.BoundingSphere(wheelMesh, Matrix4x4.Identity).Radius;
        // The far body carries its own plain wheels. A wheel measures from its own centre, up to the car's half
        // length off the body's, so it goes a little later than the body changes: for a few metres both are drawn
        // (the far body's blocks sit inside the round tyres), and never neither.
        Mesh? noWheel = null;
        DetailLevel[] wheelLevels =
        [
            new DetailLevel(VehicleArt.DistantWheel(s, shape), VehicleArt.DistantWheelBelow),
            new DetailLevel(noWheel, wheelRadius / (VehicleArt.FarBodyFrom + s.ChassisSize.Z)),
        ];
        var wheels = Enumerable.Range(0, 4).Select(i =>
        {
            var w = root.CreateChild($"Wheel {i}", s.WheelMount(i) - new Vector3(0, s.SuspensionRestLength, 0));
            w.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = wheelMesh;
                r.Plainer = wheelLevels;
            });
            return w;
        }).ToArray();
        if (car == null) return model;

        var (left, right, brake) = Lamps(root, s, profile);
        var cockpit = root.CreateChild("Cockpit");
        cockpit.AddComponent<MeshRenderer>(r => r.Mesh = VehicleArt.Interior(s, shape));
        var wheel = cockpit.CreateChild("Steering Wheel", profile.SteeringWheel);
        wheel.AddComponent<MeshRenderer>(r => r.Mesh = VehicleArt.SteeringWheel());
        var needle = cockpit.CreateChild("Speed Needle", profile.Speedometer - new Vector3(0, 0, 0.006f));
        needle.AddComponent<MeshRenderer>(r => r.Mesh = VehicleArt.SpeedNeedle());
        Wipers.Build(cockpit, car, profile);
        // The mirror's glass faces the driver, just proud of the mirror's back; the world it shows lies behind the car.
        var glass = cockpit.CreateChild("Rear Mirror Glass", profile.RearMirror - new Vector3(0, 0, 0.0135f));
        glass.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        glass.AddComponent<RearMirror>(m => m.Size = new Vector2(0.17f, 0.042f));
        cockpit.SetActive(false);
        root.AddComponent<VehicleVisuals>(v =>
        {
            v.Car = car;
            v.Wheels = wheels;
            v.LeftLamps = left;
            v.RightLamps = right;
            v.BrakeLamps = brake;
            v.Cockpit = cockpit;
            v.SteeringWheel = wheel;
            v.SpeedNeedle = needle;
        });
        return model;
    }

    /// <summary>Indicator lamps front and rear on each side, and the brake lamps: glowing, hidden until lit.</summary>
    private static (SceneObject[] Left, SceneObject[] Right, SceneObject[] Brake) Lamps(SceneObject root, VehicleSettings s, BodyProfile p)
    {
        var w = p.HalfWidth;
        var amber = VehicleArt.Lamp(new Vector3(0.16f, 0.1f, 0.06f), VehicleArt.Amber);
        var red = VehicleArt.Lamp(new Vector3(0.34f, 0.12f, 0.06f), VehicleArt.BrakeLamp);
        SceneObject Lamp(string name, Mesh mesh, Vector3 at)
        {
            var o = root.CreateChild(name, at);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Emissive = true; });
            o.SetActive(false);
            return o;
        }
        // The driver's left is +X in the car's frame.
        var left = new[]
        {
            Lamp("Indicator FL", amber, new(w - 0.06f, p.HeadlampY, p.NoseZ + 0.02f)),
            Lamp("Indicator RL", amber, new(w - 0.06f, p.TailLampY, p.TailZ - 0.02f)),
        };
        var right = new[]
        {
            Lamp("Indicator FR", amber, new(-w + 0.06f, p.HeadlampY, p.NoseZ + 0.02f)),
            Lamp("Indicator RR", amber, new(-w + 0.06f, p.TailLampY, p.TailZ - 0.02f)),
        };
        var brake = new[]
        {
            Lamp("Brake L", red, new(w - 0.24f, p.TailLampY, p.TailZ - 0.025f)),
            Lamp("Brake R", red, new(-w + 0.24f, p.TailLampY, p.TailZ - 0.025f)),
        };
        return (left, right, brake);
    }

    public void Traffic(SceneObject level, TrafficRoute route)
    {
        var points = route.Points.Select(p => Geometry.Ground(p)).ToList();
        var car = level.CreateChild("Traffic Car", points[0]);
        car.Layer = Layers.Vehicles;
        var traffic = car.AddComponent<TrafficCar>(t =>
        {
            t.CruiseSpeed = route.SpeedKmh / 3.6f;
            t.SetRoute(points, route.Loop, 0f, route.StopAt.Select(i => new StopLine(points[i], i)).ToList());
        });
        if (traffic.Path is { } path) traffic.PlaceOnRoute(route.Start * path.Length);
        // The body's centre rides above the lane; the model stands on its wheels below it.
        var s = VehicleSettings.Hatchback;
        var body = car.CreateChild("Body", new Vector3(0, s.RideHeight - traffic.RideHeight, 0));
        Dress(body, null, s, "hatchback", Geometry.Color(route.Color));
        var lamps = Lamps(body, s, BodyProfile.Of("hatchback", s));
        car.AddComponent<TrafficLamps>(l =>
        {
            l.Car = traffic;
            l.Left = lamps.Left;
            l.Right = lamps.Right;
            l.Brake = lamps.Brake;
        });
    }

    public void Parked(SceneObject level, ParkedCar p)
    {
        var s = VehicleSettings.Hatchback;
        var car = level.CreateChild("Parked Car", Geometry.Ground(p.At));
        car.Transform.LocalRotation = Geometry.Heading(p.Heading);
        car.Layer = Layers.Vehicles;
        car.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.4f, 4.1f); c.Center = new Vector3(0, 0.75f, 0); });
        var body = car.CreateChild("Body", new Vector3(0, s.RideHeight, 0));
        Dress(body, null, s, "hatchback", Geometry.Color(p.Color));
    }
}
