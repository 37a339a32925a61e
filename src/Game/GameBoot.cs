using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game;

/// <summary>How the host starts the game: from the command line or a test.</summary>
public sealed record GameOptions
{
    public string AppId { get; init; } = "com.kestrel.drivingschool";
    public int? Seed { get; init; }
    public bool Offline { get; init; }

    /// <summary>1..10: start this level at once, through the main menu's path.</summary>
    public int? Level { get; init; }

    /// <summary>Folder of level files to load instead of the shipped ones.</summary>
    public string? LevelsDir { get; init; }

    /// <summary>"careful" or "careless": the autopilot drives.</summary>
    public string? Autoplay { get; init; }

    /// <summary>Free-drive test ground instead of the menus.</summary>
    public bool Drive { get; init; }
}

/// <summary>The game's entry points for the host.</summary>
public static class GameBoot
{
    /// <summary>Registers the game's scenes and templates on a runtime and loads the start-up scene.</summary>
    public static void Start(Runtime runtime, GameOptions options)
    {
        // Filled in as the game lands; the host only relies on this signature.
    }

    /// <summary>The fields of the one-line status report printed at exit.</summary>
    public static IReadOnlyDictionary<string, object?> Status(Runtime runtime) => new Dictionary<string, object?>
    {
        ["state"] = null,
        ["previousState"] = null,
        ["level"] = null,
        ["unlockedLevels"] = null,
        ["coins"] = null,
        ["xp"] = null,
        ["speedKmh"] = null,
    };
}
