using System.Collections;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Results;

/// <summary>After a completed level: pays the XP as coins when it opens; Next, Restart or Home.</summary>
public sealed class LevelCompleteMenuUIHandler : ResultPanel
{
    public Button NextBtn = null!;
    public Button RestartBtn = null!;
    public Button HomeBtn = null!;
    public Label CoinsEarned = null!;
    public Label TotalCoinEarned = null!;
    public bool isNext;
    public bool isRestart;
    public bool isHome;

    private static int LedgerTotal => MenuHandler.menuHandler?.XP_Handler?.Total_Level_XPs ?? 0;

    protected override void OnEnable()
    {
        StartRoutine(ScrollNow());
        var xp = LedgerTotal;
        var store = StoreManager.storeManager!;
        store.SetTotalEarnedXps(store.GetTotalEarnedCoins() + xp);
        NextBtn.OnClick.RemoveAllListeners();
        RestartBtn.OnClick.RemoveAllListeners();
        HomeBtn.OnClick.RemoveAllListeners();
        NextBtn.OnClick.AddListener(Next);
        RestartBtn.OnClick.AddListener(Restart);
        HomeBtn.OnClick.AddListener(Home);
    }

    protected override void OnOpened() => StartRoutine(ShowScore());

    public IEnumerator ShowScore()
    {
        yield return Wait.Seconds(0.0000001);
        CoinsEarned.Text = "XPs earned:  " + LedgerTotal;
    }

    private void Next()
    {
        PanelActions.EndAttempt(Runtime);
        isNext = true;
        StartRoutine(UnScrollNow());
    }

    private void Restart()
    {
        PanelActions.EndAttempt(Runtime);
        StartRoutine(UnScrollNow());
        isRestart = true;
    }

    private void Home()
    {
        PanelActions.EndAttempt(Runtime);
        GameManager.gameManager!.ChangeGameState(GameState.MainMenu);
        isHome = true;
        StartRoutine(UnScrollNow());
    }

    protected override void OnDisable()
    {
        if (isRestart)
        {
            isRestart = false;
            PanelActions.Restart(Runtime);
        }
        else if (isHome)
        {
            isHome = false;
            PanelActions.Home(Runtime, loadingFirst: true);
        }
        else if (isNext)
        {
            isNext = false;
            var session = MenuHandler.menuHandler!.gameplayHandler!;
            MenuHandler.CreateLoadingScreen(Runtime);
            Runtime.Destroy(session.SpawnedLevel);
            if (GameConstants.StoredUnlockedLevels() > GameConstants.TotalLevelsInGame
                || GameConstants.CurrentLevel + 1 >= GameConstants.TotalLevelsInGame)
            {
                MenuHandler.menuHandler.DisplayMainMenu();
            }
            else
            {
                GameConstants.CurrentLevel++;
                session.SpawnLevel();
            }
        }
    }
}
