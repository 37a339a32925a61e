namespace DrivingSchool.Platform.Prefs;

/// <summary>Where the store lives when no path is given on the command line.</summary>
internal static class PreferencePaths
{
    public const string FileName = "prefs.json";

    public static string Default(string appFolder) =>
        Default(appFolder, OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <param name="localAppData">The system's per-user data folder, used off Linux and as the last resort.</param>
    public static string Default(string appFolder, bool isLinux, Func<string, string?> environment, string localAppData)
    {
        ArgumentNullException.ThrowIfNull(appFolder);
        if (appFolder.Length == 0 || appFolder is "." or ".." ||
            appFolder.IndexOfAny([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, '\0']) >= 0)
            throw new ArgumentException($"'{appFolder}' is not a single folder name.", nameof(appFolder));

        var root = isLinux ? LinuxDataHome(environment) ?? localAppData : localAppData;
        // Without any home folder (a bare service account) the working folder is better than no store at all.
        if (string.IsNullOrEmpty(root)) root = Environment.CurrentDirectory;
        return Path.Combine(root, appFolder, FileName);
    }

    private static string? LinuxDataHome(Func<string, string?> environment)
    {
        // The base directory rules ignore a relative XDG_DATA_HOME.
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)) return dataHome;
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share");
    }
}
