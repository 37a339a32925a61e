/*
 * Swaps the shop for its sibling main menu on Back, and credits a watched video's reward to the
 * store balance.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>The shop: coins for watching a rewarded video.</summary>
public sealed class ShopUIHandler : Behaviour
{
    public Button BackBtn = null!;
    public SceneObject? MainMenu;

    /// <summary>
    /// Found by name under the shared parent, so renaming that object breaks Back.
    /// </summary>
    protected override void Awake() => MainMenu = Object.Parent!.FindChild("Main Menu");

    protected override void Start() => BackBtn.OnClick.AddListener(Back);

    private void Back()
    {
        Runtime.Services.SoundManager!.ButtonAudioSource.Play();
        MainMenu!.SetActive(true);
        Runtime.Services.GameManager!.ChangeGameState(GameState.MainMenu);
        Object.SetActive(false);
    }

    /// <summary>What a watched video pays on this screen.</summary>
    public void RewardedVideoCompleteAction()
    {
        var store = Runtime.Services.StoreManager!;
        // The amount comes from the store manager; each call pays it again.
        store.ChangeBalance(store.VideoReward);
    }
}
