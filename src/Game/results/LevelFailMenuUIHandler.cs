using System.Collections;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Time;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Results;

/// <summary>After a failed level: a consolation of a quarter of the level's reward, counted up on screen.</summary>
public sealed class LevelFailMenuUIHandler : LeavingPanel
{
    public Label CoinsEarned = null!;
    public Label TotalCoinEarned = null!;

    /// <summary>The attempt's biggest penalties, so a failed lesson says at once where the XP went.</summary>
    public Label? Mistakes;

    protected override void OnEnable()
    {
        StartRoutine(ScrollNow());
        var store = StoreManager.storeManager!;
        var consolation = store.GetRewardOfLevel(GameConstants.CurrentLevel) / 4;
        store.ChangeBalance(consolation);
        ConnectRestartAndHome();
        if (Mistakes != null) Mistakes.Text = MistakesText(MenuHandler.menuHandler?.XP_Handler);
    }

    /// <summary>The three largest penalties of the attempt, largest first, one a line.</summary>
    public static string MistakesText(Rules.XP_Handler? ledger)
    {
        var worst = ledger?.Entries.Where(e => e.Amount < 0).OrderBy(e => e.Amount).ThenBy(e => e.Time).Take(3).ToArray() ?? [];
        if (worst.Length == 0) return "No penalties: a few more rewards would have passed.";
        return "<b>Where the XP went</b>\n" + string.Join("\n", worst.Select(e => e.Name + "  " + Rules.LedgerEntry.SignedXp(e.Amount)));
    }

    protected override void OnOpened() => StartRoutine(ShowScore());

    /// <summary>Counts the consolation, then the new balance, one number a frame; both bounds inclusive.</summary>
    public IEnumerator ShowScore()
    {
        var store = StoreManager.storeManager!;
        for (var i = 0; i <= store.GetRewardOfLevel(GameConstants.CurrentLevel) / 4; i++)
        {
            yield return Wait.Seconds(0.001);
            CoinsEarned.Text = "coins earned:\t\t" + i;
        }
        // A long counter: at the very top of the balance an int one would wrap past it and never stop.
        for (var i = 0L; i <= store.GetTotalEarnedCoins(); i++)
        {
            yield return Wait.Seconds(0.0001);
            TotalCoinEarned.Text = "total coins:\t\t\t" + i;
        }
    }
}
