using DrivingSchool.Game.Ads;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.UI;

/// <summary>
/// Binds a screen's "watch a video" button to a rewarded-video handler on the screen: the button passes the
/// offer's action name, and the handler runs the screen's completion action when that video has been watched.
/// Each offer has its own name, so a video watched for one never pays out on another.
/// </summary>
internal static class VideoOffer
{
    public const string UnlockNextLevel = "UnlockNextLevel";
    public const string ShopCoins = "ShopCoins";
    public const string ShowroomCoins = "ShowroomCoins";
    public const string DoubleXp = "DoubleXp";

    public static SimpleRewardedVideoHandler Wire(SceneObject screen, Button button, string action, Action completed)
    {
        var handler = screen.AddComponent<SimpleRewardedVideoHandler>(h => h.CurrentRewardedVideoAction = action);
        handler.RewardedAction.AddListener(completed);
        button.OnClick.AddListener(() => handler.ShowRewardedVideo(action));
        return handler;
    }
}
