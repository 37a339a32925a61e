using DrivingSchool.Game;
using DrivingSchool.Platform.AdNetworks;

namespace DrivingSchool.Desktop.Cli;

/// <summary>Everything the command line asked for: how to run the host, and what to pass to the game.</summary>
public sealed record DesktopOptions
{
    public const string DefaultAppId = "com.kestrel.drivingschool";

    /// <summary>Preference file to use instead of the one in the user's data folder.</summary>
    public string? PrefsPath { get; init; }

    public string AppId { get; init; } = DefaultAppId;
    public int? Seed { get; init; }
    public bool Offline { get; init; }

    /// <summary>No window and no sound device: the same frames at a fixed 1/60 s, as fast as they run.</summary>
    public bool Headless { get; init; }

    /// <summary>End the run after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame drawn to this PNG before the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    public string? ScriptPath { get; init; }

    /// <summary>Size of the window when it opens, in pixels.</summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    /// <summary>Print the game's status as one line of JSON on stdout at exit.</summary>
    public bool PrintStatus { get; init; }

    /// <summary>Write the last lesson attempt's report as JSON to this file at exit.</summary>
    public string? ReportPath { get; init; }

    public int? Level { get; init; }
    public string? LevelsDir { get; init; }
    public string? Autoplay { get; init; }
    public bool Drive { get; init; }

    /// <summary>How often the simulated ad networks fill a request; null leaves it to the run (see <see cref="ToGameOptions"/>).</summary>
    public AdFill? AdFill { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>--version: print the game's version and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>The lessons as checked before the window opened, so the game does not read them again.</summary>
    public Game.Content.LevelFile[]? Lessons { get; init; }

    /// <summary>The part of the options the game itself reads.</summary>
    /// <param name="analyticsPath">Where the game appends its analytics events.</param>
    public GameOptions ToGameOptions(string? analyticsPath = null) => new()
    {
        Level = Level,
        LevelsDir = LevelsDir,
        Lessons = Lessons,
        Autoplay = Autoplay,
        Drive = Drive,
        AnalyticsPath = analyticsPath,
        // A script written before there were ads must keep its meaning, and the autopilot cannot close an ad: no ad
        // comes up in those runs unless the command line asks for one. A player's run leaves it to the game.
        AdFill = AdFill ?? (ScriptPath != null || Autoplay != null ? Platform.AdNetworks.AdFill.Never : null),
    };
}
