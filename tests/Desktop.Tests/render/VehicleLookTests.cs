using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// The cars as the player sees them: each vehicle of the table has its own body in the showroom and in the lessons,
/// and from the driver's seat the cockpit shows, with a steering wheel that turns with the steering and a
/// speedometer that follows the speed.
/// </summary>
public class VehicleLookTests
{
    private static GameHarness FreeDrive()
    {
        var g = new GameHarness(options: new GameOptions { Drive = true });
        g.Seconds(0.5);
        return g;
    }

    private static VehicleVisuals Visuals(GameHarness g) => g.Runtime.Vehicles.ActivePlayer!.Object.GetComponentInChildren<VehicleVisuals>()!;

    /// <summary>The steering wheel's turn about its column, read back from its pose.</summary>
    private static float WheelTurn(SceneObject wheel)
    {
        var untilted = Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitX, VehicleVisuals.SteeringColumnTilt)) * wheel.Transform.LocalRotation;
        var top = Vector3.Transform(Vector3.UnitY, untilted);
        // A turn to the right takes the rim's top toward -X (the driver's right).
        return MathF.Atan2(-top.X, top.Y);
    }

    /// <summary>Held keys or a stick position, and the share of full lock the wheel shows after a second.</summary>
    public static TheoryData<string, float, float> Steering => new()
    {
        { "", 0f, 0f },
        { "D", 0f, 1f },
        { "A", 0f, -1f },
        { "Right", 0f, 1f },
        { "A D", 0f, 0f },
        { "", 0.5f, 0.5f },
        { "", -0.8f, -0.8f },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void The_steering_wheel_turns_with_the_steering(string keys, float stick, float share)
    {
        using var g = FreeDrive();
        g.Press("C");
        var wheel = Visuals(g).SteeringWheel!;
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) g.Runtime.Input.SetKey(Enum.Parse<Key>(k), true);
        if (stick != 0)
        {
            g.Runtime.Input.GamepadConnected = true;
            g.Runtime.Input.SetAxis(PadAxis.LeftX, stick);
        }
        g.Seconds(1);
        var expected = share * VehicleVisuals.SteeringWheelLock;
        Assert.Equal(expected, Visuals(g).SteeringWheelAngle, 3);
        Assert.Equal(expected, WheelTurn(wheel), 3);
        Assert.Equal(g.Runtime.Vehicles.ActivePlayer!.Steer * VehicleVisuals.SteeringWheelLock, WheelTurn(wheel), 3);

        // Let go and the wheel comes back to the middle.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) g.Runtime.Input.SetKey(Enum.Parse<Key>(k), false);
        g.Runtime.Input.SetAxis(PadAxis.LeftX, 0);
        g.Seconds(1);
        Assert.Equal(0f, WheelTurn(wheel), 3);
    }

    [Fact]
    public void The_wheel_turns_gradually_as_the_key_ramps_in()
    {
        using var g = FreeDrive();
        g.Press("C");
        g.Runtime.Input.SetKey(Key.D, true);
        var turns = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            g.Frames(1);
            turns.Add(WheelTurn(Visuals(g).SteeringWheel!));
        }
        Assert.True(turns[0] < turns[^1]);
        Assert.True(turns.Zip(turns.Skip(1)).All(p => p.Second >= p.First - 1e-5f), "the wheel went back while the key was held");
        Assert.InRange(turns[5], 0.05f, VehicleVisuals.SteeringWheelLock - 0.05f);
    }

    [Fact]
    public void The_cockpit_shows_from_the_drivers_seat_only_and_its_speedometer_follows_the_speed()
    {
        using var g = FreeDrive();
        var cockpit = Visuals(g).Cockpit!;
        Assert.Equal(CameraMode.Chase, g.Runtime.Vehicles.Camera!.Mode);
        Assert.False(cockpit.ActiveInHierarchy);
        g.Press("C");
        Assert.True(cockpit.ActiveInHierarchy);
        // The cockpit is drawn: the camera sits inside it, at the driver's eyes behind the steering wheel.
        var plan = new DrivingSchool.Desktop.Render.WorldRenderer().Plan(g.Runtime, 1280, 720);
        var drawn = plan.Opaque.Concat(plan.Transparent).Select(d => d.Source.Object.Name).ToList();
        Assert.Contains("Cockpit", drawn);
        Assert.Contains("Steering Wheel", drawn);
        Assert.Contains("Speed Needle", drawn);
        var eye = plan.View.Position;
        var wheelAt = Visuals(g).SteeringWheel!.Transform.Position;
        var car = g.Runtime.Vehicles.ActivePlayer!;
        var forward = Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation);
        Assert.InRange(Vector3.Dot(wheelAt - eye, forward), 0.2f, 0.8f);

        var needle = Visuals(g).SpeedNeedle!;
        Assert.Equal(VehicleArt.SpeedometerAngle(0), Angle(needle), 2);
        // Free driving has no engine button: the engine key works the engine itself.
        if (!car.EngineRunning) g.Press("I");
        g.Runtime.Input.SetKey(Key.W, true);
        g.Seconds(4);
        Assert.True(car.SpeedKmh > 15f, $"the car is at {car.SpeedKmh} km/h");
        Assert.Equal(VehicleArt.SpeedometerAngle(car.SpeedKmh), Angle(needle), 2);
        Assert.True(Angle(needle) > VehicleArt.SpeedometerAngle(0) + 0.3f);

        g.Press("C");
        Assert.Equal(CameraMode.Top, g.Runtime.Vehicles.Camera!.Mode);
        Assert.False(cockpit.ActiveInHierarchy);
    }

    private static float Angle(SceneObject needle)
    {
        var up = Vector3.Transform(Vector3.UnitY, needle.Transform.LocalRotation);
        return MathF.Atan2(-up.X, up.Y);
    }

    [Fact]
    public void Every_car_of_the_table_has_a_body_of_its_own()
    {
        var table = VehicleEntry.LoadShipped();
        Assert.Equal(table.Length, table.Select(v => v.Shape).Distinct().Count());
        var bodies = table.Select(v => (v, Mesh: VehicleArt.Body(v.Handling(), v.Shape, Rgba(v)))).ToArray();
        foreach (var (v, mesh) in bodies)
        {
            var (min, max) = mesh.Bounds;
            var s = v.Handling();
            var p = BodyProfile.Of(v.Shape, s);
            // A body stands on its wheels: its sills are above the wheel's bottom, its roof well above the wheels.
            Assert.True(min.Y > VehicleArt.WheelCentreY(s) - s.WheelRadius, $"{v.Name}'s body reaches below its wheels");
            Assert.True(max.Y > VehicleArt.WheelCentreY(s) + s.WheelRadius + 0.5f, $"{v.Name} has no cabin above the wheels");
            Assert.InRange(max.Z - min.Z, s.ChassisSize.Z - 0.05f, s.ChassisSize.Z + 0.5f);
            Assert.Equal(v.Shape, p.Shape);
        }
        // Size and outline tell them apart: no two have the same bounds.
        for (var i = 0; i < bodies.Length; i++)
        for (var j = i + 1; j < bodies.Length; j++)
            Assert.NotEqual(bodies[i].Mesh.Bounds, bodies[j].Mesh.Bounds);
    }

    [Fact]
    public void Further_off_every_car_is_drawn_plainer_and_plainer()
    {
        foreach (var v in VehicleEntry.LoadShipped())
        {
            var s = v.Handling();
            var near = VehicleArt.Body(s, v.Shape, Rgba(v));
            var plain = VehicleArt.DistantBody(s, v.Shape, Rgba(v));
            Assert.Equal(near.Bounds, plain.Bounds);
            Assert.InRange(plain.TriangleCount, near.TriangleCount / 2, near.TriangleCount * 4 / 5);
            // Far off the body and its wheels are one mesh of a few blocks, about an eighth of the near body and its four
            // wheels; very far one box. Both stay within the near car's length and width.
            var wheels = 4 * VehicleArt.Wheel(s, v.Shape).TriangleCount;
            var far = VehicleArt.FarBody(s, v.Shape, Rgba(v));
            var box = VehicleArt.BoxBody(s, v.Shape, Rgba(v));
            Assert.InRange(far.TriangleCount, 1, (near.TriangleCount + wheels) / 7);
            Assert.Equal(12, box.TriangleCount);
            foreach (var m in new[] { far, box })
            {
                Assert.InRange(m.Bounds.Max.Z - m.Bounds.Min.Z, 0.9f * (near.Bounds.Max.Z - near.Bounds.Min.Z), near.Bounds.Max.Z - near.Bounds.Min.Z + 0.05f);
                Assert.InRange(m.Bounds.Max.X - m.Bounds.Min.X, 0.8f * (near.Bounds.Max.X - near.Bounds.Min.X), near.Bounds.Max.X - near.Bounds.Min.X + 0.05f);
            }
        }
    }

    /// <summary>What a parked hatchback straight ahead draws at a distance: its body mesh and how many wheels.</summary>
    public static TheoryData<float, string, int> CarAt => new()
    {
        { VehicleArt.DistantBodyFrom * 0.8f, "near", 4 },
        { VehicleArt.DistantBodyFrom * 1.25f, "plain", 4 },
        // The wheels go a little after the far body takes over, never before.
        { VehicleArt.FarBodyFrom * 1.08f, "far", 4 },
        { VehicleArt.FarBodyFrom * 1.3f, "far", 0 },
        { VehicleArt.BoxBodyFrom * 1.2f, "box", 0 },
    };

    [Theory]
    [MemberData(nameof(CarAt))]
    public void A_car_in_the_street_is_drawn_plainer_the_further_off_it_is(float distance, string body, int wheels)
    {
        using var rt = new Runtime { RethrowExceptions = true };
        rt.CreateObject("camera", localPosition: new Vector3(0f, 1.5f, 0f)).AddComponent<Camera>();
        var car = rt.CreateObject("car");
        var hatchback = VehicleEntry.LoadShipped().First(v => v.Shape == "hatchback");
        var model = VehicleFactory.Dress(car, null, hatchback.Handling(), hatchback.Shape, Rgba(hatchback));
        var renderer = model.GetComponent<MeshRenderer>()!;
        car.Transform.LocalPosition = new Vector3(0f, 0f, distance);
        var list = new WorldDrawList();
        list.Collect(rt, 16f / 9f, RenderQuality.ForLevel(5));
        var drawn = list.Opaque.Single(d => d.Source == renderer).Mesh;
        var expected = body switch
        {
            "near" => renderer.Mesh,
            "plain" => renderer.Plainer[0].Mesh,
            "far" => renderer.Plainer[1].Mesh,
            _ => renderer.Plainer[2].Mesh,
        };
        Assert.Same(expected, drawn);
        Assert.Equal(wheels, list.Opaque.Count(d => d.Source != renderer));
    }

    /// <summary>How much of the car's length behind the rear wheels is boot (glass ending ahead of the tail).</summary>
    public static TheoryData<string, float, float> Tails => new()
    {
        { "hatchback", 0f, 0.1f },   // the glass runs to the tail: no boot
        { "estate", 0f, 0.1f },
        { "suv", 0f, 0.1f },
        { "saloon", 0.7f, 1.2f },    // a boot
        { "coupe", 0.3f, 0.6f },     // a short tail behind a fastback
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void The_body_types_end_as_their_names_say(string shape, float bootFrom, float bootTo)
    {
        var p = BodyProfile.Of(shape, new VehicleEntry { Shape = shape }.Handling());
        Assert.InRange(p.RearBaseZ - p.TailZ, bootFrom, bootTo);
        Assert.True(p.RoofFrontZ < p.WindscreenBaseZ && p.RoofRearZ > p.RearBaseZ - 1e-4f && p.RoofRearZ < p.RoofFrontZ);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_lessons_are_driven_in_the_chosen_car_with_its_body_and_the_showroom_shows_it(int index)
    {
        using var game = new GameHarness(p => { p.SetInt("SelectedCharacter", index); p.SetInt("UnlockedCharacter" + index, 1); }).AtMainMenu();
        var table = VehicleEntry.LoadShipped();
        game.Click("CharacterSelectionBtn");
        var shown = game.Services.MenuHandler!.CharacterSelection!.GetComponentsInChildren<VehicleBody>()
            .Where(b => b.Object.ActiveInHierarchy).ToList();
        Assert.Single(shown);
        Assert.Equal(index, shown[0].VehicleIndex);
        Assert.Equal(table[index].Shape, shown[0].Shape);
        // It is the car in use already: marked, not offered again; the way out is Back.
        Assert.False(game.Button("SelectBtn")!.CanInteract);
        game.Click("BackBtn");
        game.Click("PlayBtn");
        game.Click("Level 1");
        game.Until(() => game.Runtime.Vehicles.ActivePlayer != null, 20, "the lesson's car");
        var body = game.Runtime.Vehicles.ActivePlayer!.Object.GetComponentInChildren<VehicleBody>()!;
        Assert.Equal(index, body.VehicleIndex);
        Assert.Equal(table[index].Shape, body.Shape);
        var wheels = Enumerable.Range(0, 4).Select(i => body.Object.FindChild($"Wheel {i}")!.GetComponent<MeshRenderer>()!.Mesh!).ToList();
        Assert.All(wheels, w => Assert.Equal(2 * table[index].Handling().WheelRadius, w.Bounds.Max.Y - w.Bounds.Min.Y, 2));
    }

    private static DrivingSchool.Platform.UI.Rgba Rgba(VehicleEntry v) => Geometry.Color(v.Body);
}
