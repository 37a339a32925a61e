using System.Collections;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>One button per level; the unlocked ones are enabled. A rewarded button unlocks the next level.</summary>
public sealed class LevelSelectionUIHandler : Behaviour
{
    public Button BackBtn = null!;
    public Button RewardedBtn = null!;
    public Button[] Levels = Array.Empty<Button>();
    public SceneObject? MainMenu;

    protected override void Awake() => MainMenu = Object.Parent!.FindChild("Main Menu");

    protected override void Start()
    {
        BackBtn.OnClick.AddListener(Back);
        StartRoutine(CheckLevelsUnlockedState());
        InitLevelSelection();
    }

    public void InitLevelSelection() => Runtime.Services.MenuHandler!.InitLevelSelection();

    /// <summary>The action of level button <paramref name="Level"/> (zero-based). Plays no click.</summary>
    public void PlayLevel(int Level)
    {
        Runtime.Services.Progress.CurrentLevel = Level;
        Runtime.Services.MenuHandler!.StartGameplay();
    }

    /// <summary>What a watched rewarded video buys here: the next level.</summary>
    public void UnlockNextLevel()
    {
        Runtime.Services.Progress.TotalLevelsUnlocked++;
        Runtime.Services.Settings.UnlockedLevels = Runtime.Services.Progress.TotalLevelsUnlocked;
        Runtime.Services.Settings.Save();
        Runtime.Services.MenuHandler!.InitLevelSelection();
        // The lesson just opened may stand on the next page: show it.
        GetComponent<LevelPages>()?.ShowNewest();
    }

    private IEnumerator CheckLevelsUnlockedState()
    {
        while (Runtime.Services.Settings.UnlockedLevels != Runtime.Services.MenuHandler!.Levels.Length) yield return null;
        RewardedBtn.Object.SetActive(false);
    }

    private void Back()
    {
        Runtime.Services.SoundManager!.PlayButtonSound();
        MainMenu!.SetActive(true);
        Runtime.Services.GameManager!.ChangeGameState(GameState.MainMenu);
        Object.SetActive(false);
    }
}
