using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.UI;
using DrivingSchool.Game.Report;
using DrivingSchool.Game.Results;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Menus;

/// <summary>What a screen's builder is handed: the runtime, the parent it builds under (null for a screen of its own
/// canvas) and the configuration screens read.</summary>
internal sealed record ScreenSite(Runtime Runtime, SceneObject? Parent, ScreenSettings Settings)
{
    /// <summary>The parent of a panel built under a canvas.</summary>
    public SceneObject Under => Parent ?? throw new InvalidOperationException("This screen is built under a canvas.");
}

/// <summary>What the screens' builders read from the configuration.</summary>
internal sealed record ScreenSettings(float PanelScaleSeconds, float DialogScaleSeconds, IReadOnlyList<LevelFile> Lessons)
{
    public static ScreenSettings Of(GameConfig config, IReadOnlyList<LevelFile> lessons) =>
        new(config.PanelScaleSpeed, config.DialogScaleSpeed, lessons);
}

/// <summary>When a row's ad moment is.</summary>
public enum AdAsked
{
    /// <summary>Each time the screen opens.</summary>
    OnOpening,

    /// <summary>When the loading screen in front of the menus goes after a lesson, whichever menu screen it uncovers.</summary>
    OnReturnFromLesson,
}

/// <summary>
/// A row of the game's table of screens: the platform's <see cref="ScreenInfo"/> with the code that builds the
/// screen (a template's maker, or a panel built under its canvas), so a maintainer finds a screen's look from its row
/// and the game builds the screen through it, and when its ad moment is asked for.
/// </summary>
public sealed record GameScreen(string Name) : ScreenInfo(Name)
{
    /// <summary>Builds the screen's root, named as the row; null where the platform builds it (the ad screens).</summary>
    internal Func<ScreenSite, SceneObject>? Builder { get; init; }

    /// <summary>When <see cref="ScreenInfo.AdMoment"/> is asked for.</summary>
    public AdAsked AdAsked { get; init; }

    /// <summary>Builds the screen under <paramref name="parent"/> (a panel of a canvas) and hands it to the runtime's screen stack.</summary>
    internal SceneObject BuildUnder(SceneObject parent, ScreenSettings settings) =>
        Build(new ScreenSite(parent.Runtime, parent, settings));

    /// <summary>Builds a screen that is an object of its own (not a template's instance).</summary>
    internal SceneObject BuildAt(Runtime runtime, ScreenSettings settings) => Build(new ScreenSite(runtime, null, settings));

    /// <summary>The template of a screen instantiated on demand: each instance is built by the row and handed to the screen stack.</summary>
    internal Template Template(ScreenSettings settings) => new(Name, rt => Build(new ScreenSite(rt, null, settings)));

    private SceneObject Build(ScreenSite site)
    {
        var builder = Builder ?? throw new InvalidOperationException($"The screen \"{Name}\" is not built by the game.");
        var root = builder(site);
        if (root.Name != Name) throw new InvalidOperationException($"The builder of \"{Name}\" made \"{root.Name}\".");
        return site.Runtime.Ui.Screens.Built(root);
    }
}

/// <summary>
/// The game's screens in one table: each by the name of its root object, with the code that builds it, where the
/// focus starts, what Escape, Backspace and the pad's B do there (the back button they press, or what the lesson's
/// back key does), whether the lesson stands still while it is open, and its ad moment. The boot hands it to the
/// runtime's screen stack, which holds the lesson while a holding screen is open and tells the ad moments
/// (<see cref="ScreenAdMoments"/>); the focus and the lesson's back key read it from there.
/// </summary>
public static class GameScreens
{
    /// <summary>The menus' Back button on every screen that has one.</summary>
    public const string Back = "BackBtn";

    public static readonly GameScreen MainMenu = new("Main Menu")
    {
        Builder = MenuCanvas.MainMenu,
        // No Back: Escape on the main menu does nothing (Quit asks first).
        FirstFocus = ["PlayBtn"],
        AdMoment = nameof(AdsManager.BackToMenu),
        AdAsked = AdAsked.OnReturnFromLesson,
    };

    public static readonly GameScreen LevelSelection = new("Level Selection")
    {
        Builder = MenuCanvas.LevelSelection,
        // The furthest lesson the player may play.
        PickFirstFocus = root => root.GetComponent<LevelLockDisplay>()?.Furthest,
        BackButton = Back,
        AdMoment = nameof(AdsManager.OtherAreas),
    };

    public static readonly GameScreen Showroom = new("Character Selection")
    {
        Builder = ScreenShells.CharacterSelection,
        // Select for a car owned, Unlock for one not yet bought: only one of them shows.
        FirstFocus = ["SelectBtn", "UnlockCharacterBtn"],
        BackButton = Back,
    };

    public static readonly GameScreen Settings = new("Settings")
    {
        Builder = ScreenShells.Settings,
        FirstFocus = ["GraphicsSettingsDropDown"],
        BackButton = Back,
    };

    public static readonly GameScreen KeysAndGamepad = new("Key Bindings")
    {
        Builder = ScreenShells.KeyBindings,
        // While a cell waits for a key the focus is off and the panel answers Escape itself (it cancels).
        FirstFocus = [$"Bind {DrivingBindings.All[0]} Key 1"],
        BackButton = Back,
    };

    public static readonly GameScreen Shop = new("Shop")
    {
        Builder = ScreenShells.Shop,
        FirstFocus = ["VideoBtn"],
        BackButton = Back,
    };

    public static readonly GameScreen Objectives = new("Dialoug Popup")
    {
        Builder = Dialogs.Objectives,
        // No Back: the objectives are read and the lesson begins with OK; nothing of it runs yet to hold.
        FirstFocus = ["OkBtn"],
    };

    public static readonly GameScreen Confirm = new(ConfirmDialogHandler.TemplateName)
    {
        Builder = Dialogs.Confirm,
        // No is where the focus starts and what Escape presses, so a stray key never says yes.
        FirstFocus = ["ConfirmNoBtn"],
        BackButton = "ConfirmNoBtn",
    };

    public static readonly GameScreen Pause = new("PauseMenu")
    {
        Builder = GameplayCanvas.PausePanel,
        // Every pause offers Resume first, whatever was chosen on the panel before.
        FirstFocus = ["ResumeBtn"],
        RemembersFocus = false,
        BackButton = "ResumeBtn",
        // The pad's Start resumes as well; a second Resume in the same frame is ignored.
        BackAction = root => root.GetComponent<PauseMenuUIHandler>()?.Resume(),
        HoldsSimulation = true,
        AdMoment = nameof(AdsManager.LevelPause),
    };

    public static readonly GameScreen ObjectivesCard = new("ObjectivesCard")
    {
        Builder = Content.UI.ObjectivesCard.PausePanel,
        FirstFocus = ["ObjectivesCloseBtn"],
        BackAction = root => root.GetComponent<ObjectivesCardUIHandler>()?.Close(),
        HoldsSimulation = true,
    };

    public static readonly GameScreen ControlsCard = new("ControlsCard")
    {
        Builder = Content.UI.ControlsCard.PausePanel,
        FirstFocus = ["ControlsCloseBtn"],
        BackAction = root => root.GetComponent<ControlsCardUIHandler>()?.Close(),
        HoldsSimulation = true,
    };

    public static readonly GameScreen DoubleXpOffer = new("GetDoubleXpMenu")
    {
        Builder = GameplayCanvas.OfferPanel,
        // No Back: the attempt is over and waits for a choice. The world goes on around the parked car.
        FirstFocus = ["NoThanksBtn"],
    };

    public static readonly GameScreen Complete = new("LevelCompleteMenu")
    {
        Builder = GameplayCanvas.CompletePanel,
        FirstFocus = ["NextBtn"],
        AdMoment = nameof(AdsManager.LevelOver),
    };

    public static readonly GameScreen Failed = new("LevelFailMenu")
    {
        Builder = GameplayCanvas.FailPanel,
        FirstFocus = ["RestartBtn"],
        AdMoment = nameof(AdsManager.LevelOver),
    };

    public static readonly GameScreen LessonReport = new("LessonReport")
    {
        Builder = ReportScreens.ReportPanel,
        FirstFocus = ["ReportCloseBtn"],
        BackAction = root => root.GetComponent<LessonReportUIHandler>()?.Escape(),
        HoldsSimulation = true,
    };

    public static readonly GameScreen Replay = new("Replay")
    {
        Builder = ReportScreens.Replay,
        // Escape ends the replay and the report comes back.
        BackAction = root => root.GetComponent<ReplayHandler>()?.Exit(),
        HoldsSimulation = true,
    };

    public static readonly GameScreen RewardedAd = new("Rewarded Ad")
    {
        // Built by the ad networks' AdScreen.ShowPanel.
        // The ad's own close and skip answer for it; the keys of the screens stay off it.
        HoldsSimulation = true,
    };

    public static readonly GameScreen InterstitialAd = new("Interstitial Ad")
    {
        // Built by the ad networks' AdScreen.ShowPanel.
        // The panel closes itself on Escape once it has been up a frame.
        HoldsSimulation = true,
    };

    public static readonly GameScreen Loading = new(LoadingScreen.ResourceName)
    {
        Builder = LoadingScreen.Build,
        // Nothing: the keys wait for the screen behind it.
    };

    public static readonly GameScreen StudioCard = new(Content.UI.StudioCard.Name)
    {
        // The studio's video card before the main menu: the host draws it over everything and any key skips it.
        Builder = Content.UI.StudioCard.Build,
    };

    /// <summary>Every screen, in no order of its own: which is on top follows from what is drawn last.</summary>
    public static readonly IReadOnlyList<GameScreen> Table =
    [
        MainMenu, LevelSelection, Showroom, Settings, KeysAndGamepad, Shop, Objectives, Confirm, Pause,
        ObjectivesCard, ControlsCard, DoubleXpOffer, Complete, Failed, LessonReport, Replay, RewardedAd,
        InterstitialAd, Loading, StudioCard,
    ];

    /// <summary>Puts the table on <paramref name="runtime"/>'s screen stack, which then holds the simulation and tells the ad moments.</summary>
    public static void Install(Runtime runtime)
    {
        runtime.Ui.Screens.Table = Table;
        ScreenAdMoments.Install(runtime);
    }
}
