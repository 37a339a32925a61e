using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// The parking rules, each from a small street of its own: a high street with a parallel bay between two parked
/// cars at the right-hand kerb (x = -7), or a row of bays off the street to back into, facing out of them. The car is
/// put where a manoeuvre would have left it and stands there; the bay asks for the engine off.
/// </summary>
public class ParkingRuleTests
{
    private const string Street = """
        {
          "order": 1, "title": "Parking", "reward": 0, "objectives": "Park.", "targetXp": 1, "speedLimit": 30,
          "spawn": { "at": [-1.75, 4], "heading": 0 },
          "roads": [ { "from": [0, -20], "to": [0, 200], "lanes": 2 } ],
          "features": [ BAY ],
          "parkedCars": CARS
        }
        """;

    private const string Parallel = """
        { "kind": "finishBay", "at": [-5.85, 100], "size": [2.3, 9], "heading": 0, "manoeuvre": "parallel", "engine": "off", "startAt": [-3, 118] }
        """;

    private const string ParallelCars = """[ { "at": [-5.85, 106.75] }, { "at": [-5.85, 93.25] } ]""";

    // The bays open onto the street's right-hand side at x = -7; the car ends facing +X, out of its bay.
    private const string Reverse = """
        { "kind": "finishBay", "at": [-10, 100], "size": [2.6, 5.5], "heading": 0, "manoeuvre": "reverse", "engine": "off", "startAt": [-1.75, 108] }
        """;

    private const string ReverseCars = """[ { "at": [-10, 102.7], "heading": 90 }, { "at": [-10, 97.3], "heading": 90 } ]""";

    private static LevelFile Lesson(string kind) => LevelLoader.Parse(
        Street.Replace("BAY", kind == "parallel" ? Parallel : Reverse).Replace("CARS", kind == "parallel" ? ParallelCars : ReverseCars), "parking.json");

    /// <summary>What standing somewhere came to: the entries raised, and where the car stood (x, z) facing which way (degrees).</summary>
    private sealed record Stood(List<LedgerEntry> Entries, Vector2 At, float Heading, Vector2[] Wheels);

    /// <summary>Stands the car at a pose (heading in degrees) for some steps, the engine on or off.</summary>
    private static Stood Stand(string kind, float x, float z, float heading, bool engine, int steps = 40)
    {
        using var f = new LevelFixture(lessons: [Lesson(kind)]);
        f.Car.EngineRunning = engine;
        f.Car.Teleport(new Vector3(x, 0, z), heading * MathF.PI / 180f);
        f.Steps(steps);
        var p = f.Car.Transform.Position;
        var forward = f.Car.Transform.Forward;
        var wheels = new Vector2[8];
        var n = LaneMap.Wheels(f.Car, wheels);
        return new([.. f.Ledger.Entries], new Vector2(p.X, p.Z), MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI, wheels[..n]);
    }

    private static readonly string[] Parking = ["parkedNeatly", "parkedOffCentre", "parkedAskew", "touchedKerb", "touchedParkedCar"];

    private static int Configured(string key) => ConfigCheck.LoadShippedGame(4).Xp.ByKey[key].GetInt32();

    // Degrees between two headings, 0 to 180.
    private static float Between(float a, float b) => MathF.Abs(((a - b) % 360 + 540) % 360 - 180);

    [Theory]
    // bay, where the car stands (x, z, heading in degrees), engine running, the entries raised
    [InlineData("parallel", -5.85f, 100.2f, 0f, false, "parkedNeatly")]
    [InlineData("parallel", -5.85f, 101f, 0f, false, "parkedOffCentre")]
    [InlineData("parallel", -5.85f, 100f, 10f, false, "parkedAskew")]
    [InlineData("parallel", -5.6f, 98.8f, -9f, false, "parkedOffCentre parkedAskew")]
    // The gauge needs the engine off: standing in the bay with it running judges nothing yet.
    [InlineData("parallel", -5.85f, 100f, 0f, true, "")]
    // Wheels over the kerb at x = -7: the right-hand wheels stand 0.74 m right of the car's middle.
    [InlineData("parallel", -6.6f, 100f, 0f, true, "touchedKerb")]
    [InlineData("parallel", -6.2f, 100f, 0f, true, "")]
    [InlineData("reverse", -10f, 99.9f, 90f, false, "parkedNeatly")]
    // Backed in the wrong way round: nose in, tail out.
    [InlineData("reverse", -10f, 100f, 270f, false, "parkedAskew")]
    // The back of a reverse bay is its kerb (x = -12.75): the rear wheels stand 1.22 m behind the car's middle.
    [InlineData("reverse", -11.8f, 100f, 90f, true, "touchedKerb")]
    public void A_manoeuvre_is_judged_where_the_car_stands(string kind, float x, float z, float heading, bool engine, string keys)
    {
        var stood = Stand(kind, x, z, heading, engine);
        var entries = stood.Entries.Where(e => Parking.Contains(e.Key)).ToList();
        Assert.Equal(keys, string.Join(" ", entries.Select(e => e.Key)));
        var bay = Lesson(kind).Finish;
        var centre = new Vector2(bay.At[0], bay.At[1]);
        foreach (var e in entries)
        {
            Assert.Equal(Configured(e.Key), e.Amount);
            Assert.InRange(Vector2.Distance(e.Position, stood.At), 0, 2f);
            switch (e.Key)
            {
                case "parkedNeatly" or "parkedOffCentre":
                    Assert.Equal(Vector2.Distance(stood.At, centre) * 100, e.Evidence.Measured!.Value, 1f);
                    Assert.Equal(50f, e.Evidence.Threshold);
                    break;
                case "parkedAskew":
                    Assert.Equal(Between(stood.Heading, bay.Heading), e.Evidence.Measured!.Value, 0.5f);
                    Assert.Equal(6f, e.Evidence.Threshold);
                    break;
                case "touchedKerb":
                    // How far the outermost wheel's contact is past the kerb: to the right of x = -7, or behind x = -12.75.
                    var past = stood.Wheels.Max(w => (kind == "parallel" ? -7f : -12.75f) - w.X);
                    Assert.Equal(past * 100, e.Evidence.Measured!.Value, 0.5f);
                    Assert.Equal(5f, e.Evidence.Threshold);
                    break;
            }
            // Where the manoeuvre is judged, the report's map outlines the bay.
            if (e.Key.StartsWith("parked", StringComparison.Ordinal)) Assert.Equal(centre, e.Evidence.Zone!.Value.Centre);
        }
    }

    [Fact]
    public void The_evidence_reads_the_offset_in_cm_and_the_angle_in_degrees()
    {
        var stood = Stand("parallel", -5.6f, 98.8f, -9f, false);
        var offCentre = stood.Entries.Single(e => e.Key == "parkedOffCentre").Evidence;
        Assert.Equal($"stopped {offCentre.Measured!.Value.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} cm from the bay's centre " +
                     "(a neat park is within 50 cm)", offCentre.Text);
        Assert.InRange(offCentre.Measured.Value, 100, 115);
        Assert.Equal("stopped 9° off the bay's line (a neat park is within 6°)", stood.Entries.Single(e => e.Key == "parkedAskew").Evidence.Text);
        var neat = Stand("parallel", -5.85f, 100.2f, 2f, false).Entries.Single(e => e.Key == "parkedNeatly").Evidence;
        Assert.Matches(@"^stopped \d+ cm from the bay's centre, 2° off its line \(within 50 cm and 6°\)$", neat.Text);
    }

    [Fact]
    public void The_gauge_fills_only_while_the_car_stands_with_the_engine_off_and_the_park_is_judged_once()
    {
        using var f = new LevelFixture(lessons: [Lesson("parallel")]);
        f.Car.EngineRunning = true;
        f.Car.Teleport(new Vector3(-5.85f, 0, 100), 0);
        f.Steps(30);
        Assert.Equal(0, f.Session.ParkingImage.FillAmount);
        f.Car.EngineRunning = false;
        f.Steps(30);
        Assert.InRange(f.Session.ParkingImage.FillAmount, 0.1f, 0.2f);
        // Rolling forward empties it; standing again, off the centre now, judges nothing more.
        f.Car.EngineRunning = true;
        f.Runtime.Vehicles.Controls!.Autopilot = new Pedals(new DriverCommand { Throttle = 0.3f });
        f.Steps(25);
        Assert.True(f.Car.SpeedKmh > 1f);
        Assert.Equal(0, f.Session.ParkingImage.FillAmount);
        f.Runtime.Vehicles.Controls!.Autopilot = new Pedals(new DriverCommand { Brake = 1, Handbrake = true });
        f.Steps(40);
        f.Car.EngineRunning = false;
        f.Steps(30);
        Assert.True(f.Session.ParkingImage.FillAmount > 0);
        Assert.Equal(["parkedNeatly"], f.Ledger.Entries.Where(e => Parking.Contains(e.Key)).Select(e => e.Key));
    }

    [Fact]
    public void The_hint_teaches_the_manoeuvre_near_the_bay_until_the_car_is_parked_neatly_once()
    {
        // The controls are known already: the engine, the belt and driving off are hinted no more.
        const Learned controls = Learned.ControlsCard | Learned.Engine | Learned.SeatBelt | Learned.Drive | Learned.IndicatorLeft |
                                 Learned.IndicatorRight | Learned.Stop;
        using var f = new LevelFixture(seedPrefs: p => p.SetInt(GameSettings.LearnedControls.Key, (int)controls), lessons: [Lesson("parallel")]);
        var hint = f.Runtime.FindFirst<DrivingHint>()!;
        f.Car.EngineRunning = true;
        f.Car.Teleport(new Vector3(-3f, 0, 112), 0);
        f.Steps(5);
        Assert.True(hint.Box.ActiveSelf);
        Assert.Equal("Reverse in between the cars, then switch off", hint.Text.Text);
        Assert.False(f.Game.Services.Settings.Learned.HasFlag(Learned.Parking));
        f.Car.EngineRunning = false;
        f.Car.Teleport(new Vector3(-5.85f, 0, 100), 0);
        f.Steps(20);
        Assert.True(f.Game.Services.Settings.Learned.HasFlag(Learned.Parking));
        Assert.False(hint.Box.ActiveSelf);
    }

    [Fact]
    public void Touching_a_parked_car_costs_once_a_touch()
    {
        using var f = new LevelFixture(lessons: [Lesson("parallel")]);
        // Crept into the car in front of the bay (its back at z = 104.7) and held against it.
        f.Car.EngineRunning = true;
        f.Car.Teleport(new Vector3(-5.85f, 0, 101.5f), 0);
        f.Runtime.Vehicles.Controls!.Autopilot = new Pedals(new DriverCommand { Throttle = 0.3f });
        f.Steps(150);
        var touches = f.Ledger.Entries.Where(e => e.Key == "touchedParkedCar").ToList();
        var touch = Assert.Single(touches);
        Assert.Equal(Configured("touchedParkedCar"), touch.Amount);
        Assert.InRange(touch.Evidence.Measured!.Value, 1f, 8f);
        Assert.StartsWith("touched a parked car at ", touch.Evidence.Text);
    }

    [Theory]
    // bay, style, the parking entries the drive ends with, the verdict
    [InlineData("parallel", "careful", "parkedNeatly", "complete")]
    [InlineData("reverse", "careful", "parkedNeatly", "complete")]
    [InlineData("parallel", "careless", "touchedKerb parkedOffCentre parkedAskew", "failed")]
    [InlineData("reverse", "careless", "parkedOffCentre parkedAskew", "failed")]
    public void The_autopilots_back_into_either_bay(string kind, string style, string keys, string verdict)
    {
        using var game = new GameHarness(options: new GameOptions { Level = 1, Lessons = [Lesson(kind)], Autoplay = style });
        game.Until(() => Verdict.Of(game.Services.MenuHandler?.gameplayHandler) != null, 120, $"a verdict in the {kind} bay");
        var entries = game.Services.MenuHandler!.XP_Handler!.Entries;
        Assert.Equal(keys, string.Join(" ", entries.Where(e => Parking.Contains(e.Key)).Select(e => e.Key)));
        Assert.Equal(verdict, game.Services.MenuHandler.gameplayHandler!.AttemptVerdict);
        // Where it stands, with the engine off as the bay asks.
        Assert.False(game.Runtime.Vehicles.ActivePlayer!.EngineRunning);
    }

    [Fact]
    public void A_lesson_whose_bay_asks_for_no_manoeuvre_is_not_judged_for_parking()
    {
        var lesson = LevelLoader.Parse(Street.Replace("BAY", """{ "kind": "finishBay", "at": [-5.85, 100], "size": [2.3, 9], "heading": 0 }""")
            .Replace("CARS", ParallelCars), "plain.json");
        using var f = new LevelFixture(lessons: [lesson]);
        f.Car.Teleport(new Vector3(-6.8f, 0, 100.8f), 0.2f);
        f.Steps(40);
        Assert.DoesNotContain(f.Ledger.Entries, e => Parking.Contains(e.Key));
        // Its gauge fills whatever the engine does, as it always has.
        Assert.True(f.Session.ParkingImage.FillAmount > 0);
    }

    [Theory]
    [InlineData(""" "manoeuvre": "diagonal" """, "features[0].manoeuvre")]
    [InlineData(""" "engine": "off" """, "finish.engine")]
    [InlineData(""" "startAt": [-3, 118] """, "startAt")]
    public void A_bay_that_asks_wrongly_is_refused_naming_the_field(string field, string named)
    {
        var json = Street.Replace("BAY", $$"""{ "kind": "finishBay", "at": [-1.75, 100], "heading": 0, {{field}} }""").Replace("CARS", "[]");
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(json, "bad.json"));
        Assert.Contains(named, ex.Message);
    }

    /// <summary>Holds the pedals where a test puts them.</summary>
    private sealed class Pedals(DriverCommand command) : IDriver
    {
        public DriverCommand Drive(VehicleController vehicle, DrivingControls controls) => command;
    }
}
