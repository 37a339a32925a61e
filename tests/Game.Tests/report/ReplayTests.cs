/*
 * Checks that a replay opened from the lesson report shows what was driven, that its buttons and
 * keys work, and that watching it changes nothing. PlayToResult drives a lesson on autopilot to
 * the result screen while a StepProbe notes cars and lamps at each physics step, then waits for
 * the recorder to finish. OpenReport opens the report, from which the tests start a replay of the
 * whole attempt or of one event. Probe and replay are matched by step number, counted from the
 * start of the attempt.
 */
using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Report;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle.Traffic;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Report;

/// <summary>
/// What the lesson looked like at each physics step of the attempt, taken by the test itself while the lesson is
/// driven: the player's car body (where its model is drawn) and its lamps, and every traffic car and its lamps.
/// </summary>
public sealed class StepProbe : Behaviour
{
    /// <summary>
    /// Keyed by the step within the attempt, not by the simulation's own count, so that a replay
    /// time can be turned into a key.
    /// </summary>
    public readonly Dictionary<long, (Vector3 Body, Vector3 Model, Lamps Lamps, Vector3[] Traffic, Lamps[] TrafficLamps)> Steps = new();

    /// <summary>
    /// Notes nothing until there is an active ledger and a live level, so menus and loading leave
    /// no entries.
    /// </summary>
    protected internal override void FixedUpdate()
    {
        var ledger = Runtime.Services.MenuHandler?.XP_Handler;
        var level = Runtime.Services.MenuHandler?.gameplayHandler?.SpawnedLevel;
        if (ledger is not { IsActiveAndEnabled: true } || level is not { IsAlive: true }) return;
        var car = level.GetComponent<LevelManager>()!.MyCar!;
        var visuals = car.Object.GetComponentInChildren<VehicleVisuals>()!;
        var traffic = level.GetComponentsInChildren<TrafficCar>().ToArray();
        // Subtracting the start makes the attempt begin near zero: a clock at 125 with StartStep
        // 120 gives step 5.
        var step = Runtime.Simulation.Clock.FixedStepCount - ledger.StartStep;
        // Both the body's position and the drawn model's world position are kept, since the model
        // may sit apart from the body. A traffic car without TrafficLamps is noted as Lamps.None,
        // which keeps the two traffic arrays the same length and in the same order.
        Steps[step] = (car.Transform.Position, car.Object.FindDescendant("Model")!.Transform.LocalToWorld.Translation,
            LampsOf(visuals.LeftLamps, visuals.RightLamps, visuals.BrakeLamps),
            traffic.Select(t => t.Transform.Position).ToArray(),
            traffic.Select(t => t.Object.GetComponent<TrafficLamps>() is { } l ? LampsOf(l.Left, l.Right, l.Brake) : Lamps.None).ToArray());
    }

    /// <summary>
    /// The first lamp of each side stands for the whole group, so each array needs at least one
    /// element.
    /// </summary>
    public static Lamps LampsOf(SceneObject[] left, SceneObject[] right, SceneObject[] brake) =>
        (left[0].ActiveSelf ? Lamps.Left : 0) | (right[0].ActiveSelf ? Lamps.Right : 0) | (brake[0].ActiveSelf ? Lamps.Brake : 0);

    /// <summary>
    /// Unlike the overload for scene arrays, this accepts a ghost with empty lamp arrays and counts
    /// them as unlit, which matches the Lamps.None noted for a traffic car without lamps.
    /// </summary>
    public static Lamps LampsOf(GhostCar g) =>
        (g.Left.Length > 0 && g.Left[0].ActiveSelf ? Lamps.Left : 0) | (g.Right.Length > 0 && g.Right[0].ActiveSelf ? Lamps.Right : 0)
        | (g.Brake.Length > 0 && g.Brake[0].ActiveSelf ? Lamps.Brake : 0);
}

public class ReplayTests
{
    /// <summary>Plays a lesson on the autopilot to its result screen, with the test's own probe watching every step.</summary>
    internal static (GameHarness Game, StepProbe Probe) PlayToResult(int level, string style)
    {
        var g = new GameHarness(options: new GameOptions { Level = level, Autoplay = style });
        var probeObject = g.Runtime.CreateObject("Step probe");
        // The probe is created before the lesson is up, so it has to outlive the scene loads on
        // the way there.
        probeObject.SurviveSceneLoad();
        var probe = probeObject.AddComponent<StepProbe>();
        // Passing and failing both end the wait, so a careless drive gets through as well as a
        // careful one.
        g.Until(() => g.Services.MenuHandler?.gameplayHandler is { } s && s.Object.IsAlive && (s.LevelCompleteMenu.ActiveSelf || s.LevelFailMenu.ActiveSelf),
            240, "the result screen");
        var recorder = g.Services.MenuHandler!.XP_Handler!.Object.GetComponent<AttemptRecorder>()!;
        // The recorder can still be running when the result screen appears, and a replay compared
        // before it is done could lack the last frames.
        g.Until(() => recorder.IsFinished, 10, "the end of the recording");
        g.Seconds(0.5);
        // The harness is handed over undisposed; the calling test disposes it.
        return (g, probe);
    }

    internal static LessonReportUIHandler OpenReport(GameHarness g)
    {
        g.Click("ReportBtn");
        var report = g.Session.ReportUI!;
        g.Until(() => !g.Runtime.Tweens.IsScaling(report.DialogRef.Transform), 5, "the report to open");
        return report;
    }

    /// <summary>
    /// Everything a replay could alter by mistake: score, coins, unlocked level, stored reports,
    /// car positions and the step count. Record equality compares the Traffic array by reference,
    /// so that field has to be compared separately.
    /// </summary>
    private sealed record Snapshot(int Total, int Entries, int Coins, int Unlocked, int Kept, string Stored, Vector3 Car, Vector3[] Traffic, long Steps);

    private static Snapshot Take(GameHarness g)
    {
        var level = g.Session.SpawnedLevel!;
        // A store file that does not exist yet is read as empty text, so a file that appears with
        // content between two snapshots shows up as a difference.
        var store = g.Services.Reports.StorePath!;
        return new Snapshot(g.Services.MenuHandler!.XP_Handler!.Total_Level_XPs, g.Services.MenuHandler.XP_Handler.Entries.Count,
            g.ReadPrefsFile().GetInt("TotalCoinsEarned", 0), g.ReadPrefsFile().GetInt("UnlockedLevel", 0), g.Services.Reports.KeptThisRun,
            File.Exists(store) ? File.ReadAllText(store) : "", level.GetComponent<LevelManager>()!.MyCar!.Transform.Position,
            level.GetComponentsInChildren<TrafficCar>().Select(t => t.Transform.Position).ToArray(), g.Runtime.Simulation.Clock.FixedStepCount);
    }

    [Fact]
    public void A_replay_of_the_whole_attempt_shows_the_same_car_traffic_and_lamps_at_every_step_and_changes_nothing()
    {
        var (g, probe) = PlayToResult(8, "careful");
        using var game = g;
        var report = OpenReport(g);
        var before = Take(g);

        g.Click("ReplayAllBtn");
        var replay = report.Replay!;
        Assert.NotNull(replay);
        // The live cars are out of the picture; only their copies are drawn.
        var live = g.Session.CurrentSpawnedLevel().MyCar!.Object;
        // Checked through IsActiveAndEnabled, so a renderer counts as hidden whether it or its
        // object was switched off.
        Assert.All(live.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.IsActiveAndEnabled));
        g.Click("ReplayStepBack"); // pauses at the start
        Assert.False(replay.Playing);
        while (replay.Time > replay.From) replay.Step(-1);

        var recorded = g.Services.MenuHandler!.XP_Handler!.Object.GetComponent<AttemptRecorder>()!.Recording.FrameCount;
        var worst = 0f;
        var lampsSeen = Lamps.None;
        var compared = 0;
        while (true)
        {
            // Rounding absorbs floating-point error in the time: with steps of 0.02 s, a time of
            // 0.0599 gives step 3, where truncation would give 2.
            var step = (long)Math.Round(replay.Time / AttemptRecording.StepSeconds);
            // A step the probe did not note is passed over without being counted, so it surfaces
            // later as a difference between compared and recorded.
            if (probe.Steps.TryGetValue(step, out var was))
            {
                var ghostModel = replay.Player!.Root.FindDescendant("Model")!.Transform.LocalToWorld.Translation;
                worst = MathF.Max(worst, Vector3.Distance(ghostModel, was.Model));
                Assert.Equal(was.Lamps, StepProbe.LampsOf(replay.Player));
                lampsSeen |= was.Lamps;
                Assert.Equal(was.Traffic.Length, replay.Traffic.Count);
                for (var c = 0; c < was.Traffic.Length; c++)
                {
                    worst = MathF.Max(worst, Vector3.Distance(replay.Traffic[c].Root.Transform.Position, was.Traffic[c]));
                    Assert.Equal(was.TrafficLamps[c], StepProbe.LampsOf(replay.Traffic[c]));
                    lampsSeen |= was.TrafficLamps[c];
                }
                compared++;
            }

            // The end is tested after the comparison and before the next step, so the last frame
            // is compared too.
            if (replay.Time >= replay.To) break;
            replay.Step(1);
        }
        // Every recorded step was shown, and the probe saw each of them while the lesson was driven.
        Assert.Equal(recorded, compared);
        Assert.True(worst < 0.03f, $"the replay strayed {worst:0.000} m from what was driven");
        // Each kind of lamp must have been lit at least once, or the lamp comparisons would have
        // passed on dark cars alone.
        Assert.Equal(Lamps.Left | Lamps.Right | Lamps.Brake, lampsSeen & (Lamps.Left | Lamps.Brake | Lamps.Right));

        // Escape ends the replay alone: the report stays open beneath it, and the live cars'
        // renderers are enabled again.
        g.Runtime.Input.Tap(DrivingSchool.Platform.Input.Key.Escape);
        g.Frames(2);
        Assert.Null(report.Replay);
        Assert.True(report.Object.ActiveSelf);
        Assert.All(live.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
        Assert.Null(g.Runtime.FindFirst<ReplayHandler>());
        g.Click("ReportCloseBtn");
        g.Until(() => !report.Object.ActiveSelf, 2, "the report to close");
        var after = Take(g);
        // Nothing scored, paid, stored or unlocked, and the lesson stood still while the report was open.
        Assert.Equal(before with { Car = default, Traffic = [], Steps = 0 }, after with { Car = default, Traffic = [], Steps = 0 });
        // The fields blanked above are compared here, the traffic element by element.
        Assert.Equal(before.Car, after.Car);
        Assert.Equal(before.Traffic, after.Traffic);
        Assert.Equal(before.Steps, after.Steps);
        Assert.False(g.Runtime.Simulation.IsPaused);
    }

    [Fact]
    public void A_replay_at_night_shows_the_beams_as_they_were_driven()
    {
        // The careless driver moves off unlit and puts main beam on for the oncoming cars; traffic drives dipped.
        var (g, _) = PlayToResult(LessonNumber.Of("night"), "careless");
        using var game = g;
        var report = OpenReport(g);
        g.Click("ReplayAllBtn");
        var replay = report.Replay!;
        g.Click("ReplayStepBack");
        while (replay.Time > replay.From) replay.Step(-1);
        // A set keeps each combination of beams once, however many frames show it.
        var seen = new HashSet<(bool Head, bool Dipped, bool Main)>();
        while (true)
        {
            var (head, dipped, main) = replay.Player!.Beams!.Value;
            seen.Add((head.ActiveSelf, dipped.ActiveSelf, main.ActiveSelf));
            Assert.All(replay.Traffic.Where(t => t.Beams != null), t => Assert.True(t.Beams!.Value.Dipped.ActiveSelf));
            if (replay.Time >= replay.To) break;
            replay.Step(1);
        }
        // Exactly two combinations may occur: all unlit, and headlamps with main beam but not
        // dipped. An extra or a missing one fails the test.
        Assert.Equal(new HashSet<(bool, bool, bool)> { (false, false, false), (true, false, true) }, seen);
    }

    [Fact]
    public void Watching_an_event_plays_from_before_it_to_after_it_with_its_evidence_and_the_controls_work()
    {
        var (g, _) = PlayToResult(8, "careless");
        using var game = g;
        var report = OpenReport(g);
        var events = report.Report!.Events;
        // Picks an event late enough for the full lead-in, so the replay's start is not cut off at
        // the beginning of the recording: if Before were 4 s, an event at 5.5 s would qualify and
        // start at 1.5 s.
        var pick = events.Select((e, i) => (e, i)).First(x => x.e.Time > LessonReportUIHandler.Before + 1).i;
        report.ShowPage(pick / LessonReportUIHandler.RowsPerPage);
        g.Frames(1);
        // Pages count from zero and row names from one: with 6 rows a page, event 8 is on page 1
        // as "ReportRow 3".
        g.Click($"ReportRow {pick % LessonReportUIHandler.RowsPerPage + 1}");
        Assert.Equal(pick, report.Selected);
        g.Click("WatchBtn");
        var replay = report.Replay!;
        var moment = events[pick];
        Assert.Equal(moment.Time - LessonReportUIHandler.Before, replay.From, 3);
        // An event close to the end has less to show after it, so the replay stops at the
        // recording's duration.
        Assert.Equal(Math.Min(moment.Time + LessonReportUIHandler.After, g.Services.MenuHandler!.XP_Handler!.Object.GetComponent<AttemptRecorder>()!.Recording.Duration), replay.To, 3);
        Assert.Equal(moment.Text, replay.EvidenceText.Text);
        Assert.True(replay.Playing);

        var start = replay.Time;
        g.Seconds(1);
        Assert.Equal(start + 1, replay.Time, 1);
        g.Click("ReplaySpeed 0.25");
        var quarter = replay.Time;
        g.Seconds(1);
        // At quarter speed one second of game time moves the replay by 0.25 s.
        Assert.Equal(quarter + 0.25, replay.Time, 1);
        g.Click("ReplayPlayBtn");
        Assert.False(replay.Playing);
        var paused = replay.Time;
        g.Seconds(0.5);
        Assert.Equal(paused, replay.Time);
        // A step lands on the recorded frame next to the one shown.
        var frame = Math.Round(paused / AttemptRecording.StepSeconds);
        g.Click("ReplayStepForward");
        Assert.Equal((frame + 1) * AttemptRecording.StepSeconds, replay.Time, 4);
        g.Click("ReplayStepBack");
        g.Click("ReplayStepBack");
        // One step forward and two back from frame n end at n - 1, so a pause at frame 150 goes to
        // 151 and then to 149.
        Assert.Equal((frame - 1) * AttemptRecording.StepSeconds, replay.Time, 4);

        // The three cameras, in turn, each drawing the scene from the replay's camera.
        foreach (var mode in new[] { "Cockpit", "Top", "Chase" })
        {
            g.Click("ReplayCameraBtn");
            Assert.Equal(mode, replay.CameraText.Text);
            // Single also makes sure that there is exactly one camera of that name in the scene.
            Assert.Equal(replay.Object.Runtime.FindAll<Camera>().Single(c => c.Object.Name == "Replay Camera"), WorldDrawList.ActiveCamera(g.Runtime));
        }
        g.Click("ReplayExitBtn");
        g.Frames(1);
        Assert.Null(report.Replay);
        Assert.NotEqual("Replay Camera", WorldDrawList.ActiveCamera(g.Runtime)!.Object.Name);
        Assert.NotNull(g.Button("WatchBtn"));
    }

    /// <summary>
    /// The replay's keys, pressed as a player would while it plays: Space pauses and plays again, Left and Right
    /// step back and forward. Each does that one thing: the focus neither presses the play button with Space nor
    /// moves with the arrows.
    /// </summary>
    [Theory]
    [InlineData("Space", false, 0)]
    [InlineData("Space Space", true, 0)]
    [InlineData("Space Left Left", false, -2)]
    [InlineData("Space Right", false, 1)]
    [InlineData("Left", false, -1)]
    public void The_replay_keys_work_the_replay_and_leave_the_focus_alone(string keys, bool playing, int steps)
    {
        var (g, _) = PlayToResult(8, "careful");
        using var game = g;
        var report = OpenReport(g);
        g.Click("ReplayAllBtn");
        var replay = report.Replay!;
        // Moves well away from the start, so that the steps back have recorded frames to land on.
        g.Seconds(2);
        // As a keyboard player comes to it: the focus on the replay's controls, its ring showing.
        g.Press("Tab");
        var focus = g.Runtime.Ui.Focus;
        var focused = focus.Resolve(g.Runtime.Ui.Layout());
        Assert.NotNull(focused);
        Assert.Same(replay.Object, focused.Object.Root);

        // Each key acts before the replay moves on in its frame: a pause holds the time shown, a step moves one
        // recorded frame off it.
        var before = replay.Time;
        g.PressAll(keys);
        // Gives a replay that was not really paused time to drift off the expected frame.
        g.Seconds(0.5);

        Assert.Equal(playing, replay.Playing);
        // A playing replay has moved on during the wait, so its time is checked only when paused.
        // From frame 100, "Space Left Left" must show frame 98, and "Left" alone both pauses and
        // shows 99.
        if (!playing)
            Assert.Equal(steps == 0 ? before : (Math.Round(before / AttemptRecording.StepSeconds) + steps) * AttemptRecording.StepSeconds, replay.Time, 4);
        Assert.Same(focused, focus.Resolve(g.Runtime.Ui.Layout()));
    }

    [Fact]
    public void A_held_arrow_in_a_replay_leaves_the_focus_where_it_is_past_the_repeat_delay()
    {
        var (g, _) = PlayToResult(8, "careful");
        using var game = g;
        var report = OpenReport(g);
        g.Click("ReplayAllBtn");
        g.Seconds(1);
        g.Press("Tab");
        var focus = g.Runtime.Ui.Focus;
        var focused = focus.Resolve(g.Runtime.Ui.Layout());
        g.Runtime.Input.SetKey(DrivingSchool.Platform.Input.Key.Right, true);
        // Long enough for a held arrow to pass the repeat delay and several repeats, any of which
        // could move the focus if the navigator still received the key.
        g.Seconds(FocusNavigator.RepeatDelay + FocusNavigator.RepeatInterval * 4);
        g.Runtime.Input.SetKey(DrivingSchool.Platform.Input.Key.Right, false);
        g.Frames(1);
        Assert.Same(focused, focus.Resolve(g.Runtime.Ui.Layout()));
        Assert.False(report.Replay!.Playing);
    }
}
