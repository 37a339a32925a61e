/*
 * Plays levels 1 to 10 from start to verdict with the autopilot driving, once in each style. Play
 * builds a harness for one run, steps it until a verdict appears and returns plain values read
 * from the status.
 */
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// Every run goes through the static MenuHandler.menuHandler, and xUnit doesn't run classes of one
/// collection side by side.
/// </summary>
[Collection("Game")]
public class AutopilotTests
{
    private static (string? verdict, int xp, int target) Play(int level, string style, double maxSeconds = 240)
    {
        using var game = new GameHarness(options: new GameOptions { Level = level, Autoplay = style });
        game.Until(() => Verdict.Of(MenuHandler.menuHandler?.gameplayHandler) != null, maxSeconds, $"a verdict on level {level}");
        // Read before the using disposes the game on return.
        var status = GameBoot.Status(game.Runtime);
        return ((string?)status["verdict"], (int)status["xp"]!, (int)status["target"]!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void A_careful_driver_passes_and_a_careless_one_fails(int level)
    {
        var careful = Play(level, "careful");
        Assert.True(careful.verdict == "complete", $"careful: {careful}");
        Assert.True(careful.xp >= careful.target);
        var careless = Play(level, "careless");
        Assert.True(careless.verdict == "failed", $"careless: {careless}");
    }
}
