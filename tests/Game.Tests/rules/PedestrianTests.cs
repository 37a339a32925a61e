/*
 * Tests how walkers, the learner's car, traffic and signals behave together at a crossing, from
 * the scoring rules to the replay. CrossingStreet builds a one-lesson game and, unless the lesson
 * is autoplayed or left unconfirmed, closes the objectives dialog and moves the car off the
 * street. The rule tests then wait for a walker to be in the right place, set the dashboard speed,
 * teleport the car and run a few frames. The longer tests advance frame by frame and compare each
 * walker's stage with the one before, counting events so that a run in which nothing happened
 * fails.
 */
using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Report;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Platform.Vehicle.Traffic;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// People at a zebra crossing: a small street with one crossing (at z = 60 unless a test says; its stripes 3 m deep,
/// kerb to kerb across x = -3.5 to 3.5), its walkers, and a traffic car where a test wants one.
/// </summary>
public sealed class CrossingStreet : IDisposable
{
    /// <summary>
    /// The z of the middle of the stripes; the lesson text and the tests' distances are both worked
    /// out from it.
    /// </summary>
    public readonly float Stripes;

    /// <summary>
    /// The edge of the stripes that the learner reaches first, half their 3 m depth before the
    /// middle: 58.5 for a crossing at 60.
    /// </summary>
    public float Near => Stripes - 1.5f;

    /// <summary>
    /// In this raw string only doubled braces are filled in, so the JSON's single braces stand as
    /// they are. The signal is spliced in as ready-made JSON, and a null leaves the field out. The
    /// traffic text brings its own leading comma because it follows the features list. Its route
    /// runs up one lane and back down the other, so the car meets the crossing from both sides.
    /// </summary>
    public static LevelFile Lesson(int walkers, float beat = 6, bool traffic = false, float stripes = 60, string? signal = null) => LevelLoader.Parse($$"""
        {
          "order": 1, "title": "Crossing", "reward": 100, "objectives": "Stop for people at the crossing.",
          "targetXp": 1, "speedLimit": 30,
          "spawn": { "at": [-1.75, 4], "heading": 0 },
          "roads": [ { "from": [0, -10], "to": [0, 200] } ],
          "features": [
            { "kind": "zebraCrossing", "at": [-1.75, {{stripes}}], "people": { "walkers": {{walkers}}, "beat": {{beat}}{{(signal == null ? "" : $", \"signal\": {signal}")}} } },
            { "kind": "finishBay", "at": [-1.75, 150] }
          ]
          {{(traffic ? """, "traffic": [ { "points": [[-1.75, 10], [-1.75, 140], [1.75, 140], [1.75, 10]], "speedKmh": 30, "start": 0.1 } ]""" : "")}}
        }
        """, "crossing.json");

    public CrossingStreet(int walkers, float beat = 6, bool traffic = false, string? autoplay = null, bool confirm = true, float stripes = 60,
        string? signal = null)
    {
        Stripes = stripes;
        Game = new GameHarness(options: new GameOptions { Lessons = [Lesson(walkers, beat, traffic, stripes, signal)], Level = 1, Autoplay = autoplay });
        // An autoplayed lesson gets no click and no teleport here, so the test must itself wait
        // for the drive to start; with confirm false the objectives dialog is not answered either.
        if (autoplay != null || !confirm) return;
        Game.Until(() => Game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
        Game.Frames(2);
        Game.Click("OkBtn");
        Game.Until(() => Game.Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the objectives dialog to close");
        // Off the street: nobody at the crossing waits for it.
        Car.Teleport(new Vector3(-60, 0, 0), 0);
    }

    public GameHarness Game { get; }
    public PedestrianCrossing Crossing => Game.Runtime.FindFirst<PedestrianCrossing>()!;
    public VehicleController Car => Game.Runtime.Vehicles.ActivePlayer!;
    public XP_Handler Ledger => Game.Services.MenuHandler!.XP_Handler!;
    public GameplayHandler Session => Game.Session;

    /// <summary>Whether a lesson has been started and its attempt is being driven.</summary>
    public bool Driving => Game.Services.MenuHandler?.gameplayHandler is { IsDriving: true };

    /// <summary>Whether the lesson's result screen is up.</summary>
    public bool AtResult => Game.Services.MenuHandler?.gameplayHandler is { } g && (g.LevelCompleteMenu.ActiveSelf || g.LevelFailMenu.ActiveSelf);

    /// <summary>
    /// Sets only the dashboard's reading. The tests place the car by teleport, so this is how they
    /// choose the speed at which it is judged.
    /// </summary>
    public float Speed
    {
        set => Game.Runtime.Vehicles.Dashboard!.SpeedKmh = value;
    }

    /// <summary>Runs frames until some walker satisfies <paramref name="wanted"/>, and gives its number.</summary>
    public int WalkerWhere(Func<int, bool> wanted, string what)
    {
        // Set inside the condition, so the number returned belongs to the very frame that ended
        // the wait. When several walkers qualify, the lowest number wins.
        var found = -1;
        Game.Until(() =>
        {
            for (var i = 0; i < Crossing.WalkerCount; i++)
                if (wanted(i)) { found = i; return true; }
            return false;
        }, 120, what);
        return found;
    }

    /// <summary>
    /// Runs n frames of 0.02 s each, so 50 of them make one second.
    /// </summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) Game.Runtime.Frame(0.02f);
    }

    public void Dispose() => Game.Dispose();
}

public class PedestrianTests
{
    /// <summary>
    /// These names also steer the test: "nobody" leaves out the walker, "above" picks the fast hit,
    /// and the whole text selects the switch case. Rewording one means changing those checks too,
    /// and a new name needs its own case label.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "onto the stripes while someone crosses",
        "onto the stripes with nobody about",
        "into a walker above walking pace",
        "into a walker at walking pace",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_rule_raises_its_entry_with_its_amount_evidence_and_place(string what)
    {
        using var s = new CrossingStreet(walkers: what.Contains("nobody") ? 0 : 1);
        var c = s.Crossing;
        // Gives null when the rule has raised nothing and throws when it has raised more than one
        // entry, so each lookup also checks that a mistake is charged only once.
        LedgerEntry? Entry(RuleInfo info) => s.Ledger.Entries.SingleOrDefault(e => e.Info == info);
        switch (what)
        {
            case "onto the stripes while someone crosses":
            {
                // Someone on the far half of the stripes, clear of the car's own lane.
                var i = s.WalkerWhere(i => c.IsOnCrossing(i) && c.PositionOf(i).X is > 0.2f and < 1.8f, "someone on the far half of the crossing");
                // Taken before the car arrives; the walker goes on moving during the three frames
                // below, which the 0.15 m tolerance on the measured distance has to cover.
                var walker = c.PositionOf(i);
                s.Speed = 25;
                // The car's centre goes 1.7 m before the near edge, at z = 56.8 for a crossing at
                // 60.
                s.Car.Teleport(new Vector3(-1.75f, 0, s.Near - 1.7f), 0);
                s.Game.Frames(3);
                var e = Entry(CrossingRule.NotStopped);
                Assert.NotNull(e);
                Assert.Equal(("notStopForPedestrian", -50), (e.Key, e.Amount));
                // How far the person was from the strip the car sweeps (its centre line at x = -1.75, 0.83 m either side).
                Assert.Equal(MathF.Abs(walker.X + 1.75f) - s.Car.Settings.ChassisSize.X / 2, e.Evidence.Measured!.Value, 0.15f);
                Assert.Equal(CrossingRule.Reach, e.Evidence.Threshold);
                Assert.StartsWith("drove onto the crossing with someone ", e.Evidence.Text, StringComparison.Ordinal);
                // Pinned on the crossing: its stripes from kerb to kerb.
                Assert.Equal((new Vector2(0, s.Stripes), new Vector2(7, 3)), (e.Evidence.Zone!.Value.Centre, e.Evidence.Zone.Value.Size));
                // Driving past someone is charged under its own rule and must not count as a hit
                // as well.
                Assert.Null(Entry(PedestrianHitRule.Hit));
                break;
            }
            case "onto the stripes with nobody about":
                s.Speed = 25;
                // The same place and speed as in the case above, so the missing walker is the only
                // difference; more frames are run to give a wrong entry time to appear.
                s.Car.Teleport(new Vector3(-1.75f, 0, s.Near - 1.7f), 0);
                s.Game.Frames(10);
                Assert.Null(Entry(CrossingRule.NotStopped));
                break;
            case "into a walker above walking pace":
            case "into a walker at walking pace":
            {
                var i = s.WalkerWhere(c.IsOnCrossing, "someone on the crossing");
                var fast = what.Contains("above");
                s.Speed = fast ? 20 : PedestrianHitRule.WalkingPace - 2;
                var at = c.PositionOf(i);
                // Puts the car in line with the walker, its centre 1.2 m short along the street,
                // and drops the walker's height so that the car is placed at road level.
                s.Car.Teleport(at with { Y = 0 } - new Vector3(0, 0, 1.2f), 0);
                s.Game.Frames(3);
                var e = Entry(PedestrianHitRule.Hit);
                if (!fast)
                {
                    // Contact below walking pace costs nothing and leaves the attempt running.
                    Assert.Null(e);
                    Assert.Equal(AttemptStage.Driving, s.Session.Attempt.Stage);
                    break;
                }
                Assert.NotNull(e);
                Assert.Equal(("hitPedestrian", -300, 20f, PedestrianHitRule.WalkingPace), (e.Key, e.Amount, e.Evidence.Measured, e.Evidence.Threshold));
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), e.Position) < 0.2f, $"pinned at {e.Position}, the walker was at {at}");
                // The largest penalty of all the rules.
                Assert.Equal(s.Ledger.Registry.Entries.Min(info => AmountOf(s.Ledger, info)), e.Amount);
                // The walker hit stays where it was.
                Assert.Equal(WalkerStage.Knocked, c.StageOf(i));
                break;
            }
        }
    }

    /// <summary>
    /// Prefers the amount held in the ledger's registry and falls back to the shipped
    /// configuration, so that a rule without a registered amount still takes part in the
    /// comparison.
    /// </summary>
    private static int AmountOf(XP_Handler ledger, RuleInfo info) =>
        ledger.Registry.Amounts.TryGetValue(info, out var a) ? a : GameConfig.LoadShipped(VehicleEntry.LoadShipped().Length).Xp.ByKey[info.ConfigKey].GetInt32();

    [Fact]
    public void Hitting_a_walker_fails_the_attempt_at_once_with_the_failed_screen_its_report_and_the_consolation()
    {
        using var s = new CrossingStreet(walkers: 2);
        // Read before the hit, so the check at the end measures only what this attempt paid out.
        var coins = s.Game.Runtime.App.Prefs.GetInt("TotalCoinsEarned", 0);
        var i = s.WalkerWhere(s.Crossing.IsOnCrossing, "someone on the crossing");
        s.Speed = 30;
        s.Car.Teleport(s.Crossing.PositionOf(i) with { Y = 0 } - new Vector3(0, 0, 1.2f), 0);
        s.Game.Frames(3);
        Assert.Equal(AttemptOutcome.Failed, s.Session.Attempt.Outcome);
        // No finish bay, no double-XP offer: the failed screen comes up in the next frames.
        s.Game.Until(() => s.Session.LevelFailMenu.ActiveSelf, 1, "the failed screen");
        Assert.False(s.Session.GetDoubleXpMenu.ActiveSelf);
        Assert.Equal(GameState.LevelFailed, s.Game.State);
        // The screen says where the XP went, the hit first.
        var mistakes = s.Session.LevelFailMenu.GetComponent<DrivingSchool.Game.Results.LevelFailMenuUIHandler>()!.Mistakes!.Text;
        // The amount is written with the true minus sign U+2212, so a plain hyphen here would not
        // match.
        Assert.StartsWith("<b>Where the XP went</b>\nHit a pedestrian  \u2212300 XP", mistakes, StringComparison.Ordinal);
        var kept = s.Game.Services.Reports.LatestJudged();
        Assert.NotNull(kept);
        Assert.Contains(kept.Events, e => e.Rule == "hitPedestrian");
        Assert.Equal("failed", kept.Verdict);
        // The failed lesson's consolation: a quarter of its reward.
        s.Game.Seconds(2);
        // The lesson's reward is 100, so 25 coins are added to whatever was there at the start.
        Assert.Equal(coins + 100 / 4, s.Game.Runtime.App.Prefs.GetInt("TotalCoinsEarned", 0));
    }

    [Fact]
    public void A_walker_waits_at_the_kerb_for_a_gap_in_traffic_and_then_crosses_and_traffic_stops_for_people_on_the_stripes()
    {
        using var s = new CrossingStreet(walkers: 1, beat: 4, traffic: true);
        var c = s.Crossing;
        var car = s.Game.Runtime.FindFirst<TrafficCar>()!;
        // The car must have the crossing among its holds, or the checks on standing for people
        // would have nothing to test.
        Assert.Contains(c, car.Holds);
        var waitedForTraffic = 0;
        var crossings = 0;
        var heldForSomeone = 0;
        var stage = c.StageOf(0);
        var side = MathF.Sign(c.PositionOf(0).X);
        // 5400 frames, which is 90 s at 60 frames a second.
        for (var frame = 0; frame < 60 * 90; frame++)
        {
            s.Game.Frames(1);
            var p = car.Transform.Position;
            // Metres between the car's front and the nearer edge of the stripes, from either
            // direction. A car 4 m long at z = 50 has 10 - 1.5 - 2 = 6.5 m left; a negative value
            // means that it overlaps the stripes.
            var along = MathF.Abs(p.Z - s.Stripes) - 1.5f - car.Length / 2;
            // Speed in the direction of the crossing: positive while the car approaches from
            // either side, negative once it has passed and drives away.
            var towards = MathF.Sign(s.Stripes - p.Z) * car.Transform.Forward.Z * car.Speed;
            // Seconds until the front reaches the stripes, such as 6.5 m at 8 m/s giving 0.81 s. A
            // car that is leaving, creeping or already at the stripes counts as never arriving.
            var comingIn = towards > PedestrianCrossing.Creeping && along > 0 ? along / towards : float.PositiveInfinity;
            var now = c.StageOf(0);
            if (now == WalkerStage.AtKerb && comingIn < PedestrianCrossing.Gap) waitedForTraffic++;
            // The car is measured after the frame in which the walker set off, when it has already
            // come a little closer, hence the 0.1 s allowance.
            if (stage == WalkerStage.AtKerb && now == WalkerStage.Crossing)
                Assert.True(comingIn >= PedestrianCrossing.Gap - 0.1f, $"stepped out with the car {comingIn:0.0} s away");
            if (c.AnyoneOn && car.IsHeld && car.Speed < 0.05f)
            {
                heldForSomeone++;
                // It stands with its front short of the stripes.
                Assert.True(along > 0, $"the held car's front is {along:0.00} m from the stripes");
            }
            // Never does a car stand or drive where a walker is.
            var w = c.PositionOf(0);
            // Compares along the axes, 1.2 m to each side and half the car's length plus 0.3 m
            // ahead and behind, which suits a car that runs parallel to z here.
            Assert.False(MathF.Abs(w.X - p.X) < 0.9f + 0.3f && MathF.Abs(w.Z - p.Z) < car.Length / 2 + 0.3f, $"the traffic car at {p} touched the walker at {w}");
            var nowSide = MathF.Sign(c.PositionOf(0).X);
            // Counts a crossing only when the walker is past the far kerb. On the way over from x
            // = -4 the sign changes at the middle, but nothing is counted until x exceeds 3.5.
            if (nowSide != side && MathF.Abs(c.PositionOf(0).X) > 3.5f) { crossings++; side = nowSide; }
            stage = now;
        }
        Assert.True(waitedForTraffic > 0, "the walker never had to wait for the car");
        Assert.True(crossings >= 3, $"the walker crossed {crossings} times in 90 s");
        Assert.True(heldForSomeone > 0, "the traffic car never stood for someone on the crossing");
    }

    [Fact]
    public void At_a_crossing_with_lights_people_step_out_only_on_their_green_and_waiting_at_red_is_not_stepping_out()
    {
        // Green for 4 s, red for 8 s, from 2 s into the cycle; no car anywhere near.
        using var s = new CrossingStreet(walkers: 3, beat: 3, signal: """{ "walk": 4, "wait": 8, "offset": 2 }""");
        var c = s.Crossing;
        Assert.IsType<FixedWalkSignal>(c.Signal);
        // The cycle is 4 + 8 = 12 s long and begins 2 s in: green at t = 0, red from t = 2, green
        // again from t = 10.
        bool Green(double t) => (t + 2) % 12 < 4;
        var stages = new WalkerStage[c.WalkerCount];
        var steppedOut = 0;
        var waitedAtRed = 0;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            s.Game.Frames(1);
            var t = c.Clock.Time;
            for (var i = 0; i < c.WalkerCount; i++)
            {
                var now = c.StageOf(i);
                if (stages[i] == WalkerStage.AtKerb && now == WalkerStage.Crossing)
                {
                    steppedOut++;
                    // The clock is read after the frame, so a walker who left on the last moment
                    // of green may be seen just after the change. At t = 2.00 the light is red,
                    // but 1.98 still counts as green.
                    Assert.True(Green(t - 0.02), $"walker {i} stepped out at {t:0.00} s, on red");
                }
                if (now == WalkerStage.AtKerb && !Green(t))
                {
                    waitedAtRed++;
                    // Someone held at red must not be reported as stepping out, which is a
                    // separate question from the walker's stage.
                    Assert.False(c.IsStepping(i));
                }
                stages[i] = now;
            }
        }
        Assert.True(steppedOut >= 6, $"{steppedOut} crossings in a minute");
        Assert.True(waitedAtRed > 0, "nobody ever waited for the green");
    }

    [Fact]
    public void At_the_crossing_the_traffic_lights_work_people_cross_on_their_green_alone_and_it_has_no_belisha_poles()
    {
        using var game = new GameHarness(options: new GameOptions { Level = LessonNumber.Of("traffic-lights") });
        game.Until(() => game.Runtime.FindFirst<PedestrianCrossing>() is { } c && c.Object.IsAlive, 30, "the lesson's crossing");
        var crossing = game.Runtime.FindFirst<PedestrianCrossing>()!;
        // This crossing takes its signal from the road's traffic light, not from a fixed cycle of
        // its own as in the test above.
        var head = Assert.IsType<TrafficLight>(crossing.Signal);
        // No zebra's beacon where the lights stand.
        var level = LevelLoader.LoadShipped()[LessonNumber.Of("traffic-lights") - 1];
        Assert.All(level.Crossings, c => Assert.True(CrossingLights.Lit(level, c)));
        var stages = new WalkerStage[crossing.WalkerCount];
        int steppedOut = 0, waitedAtRed = 0;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            // Read before the frame, because the light may change during the same frame in which a
            // walker decides to go.
            var green = head.PedestrianGreen;
            game.Frames(1);
            for (var i = 0; i < crossing.WalkerCount; i++)
            {
                var now = crossing.StageOf(i);
                if (stages[i] == WalkerStage.AtKerb && now == WalkerStage.Crossing)
                {
                    steppedOut++;
                    Assert.True(green, $"walker {i} stepped out while the traffic at the crossing had {head.Phase}");
                }
                if (now == WalkerStage.AtKerb && !head.PedestrianGreen) waitedAtRed++;
                stages[i] = now;
            }
        }
        Assert.True(steppedOut >= 3, $"{steppedOut} crossings in a minute");
        Assert.True(waitedAtRed > 0, "nobody ever waited for the green");
    }

    [Theory]
    [InlineData("careful")]
    [InlineData("careless")]
    public void The_careful_driver_stands_short_of_the_stripes_while_people_cross_and_the_careless_one_drives_on_without_hitting_them(string style)
    {
        // Where people are on the stripes as each driver comes (the walkers' rounds are the same in every run).
        using var s = new CrossingStreet(walkers: 3, autoplay: style, stripes: style == "careful" ? 120 : 40);
        s.Game.Until(() => s.Driving, 30, "the drive to start");
        var stoodForSomeone = false;
        while (s.Session.Attempt.Stage == AttemptStage.Driving)
        {
            s.Game.Frames(1);
            // Ends the loop with a failure if the attempt never leaves the driving stage.
            Assert.True(s.Game.Runtime.Clock.Time < 200, "the lesson went on for too long");
            var car = s.Car;
            var front = car.Transform.Position.Z + RouteDriver.FrontReach;
            // Standing counts only with the front within the last 6 m before the stripes, so a
            // halt elsewhere proves nothing. For a crossing at 120 that is between z = 112.5 and
            // 118.5.
            if (s.Crossing.AnyoneOn && car.SpeedKmh < 0.5f && front > s.Near - 6 && front < s.Near) stoodForSomeone = true;
        }
        var keys = s.Ledger.Entries.Select(e => e.Key).ToList();
        Assert.DoesNotContain("hitPedestrian", keys);
        if (style == "careful")
        {
            Assert.True(stoodForSomeone, "the careful driver never stood at the crossing for the people on it");
            Assert.DoesNotContain("notStopForPedestrian", keys);
        }
        else
        {
            Assert.False(stoodForSomeone);
            Assert.Contains("notStopForPedestrian", keys);
        }
    }

    [Fact]
    public void The_replay_shows_the_people_where_they_were_and_walking()
    {
        using var s = new CrossingStreet(walkers: 3, autoplay: "careful", stripes: 120);
        var g = s.Game;
        g.Until(() => s.AtResult, 240, "the result screen");
        var recorder = s.Ledger.Object.GetComponent<AttemptRecorder>()!;
        // The recording may still be running when the result screen appears, and the frame counts
        // below need it complete.
        g.Until(() => recorder.IsFinished, 10, "the end of the recording");
        g.Seconds(0.5);
        Assert.Equal(3, recorder.Walkers.Count);
        // Walkers and car are recorded step for step, so one frame number serves for both.
        Assert.Equal(recorder.Recording.FrameCount, recorder.Walkers.FrameCount);

        var report = Report.ReplayTests.OpenReport(g);
        g.Click("ReplayAllBtn");
        var replay = report.Replay!;
        // Only the copies are drawn.
        for (var i = 0; i < s.Crossing.WalkerCount; i++) Assert.False(s.Crossing.BodyOf(i).GetComponent<MeshRenderer>()!.IsActiveAndEnabled);
        Assert.Equal(3, replay.Walkers.Count);
        // Steps back to the start of the replay, so that the loop below goes through it from the
        // first step to the last.
        replay.Step(-1);
        while (replay.Time > replay.From) replay.Step(-1);
        // Each pose is a mesh of its own, so the number of different meshes seen is the number of
        // poses shown.
        var poses = new HashSet<Mesh>();
        var onStripes = 0;
        while (true)
        {
            // Rounded, because the division can land just under a whole number and a plain cast
            // would then pick the step before.
            var frame = (int)Math.Round(replay.Time / AttemptRecording.StepSeconds);
            for (var w = 0; w < replay.Walkers.Count; w++)
            {
                var was = recorder.Walkers.Frame(frame, w);
                var copy = replay.Walkers[w];
                Assert.True(Vector3.Distance(was.Position, copy.Transform.Position) < 1e-3f, $"walker {w} at step {frame}");
                poses.Add(copy.Mesh!);
                if (MathF.Abs(was.Position.Z - s.Stripes) < 1.5f && MathF.Abs(was.Position.X) < 3.5f) onStripes++;
            }
            // Tested after the checks, so the final step is compared as well.
            if (replay.Time >= replay.To) break;
            replay.Step(1);
        }
        // Standing and every step of the walk, and people on the stripes.
        Assert.True(poses.Count >= PedestrianArt.WalkPoses, $"{poses.Count} poses shown");
        Assert.True(onStripes > 0);
        replay.Exit();
        // Leaving the replay must switch the real walkers' renderers back on, or they would stay
        // invisible.
        for (var i = 0; i < s.Crossing.WalkerCount; i++) Assert.True(s.Crossing.BodyOf(i).GetComponent<MeshRenderer>()!.Enabled);
    }
}
