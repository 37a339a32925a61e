using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Menus;

/// <summary>The hub of the menu canvas: opens the other screens and the outward links.</summary>
public sealed class MainMenuUIHandler : Behaviour
{
    public Button PlayBtn = null!;
    public Button RateUsBtn = null!;
    public Button MoreAppsBtn = null!;
    public Button ShopBtn = null!;
    public Button CharacterSelectionBtn = null!;
    public Button SettingsBtn = null!;
    public Button PrivacyPolicyBtn = null!;

    /// <summary>Not of the original phone layout: a desktop player expects a way out.</summary>
    public Button? QuitBtn;

    public SceneObject? LevelSelection;
    public SceneObject? Shop;
    public SceneObject? Settings;
    public SceneObject? CharacterSelection;

    public const string QuitQuestion = "Quit the game?";

    /// <summary>The privacy page; the same page as the ad manager's privacy link.</summary>
    public string PrivacyPolicyAddress = AdsManager.StudioPrivacyPage;

    protected override void Awake()
    {
        var siblings = Object.Parent!;
        LevelSelection = siblings.FindChild("Level Selection");
        Shop = siblings.FindChild("Shop");
        Settings = siblings.FindChild("Settings");
        CharacterSelection = siblings.FindChild("Character Selection");
        var levelSelection = LevelSelection!.GetRequiredComponent<LevelSelectionUIHandler>();
        Runtime.Services.MenuHandler!.LevelSelectionUI = levelSelection;
        Runtime.Services.MenuHandler!.Levels = levelSelection.Levels;
    }

    protected override void Start()
    {
        // Opening the level selection is an ad moment of its row (see GameScreens), as coming back from a lesson is.
        PlayBtn.OnClick.AddListener(() => Open(LevelSelection, GameState.LevelSelection));
        SettingsBtn.OnClick.AddListener(() => Open(Settings, GameState.GameSettings));
        ShopBtn.OnClick.AddListener(() => Open(Shop, GameState.Shop));
        CharacterSelectionBtn.OnClick.AddListener(() => Open(CharacterSelection, GameState.CharacterSelection));
        RateUsBtn.OnClick.AddListener(() =>
        {
            Runtime.Services.SoundManager!.PlayButtonSound();
            Runtime.Services.AdsManager!.ShowRateDialog();
        });
        MoreAppsBtn.OnClick.AddListener(() =>
        {
            Runtime.Services.SoundManager!.PlayButtonSound();
            Runtime.Services.AdsManager!.OpenMoreApps();
        });
        PrivacyPolicyBtn.OnClick.AddListener(() => Runtime.App.Links.Open(PrivacyPolicyAddress));
        // Quitting is asked once: a stray click or Enter on Quit must not end the game.
        QuitBtn?.OnClick.AddListener(() =>
        {
            Runtime.Services.SoundManager!.PlayButtonSound();
            Runtime.Services.GameManager!.CreateConfirmDialog(QuitQuestion, Runtime.App.RequestQuit);
        });
    }

    private void Open(SceneObject? screen, GameState state)
    {
        Runtime.Services.SoundManager!.PlayButtonSound();
        screen!.SetActive(true);
        Runtime.Services.GameManager!.ChangeGameState(state);
        Object.SetActive(false);
    }

    /// <summary>
    /// Opens the level selection on arrival from a lesson, in place of the main menu: no click and no ad of its own
    /// (it opens behind the loading screen). The ad for coming back to the menus comes as the loading screen goes,
    /// over the level selection as over the main menu.
    /// </summary>
    public void ShowLevelSelection()
    {
        LevelSelection!.SetActive(true);
        Runtime.Services.GameManager!.ChangeGameState(GameState.LevelSelection);
        Object.SetActive(false);
    }
}
