using DrivingSchool.Game;
using DrivingSchool.Game.Core;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// What the careful and the careless autopilot score in each lesson, to the point: a change to how rules are
/// found, run or scored that moves a single total shows here, even where the verdict stays the same.
/// </summary>
[Collection("Game")]
public class AutopilotTotalsTests
{
    [Theory]
    // lesson, style, the attempt's total XP, the verdict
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
    public void The_autopilots_score_each_lesson_as_they_always_have(int lesson, string style, int total, string verdict)
    {
        using var game = new GameHarness(options: new GameOptions { Level = lesson, Autoplay = style });
        game.Until(() => Verdict.Of(MenuHandler.menuHandler?.gameplayHandler) != null, 240, $"a verdict on lesson {lesson}");
        var status = GameBoot.Status(game.Runtime);
        Assert.Equal((total, verdict), ((int)status["xp"]!, (string?)status["verdict"]));
    }
}
