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

    public void InitLevelSelection() => MenuHandler.menuHandler!.InitLevelSelection();

    /// <summary>The action of level button <paramref name="Level"/> (zero-based). Plays no click.</summary>
    public void PlayLevel(int Level)
    {
        GameConstants.CurrentLevel = Level;
        MenuHandler.menuHandler!.StartGameplay();
    }

    /// <summary>What a watched rewarded video buys here: the next level.</summary>
    public void UnlockNextLevel()
    {
        GameConstants.TotalLevelsUnlocked++;
        GameConstants.Settings.UnlockedLevels = GameConstants.TotalLevelsUnlocked;
        GameConstants.Settings.Save();
        MenuHandler.menuHandler!.InitLevelSelection();
    }

    private IEnumerator CheckLevelsUnlockedState()
    {
        while (GameConstants.Settings.UnlockedLevels != MenuHandler.menuHandler!.Levels.Length) yield return null;
        RewardedBtn.Object.SetActive(false);
    }

    private void Back()
    {
        SoundManager.soundManager!.PlayButtonSound();
        MainMenu!.SetActive(true);
        GameManager.gameManager!.ChangeGameState(GameState.MainMenu);
        Object.SetActive(false);
    }
}
