using System.Numerics;
using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Core;

/// <summary>
/// Switches between the menu canvas and the gameplay canvas, each behind a loading screen, and is the
/// switchboard through which the pieces of a level find each other.
/// </summary>
public sealed class MenuHandler : Behaviour
{
    public Template MainMenuCanvas = null!;
    public SceneObject? SpawnedMainMenu;

    /// <summary>The vehicle showroom behind the vehicle selection screen; outlives the menu canvas.</summary>
    public SceneObject? CharacterSelection;

    public Template GameplayCanvas = null!;
    public SceneObject? SpawnedGameplay;

    public GameplayHandler? gameplayHandler;
    public XP_Handler? XP_Handler;
    public LevelSelectionUIHandler? LevelSelectionUI;
    public Button[] Levels = Array.Empty<Button>();

    /// <summary>The on-screen driving controls.</summary>
    public SceneObject? VCX_Canvas;

    /// <summary>Template of the per-attempt XP ledger.</summary>
    public Template XPs_handler = null!;

    /// <summary>The shared world surroundings, shown once play first starts.</summary>
    public SceneObject? Environment;

    protected override void Awake()
    {
        if (!Singleton.IsLive(Runtime.Services.MenuHandler)) Runtime.Services.MenuHandler = this;
        DisplayMainMenu();
    }

    public void DisplayMainMenu()
    {
        CreateLoadingScreen(Runtime);
        if (SpawnedGameplay != null) Runtime.Destroy(SpawnedGameplay);
        Runtime.Services.GameManager!.ChangeGameState(GameState.MainMenu);
        SpawnedMainMenu = Runtime.Instantiate(MainMenuCanvas, Transform.Position, Quaternion.Identity);
        Runtime.Services.SoundManager!.PlayMainMenuMusic(1.0f);
        Runtime.Services.RequestAd(a => a.ShowAdmobBannerAd());
    }

    /// <summary>Back to the menus with the level selection open, where the player picks the next lesson.</summary>
    public void DisplayLevelSelection()
    {
        DisplayMainMenu();
        SpawnedMainMenu!.GetComponentInChildren<MainMenuUIHandler>()?.ShowLevelSelection();
    }

    public void StartGameplay()
    {
        CreateLoadingScreen(Runtime);
        // The banner belongs to the menus: over a lesson it would sit on the XP total. The main menu asks for a
        // fresh one when it is displayed again.
        Runtime.Services.RequestAd(a => a.DestoryAdmobBannerAd());
        Runtime.Destroy(SpawnedMainMenu);
        Runtime.Services.GameManager!.ChangeGameState(GameState.Gameplay);
        SpawnedGameplay = Runtime.Instantiate(GameplayCanvas, Transform.Position, Quaternion.Identity);
        Runtime.Services.SoundManager!.PlayGameplayMusic(0.25f);
    }

    public void InitLevelSelection()
    {
        Runtime.Services.Progress.TotalLevelsUnlocked = Runtime.Services.Settings.UnlockedLevels;
        for (var i = 0; i < Runtime.Services.Progress.TotalLevelsUnlocked; i++)
            if (i < Levels.Length) Levels[i].Interactable = true;
    }

    public void SetLevelSelectionUI(LevelSelectionUIHandler levelSelectionUIHandler) => LevelSelectionUI = levelSelectionUIHandler;

    public void SetLevels(Button[] AllLevels) => Levels = AllLevels;

    /// <summary>Puts up a new loading screen; it marks the game as loading at once.</summary>
    internal static SceneObject CreateLoadingScreen(Runtime runtime) =>
        runtime.Instantiate(runtime.Resources.Load("Loading-Screen"));
}
