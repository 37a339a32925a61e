using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Report;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Core;

/// <summary>
/// Everything of one running game: its progress through the lessons, what it keeps in its preference file, the
/// lesson list, the lesson reports, the rewarded-video completion, the toast and the well-known components (the game
/// manager, the menu switcher, the stores, the sound manager, the ad manager, the showroom's table, the engine, belt
/// and lever buttons). The game's boot makes one for its runtime and keeps it there: a component reaches it through
/// its own runtime (<c>Runtime.Services</c>), so two games on two runtimes never see each other's, and nothing of it
/// outlives its runtime.
/// </summary>
public sealed class GameServices
{
    private GameServices(Runtime runtime, GameSettings settings, IReadOnlyList<LevelFile> lessons)
    {
        Runtime = runtime;
        Settings = settings;
        Lessons = lessons;
        Progress = new GameConstants(runtime.Render);
        Reports = new LessonReports(this, runtime.App.Prefs, runtime.Log);
    }

    public Runtime Runtime { get; }

    /// <summary>Where the player stands this run: the lesson played, the unlocked count, the chosen car.</summary>
    public GameConstants Progress { get; }

    /// <summary>What this game keeps in its preference file.</summary>
    internal GameSettings Settings { get; }

    /// <summary>The lessons, in their order.</summary>
    public IReadOnlyList<LevelFile> Lessons { get; }

    /// <summary>The reports of finished attempts, kept beside this game's preference file.</summary>
    public LessonReports Reports { get; }

    /// <summary>Raised when a network reports a rewarded video watched to the end.</summary>
    public RewardedCompletion Rewarded { get; } = new();

    public GameManager? GameManager { get; set; }
    public MenuHandler? MenuHandler { get; set; }
    public StoreManager? StoreManager { get; set; }
    public SoundManager? SoundManager { get; set; }
    public AdsManager? AdsManager { get; set; }
    public SelectedCharacterTraits? CharacterTraits { get; set; }
    public SeatBelt? SeatBelt { get; set; }
    public StartEngine? StartEngine { get; set; }
    public DashboardGearButton? GearButton { get; set; }
    public ToastUIHandler? Toast { get; set; }

    /// <summary>The attempt's XP ledger, while a lesson is being played.</summary>
    public XP_Handler? Ledger => MenuHandler?.XP_Handler;

    /// <summary>Makes the services of a game booting on <paramref name="runtime"/> and keeps them there.</summary>
    internal static GameServices Open(Runtime runtime, GameSettings settings, IReadOnlyList<LevelFile> lessons)
    {
        var services = new GameServices(runtime, settings, lessons);
        runtime.Attach(services);
        return services;
    }

    /// <summary>
    /// Asks the live ad manager for an ad on behalf of the game's own flow: a state change, a menu, a button. The
    /// manager's operations let a network client's error pass to their caller; this is that caller, and it writes
    /// the error to the log and lets the game go on, so that an unlock, a payout or a result event that follows
    /// the ad is never lost to a broken network. Without a manager it does nothing.
    /// </summary>
    public void RequestAd(Action<AdsManager> ad) => RequestAd(a =>
    {
        ad(a);
        return true;
    }, false);

    /// <inheritdoc cref="RequestAd(Action{AdsManager})"/>
    /// <returns>What <paramref name="ad"/> returned, or <paramref name="failed"/> when there was no manager or it failed.</returns>
    public T RequestAd<T>(Func<AdsManager, T> ad, T failed)
    {
        if (!Singleton.IsLive(AdsManager)) return failed;
        var manager = AdsManager!;
        try
        {
            return ad(manager);
        }
        catch (Exception e)
        {
            manager.Runtime.Log.Error($"Orbo Ads Manager : an ad network failed; the game goes on without the ad: {e}");
            return failed;
        }
    }
}
