/*
 * Pays the ledger's total into the store as the panel is enabled, and shows the amount once the
 * dialog box has grown. A press on Next only ends the attempt, sets a flag and starts the closing.
 * The move to another level or the main menu happens in CarryOutChoice, when the panel is
 * disabled.
 */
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

    private static int LedgerTotal => MenuHandler.menuHandler?.XP_Handler?.Total_Level_XPs ?? 0;

    protected override void OnEnable()
    {
        StartRoutine(ScrollNow());
        var store = StoreManager.storeManager!;
        // Paid before the buttons are connected, because a press runs EndAttempt, which destroys
        // the level's XP handler.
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
        // Restart and Home take precedence: if the base class carried one out, Next is not
        // considered.
        if (base.CarryOutChoice() || !isNext) return true;
        isNext = false;
        var menu = MenuHandler.menuHandler!;
        var session = menu.gameplayHandler!;
        MenuHandler.CreateLoadingScreen(Runtime);
        Runtime.Destroy(session.SpawnedLevel);
        // After the last level, or once every level has been passed, Next leads home.
        if (GameConstants.StoredUnlockedLevels() > GameConstants.TotalLevelsInGame
            || GameConstants.CurrentLevel + 1 >= GameConstants.TotalLevelsInGame)
        {
            // CurrentLevel counts from zero: with 10 levels, 8 moves on to 9, and 9 comes here
            // because 9 + 1 reaches the total.
            menu.DisplayMainMenu();
        }
        else
        {
            GameConstants.CurrentLevel++;
            session.SpawnLevel();
        }
        return true;
    }
}
