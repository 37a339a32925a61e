using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>
/// Asks for the interstitial of a screen's ad moment when its row says: each time the screen opens (the pause panel,
/// the result screens, the level selection from the main menu), or as the loading screen in front of the menus goes
/// after a lesson. A screen that opens behind the loading screen (the level selection on the way back from a lesson)
/// has no moment of its own there. With the game manager's <see cref="GameManager.ShowNoAds"/> no moment asks.
/// </summary>
internal static class ScreenAdMoments
{
    /// <summary>Listens to <paramref name="runtime"/>'s screen stack for the moments of <see cref="GameScreens.Table"/>.</summary>
    public static void Install(Runtime runtime)
    {
        var screens = runtime.Ui.Screens;
        screens.Opened += (_, row) =>
        {
            if (row is not GameScreen { AdMoment: { } moment, AdAsked: AdAsked.OnOpening }) return;
            var game = runtime.Services;
            if (game.GameManager is not { ShowNoAds: false, isLoading: false }) return;
            Ask(game, moment);
        };
        screens.Closed += (_, row) =>
        {
            if (!ReferenceEquals(row, GameScreens.Loading)) return;
            var game = runtime.Services;
            // Back in the menus (they are built before their loading screen goes) after a lesson was played.
            if (!game.Progress.isInGameplay || game.GameManager is not { CurrentState: not GameState.Gameplay }
                || game.MenuHandler?.SpawnedMainMenu is not { IsAlive: true }) return;
            game.Progress.isInGameplay = false;
            if (game.GameManager is not { ShowNoAds: false }) return;
            foreach (var screen in GameScreens.Table)
                if (screen is { AdMoment: { } moment, AdAsked: AdAsked.OnReturnFromLesson }) Ask(game, moment);
        };
    }

    // What follows the opening (the unlock, the result's event, the panel's own work) must happen whatever the ad
    // network does, so a network's error ends with the ad, not with the screen.
    private static void Ask(GameServices game, string moment) => game.RequestAd(a => a.ShowInterstitialAt(moment));
}
