/*
 * Holds the steps shared by the panels that leave a level. EndAttempt runs at the button press,
 * while the level still exists; Restart or Home follows when the closed panel is disabled, and
 * removes the level. They all need a live MenuHandler with its gameplayHandler set.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Results;

/// <summary>What the leaving buttons of the result and pause screens share.</summary>
internal static class PanelActions
{
    /// <summary>The five steps every leaving button runs first.</summary>
    public static void EndAttempt(Runtime runtime)
    {
        if (runtime.Vehicles.Controls is { } controls) controls.SeatBeltfastened = false;
        var menu = MenuHandler.menuHandler!;
        menu.VCX_Canvas?.SetActive(false);
        var session = menu.gameplayHandler!;
        // Reached through the spawned level, so this has to come before Restart, Home or Next
        // destroys that level.
        runtime.Destroy(session.CurrentSpawnedLevel().Xp_handler);
        SoundManager.soundManager!.PlayButtonSound();
        session.Attempt.Withdraw(AttemptOutcome.Complete);
        session.Attempt.Withdraw(AttemptOutcome.Failed);
    }

    public static void Restart(Runtime runtime)
    {
        var session = MenuHandler.menuHandler!.gameplayHandler!;
        MenuHandler.CreateLoadingScreen(runtime);
        runtime.Destroy(session.SpawnedLevel);
        session.SpawnLevel();
    }

    public static void Home(Runtime runtime, bool loadingFirst)
    {
        var menu = MenuHandler.menuHandler!;
        // Exactly one of the two checks creates the loading screen, either before or after the
        // level's removal.
        if (loadingFirst) MenuHandler.CreateLoadingScreen(runtime);
        runtime.Destroy(menu.gameplayHandler!.SpawnedLevel);
        if (!loadingFirst) MenuHandler.CreateLoadingScreen(runtime);
        menu.DisplayMainMenu();
    }
}
