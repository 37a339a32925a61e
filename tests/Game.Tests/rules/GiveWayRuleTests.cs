using System.Numerics;
using System.Text.RegularExpressions;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Vehicle.Traffic;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// Giving way where a minor road meets a priority road, on lesson 1's open ground: a give-way line of a minor road
/// that runs north (+Z), the junction's plate beyond it, and a main road across the plate whose traffic comes from
/// the east. The car is put short of the line and then just past it, so its front crosses the line in one step.
/// </summary>
public class GiveWayRuleTests
{
    // The zone (3.5 m by 6) in the minor road's lane; its line, the far edge, is at z = 33.
    private static readonly Vector3 ZoneAt = new(-40, 0, 30);
    private const float Line = 33f;
    private static readonly Vector2 Plate = new(-38.25f, 40f);
    private const float Half = 7f;
    // The main road's lane nearest the line, driven westwards; the plate's east edge is where its cars come on.
    private const float MainLaneZ = 38.25f;
    private const float PlateEast = -38.25f + Half;
    private static readonly Vector3 Short = new(-40, 0, 29);
    private static readonly Vector3 Past = new(-40, 0, 31.5f);
    private static readonly Vector3 InTheLane = new(-38.25f, 0, MainLaneZ);

    private static readonly XpAmounts Xp = GameConfig.LoadShipped(VehicleEntry.LoadShipped().Length).Xp;

    private static int Amount(RuleInfo info) => Xp.ByKey[info.ConfigKey].GetInt32();

    private static GiveWayZone AddLine(LevelFixture f, bool stop = false)
    {
        var zone = f.AddZone<GiveWayZone>(ZoneAt, new Vector3(3.5f, 3, 6));
        zone.PlateCentre = Plate;
        zone.PlateHalf = Half;
        zone.Stop = stop;
        return zone;
    }

    /// <summary>A car on the main road coming from the east at 8 m/s, brought up to speed until its front is <paramref name="metres"/> from the plate.</summary>
    private static TrafficCar MainRoadCar(LevelFixture f, float metres)
    {
        var car = AddCar(f, [new(80, 0, MainLaneZ), new(-120, 0, MainLaneZ)], 0);
        f.Game.Until(() => car.Transform.Position.X - car.Length / 2 - PlateEast <= metres, 30, "the main road's car to come up");
        Assert.Equal(8f, car.Speed, 0.01f);
        return car;
    }

    private static TrafficCar AddCar(LevelFixture f, Vector3[] points, float at)
    {
        var o = f.Level.Object.CreateChild("Traffic Car", points[0]);
        var car = o.AddComponent<TrafficCar>(t =>
        {
            t.CruiseSpeed = 8f;
            t.SetRoute(points, loop: false);
        });
        car.PlaceOnRoute(at);
        return car;
    }

    /// <summary>Short of the line, then its front over it in one step; the gap the rule saw, worked out from the main road's car then.</summary>
    private static float? PullOut(LevelFixture f, TrafficCar? from)
    {
        f.Park(Short);
        f.Steps(3);
        f.Park(Past);
        f.Steps(1);
        return from is { } car ? (car.Transform.Position.X - car.Length / 2 - PlateEast) / car.Speed : null;
    }

    public sealed record Case(string Key, Func<LevelFixture, float?> Drive, string Text, Vector3 Where);

    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["main road clear"] = new("gaveWay", f => PullOut(f, null), "^pulled out with the main road clear \\(a safe gap is 4\\.0 s\\)$", Past),
        ["a safe gap"] = new("gaveWay", f => PullOut(f, MainRoadCar(f, 60)),
            "^pulled out with the nearest car on the main road 7\\.\\d s away \\(a safe gap is 4\\.0 s\\)$", Past),
        ["a car on the minor road behind is no priority"] = new("gaveWay", f =>
        {
            AddCar(f, [new(-41.75f, 0, -10), new(-41.75f, 0, 90)], 0);
            f.Steps(50);
            return PullOut(f, null);
        }, "^pulled out with the main road clear \\(a safe gap is 4\\.0 s\\)$", Past),
        ["too short a gap"] = new("failedToGiveWay", f => PullOut(f, MainRoadCar(f, 14)),
            "^pulled out with a car on the main road 1\\.\\d s from the junction \\(a safe gap is 4\\.0 s\\)$", Past),
        ["a car on the plate"] = new("failedToGiveWay", f =>
        {
            PullOut(f, MainRoadCar(f, -2));
            return 0f;
        },
            "^pulled out with a car on the main road 0\\.0 s from the junction \\(a safe gap is 4\\.0 s\\)$", Past),
        ["made it brake"] = new("madeTrafficBrake", f =>
        {
            var gap = PullOut(f, MainRoadCar(f, 14));
            // On into the main road's lane, where its car has to brake not to hit it.
            f.Park(InTheLane);
            f.Steps(100);
            return gap;
        }, "^a car on the main road had to brake for you at \\d+ km/h: it was 1\\.\\d s from the junction as you pulled out \\(a safe gap is 4\\.0 s\\)$", InTheLane),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Pulling_out_over_the_line_scores_the_gap_to_the_main_road_s_traffic_where_it_was_measured(string name)
    {
        var c = Cases[name];
        using var f = new LevelFixture();
        var line = AddLine(f);
        var gap = c.Drive(f);
        f.Game.Frames(1);

        var info = RuleRegistry.Shipped.Entries.Single(e => e.ReportKey == c.Key);
        var events = f.Ledger.Entries.Where(e => e.Info == info).ToList();
        var e = Assert.Single(events);
        Assert.Matches(new Regex(c.Text), e.Evidence.Text);
        if (gap is { } g) Assert.Equal(g, e.Evidence.Measured!.Value, 0.15f);
        else Assert.Null(e.Evidence.Measured);
        Assert.Equal(new RightOfWayConfig().SafeGapSeconds, e.Evidence.Threshold);
        Assert.Equal(Amount(info), e.Amount);
        Assert.Equal(info.Icon, e.Icon);
        Assert.True(Vector2.Distance(new Vector2(c.Where.X, c.Where.Z), e.Position) <= 1f, $"the event was placed at {e.Position}");
        // Pinned on the report's map over the line's zone.
        Assert.Equal(new Vector2(ZoneAt.X, ZoneAt.Z), e.Evidence.Zone!.Value.Centre);
        // Each crossing is judged once: the line pays or costs, never both.
        Assert.Single(f.Ledger.Entries, x => x.Info == GiveWayRule.GaveWay || x.Info == GiveWayRule.FailedToGiveWay);
        Assert.True(line.Crossed);
    }

    [Fact]
    public void Making_a_main_road_car_brake_costs_more_than_pulling_out_too_soon_and_is_told_once()
    {
        Assert.True(Amount(GiveWayRule.MadeTrafficBrake) < Amount(GiveWayRule.FailedToGiveWay));
        Assert.True(Amount(GiveWayRule.FailedToGiveWay) < 0 && Amount(GiveWayRule.GaveWay) > 0);
        using var f = new LevelFixture();
        AddLine(f);
        var car = MainRoadCar(f, 14);
        PullOut(f, car);
        f.Park(InTheLane);
        f.Game.Until(() => car.Speed < 0.05f, 10, "the main road's car to stop for the car in its lane");
        f.Steps(50);
        Assert.True(car.IsBlocked);
        Assert.Same(f.Car.Object, car.BlockedBy!.Object);
        Assert.Single(f.Ledger.Entries, x => x.Info == GiveWayRule.MadeTrafficBrake);
        Assert.Single(f.Ledger.Entries, x => x.Info == GiveWayRule.FailedToGiveWay);
    }

    [Fact]
    public void A_line_crossed_backwards_or_never_reached_scores_nothing_and_one_left_behind_is_judged_afresh_next_time()
    {
        using var f = new LevelFixture();
        var line = AddLine(f);
        // Into the zone from past the line, and back out.
        f.Park(Past);
        f.Steps(3);
        f.Park(Short);
        f.Steps(3);
        f.Park(new Vector3(-60, 0, 0));
        f.Steps(3);
        Assert.DoesNotContain(f.Ledger.Entries, x => x.Info == GiveWayRule.GaveWay || x.Info == GiveWayRule.FailedToGiveWay);

        PullOut(f, null);
        f.Park(new Vector3(-60, 0, 0));
        f.Steps(3);
        Assert.False(line.Crossed);
        PullOut(f, null);
        f.Game.Frames(1);
        Assert.Equal(2, f.Ledger.Entries.Count(x => x.Info == GiveWayRule.GaveWay));
    }

    public static TheoryData<string> PlayerPlaces => new() { "on the plate", "away" };

    /// <summary>
    /// A car on the minor road comes up to the line: it stands short of it while the player's car is in the junction
    /// (the player has priority there), and goes on once the junction is clear.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayerPlaces))]
    public void A_car_on_the_minor_road_waits_at_the_line_while_the_player_has_the_junction(string player)
    {
        using var f = new LevelFixture();
        var line = AddLine(f);
        var onPlate = player == "on the plate";
        f.Park(onPlate ? InTheLane : new Vector3(-60, 0, 0));
        var car = AddCar(f, [new(-41.75f, 0, 0), new(-41.75f, 0, 90)], 0);
        f.Game.Seconds(8);
        var front = car.Transform.Position.Z + car.Length / 2;
        if (!onPlate)
        {
            Assert.True(front > Line + 5, $"the car stood at {front} with the junction clear");
            return;
        }
        Assert.Contains(line, car.Holds);
        Assert.True(car.IsHeld);
        Assert.True(car.Speed < 0.05f);
        Assert.InRange(front, Line - 1.5f, Line);

        f.Park(new Vector3(-60, 0, 0));
        f.Game.Seconds(4);
        Assert.False(car.IsHeld);
        Assert.True(car.Transform.Position.Z - car.Length / 2 > Line, "the car never went on over the line");
    }

    /// <summary>
    /// The lesson of giving way, driven by both autopilots: the careful one stands at the first line while a car on
    /// the main road is near, lets the side street's car wait for it, and never makes anyone brake; the careless one
    /// pulls out in front of the main road's traffic.
    /// </summary>
    [Fact]
    public void In_the_lesson_the_careful_driver_waits_for_a_gap_and_the_side_street_s_car_waits_for_it()
    {
        using var game = new GameHarness(options: new GameOptions { Level = LessonNumber.Of("giving-way"), Autoplay = "careful" });
        bool stoodForTraffic = false, sideCarWaited = false, sideCarWent = false;
        game.Until(() =>
        {
            var driver = game.Runtime.FindFirst<Autopilot>()?.Driver;
            var car = game.Runtime.Vehicles.ActivePlayer;
            if (driver != null && car != null)
            {
                var lines = game.Runtime.FindAll<GiveWayZone>().ToList();
                var first = lines.Single(z => z.LineCentre.X > -10);
                var side = lines.Single(z => z.LineCentre.X < -100);
                var front = car.Transform.Position + car.Transform.Forward * RouteDriver.FrontReach;
                if (driver.Held && car.SpeedKmh < 1 && first.PastLine(front) is < 0 and > -3
                    && first.PriorityGap(out _) is { } gap && gap < new RightOfWayConfig().SafeGapSeconds) stoodForTraffic = true;
                var sideCar = side.Minor.Single();
                var sideFront = sideCar.Transform.Position + sideCar.Transform.Forward * (sideCar.Length / 2);
                // Held with no car on the main road near: for the player's car alone.
                var need = new RightOfWayConfig().SafeGapSeconds + GiveWayRule.PullOutSeconds;
                if (sideCar.IsHeld && sideCar.Speed < 0.05f && (side.PriorityGap(out _) ?? float.MaxValue) >= need
                    && side.PlayerTimeToPlate() is { } player && player < need) sideCarWaited = true;
                if (sideCarWaited && side.PastLine(sideFront) > 2) sideCarWent = true;
            }
            return Verdict.Of(game.Services.MenuHandler?.gameplayHandler) != null;
        }, 240, "a verdict");
        Assert.True(stoodForTraffic, "the careful driver never stood at the line for a car on the main road");
        Assert.True(sideCarWaited, "the side street's car never waited for the player alone");
        Assert.True(sideCarWent, "the side street's car never went on after the player");
        var entries = game.Services.Ledger!.Entries;
        Assert.Equal(2, entries.Count(e => e.Info == GiveWayRule.GaveWay));
        Assert.DoesNotContain(entries, e => e.Info == GiveWayRule.FailedToGiveWay || e.Info == GiveWayRule.MadeTrafficBrake);
    }

    [Fact]
    public void In_the_lesson_the_careless_driver_pulls_out_in_front_of_the_main_road_s_traffic()
    {
        using var game = new GameHarness(options: new GameOptions { Level = LessonNumber.Of("giving-way"), Autoplay = "careless" });
        game.Until(() => Verdict.Of(game.Services.MenuHandler?.gameplayHandler) != null, 240, "a verdict");
        var entries = game.Services.Ledger!.Entries;
        Assert.Contains(entries, e => e.Info == GiveWayRule.FailedToGiveWay);
        Assert.Contains(entries, e => e.Info == GiveWayRule.MadeTrafficBrake);
        Assert.Equal("failed", Verdict.Of(game.Services.MenuHandler?.gameplayHandler));
    }
}
