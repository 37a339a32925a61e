using DrivingSchool.Game;
using DrivingSchool.Game.Core;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// The XP each autopilot ends every lesson with, and its verdict: a change to how lessons are stored, built or
/// scored must leave both drives of every lesson exactly where they were.
/// </summary>
public class AutopilotTotalsTests
{
    [Theory]
    // lesson (1-based, as --level counts), style, the ledger's total at the verdict, the verdict
    [InlineData(1, "careful", 70, "complete")]
    [InlineData(1, "careless", -70, "failed")]
    [InlineData(2, "careful", 120, "complete")]
    [InlineData(2, "careless", -135, "failed")]
    [InlineData(3, "careful", 90, "complete")]
    [InlineData(3, "careless", -95, "failed")]
    [InlineData(4, "careful", 210, "complete")]
    [InlineData(4, "careless", -150, "failed")]
    [InlineData(5, "careful", 115, "complete")]
    [InlineData(5, "careless", -70, "failed")]
    [InlineData(6, "careful", 170, "complete")]
    [InlineData(6, "careless", -200, "failed")]
    [InlineData(7, "careful", 120, "complete")]
    [InlineData(7, "careless", -135, "failed")]
    [InlineData(8, "careful", 120, "complete")]
    [InlineData(8, "careless", -135, "failed")]
    [InlineData(9, "careful", 220, "complete")]
    [InlineData(9, "careless", -265, "failed")]
    [InlineData(10, "careful", 230, "complete")]
    [InlineData(10, "careless", -185, "failed")]
    public void Each_lesson_ends_with_the_same_total_and_verdict_for_both_drivers(int lesson, string style, int total, string verdict)
    {
        using var game = new GameHarness(options: new GameOptions { Level = lesson, Autoplay = style });
        game.Until(() => Verdict.Of(game.Services.MenuHandler?.gameplayHandler) != null, 240, $"a verdict on lesson {lesson}");
        var status = GameBoot.Status(game.Runtime);
        Assert.Equal((total, verdict), ((int)status["xp"]!, (string?)status["verdict"]));
    }

    [Theory]
    // the lessons after the first ten, by id (their numbers move as lessons are added): style, total, verdict
    // Traffic lights: the careful driver waits at the first red and meets green at the others; the careless one runs all three reds.
    [InlineData("traffic-lights", "careful", 95, "complete")]
    [InlineData("traffic-lights", "careless", -250, "failed")]
    // Giving way: the careful driver waits at the line for a gap; the careless one pulls out and makes a car brake.
    [InlineData("giving-way", "careful", 210, "complete")]
    [InlineData("giving-way", "careless", -320, "failed")]
    // People crossing: the careful driver stands short of the stripes for them; the careless one drives on (and hits no one).
    [InlineData("pedestrians", "careful", 120, "complete")]
    [InlineData("pedestrians", "careless", -185, "failed")]
    [InlineData("safe-gap-and-lanes", "careful", 90, "complete")]
    [InlineData("safe-gap-and-lanes", "careless", -305, "failed")]
    // Town drive: the careful driver waits at the red light, keeps back from the learner and gives way; the careless one
    // tailgates over the solid line, runs the red, drives onto the zebra with people at the kerb and pulls out in front of a car.
    [InlineData("town-drive", "careful", 140, "complete")]
    [InlineData("town-drive", "careless", -365, "failed")]
    // Parallel parking: the careful driver backs in square between the cars and switches off; the careless one
    // backs in fast, askew, far off the middle and onto the kerb.
    [InlineData("parking", "careful", 110, "complete")]
    [InlineData("parking", "careless", -160, "failed")]
    // Rain: the careful driver switches the wipers on, stays four seconds back and stops at the line on the wet
    // road; the careless one leaves the wipers off, tails the learner, speeds and rolls through the stop.
    [InlineData("rain", "careful", 100, "complete")]
    [InlineData("rain", "careless", -170, "failed")]
    [InlineData("roundabout", "careful", 115, "complete")]
    [InlineData("roundabout", "careless", -210, "failed")]
    // Night: the careful driver drives on dipped beams, main beam on the empty road and dipped for each car coming;
    // the careless one moves off unlit, then puts main beam on toward the oncoming cars.
    [InlineData("night", "careful", 90, "complete")]
    [InlineData("night", "careless", -195, "failed")]
    // Evening in the rain: the careful driver lights its dipped beams and the wipers, gives way at the roundabout, signals
    // its exit and backs in square between the parked cars; the careless one drives unlit with the wipers off and too
    // fast, goes the wrong way round, leaves unsignalled and parks askew on the kerb.
    [InlineData("evening-in-the-rain", "careful", 155, "complete")]
    [InlineData("evening-in-the-rain", "careless", -295, "failed")]
    public void Each_new_lesson_ends_with_the_same_total_and_verdict_for_both_drivers(string lesson, string style, int total, string verdict) =>
        Each_lesson_ends_with_the_same_total_and_verdict_for_both_drivers(LessonNumber.Of(lesson), style, total, verdict);
}
