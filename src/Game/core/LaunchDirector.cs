using System.Collections;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;

namespace DrivingSchool.Game.Core;

/// <summary>
/// Starts a chosen level straight from the command line, through the main menu's own path: Play, then the
/// level, as the buttons would, whatever is unlocked.
/// </summary>
internal sealed class LaunchDirector : Behaviour
{
    public int LevelIndex;

    public static void Attach(Runtime runtime, int levelIndex)
    {
        var o = runtime.CreateObject("LaunchDirector");
        o.SurviveSceneLoad();
        o.AddComponent<LaunchDirector>(d => d.LevelIndex = levelIndex);
    }

    protected override void Start() => StartRoutine(Launch());

    private IEnumerator Launch()
    {
        MainMenuUIHandler? menu = null;
        yield return Wait.Until(() => (menu = MenuHandler.menuHandler?.SpawnedMainMenu is { IsAlive: true } m ? m.GetComponentInChildren<MainMenuUIHandler>() : null) is { IsActiveAndEnabled: true } && !GameManager.gameManager!.isLoading);
        menu!.PlayBtn.Press();
        var selection = MenuHandler.menuHandler!.LevelSelectionUI!;
        yield return null;
        selection.PlayLevel(LevelIndex);
        Runtime.Destroy(Object);
    }
}
