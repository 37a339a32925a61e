using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Content.World;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game;

/// <summary>How the host starts the game: from the command line or a test.</summary>
public sealed record GameOptions
{
    /// <summary>1 to the number of lessons: start this lesson at once, through the main menu's path.</summary>
    public int? Level { get; init; }

    /// <summary>Folder of level files to load instead of the shipped ones.</summary>
    public string? LevelsDir { get; init; }

    /// <summary>"careful" or "careless": the autopilot drives.</summary>
    public string? Autoplay { get; init; }

    /// <summary>Free-drive test ground instead of the menus.</summary>
    public bool Drive { get; init; }

    /// <summary>Where analytics events are appended; none when null.</summary>
    public string? AnalyticsPath { get; init; }

    /// <summary>How often the simulated ad networks fill a request. Null: some of the time (seeded by the run's
    /// seed) for a player, never when the autopilot drives.</summary>
    public AdFill? AdFill { get; init; }

    /// <summary>The lessons, read and checked already (the host checks a folder and a lesson number before its
    /// window opens); null reads them at boot.</summary>
    public LevelFile[]? Lessons { get; init; }

    /// <summary>The rules the lessons are scored by (the game's own unless a rule is added to them).</summary>
    public RuleRegistry Rules { get; init; } = RuleRegistry.Shipped;
}

/// <summary>The game's entry points for the host.</summary>
public static class GameBoot
{
    // Clips are immutable data and take a moment to synthesise: build them once per process.
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Sounds = new(GameSounds.CreateAll);

    /// <summary>Reads and checks the lessons, in their order; throws <see cref="LevelLoadException"/> naming the file and field.</summary>
    public static LevelFile[] LoadLevels(GameOptions options) =>
        options.LevelsDir != null ? LevelLoader.LoadFolder(options.LevelsDir) : LevelLoader.LoadShipped();

    /// <summary>Registers the game's scenes and templates on a runtime and loads the start-up scene.</summary>
    public static void Start(Runtime runtime, GameOptions options)
    {
        var levels = options.Lessons ?? LoadLevels(options);
        var settings = new GameSettings(runtime.App.Prefs, levels.Length);
        var game = GameServices.Open(runtime, settings, levels);
        LessonsAdded.OpenAfterPassedLast(settings, levels, game.Reports, runtime.Log);
        SoundManager.ApplyStoredSoundLevel(runtime);
        var rules = new RuleBook(options.Rules);
        InstallRules(runtime, rules);
        Menus.GameScreens.Install(runtime);
        var vehicles = VehicleEntry.LoadShipped();
        var config = GameConfig.LoadShipped(vehicles.Length);
        rules.Config = config;
        settings.PutInForce(runtime, vehicles.Length, config.CostOfProduct);
        var content = new GameContent(config, levels, vehicles, Sounds.Value, new AnalyticsClient(options.AnalyticsPath,
            () => runtime.App.Prefs?.SavesToDisk == true, runtime.Log));
        var networks = new AdNetworkSettings
        {
            Fill = options.AdFill ?? (options.Autoplay != null ? AdFill.Never : AdFill.Random),
            Seed = runtime.App.Random.Seed,
            Creatives = HouseAds.Create(config, levels, vehicles),
            Usable = card => HouseAds.Usable(game.Settings, card),
            Fallback = HouseAds.Studio(levels),
            CallToAction = card => AdCallToAction.Follow(game, card),
        };
        var scenes = new Scenes(config, content, AdConfig.LoadShipped(), networks, rules);
        scenes.Register(runtime);
        if (options.Drive)
        {
            runtime.Scenes.Load(Scenes.FreeDrive);
            return;
        }
        runtime.Scenes.Load(Scenes.StartUp);
        if (options.Level is { } level) LaunchDirector.Attach(runtime, level - 1);
        if (options.Autoplay is { } style)
            Autopilot.Attach(runtime, style == "careless" ? DrivingStyle.Careless : DrivingStyle.Careful, options.Rules);
    }

    /// <summary>The game's rules hooked into the platform's vehicles and camera.</summary>
    private static void InstallRules(Runtime runtime, RuleBook rules)
    {
        rules.Install(runtime);
        GearLever.Install(runtime);
        runtime.Vehicles.TargetRule = given =>
        {
            var session = runtime.Services.MenuHandler?.gameplayHandler;
            if (session?.SpawnedLevel is { IsAlive: true } level && level.GetComponent<LevelManager>()?.MyCar is { } car) return car;
            return given;
        };
    }

    /// <summary>The report of the last attempt judged in the game on <paramref name="runtime"/> as JSON (what --report
    /// writes), or null when none was.</summary>
    public static string? LastReportJson(Runtime runtime) => runtime.ServicesOrNull?.Reports.LatestJson();

    /// <summary>The fields of the one-line status report printed at exit.</summary>
    public static IReadOnlyDictionary<string, object?> Status(Runtime runtime)
    {
        // Asked before the game has booted, it reads as a fresh game does: nothing live, the first lesson.
        var game = runtime.ServicesOrNull;
        var gm = game?.GameManager;
        var live = gm != null && gm.Object.IsAlive;
        var ledger = game?.Ledger;
        var session = game?.MenuHandler?.gameplayHandler;
        var current = game?.Progress.CurrentLevel ?? 0;
        LevelManager? level = null;
        if (session != null && session.Object.IsAlive && session.SpawnedLevel is { IsAlive: true } spawned)
            level = spawned.GetComponent<LevelManager>();
        return new Dictionary<string, object?>
        {
            ["state"] = live ? gm!.CurrentState.ToString() : null,
            ["previousState"] = live ? gm!.PreviousState.ToString() : null,
            ["level"] = current,
            // The lesson's number as a player and --level count them, beside the 0-based level.
            ["lesson"] = current + 1,
            ["driving"] = session is { IsDriving: true },
            ["unlockedLevels"] = GameSettings.Read(runtime.App.Prefs, GameSettings.UnlockedLevel),
            ["coins"] = GameSettings.Read(runtime.App.Prefs, GameSettings.Coins),
            ["xp"] = ledger != null && ledger.Object.IsAlive ? ledger.Total_Level_XPs : null,
            ["speedKmh"] = runtime.Vehicles.Dashboard?.SpeedKmh ?? runtime.Vehicles.ActivePlayer?.SpeedKmh,
            ["target"] = level?.TargetXps,
            ["verdict"] = Verdict.Of(session),
            ["adPanel"] = runtime.FindAll<AdPanel>().FirstOrDefault(p => p.IsActiveAndEnabled)?.KindName,
        };
    }
}
