using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Results;
using DrivingSchool.Platform.AdNetworks;
using System.Collections;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Game.Ads;

/// <summary>
/// Where a studio ad's call to action takes the player, once the ad has closed: "Drive it now" into that lesson,
/// through its loading screen and objectives as the lesson list would; "See it in the showroom" to the showroom on
/// that car. From a lesson it leaves the attempt as the pause or result screen's buttons do; an attempt whose
/// double-XP offer is still open is declined first, so what it earned is paid and kept before the player goes.
/// </summary>
internal sealed class AdCallToAction : Behaviour
{
    private int? _lesson;
    private int? _car;

    /// <summary>Follows <paramref name="card"/>'s call to action; its ad has just closed.</summary>
    public static void Follow(GameServices game, AdCreative card)
    {
        var menu = game.MenuHandler;
        if (menu == null || !menu.Object.IsAlive || game.GameManager == null) return;
        var lesson = HouseAds.Index(card, HouseAds.LessonTarget);
        var car = HouseAds.Index(card, HouseAds.CarTarget);
        // What the card promoted may have gone since it came up (a car bought while its banner stood there).
        if ((lesson == null && car == null) || !HouseAds.Usable(game.Settings, card)) return;
        // One way out at a time: a second card pressed while the first is being followed is let go.
        if (menu.Runtime.FindFirst<AdCallToAction>() != null) return;
        var o = menu.Runtime.CreateObject("Call To Action");
        o.SurviveSceneLoad();
        o.AddComponent<AdCallToAction>(a =>
        {
            a._lesson = lesson;
            a._car = car;
        });
    }

    protected override void Start() => StartRoutine(Go());

    private IEnumerator Go()
    {
        var menu = Runtime.Services.MenuHandler!;
        var gm = Runtime.Services.GameManager!;
        if (menu.gameplayHandler is { } session && session.Object.IsAlive && session.SpawnedLevel is { IsAlive: true })
        {
            LeaveAttempt(Runtime, session);
            if (_lesson is { } next)
            {
                // As Next goes into a lesson: its loading screen and its objectives.
                PanelActions.OpenLesson(Runtime, next);
                Runtime.Destroy(Object);
                yield break;
            }
            gm.ChangeGameState(GameState.MainMenu);
            PanelActions.Home(Runtime);
        }
        // The menus are up (and have started) before their buttons are pressed.
        yield return Wait.Until(() => menu.SpawnedMainMenu is { IsAlive: true } && !gm.isLoading);
        yield return null;
        if (BackToMainMenu(menu) is { } main)
        {
            if (_lesson is { } index) menu.LevelSelectionUI?.PlayLevel(index); // the lesson list's own way in
            else if (main.CharacterSelectionBtn.Press())
                main.CharacterSelection?.GetComponent<CharacterSelectionUIHandler>()?.ShowCar(_car!.Value);
        }
        Runtime.Destroy(Object);
    }

    /// <summary>Ends the attempt as a leaving button does, with every panel over the lesson closed without its choice.</summary>
    private static void LeaveAttempt(Runtime runtime, GameplayHandler session)
    {
        // An open offer is declined: the result screen opens, pays and keeps the report, then is left at once.
        if (session.GetDoubleXpMenu.GetComponent<GetDoubleXPUI_Handler>() is { IsActiveAndEnabled: true } offer) offer.NoThanksBtn.Press();
        if (runtime.Services.GameManager!.ObjectivesDialog is { } dialog) runtime.Destroy(dialog.Object);
        PanelActions.EndAttempt(runtime);
        foreach (var panel in new[] { session.GetDoubleXpMenu, session.PauseMenu, session.LevelCompleteMenu, session.LevelFailMenu })
            panel.SetActive(false);
    }

    /// <summary>The main menu brought forward from the screen over it (the lesson list, the shop, the showroom or Settings).</summary>
    private static MainMenuUIHandler? BackToMainMenu(MenuHandler menu)
    {
        var root = menu.SpawnedMainMenu;
        if (root is not { IsAlive: true }) return null;
        var main = root.GetComponentInChildren<MainMenuUIHandler>(includeInactive: true);
        if (main == null) return null;
        if (main.IsActiveAndEnabled) return main;
        foreach (var screen in new[] { main.LevelSelection, main.Shop, main.CharacterSelection, main.Settings })
        {
            if (screen is not { ActiveSelf: true }) continue;
            // Every menu screen's Back goes by one name (the screen table's); Settings' too.
            screen.FindChild(GameScreens.Back)?.GetComponent<Platform.UI.Button>()?.Press();
        }
        return main;
    }
}
