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
        var store = Runtime.Services.StoreManager!;
        var consolation = store.GetRewardOfLevel(Runtime.Services.Progress.CurrentLevel) / 4;
        store.ChangeBalance(consolation);
        ConnectRestartAndHome();
        if (Mistakes != null) Mistakes.Text = MistakesText(Runtime.Services.MenuHandler?.XP_Handler);
    }

    /// <summary>The three largest penalties of the attempt, largest first, one a line.</summary>
    public static string MistakesText(Rules.XP_Handler? ledger)
    {
        var worst = ledger?.Entries.Where(e => e.Amount < 0).OrderBy(e => e.Amount).ThenBy(e => e.Time).Take(3).ToArray() ?? [];
        if (worst.Length == 0) return "No penalties: a few more rewards would have passed.";
        return "<b>Where the XP went</b>\n" + string.Join("\n", worst.Select(e => e.Name + "  " + Rules.LedgerEntry.SignedXp(e.Amount)));
    }

    protected override void OnOpened() => StartRoutine(ShowScore());

    /// <summary>Seconds each label takes to count up, whatever the amount: a second for the two together.</summary>
    public const double CountSeconds = 0.5;

    /// <summary>
    /// Counts the consolation, then the new balance, each from 0 in <see cref="CountSeconds"/>; both end exactly on
    /// their amount. A count of one coin a frame left a balance of 3,000 running for 50 s behind the buttons.
    /// </summary>
    public IEnumerator ShowScore()
    {
        var store = Runtime.Services.StoreManager!;
        var consolation = CountUp(() => store.GetRewardOfLevel(Runtime.Services.Progress.CurrentLevel) / 4, n => CoinsEarned.Text = "coins earned:\t\t" + n);
        while (consolation.MoveNext()) yield return consolation.Current;
        // The balance is read afresh each frame, so a payment that lands while it counts is where it ends.
        var balance = CountUp(store.GetTotalEarnedCoins, n => TotalCoinEarned.Text = "total coins:\t\t\t" + n);
        while (balance.MoveNext()) yield return balance.Current;
    }

    private IEnumerator CountUp(Func<int> target, Action<long> show)
    {
        var start = Clock.Time;
        while (true)
        {
            var share = Math.Clamp((Clock.Time - start) / CountSeconds, 0, 1);
            // A long product: at the very top of the balance an int one would wrap.
            show((long)Math.Floor(target() * share));
            if (share >= 1) yield break;
            yield return null;
        }
    }
}
