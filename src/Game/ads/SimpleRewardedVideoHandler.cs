using DrivingSchool.Platform.UI;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Ads;

/// <summary>
/// The rewarded-video offer of one screen. Its button passes an action name to <see cref="ShowRewardedVideo"/>,
/// which makes the handler pending and starts a video; when a video has been watched to the end, every enabled
/// handler hears it and the ones whose pending name equals their own <see cref="CurrentRewardedVideoAction"/> run
/// their <see cref="RewardedAction"/>. A skipped, failed or unavailable video leaves the handler pending and the
/// button usable; when no network has a video ready the player is told so.
/// </summary>
public sealed class SimpleRewardedVideoHandler : Behaviour
{
    public string? CurrentRewardedVideoAction;
    public string? ButtonClickedAction;
    public UiEvent RewardedAction = new();

    /// <summary>What the player reads when no video could be started.</summary>
    public string NoVideoMessage = "No video available right now";

    protected override void OnEnable() => Runtime.Services.Rewarded.OnRewardedAdShown += AdsManager_OnRewardedAdShown;

    protected override void OnDisable() => Runtime.Services.Rewarded.OnRewardedAdShown -= AdsManager_OnRewardedAdShown;

    public void ShowRewardedVideo(string temp)
    {
        Runtime.Services.SoundManager!.PlayButtonSound();
        ButtonClickedAction = temp;
        if (!Runtime.Services.RequestAd(a => a.TryShowRewardedAd(), false)) Runtime.Services.Toast?.Show(NoVideoMessage);
    }

    private void AdsManager_OnRewardedAdShown()
    {
        // A handler left subscribed by a run that has ended (its runtime gone) hears nothing of this one.
        if (!Object.IsAlive) return;
        if (!string.Equals(ButtonClickedAction, CurrentRewardedVideoAction, StringComparison.Ordinal)) return;
        Runtime.Log.Info("string equals");
        ButtonClickedAction = null;
        RewardedAction.Invoke();
    }
}
