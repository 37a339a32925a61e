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
        yield return Wait.Until(() => (menu = Runtime.Services.MenuHandler?.SpawnedMainMenu is { IsAlive: true } m ? m.GetComponentInChildren<MainMenuUIHandler>() : null) is { IsActiveAndEnabled: true } && !Runtime.Services.GameManager!.isLoading);
        menu!.PlayBtn.Press();
        var selection = Runtime.Services.MenuHandler!.LevelSelectionUI!;
        yield return null;
        selection.PlayLevel(LevelIndex);
        Runtime.Destroy(Object);
    }
}
