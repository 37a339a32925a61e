using System.Numerics;
using DrivingSchool.Game.Ads;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The in-level interface: spawns the level, turns the finish zone's verdict into the double-XP offer and then
/// the result screen, handles pausing and records the unlock of the next level.
/// </summary>
public sealed class GameplayHandler : Behaviour
{
    public Button PauseBtn = null!;
    public SceneObject PauseMenu = null!;
    public SceneObject GetDoubleXpMenu = null!;
    public SceneObject LevelFailMenu = null!;
    public SceneObject LevelCompleteMenu = null!;

    /// <summary>One template per level, by level index.</summary>
    public Template[] Levels = Array.Empty<Template>();

    public SceneObject? SpawnedLevel;

    public bool isLevelComplete;
    public bool isLevelFailed;
    public bool LevelCompleted;
    public bool LevelFailed;

    /// <summary>"complete" or "failed" once the finish zone has judged this attempt; null before.</summary>
    public string? AttemptVerdict { get; private set; }

    public Label XP_Text = null!;
    public Label TotalXpText = null!;
    public Label TargetXpsText = null!;
    public Image ParkingImage = null!;

    protected override void Start() => MenuHandler.menuHandler!.Environment?.SetActive(true);

    protected override void OnEnable()
    {
        PauseBtn.OnClick.AddListener(PauseGame);
        MenuHandler.menuHandler!.gameplayHandler = this;
        SpawnLevel();
    }

    /// <summary>Starts an attempt: the level afresh, an empty hidden parking gauge, and the camera on the new car.</summary>
    public void SpawnLevel()
    {
        AttemptVerdict = null;
        ParkingImage.FillAmount = 0;
        ParkingImage.Object.SetActive(false);
        SpawnedLevel = Runtime.Instantiate(Levels[GameConstants.CurrentLevel], Vector3.Zero, Quaternion.Identity);
        // The car asked the camera to follow it while the level was being built, when the attempt before (still
        // there until the frame ends) was the session's level: give the camera the new one now.
        if (CurrentSpawnedLevel().MyCar is { } car) ChaseCamera.Active?.SetTarget(car);
    }

    public LevelManager CurrentSpawnedLevel() => SpawnedLevel!.GetRequiredComponent<LevelManager>();

    /// <summary>
    /// Whether the lesson is being driven and may be paused: no loading screen, no objectives dialog waiting for
    /// its OK, no verdict yet, and none of the panels over the level open.
    /// </summary>
    public bool CanPause =>
        SpawnedLevel is { IsAlive: true } && AttemptVerdict == null && !isLevelComplete && !isLevelFailed
        && GameManager.gameManager is { isLoading: false }
        && !PauseMenu.ActiveSelf && !GetDoubleXpMenu.ActiveSelf && !LevelFailMenu.ActiveSelf && !LevelCompleteMenu.ActiveSelf
        && Runtime.FindFirst<Menus.DialougPopupHandler>() == null;

    public void PauseGame()
    {
        if (!CanPause) return;
        SoundManager.soundManager!.PlayButtonSound();
        GameManager.gameManager!.ChangeGameState(GameState.LevelPaused);
        PauseMenu.SetActive(true);
    }

    public void GetdoubleXpPannel() => GetDoubleXpMenu.SetActive(true);

    protected override void Update()
    {
        if (Runtime.Input.WasKeyPressed(Key.Escape))
        {
            // Escape pauses a lesson being driven and, on the pause panel, resumes it; elsewhere it does nothing.
            if (PauseMenu.ActiveSelf) PauseMenu.GetComponent<Results.PauseMenuUIHandler>()?.Resume();
            else PauseGame();
        }
        if (isLevelComplete)
        {
            isLevelComplete = false;
            AttemptVerdict ??= "complete";
            if (!LevelCompleted)
            {
                LevelCompleted = true;
                GetdoubleXpPannel();
            }
        }
        if (isLevelFailed)
        {
            isLevelFailed = false;
            AttemptVerdict ??= "failed";
            if (!LevelFailed)
            {
                LevelFailed = true;
                GetdoubleXpPannel();
            }
        }
    }

    public void ShowLevelComplete()
    {
        if (isLevelComplete) return;
        SoundManager.soundManager!.StopMusic();
        SoundManager.soundManager.PlayLevelCompleteMusic();
        LevelCompleteMenu.SetActive(true);
        GameManager.gameManager!.ChangeGameState(GameState.LevelComplete);
        if (GameConstants.StoredUnlockedLevels() == GameConstants.CurrentLevel + 1
            && GameConstants.TotalLevelsUnlocked < GameConstants.TotalLevelsInGame)
        {
            GameConstants.SavePrefsData(GameConstants.LevelsUnlockedPrefs, GameConstants.StoredUnlockedLevels() + 1);
        }
        AdsManager.Instance?.NimbusLogs("User Completed Level: " + GameConstants.CurrentLevel);
    }

    public void ShowLevelFailed()
    {
        if (isLevelFailed) return;
        LevelFailMenu.SetActive(true);
        SoundManager.soundManager!.PlayLevelFailMusic();
        GameManager.gameManager!.ChangeGameState(GameState.LevelFailed);
        AdsManager.Instance?.NimbusLogs("User Failed Level: " + GameConstants.CurrentLevel);
    }
}
