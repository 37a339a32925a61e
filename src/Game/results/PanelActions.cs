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
        var menu = runtime.Services.MenuHandler!;
        menu.VCX_Canvas?.SetActive(false);
        var session = menu.gameplayHandler!;
        runtime.Destroy(session.CurrentSpawnedLevel().Xp_handler);
        runtime.Services.SoundManager!.PlayButtonSound();
        session.Attempt.Withdraw(AttemptOutcome.Complete);
        session.Attempt.Withdraw(AttemptOutcome.Failed);
    }

    /// <summary>Restart and Try again: the same lesson again at once, behind a short fade rather than a loading screen.</summary>
    public static void Restart(Runtime runtime) => runtime.Services.MenuHandler!.gameplayHandler!.Retry();

    /// <summary>Another lesson from the one on screen (Next, an ad's "Drive it now"): behind a loading screen, with its objectives.</summary>
    public static void OpenLesson(Runtime runtime, int index)
    {
        var session = runtime.Services.MenuHandler!.gameplayHandler!;
        runtime.Destroy(session.SpawnedLevel);
        MenuHandler.CreateLoadingScreen(runtime);
        runtime.Services.Progress.CurrentLevel = index;
        session.SpawnLevel();
    }

    /// <summary>Back to the menus: the lesson goes, and the menus' own loading screen is the only one.</summary>
    public static void Home(Runtime runtime)
    {
        var menu = runtime.Services.MenuHandler!;
        runtime.Destroy(menu.gameplayHandler!.SpawnedLevel);
        menu.DisplayMainMenu();
    }
}
