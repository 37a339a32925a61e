using System.Numerics;
using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.UI;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Rules;

/// <summary>
/// The road's rules teach their hint as the controls do: it shows where the rule applies until the player has done
/// the thing right once, then never again, in that attempt, the next, or a new game on the same preference file.
/// Every control is learned beforehand (the seven bits an earlier version stored), so the rule's hint is the one due.
/// </summary>
public class LearnedHintTests
{
    /// <summary>The seven controls' bits, as a file of an earlier version holds them.</summary>
    private const int Controls = 127;

    private static string? Shown(GameHarness game)
    {
        if (game.Services.MenuHandler?.gameplayHandler?.Object.FindDescendant("Hint") is not { } hint) return null;
        return hint.ActiveSelf ? hint.FindChild("Text")!.GetComponent<Label>()!.Text : null;
    }

    private static Learned Stored(GameHarness game) => (Learned)game.ReadPrefsFile().GetInt(GameSettings.LearnedControls.Key, 0);

    private static bool DoneNow(GameHarness game, Learned what) =>
        game.Services.MenuHandler?.XP_Handler?.Object.GetComponent<RuleRunner>()?.Rules.Any(r => r.Done == what) == true;

    /// <summary>What one drive of a lesson showed: the hint's frames before and after it was learned, and whether the rule was met and done right.</summary>
    private sealed record Drive(int ShownBefore, int ShownAfter, bool Done);

    /// <summary>Plays the lesson on its autopilot to its verdict, watching the hint frame by frame.</summary>
    private static Drive Play(GameHarness game, Learned what, string[] lines)
    {
        int before = 0, after = 0;
        var done = false;
        for (var frame = 0; Verdict.Of(game.Services.MenuHandler?.gameplayHandler) == null; frame++)
        {
            Assert.True(frame < 240 * 60, "no verdict in 240 seconds");
            game.Frames(1);
            var learned = ControlsGuide.HasDone(game.Services.Settings, what);
            if (lines.Contains(Shown(game))) _ = learned ? after++ : before++;
            done = done || DoneNow(game, what);
        }
        return new Drive(before, after, done);
    }

    public static TheoryData<string, Learned, string[]> Lessons => new()
    {
        { "traffic-lights", Learned.RedLight, [StoppedAtRedRule.HintLine] },
        { "giving-way", Learned.GiveWay, ["Give way: wait at the dashed line for a safe gap", "Stop at the line, then wait for a safe gap"] },
        { "pedestrians", Learned.Crossing, [CrossingRule.HintLine] },
        { "safe-gap-and-lanes", Learned.SafeGap, [SafeGapRule.HintLine] },
        { "safe-gap-and-lanes", Learned.SolidLine, ["A solid centre line: keep to your side of it"] },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void A_rule_s_hint_shows_until_the_careful_driver_has_done_it_once_and_not_in_a_new_game(string lesson, Learned what, string[] lines)
    {
        var options = new GameOptions { Level = LessonNumber.Of(lesson), Autoplay = "careful" };
        string prefs = Path.Combine(Directory.CreateTempSubdirectory("learned-hint-").FullName, "prefs.json");
        try
        {
            using (var first = new GameHarness(seedPrefs: p => p.SetInt(GameSettings.LearnedControls.Key, Controls), options: options))
            {
                var drive = Play(first, what, lines);
                Assert.True(drive.ShownBefore > 0, "the hint never showed before it was learned");
                Assert.True(drive.Done, "the careful driver never did it right");
                Assert.Equal(0, drive.ShownAfter);
                // Stored beside the controls learned before.
                Assert.Equal((Learned)Controls | what, Stored(first) & ((Learned)Controls | what));
                File.Copy(first.PrefsPath, prefs);
            }
            using var again = new GameHarness(prefsFrom: prefs, options: options);
            var second = Play(again, what, lines);
            Assert.True(second.Done, "the second drive never met the rule");
            Assert.Equal((0, 0), (second.ShownBefore, second.ShownAfter));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Lessons))]
    public void The_careless_driver_is_hinted_and_learns_nothing(string lesson, Learned what, string[] lines)
    {
        using var game = new GameHarness(seedPrefs: p => p.SetInt(GameSettings.LearnedControls.Key, Controls),
            options: new GameOptions { Level = LessonNumber.Of(lesson), Autoplay = "careless" });
        var drive = Play(game, what, lines);
        Assert.True(drive.ShownBefore > 0, "the hint never showed");
        Assert.False(drive.Done, "the careless driver did it right");
        Assert.Equal((Learned)Controls, Stored(game) & ((Learned)Controls | what));
    }

    /// <summary>A straight two-way street with a dashed centre line and kerbs, where the side of the road and the pavement are scored.</summary>
    private const string Street = """
        {
          "order": 1, "title": "Sides", "reward": 0, "objectives": "Keep to your side.", "targetXp": 1, "speedLimit": 50,
          "rules": ["wrongSide", "pavement"],
          "spawn": { "at": [-1.75, 4], "heading": 0 },
          "roads": [ { "from": [0, -20], "to": [0, 400] } ],
          "finish": { "at": [-1.75, 390], "size": [3.2, 7] },
          "route": [ { "at": [-1.75, 4] }, { "at": [-1.75, 390], "actions": ["park"] } ]
        }
        """;

    private static LevelFile[] StreetLesson => [LevelLoader.Parse(Street, "sides.json")];

    /// <summary>
    /// Drives the car by hand at 20 km/h along the street, <paramref name="x"/> metres across it (the centre line at
    /// 0, the kerb on the right at -3.5), from <paramref name="z"/> for <paramref name="metres"/>; the place it got to.
    /// </summary>
    private static float DriveAlong(LevelFixture f, float x, float z, float metres)
    {
        const float kmh = 20f, step = kmh / 3.6f * 0.02f;
        var steps = (int)MathF.Ceiling(metres / step);
        for (var i = 0; i < steps; i++)
        {
            f.Car.Teleport(new Vector3(x, 0, z + i * step), 0);
            f.Speed = kmh;
            f.Steps(1);
        }
        return z + steps * step;
    }

    private static string? Shown(LevelFixture f)
    {
        f.Game.Frames(2);
        return Shown(f.Game);
    }

    public static TheoryData<Learned, string, float, float> Sides => new()
    {
        // what it teaches, its line, where across the road the hint comes up while doing it right, and where doing it wrong
        { Learned.WrongSide, "Keep to the right of the centre line", -0.6f, 0.5f },
        { Learned.Pavement, "Keep your wheels off the pavement", -2.4f, -3.1f },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_lane_hint_is_learned_by_driving_on_without_the_fault_and_stays_learned_in_a_new_game(Learned what, string line, float right, float wrong)
    {
        string prefs;
        using (var f = new LevelFixture(seedPrefs: p => p.SetInt(GameSettings.LearnedControls.Key, Controls), lessons: StreetLesson))
        {
            var z = DriveAlong(f, wrong, 20, 2);
            Assert.Equal(line, Shown(f));
            // At the fault all the way, the hint has not been heeded, however far the car goes.
            z = DriveAlong(f, wrong, z, LaneRule.HeedMetres + 10);
            Assert.False(ControlsGuide.HasDone(f.Game.Services.Settings, what));
            // Back on its side, the car goes on without the fault: learned.
            z = DriveAlong(f, right, z, LaneRule.HeedMetres - 10);
            Assert.False(ControlsGuide.HasDone(f.Game.Services.Settings, what));
            DriveAlong(f, right, z, 15);
            Assert.True(ControlsGuide.HasDone(f.Game.Services.Settings, what));
            Assert.NotEqual(line, Shown(f));
            // Written when the drive pauses, beside the controls learned before.
            f.Runtime.Input.Tap(Platform.Input.Key.Escape);
            f.Game.Frames(2);
            Assert.Equal((Learned)Controls | what, Stored(f.Game));
            prefs = Path.Combine(Directory.CreateTempSubdirectory("learned-hint-").FullName, "prefs.json");
            File.Copy(f.Game.PrefsPath, prefs);
        }
        try
        {
            using var again = new LevelFixture(lessons: StreetLesson, prefsFrom: prefs);
            var z = DriveAlong(again, wrong, 20, 2);
            Assert.Null(Shown(again));
            DriveAlong(again, right, z, LaneRule.HeedMetres + 10);
            Assert.True(DoneNow(again.Game, what), "the rule did not apply in the new game");
            Assert.Null(Shown(again));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(prefs)!, recursive: true);
        }
    }
}
