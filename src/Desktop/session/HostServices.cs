using DrivingSchool.Desktop.Cli;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;

namespace DrivingSchool.Desktop.Session;

/// <summary>
/// The machine as the game sees it for one run: the preference file (--prefs, else the user's data folder),
/// links opened in the browser (only recorded when headless, so automated runs never launch one), the real
/// network interfaces unless --offline, random numbers from --seed or fresh, and the studio-card video.
/// </summary>
public static class HostServices
{
    /// <summary>The folder under the user's data folder that holds the preference file.</summary>
    public const string AppFolder = "DrivingSchool";

    /// <summary>Where analytics events go: beside the preference file.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    public static string PrefsPath(DesktopOptions options) =>
        Path.GetFullPath(options.PrefsPath ?? PreferenceStore.DefaultPath(AppFolder));

    public static string AnalyticsPath(DesktopOptions options) =>
        Path.Combine(Path.GetDirectoryName(PrefsPath(options)) ?? ".", AnalyticsFileName);

    public static AppServices Create(DesktopOptions options, Log log) => new()
    {
        Identifier = options.AppId,
        Prefs = new PreferenceStore(PrefsPath(options), log),
        Links = options.Headless ? new RecordingUrlOpener() : new SystemUrlOpener(log),
        Reachability = new Reachability { ForceOffline = options.Offline },
        Random = options.Seed is { } seed ? new GameRandom(seed) : new GameRandom(),
        Video = new VideoPlayback(log),
    };
}
