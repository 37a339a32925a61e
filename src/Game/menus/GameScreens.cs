using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Content.UI;
using DrivingSchool.Game.Report;
using DrivingSchool.Game.Results;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Menus;

/// <summary>
/// The game's screens in one table: each by the name of its root object, with where the focus starts, what
/// Escape, Backspace and the pad's B do there (the back button they press, or what the lesson's back key does),
/// whether the lesson stands still while it is open, and the ad moment it is. The boot hands it to the runtime's
/// screen stack; the focus and the lesson's back key read it from there.
/// </summary>
public static class GameScreens
{
    /// <summary>The menus' Back button on every screen that has one.</summary>
    public const string Back = "BackBtn";

    public static readonly ScreenInfo MainMenu = new("Main Menu")
    {
        // No Back: Escape on the main menu does nothing (Quit asks first).
        FirstFocus = ["PlayBtn"],
        AdMoment = nameof(AdsManager.BackToMenu),
    };

    public static readonly ScreenInfo LevelSelection = new("Level Selection")
    {
        // The furthest lesson the player may play.
        PickFirstFocus = root => root.GetComponent<LevelLockDisplay>()?.Furthest,
        BackButton = Back,
        AdMoment = nameof(AdsManager.OtherAreas),
    };

    public static readonly ScreenInfo Showroom = new("Character Selection")
    {
        // Select for a car owned, Unlock for one not yet bought: only one of them shows.
        FirstFocus = ["SelectBtn", "UnlockCharacterBtn"],
        BackButton = Back,
    };

    public static readonly ScreenInfo Settings = new("Settings")
    {
        FirstFocus = ["GraphicsSettingsDropDown"],
        BackButton = Back,
    };

    public static readonly ScreenInfo KeysAndGamepad = new("Key Bindings")
    {
        // While a cell waits for a key the focus is off and the panel answers Escape itself (it cancels).
        FirstFocus = [$"Bind {DrivingBindings.All[0]} Key 1"],
        BackButton = Back,
    };

    public static readonly ScreenInfo Shop = new("Shop")
    {
        FirstFocus = ["VideoBtn"],
        BackButton = Back,
    };

    public static readonly ScreenInfo Objectives = new("Dialoug Popup")
    {
        // No Back: the objectives are read and the lesson begins with OK; nothing of it runs yet to hold.
        FirstFocus = ["OkBtn"],
    };

    public static readonly ScreenInfo Confirm = new(ConfirmDialogHandler.TemplateName)
    {
        // No is where the focus starts and what Escape presses, so a stray key never says yes.
        FirstFocus = ["ConfirmNoBtn"],
        BackButton = "ConfirmNoBtn",
    };

    public static readonly ScreenInfo Pause = new("PauseMenu")
    {
        // Every pause offers Resume first, whatever was chosen on the panel before.
        FirstFocus = ["ResumeBtn"],
        RemembersFocus = false,
        BackButton = "ResumeBtn",
        // The pad's Start resumes as well; a second Resume in the same frame is ignored.
        BackAction = root => root.GetComponent<PauseMenuUIHandler>()?.Resume(),
        HoldsSimulation = true,
        AdMoment = nameof(AdsManager.LevelPause),
    };

    public static readonly ScreenInfo ObjectivesCard = new("ObjectivesCard")
    {
        FirstFocus = ["ObjectivesCloseBtn"],
        BackAction = root => root.GetComponent<ObjectivesCardUIHandler>()?.Close(),
        HoldsSimulation = true,
    };

    public static readonly ScreenInfo ControlsCard = new("ControlsCard")
    {
        FirstFocus = ["ControlsCloseBtn"],
        BackAction = root => root.GetComponent<ControlsCardUIHandler>()?.Close(),
        HoldsSimulation = true,
    };

    public static readonly ScreenInfo DoubleXpOffer = new("GetDoubleXpMenu")
    {
        // No Back: the attempt is over and waits for a choice. The world goes on around the parked car.
        FirstFocus = ["NoThanksBtn"],
    };

    public static readonly ScreenInfo Complete = new("LevelCompleteMenu")
    {
        FirstFocus = ["NextBtn"],
        AdMoment = nameof(AdsManager.LevelOver),
    };

    public static readonly ScreenInfo Failed = new("LevelFailMenu")
    {
        FirstFocus = ["RestartBtn"],
        AdMoment = nameof(AdsManager.LevelOver),
    };

    public static readonly ScreenInfo LessonReport = new("LessonReport")
    {
        FirstFocus = ["ReportCloseBtn"],
        BackAction = root => root.GetComponent<LessonReportUIHandler>()?.Escape(),
        HoldsSimulation = true,
    };

    public static readonly ScreenInfo Replay = new("Replay")
    {
        // Escape ends the replay and the report comes back.
        BackAction = root => root.GetComponent<ReplayHandler>()?.Exit(),
        HoldsSimulation = true,
    };

    public static readonly ScreenInfo RewardedAd = new("Rewarded Ad")
    {
        // The ad's own close and skip answer for it; the keys of the screens stay off it.
        HoldsSimulation = true,
    };

    public static readonly ScreenInfo InterstitialAd = new("Interstitial Ad")
    {
        // The panel closes itself on Escape once it has been up a frame.
        HoldsSimulation = true,
    };

    public static readonly ScreenInfo Loading = new(LoadingScreen.ResourceName)
    {
        // Nothing: the keys wait for the screen behind it.
    };

    /// <summary>Every screen, in no order of its own: which is on top follows from what is drawn last.</summary>
    public static readonly IReadOnlyList<ScreenInfo> Table =
    [
        MainMenu, LevelSelection, Showroom, Settings, KeysAndGamepad, Shop, Objectives, Confirm, Pause,
        ObjectivesCard, ControlsCard, DoubleXpOffer, Complete, Failed, LessonReport, Replay, RewardedAd,
        InterstitialAd, Loading,
    ];

    /// <summary>Puts the table on <paramref name="runtime"/>'s screen stack.</summary>
    public static void Install(Runtime runtime) => runtime.Ui.Screens.Table = Table;
}
