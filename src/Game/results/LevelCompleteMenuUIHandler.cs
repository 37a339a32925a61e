using System.Collections;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Results;

/// <summary>After a completed level: pays the XP as coins when it opens; Next, Restart or Home.</summary>
public sealed class LevelCompleteMenuUIHandler : LeavingPanel
{
    public Button NextBtn = null!;
    public Label CoinsEarned = null!;
    public Label TotalCoinEarned = null!;
    public bool isNext;

    private int LedgerTotal => Runtime.Services.MenuHandler?.XP_Handler?.Total_Level_XPs ?? 0;

    protected override void OnEnable()
    {
        StartRoutine(ScrollNow());
        var store = Runtime.Services.StoreManager!;
        store.ChangeBalance(LedgerTotal);
        Connect(NextBtn, Next);
        ConnectRestartAndHome();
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

    protected override bool CarryOutChoice()
    {
        if (base.CarryOutChoice() || !isNext) return true;
        isNext = false;
        var menu = Runtime.Services.MenuHandler!;
        var session = menu.gameplayHandler!;
        // Next leads to the next lesson, also once every lesson has been passed; after the last one the player
        // picks a lesson from the level selection (behind the menus' own loading screen, the only one).
        if (Runtime.Services.Progress.CurrentLevel + 1 >= session.Levels.Length)
        {
            Runtime.Destroy(session.SpawnedLevel);
            menu.DisplayLevelSelection();
        }
        else
        {
            PanelActions.OpenLesson(Runtime, Runtime.Services.Progress.CurrentLevel + 1);
        }
        return true;
    }
}
