/*
 * Shows the attempt's XP and leads on to the complete or failed screen, either at once when
 * declined or from OnClosed after the panel closes. OpenResult asks the attempt to close its offer
 * for each outcome and shows the screen whose call succeeds.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Results;

/// <summary>Between the verdict and the result screen: double the attempt's XP for a rewarded video.</summary>
public sealed class GetDoubleXPUI_Handler : ResultPanel
{
    public Button GetDoubleXpBtn = null!;
    public Button NoThanksBtn = null!;
    public Label XpsEarned = null!;

    protected override void OnEnable()
    {
        StartRoutine(ScrollNow());
        XpsEarned.Text = "You Earned: \t\t" + (Runtime.Services.MenuHandler!.XP_Handler?.Total_Level_XPs ?? 0);
        NoThanksBtn.OnClick.RemoveAllListeners();
        NoThanksBtn.OnClick.AddListener(Decline);
    }

    public void RewardedVideoCompleteAction()
    {
        // Doubling comes before closing because the level complete panel pays out the ledger total
        // as it opens.
        Runtime.Services.MenuHandler!.XP_Handler!.DoubleTotal();
        StartRoutine(UnScrollNow());
    }

    private void Decline()
    {
        StartRoutine(UnScrollNow());
        OpenResult();
    }

    protected override void OnClosed() => OpenResult();

    private void OpenResult()
    {
        var session = Runtime.Services.MenuHandler!.gameplayHandler!;
        if (session.Attempt.CloseOffer(AttemptOutcome.Complete)) session.ShowLevelComplete();
        if (session.Attempt.CloseOffer(AttemptOutcome.Failed)) session.ShowLevelFailed();
    }
}
