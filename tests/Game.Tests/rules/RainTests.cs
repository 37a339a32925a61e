using System.Numerics;
using System.Text.RegularExpressions;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Report;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Vehicle.Traffic;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// A lesson in rain, on a long straight street of its own (a traffic car drives away along a road apart): the wet
/// road's grip measured by braking, the wipers' rule and the safe gap in rain, each case driven wet and dry.
/// </summary>
public class RainTests
{
    private const string Street = """
        {
          "order": 1, "title": "Rain", "reward": 0, "objectives": "Wipers on.", "targetXp": 1, "speedLimit": 80,
          "weather": "WEATHER",
          "rules": ["wipersOff", "safeGap"],
          "spawn": { "at": [-1.75, 4], "heading": 0 },
          "roads": [
            { "from": [0, -20], "to": [0, 400] },
            { "from": [100, -20], "to": [100, 600], "kerbs": false }
          ],
          "finish": { "at": [-1.75, 395], "size": [3.2, 7] },
          "route": [ { "at": [-1.75, 4] }, { "at": [-1.75, 395], "actions": ["park"] } ],
          "traffic": [ { "points": [[98.25, 0], [98.25, 600]], "loop": false, "speedKmh": 30, "color": "#3a86ff" } ]
        }
        """;

    private static readonly string[] Keys = ["wipersOff", "safeGap"];

    private static LevelFile StreetIn(string weather) => LevelLoader.Parse(Street.Replace("WEATHER", weather), "rain.json");

    private static readonly RainSettings Rain = GameConfig.LoadShipped(VehicleEntry.LoadShipped().Length).Rain;

    /// <summary>Moves the car by hand, one physics step a place, with the dashboard reading <paramref name="kmh"/>.</summary>
    private static void Drive(LevelFixture f, Func<int, Vector3> at, float kmh, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            f.Car.Teleport(at(i), 0);
            f.Speed = kmh;
            f.Steps(1);
        }
    }

    /// <summary>Up the street at 30 km/h from z = 20, 1/6 m a step.</summary>
    private static Vector3 Along(int step) => new(-1.75f, 0, 20 + step / 6f);

    private static TrafficCar Traffic(LevelFixture f) => f.Runtime.FindFirst<TrafficCar>()!;

    /// <summary>
    /// One case: how to drive (returning what the rule should have measured), the rule it must raise in rain (null:
    /// neither), the evidence's line and threshold, and where the car was when the rule decided. Dry, no case raises
    /// anything: the wipers are not wanted, and three seconds is more than the dry gap.
    /// </summary>
    public sealed record Case(Func<LevelFixture, float?> Drive, string? Key, string Text = "", float Threshold = 0, float Within = 1.5f)
    {
        public Vector2 Where { get; init; }
    }

    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["driven four seconds with the wipers off"] = new(f =>
        {
            Drive(f, Along, 30, 200);
            // Switched on: the spell ends and its evidence is written a last time.
            f.Car.Wipers = true;
            Drive(f, i => Along(200 + i), 30, 5);
            return 4f;
        }, "wipersOff", @"^driven 4\.0 s \(33 m\) in rain with the wipers off \(switch them on within 3\.0 s\)$", Rain.WipersOffSeconds)
        { Where = new(-1.75f, 20 + 151 / 6f) },
        ["driven two seconds with the wipers off, then on"] = new(f =>
        {
            Drive(f, Along, 30, 100);
            f.Car.Wipers = true;
            Drive(f, i => Along(100 + i), 30, 300);
            return null;
        }, null),
        ["standing with the wipers off"] = new(f =>
        {
            Drive(f, _ => Along(0), 0, 300);
            return null;
        }, null),
        ["driven with the wipers on"] = new(f =>
        {
            f.Car.Wipers = true;
            Drive(f, Along, 30, 400);
            return null;
        }, null),
        ["three seconds behind a moving car"] = new(f =>
        {
            f.Car.Wipers = true;
            f.Game.Until(() => Traffic(f).Speed > 8f, 20, "the traffic car to get going");
            // 3 s at 30 km/h is 25 m from bumper to bumper.
            var back = 25 + RouteDriver.FrontReach + Traffic(f).Length / 2;
            Drive(f, _ => Traffic(f).Transform.Position with { Y = 0 } - new Vector3(0, 0, back), 30, 250);
            Drive(f, _ => Traffic(f).Transform.Position with { Y = 0 } - new Vector3(0, 0, 80), 30, 10);
            return 3f;
        }, "safeGap", @"^3\.0 s behind the car in front for 5\.0 s \(keep 4\.0 s or more in rain\)$", Rain.SafeGapSeconds, Within: 400)
        { Where = new(98.25f, 0) },
        ["five seconds behind a moving car"] = new(f =>
        {
            f.Car.Wipers = true;
            f.Game.Until(() => Traffic(f).Speed > 8f, 20, "the traffic car to get going");
            var back = 5 * 30 / 3.6f + RouteDriver.FrontReach + Traffic(f).Length / 2;
            Drive(f, _ => Traffic(f).Transform.Position with { Y = 0 } - new Vector3(0, 0, back), 30, 250);
            return null;
        }, null),
    };

    public static TheoryData<string, bool> CaseNames()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Cases.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void In_rain_a_rule_raises_its_event_with_what_it_measured_and_dry_the_same_drive_scores_nothing(string name, bool wet)
    {
        var c = Cases[name];
        using var f = new LevelFixture(lessons: [StreetIn(wet ? LevelFile.Rain : LevelFile.Dry)]);
        Assert.Equal(wet, f.Level.Rain);
        var measured = c.Drive(f);
        f.Game.Frames(1);

        var events = f.Ledger.Entries.Where(e => Keys.Contains(e.Key)).ToList();
        if (c.Key == null || !wet)
        {
            Assert.Empty(events);
            return;
        }
        var e = Assert.Single(events);
        Assert.Equal(c.Key, e.Key);
        Assert.Equal(f.Ledger.Registry.Entries.Single(i => i.ReportKey == c.Key).Name, e.Name);
        Assert.Equal(GameConfig.LoadShipped(VehicleEntry.LoadShipped().Length).Xp.ByKey[c.Key].GetInt32(), e.Amount);
        Assert.True(e.Amount < 0, $"{c.Key} costs XP");
        Assert.Matches(new Regex(c.Text), e.Evidence.Text);
        Assert.Equal(measured!.Value, e.Evidence.Measured!.Value, 0.06f);
        Assert.Equal(c.Threshold, e.Evidence.Threshold!.Value, 0.001f);
        Assert.True(Vector2.Distance(c.Where, e.Position) <= c.Within, $"the event was placed at {e.Position}, the car was at {c.Where}");
    }

    /// <summary>Metres the car goes from <paramref name="kmh"/> under full braking (the brake key held) on the street.</summary>
    private static float StoppingDistance(string weather, float kmh)
    {
        using var f = new LevelFixture(lessons: [StreetIn(weather)]);
        var input = f.Runtime.Input;
        f.Car.EngineRunning = true;
        f.Car.Teleport(new Vector3(-1.75f, 0, 4), 0);
        f.Game.Frames(2);
        f.Game.Until(() =>
        {
            input.SetKey(Key.W, true);
            return f.Car.SpeedKmh >= kmh;
        }, 20, $"{kmh} km/h");
        input.SetKey(Key.W, false);
        var from = f.Car.Transform.Position;
        input.SetKey(Key.S, true);
        f.Game.Until(() => f.Car.SpeedKmh < 0.5f, 20, "the car to stop");
        input.SetKey(Key.S, false);
        Assert.Equal(-1.75f, f.Car.Transform.Position.X, 0.5f);
        return Vector3.Distance(from, f.Car.Transform.Position);
    }

    [Fact]
    public void On_a_wet_road_the_car_takes_at_least_twice_as_far_to_stop_from_the_same_speed()
    {
        var dry = StoppingDistance(LevelFile.Dry, 50);
        var wet = StoppingDistance(LevelFile.Rain, 50);
        // From 50 km/h a dry stop takes some 14 m of braking.
        Assert.InRange(dry, 8f, 25f);
        Assert.True(wet >= 2 * dry, $"wet {wet:0.0} m against dry {dry:0.0} m");
    }

    [Fact]
    public void The_wipers_key_switches_them_and_the_blades_sweep_the_glass_in_the_cockpit_only_in_rain()
    {
        foreach (var wet in new[] { true, false })
        {
            using var f = new LevelFixture(lessons: [StreetIn(wet ? LevelFile.Rain : LevelFile.Dry)]);
            var wipers = f.Car.Object.GetComponentInChildren<Wipers>()!;
            Assert.All(wipers.Blades, b => Assert.Equal(wet, b.ActiveSelf));
            f.Game.Press("C"); // into the cockpit
            f.Game.Frames(2);
            Assert.False(f.Car.Wipers);
            f.Game.Press("Y");
            f.Game.Frames(20);
            Assert.True(f.Car.Wipers);
            Assert.InRange(wipers.Sweep, 0.05f, 1f);
            f.Game.Press("Y");
            f.Game.Frames(2);
            Assert.False(f.Car.Wipers);
            // Off, they finish their stroke and rest at the foot of the glass.
            f.Game.Frames(90);
            Assert.Equal(0f, wipers.Sweep, 0.001f);
        }
    }

    [Fact]
    public void Rain_greys_the_sky_while_its_lesson_is_on_and_started_again_and_the_sky_comes_back_at_home()
    {
        using var f = new LevelFixture(lessons: [StreetIn(LevelFile.Rain)]);
        Assert.Equal(RainWeather.RainSkyTop, f.Runtime.Render.SkyTop);
        Assert.Equal(RainWeather.WetRoad, f.Level.Object.FindChild("Roads")!.GetComponent<Platform.Render.MeshRenderer>()!.Tint);
        Assert.Equal(Rain.Grip, f.Car.RoadGrip);
        Assert.NotNull(f.Level.Object.FindChild("Rain"));
        // Started again, the lesson is built before the one it replaces goes: the rain stays.
        var first = f.Runtime.FindFirst<RainWeather>();
        f.Game.Press("Escape");
        f.Game.Frames(30);
        f.Game.Click("RestartBtn");
        f.Game.Until(() => f.Runtime.FindFirst<RainWeather>() is { } w && w != first && f.Runtime.FindAll<RainWeather>().Count() == 1, 20, "the lesson again");
        f.Game.Frames(5);
        Assert.Equal(RainWeather.RainSkyTop, f.Runtime.Render.SkyTop);
        Assert.Equal(RainWeather.RainFog, f.Runtime.Render.FogDistance);
        f.Game.Until(() => f.Session.Attempt.Stage == AttemptStage.Driving, 10, "the drive again");
        f.Game.Frames(60);
        f.Game.Press("Escape");
        f.Game.Frames(30);
        f.Game.Click("HomeBtn");
        f.Game.Until(() => f.Game.State == GameState.MainMenu && f.Runtime.FindFirst<RainWeather>() == null, 20, "the main menu, the lesson gone");
        Assert.Equal(new Platform.Render.RenderSettings().SkyTop, f.Runtime.Render.SkyTop);
        Assert.Equal(new Platform.Render.RenderSettings().FogDistance, f.Runtime.Render.FogDistance);
    }

    [Fact]
    public void Before_driving_off_in_rain_the_hint_names_the_wipers_key_until_they_have_been_switched_on_once()
    {
        // The engine, the belt and driving off already learned.
        using var f = new LevelFixture(seedPrefs: p => p.SetInt(GameSettings.LearnedControls.Key, 127), lessons: [StreetIn(LevelFile.Rain)]);
        var hint = f.Session.Object.FindDescendant("Hint")!;
        string? Shown() => hint.ActiveSelf ? hint.FindChild("Text")!.GetComponent<Platform.UI.Label>()!.Text : null;
        f.Game.Frames(5);
        Assert.Equal("Rain: press Y to switch the wipers on", Shown());
        f.Game.Press("Y");
        f.Game.Frames(5);
        Assert.Null(Shown());
        Assert.True(f.Game.Services.Settings.Learned.HasFlag(Learned.Wipers));
    }

    [Theory]
    [InlineData("careful", true)]
    [InlineData("careless", false)]
    public void The_replay_shows_the_wipers_as_they_were_and_knows_it_rained(string style, bool wipers)
    {
        using var game = new GameHarness(options: new GameOptions { Level = LessonNumber.Of("rain"), Autoplay = style });
        game.Until(() => Verdict.Of(game.Services.MenuHandler?.gameplayHandler) != null, 240, "a verdict");
        var recorder = game.Runtime.FindFirst<AttemptRecorder>()!;
        Assert.True(recorder.Recording.Rain);
        var frames = recorder.Recording.FrameCount;
        var lit = 0;
        for (var i = 0; i < frames; i++)
            if ((recorder.Recording.Player(i).Lamps & Lamps.Wipers) != 0) lit++;
        // The careful driver switches them on before it moves and keeps them on; the careless one never does.
        if (wipers) Assert.True(lit > frames * 0.9, $"{lit} of {frames} frames with the wipers on");
        else Assert.Equal(0, lit);
    }

    [Fact]
    public void The_careful_driver_keeps_four_seconds_behind_the_learner_in_the_rain_lesson()
    {
        using var game = new GameHarness(options: new GameOptions { Level = LessonNumber.Of("rain"), Autoplay = "careful" });
        var (shortest, followed, ledger) = CarefulFollowing.Measure(game, within: 7f);
        // It followed the learner for some of the way (seven seconds back or closer), and never closer than the
        // rain's four seconds, even while the learner slowed for its stop line.
        Assert.True(followed > 60 * 10, $"followed for {followed} frames");
        Assert.True(shortest >= Rain.SafeGapSeconds, $"the shortest gap was {shortest:0.00} s");
        Assert.DoesNotContain(ledger.Entries, e => e.Key == "safeGap");
    }

    [Theory]
    [InlineData(false, false, "Rain: press Y to switch the wipers on")]
    // Every pad button has an action of its own, the pad's Y the engine: a pad player is told of the key.
    [InlineData(true, false, "Rain: the Y key switches the wipers on")]
    [InlineData(true, true, "Rain: press Y (pad L stick press) to switch the wipers on")]
    public void The_wipers_hint_names_their_key_and_a_pad_button_only_where_one_is_given(bool pad, bool padButton, string line)
    {
        var bound = Platform.Vehicle.DrivingBindings.Defaults();
        if (padButton)
        {
            bound.ClearPad(Platform.Vehicle.DrivingAction.Automatic);
            Assert.True(bound.TryBindPad(Platform.Vehicle.DrivingAction.Wipers, Platform.Input.PadButton.LeftStick).Ok);
        }
        Assert.Equal(line, ControlsGuide.Hint(Learned.Wipers, pad, bound));
    }

    [Fact]
    public void A_weather_the_game_does_not_know_is_refused_naming_the_file_and_the_field()
    {
        var e = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(Street.Replace("WEATHER", "snow"), "levels/rain.json"));
        Assert.StartsWith("levels/rain.json: ", e.Message);
        Assert.Contains("'weather'", e.Message);
    }
}
