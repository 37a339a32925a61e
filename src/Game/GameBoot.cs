using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game;

/// <summary>How the host starts the game: from the command line or a test.</summary>
public sealed record GameOptions
{
    /// <summary>1..10: start this level at once, through the main menu's path.</summary>
    public int? Level { get; init; }

    /// <summary>Folder of level files to load instead of the shipped ones.</summary>
    public string? LevelsDir { get; init; }

    /// <summary>"careful" or "careless": the autopilot drives.</summary>
    public string? Autoplay { get; init; }

    /// <summary>Free-drive test ground instead of the menus.</summary>
    public bool Drive { get; init; }

    /// <summary>Where analytics events are appended; none when null.</summary>
    public string? AnalyticsPath { get; init; }
}

/// <summary>The game's entry points for the host.</summary>
public static class GameBoot
{
    // Clips are immutable data and take a moment to synthesise: build them once per process.
    private static readonly Lazy<IReadOnlyDictionary<string, DrivingSchool.Platform.Audio.AudioClip>> Sounds = new(GameSounds.CreateAll);

    /// <summary>Registers the game's scenes and templates on a runtime and loads the start-up scene.</summary>
    public static void Start(Runtime runtime, GameOptions options)
    {
        GameConstants.Reset(runtime.App.Prefs);
        var config = GameConfig.LoadShipped();
        var content = new GameContent(config, Sounds.Value, new AnalyticsClient(options.AnalyticsPath));
        new Scenes(config, content).Register(runtime);
        runtime.Scenes.Load(Scenes.StartUp);
        if (options.Level is { } level) LaunchDirector.Attach(runtime, level - 1);
    }

    /// <summary>The fields of the one-line status report printed at exit.</summary>
    public static IReadOnlyDictionary<string, object?> Status(Runtime runtime)
    {
        var gm = GameManager.gameManager;
        var live = gm != null && gm.Object.IsAlive;
        var ledger = MenuHandler.menuHandler?.XP_Handler;
        var session = MenuHandler.menuHandler?.gameplayHandler;
        LevelManager? level = null;
        if (session != null && session.Object.IsAlive && session.SpawnedLevel is { IsAlive: true } spawned)
            level = spawned.GetComponent<LevelManager>();
        return new Dictionary<string, object?>
        {
            ["state"] = live ? gm!.CurrentState.ToString() : null,
            ["previousState"] = live ? gm!.PreviousState.ToString() : null,
            ["level"] = GameConstants.CurrentLevel,
            ["unlockedLevels"] = runtime.App.Prefs.GetInt(GameConstants.LevelsUnlockedPrefs, GameConstants.TotalLevelsUnlocked),
            ["coins"] = runtime.App.Prefs.GetInt(GameConstants.TotalCoinsPrefs, 0),
            ["xp"] = ledger != null && ledger.Object.IsAlive ? ledger.Total_Level_XPs : null,
            ["speedKmh"] = Dashboard.Instance?.SpeedKmh,
            ["target"] = level?.TargetXps,
        };
    }
}
