using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Tests.Game;

/// <summary>What a player does in a lesson, as verbs for tests.</summary>
internal static class LessonVerbs
{
    /// <summary>
    /// Ends the attempt the way a learner does: starts the engine (and, to pass, fastens the belt) with the keys, then
    /// parks in the lesson's own finish bay until it judges. In lesson 1 that is 70 XP passed, or 5 XP failed.
    /// </summary>
    public static void FinishInTheBay(this GameHarness game, bool pass)
    {
        var session = game.Services.MenuHandler!.gameplayHandler!;
        var level = session.CurrentSpawnedLevel();
        if (!level.EngineRunning) Tap(game, DrivingKeys.Engine);
        if (pass && !level.SeatBeltFastened) Tap(game, DrivingKeys.SeatBelt);
        var bay = level.GetComponent<LevelInfo>()!.File.Finish;
        game.Runtime.Vehicles.ActivePlayer!.Teleport(Geometry.Ground(bay.At), Geometry.Yaw(bay.Heading));
        game.Until(() => session.AttemptVerdict != null, 10, "the finish bay's verdict");
        Assert.Equal(pass ? "complete" : "failed", session.AttemptVerdict);
    }

    private static void Tap(GameHarness game, Key key)
    {
        game.Runtime.Input.Tap(key);
        game.Frames(1);
    }
}
