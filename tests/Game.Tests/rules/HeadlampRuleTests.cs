/*
 * Checks the headlamp rules, the light switch, the night lighting and the headlamp hints on a
 * small street built from a JSON template. StreetWith fills in the template, a LevelFixture loads
 * the result, and Drive or MeetAt places the car step by step, so that speed, beam and distance
 * are set exactly. The rule cases sit in a table keyed by name; one theory plays each of them with
 * the rules on and again with them off, then reads the fixture's ledger. The remaining tests use
 * the same street but look at lamps, key presses, menus and hints.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// The headlamp rules, on a night street of their own: a straight two-way road, the car in the right-hand lane
/// and one traffic car coming down the other lane toward it from far up the road.
/// </summary>
public class HeadlampRuleTests
{
    /// <summary>
    /// NIGHT and RULES are bare tokens, so the text is valid JSON only after StreetWith has
    /// replaced both. The replacement is case-sensitive, which is why the title "Night" and the
    /// keys "night" and "rules" come through untouched.
    /// </summary>
    private const string Street = """
        {
          "order": 1, "title": "Night", "reward": 0, "objectives": "Lights on.", "targetXp": 1, "speedLimit": 50,
          "night": NIGHT, "rules": RULES,
          "spawn": { "at": [-1.75, 4], "heading": 0 },
          "roads": [ { "from": [0, -20], "to": [0, 600] } ],
          "scenery": [ { "kind": "lamp", "at": [-7.5, 40] } ],
          "finish": { "at": [-1.75, 590], "size": [3.2, 7] },
          "route": [ { "at": [-1.75, 4] }, { "at": [-1.75, 590], "actions": ["park"] } ],
          "traffic": [ { "points": [[1.75, 598], [1.75, -18]], "loop": false, "speedKmh": 30, "color": "#3a86ff" } ]
        }
        """;

    private static readonly string[] Both = ["noHeadlights", "mainBeam"];

    /// <summary>
    /// Quotes and joins the rule names into a JSON array. With no names the array is [], a lesson
    /// that turns no rule on.
    /// </summary>
    private static LevelFile StreetWith(bool night, params string[] rules) => LevelLoader.Parse(Street
        .Replace("NIGHT", night ? "true" : "false")
        .Replace("RULES", "[" + string.Join(", ", rules.Select(r => $"\"{r}\"")) + "]"), "night.json");

    /// <summary>Moves the car by hand up its lane, one physics step a place, with the dashboard reading <paramref name="kmh"/>.</summary>
    private static void Drive(LevelFixture f, float from, float kmh, int steps, HeadlampBeam beams)
    {
        f.Car.Beams = beams;
        for (var i = 0; i < steps; i++)
        {
            // At 30 km/h a step covers 30 / 3.6 * 0.02 = 0.167 m, so 150 steps are 3 s and about
            // 25 m. The first step, i = 0, stands the car exactly at the starting place.
            f.Car.Teleport(new Vector3(-1.75f, 0, from + kmh / 3.6f * 0.02f * i), 0);
            f.Speed = kmh;
            f.Steps(1);
        }
    }

    private static TrafficCar Oncoming(LevelFixture f) => f.Runtime.FindFirst<TrafficCar>()!;

    /// <summary>Stands the car where the oncoming car is <paramref name="ahead"/> metres in front, once it has come that near.</summary>
    private static void MeetAt(LevelFixture f, float ahead, HeadlampBeam beams, int steps)
    {
        // Dipped for the wait, so that neither rule has cause to fire before Drive sets the beam
        // under test.
        f.Car.Beams = HeadlampBeam.Dipped;
        f.Car.Teleport(new Vector3(-1.75f, 0, 4), 0);
        // The traffic sets out from z = 598 at 30 km/h. To be 80 m ahead it must come down to z =
        // 84, which is 514 m or about 62 s, so the limit has to be a long one.
        f.Game.Until(() => Oncoming(f).Transform.Position.Z - 4 < ahead, 120, "the oncoming car to come near");
        Drive(f, 4, 20, steps, beams);
    }

    /// <summary>One case: how to drive, the entry it must raise (null: none), its evidence's line, threshold, and where (z) it was raised.</summary>
    public sealed record Case(Action<LevelFixture> Drive, string? Key, string Text = "", float Threshold = 0, float Z = 0, float Within = 2f);

    /// <summary>
    /// Durations and places here are written for a grace of 2 s and a dazzle distance of 100 m, and
    /// must change with them. Unlit at 30 km/h from z = 10, the event is expected where the grace
    /// runs out, 10 + 8.33 * 2.02 = 26.8, not at z = 34.8 where the drive ends. The standing case
    /// lasts 4 s, twice the grace, to show that time without movement raises nothing.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["unlit for three seconds"] = new(f => Drive(f, 10, 30, 150, HeadlampBeam.Off), "noHeadlights",
            @"^Drove 2\.\d s in the dark with the headlights off, at up to 30 km/h \(switch them on within 2\.0 s of moving off\)$",
            NoHeadlightsRule.GraceSeconds, Z: 10 + 30 / 3.6f * 2.02f),
        ["unlit for a second"] = new(f => Drive(f, 10, 30, 50, HeadlampBeam.Off), null),
        ["unlit, standing"] = new(f => Drive(f, 10, 0, 200, HeadlampBeam.Off), null),
        ["dipped"] = new(f => Drive(f, 10, 30, 150, HeadlampBeam.Dipped), null),
        ["main beam on an empty road"] = new(f => Drive(f, 10, 30, 150, HeadlampBeam.Main), null),
        ["main beam toward an oncoming car"] = new(f => MeetAt(f, 80, HeadlampBeam.Main, 20), "mainBeam",
            @"^Main beam on toward an oncoming car from \d+ m ahead until it was \d+ m away \(dip before it is 100 m ahead\)$", MainBeamRule.DazzleMetres, Z: 4, Within: 4f),
        ["dipped toward an oncoming car"] = new(f => MeetAt(f, 80, HeadlampBeam.Dipped, 20), null),
    };

    /// <summary>
    /// Hands the theory names instead of Case objects, because a Case holds a delegate, which xUnit
    /// cannot serialise to list each row as its own test.
    /// </summary>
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
    public void A_headlamp_rule_raises_its_event_at_night_where_the_lesson_turns_it_on_and_never_otherwise(string name, bool turnedOn)
    {
        var c = Cases[name];
        // Both runs are at night, so an empty ledger in the second shows that the lesson's rule
        // list decides, not daylight.
        using var f = new LevelFixture(lessons: [turnedOn ? StreetWith(true, Both) : StreetWith(true)]);
        c.Drive(f);
        f.Game.Frames(1);

        var events = f.Ledger.Entries.Where(e => Both.Contains(e.Key)).ToList();
        if (c.Key == null || !turnedOn)
        {
            Assert.Empty(events);
            return;
        }
        var e = Assert.Single(events);
        Assert.Equal(c.Key, e.Key);
        Assert.Matches(new Regex(c.Text), e.Evidence.Text);
        Assert.Equal(c.Threshold, e.Evidence.Threshold);
        Assert.True(e.Evidence.Measured is > 0, "it measured something");
        if (c.Key == "mainBeam") Assert.True(e.Evidence.Measured <= MainBeamRule.DazzleMetres);
        Assert.True(e.Amount < 0, "it costs XP");
        // Ledger positions lie on the ground plane, so Y here is the world's z, the distance up
        // the road.
        Assert.InRange(e.Position.Y, c.Z - c.Within, c.Z + c.Within);
    }

    [Fact]
    public void Each_oncoming_car_met_on_main_beam_counts_once_however_long_the_beam_stays_on()
    {
        using var f = new LevelFixture(lessons: [StreetWith(true, Both)]);
        // 200 steps are 4 s. The cars close at 20 + 30 km/h, or 13.9 m/s, so the gap shrinks from
        // 90 m to about 34 m: within the dazzle distance throughout, and not yet past each other.
        MeetAt(f, 90, HeadlampBeam.Main, 200);
        Assert.Single(f.Ledger.Entries, e => e.Key == "mainBeam");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_lesson_at_night_is_dark_and_lights_its_cars(bool night)
    {
        using var f = new LevelFixture(lessons: [StreetWith(night)]);
        Assert.Equal(night, f.Car.InDark);
        Assert.Equal(night, f.Runtime.FindFirst<NightSky>() != null);
        // The player's car and the traffic car each have their lamps at night, and none by day.
        Assert.Equal(night ? 2 : 0, f.Level.Object.GetComponentsInChildren<CarLamps>().Count());
        f.Car.Beams = HeadlampBeam.Main;
        f.Game.Frames(2);
        var lamps = f.Car.Object.GetComponent<CarLamps>();
        // By day the car has no CarLamps, so lamps?.Drawn is null even though the beam was set to
        // main above.
        Assert.Equal(night ? HeadlampBeam.Main : null, lamps?.Drawn);
        if (night) Assert.True(lamps!.Main.ActiveSelf && !lamps.Dipped.ActiveSelf);
    }

    [Fact]
    public void The_headlights_key_switches_them_on_dipped_then_flicks_main_beam_and_a_long_press_on_the_pad_does_the_same()
    {
        using var f = new LevelFixture(lessons: [StreetWith(true)]);
        var input = f.Runtime.Input;
        var beams = new List<HeadlampBeam>();
        // From off, the key goes to dipped and then alternates between dipped and main. The loop
        // ends on dipped, which the pad checks below start from.
        for (var i = 0; i < 3; i++)
        {
            input.Tap(DrivingSchool.Platform.Input.Key.L);
            f.Game.Frames(2);
            beams.Add(f.Car.Beams);
        }
        Assert.Equal([HeadlampBeam.Dipped, HeadlampBeam.Main, HeadlampBeam.Dipped], beams);

        // On a pad: a short press of the camera's button changes the camera; a long one flicks the beam and leaves the camera.
        var camera = f.Runtime.Vehicles.Camera!;
        var mode = camera.Mode;
        var pad = DrivingSchool.Platform.Input.PadButton.RightStick;
        input.SetPadButton(pad, true);
        f.Game.Frames(3);
        input.SetPadButton(pad, false);
        f.Game.Frames(2);
        Assert.NotEqual(mode, camera.Mode);
        Assert.Equal(HeadlampBeam.Dipped, f.Car.Beams);
        mode = camera.Mode;
        input.SetPadButton(pad, true);
        // Held 0.2 s beyond the long-press time. The camera is compared only after the release, so
        // a change made on letting go would be caught too.
        f.Game.Seconds(DrivingSchool.Platform.Vehicle.DrivingControls.LongPress + 0.2);
        input.SetPadButton(pad, false);
        f.Game.Frames(2);
        Assert.Equal(mode, camera.Mode);
        Assert.Equal(HeadlampBeam.Main, f.Car.Beams);
        Assert.Equal("hold R stick", f.Runtime.Vehicles.Bindings.PadText(DrivingAction.Headlights));
    }

    [Fact]
    public void A_retry_at_night_stays_dark_and_the_menus_get_the_day_back()
    {
        using var f = new LevelFixture(lessons: [StreetWith(true)]);
        var render = f.Runtime.Render;
        // The default values of a fresh RenderSettings serve as the expected daytime look of the
        // menus.
        var day = new DrivingSchool.Platform.Render.RenderSettings();
        Assert.Equal(NightSky.Top, render.SkyTop);
        f.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.Escape);
        f.Game.Frames(1);
        f.Game.Click("RestartBtn");
        f.Game.Seconds(2);
        Assert.Equal((NightSky.Top, NightSky.Dark), (render.SkyTop, render.Ambient));
        Assert.True(f.Car.InDark);

        f.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.Escape);
        f.Game.Frames(1);
        f.Game.Click("HomeBtn");
        f.Game.Seconds(5);
        Assert.Equal((day.SkyTop, day.SkyHorizon, day.FogColor, day.SunColor, day.Ambient, day.FogDistance),
            (render.SkyTop, render.SkyHorizon, render.FogColor, render.SunColor, render.Ambient, render.FogDistance));
    }

    /// <summary>
    /// Runs two frames before looking, so each call also moves the game on. Null means that the
    /// hint is hidden.
    /// </summary>
    private static string? Hint(LevelFixture f)
    {
        f.Game.Frames(2);
        var hint = f.Session.Object.FindDescendant("Hint")!;
        return hint.ActiveSelf ? hint.FindChild("Text")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text : null;
    }

    [Fact]
    public void Each_headlamp_hint_shows_where_it_applies_until_it_is_followed_once_and_is_not_shown_again()
    {
        const DrivingSchool.Game.Core.Learned driving =
            DrivingSchool.Game.Core.Learned.Engine | DrivingSchool.Game.Core.Learned.SeatBelt | DrivingSchool.Game.Core.Learned.Drive;
        // The driving controls are seeded as learned so that their hints do not take the place of
        // the headlamp ones; Headlights and DipBeam stay unset, so their hints are still due.
        using var f = new LevelFixture(seedPrefs: p => p.SetInt(DrivingSchool.Game.Core.GameSettings.LearnedControls.Key, (int)driving),
            lessons: [StreetWith(true, Both)]);
        // At rest in the dark, before driving off.
        Assert.Equal("It is dark: Press L to switch on your headlights", Hint(f));
        f.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.L);
        Assert.Null(Hint(f));
        // On main beam in the lane, with a car coming.
        f.Car.Teleport(new Vector3(-1.75f, 0, 4), 0);
        f.Car.Beams = HeadlampBeam.Main;
        // Waits until the gap is 5 m inside the summed distance, so the check does not sit on the
        // very edge of the range.
        f.Game.Until(() => Oncoming(f).Transform.Position.Z - f.Car.Transform.Position.Z < MainBeamRule.DazzleMetres + MainBeamRule.CarefulMargin - 5,
            120, "the oncoming car to come near");
        Assert.Equal("A car is coming: Press L to dip your main beam", Hint(f));
        f.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.L);
        f.Game.Frames(2);
        Assert.Equal(HeadlampBeam.Dipped, f.Car.Beams);
        Assert.Null(Hint(f));
        // Learned: main beam toward the next car is not hinted at again, and the lamps off are not either.
        f.Car.Beams = HeadlampBeam.Main;
        Assert.Null(Hint(f));
        var learned = f.Game.Services.Settings.Learned;
        Assert.True(learned.HasFlag(DrivingSchool.Game.Core.Learned.Headlights) && learned.HasFlag(DrivingSchool.Game.Core.Learned.DipBeam));
    }
}
